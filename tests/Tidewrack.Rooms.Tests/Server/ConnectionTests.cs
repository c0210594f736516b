using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Server;
using Tidewrack.Rooms.Tests.Support;

namespace Tidewrack.Rooms.Tests.Server;

public sealed class ConnectionTests : IDisposable
{
    private readonly RoomBed _rig = new(TestManifest.Load());

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_nickname_in_the_room_service_is_the_tickets_display_name()
    {
        var peer = _rig.Connect("Mira", uid: "acc-9");
        Assert.Equal("Mira", peer.Client.Nickname);
        Assert.Equal("acc-9", peer.Client.AccountId);
        Assert.Equal(["connected"], peer.Events.Lines);
    }

    public static TheoryData<string, CloseReason> BadTickets => new()
    {
        { "garbage", CloseReason.TicketMalformed },
        { "wrong-audience", CloseReason.TicketWrongAudience },
        { "expired", CloseReason.TicketExpired },
        { "foreign-key", CloseReason.TicketBadSignature },
    };

    [Theory]
    [MemberData(nameof(BadTickets))]
    public void A_bad_ticket_is_refused_at_the_first_answer_with_its_reason(string kind, CloseReason reason)
    {
        using var foreign = new TestTickets(_rig.Clock);
        var ticket = kind switch
        {
            "garbage" => "not a ticket",
            "wrong-audience" => _rig.Tickets.Issue("u", "Mira", audience: "backend"),
            "expired" => _rig.Tickets.Issue("u", "Mira", expiresIn: TimeSpan.FromMinutes(-2)),
            _ => foreign.Issue("u", "Mira"),
        };
        var peer = _rig.AddClient("Mira");
        peer.Client.Connect(TestManifest.Version, ticket);
        _rig.Pump(1);

        Assert.Equal(ClientState.Disconnected, peer.Client.State);
        Assert.Equal($"disconnected {reason}", Assert.Single(peer.Events.Lines));
        Assert.Equal(0, _rig.Transport.ConnectionCount);
    }

    [Fact]
    public void Only_clients_of_the_servers_game_version_are_let_in()
    {
        var peer = _rig.AddClient("Mira");
        peer.Client.Connect("6.9", _rig.Tickets.Issue("u", "Mira"));
        _rig.Pump(1);
        Assert.Equal(CloseReason.VersionMismatch, peer.Client.LastCloseReason);
    }

    [Fact]
    public void A_full_server_refuses_new_connections()
    {
        using var rig = new RoomBed(TestManifest.Load(), new RoomServerOptions { MaxConnections = 1 });
        rig.Connect("first");
        var second = rig.AddClient("second");
        second.Client.Connect(TestManifest.Version, rig.Tickets.Issue("u2", "second"));
        rig.Pump(1);
        Assert.Equal(CloseReason.ServerFull, second.Client.LastCloseReason);
    }

    [Fact]
    public void A_client_that_disconnects_leaves_its_room_and_the_others_are_told()
    {
        var master = _rig.Master("Mira", "raft");
        var guest = _rig.Joined("Olek", "raft");
        guest.Client.Disconnect();
        _rig.Pump();
        Assert.Contains("player- Olek", master.Events.Lines);
        Assert.Single(master.Client.Room!.Players);
    }
}
