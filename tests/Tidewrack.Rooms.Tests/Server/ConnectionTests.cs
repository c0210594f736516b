/*
 * Covers how a connection to the room server is opened, refused and closed. A client presents a
 * game version and a ticket, says hello and is welcomed, and the tests break one of these steps at
 * a time and read the close reason. ClientPeer is used where normal client behaviour is enough,
 * and RawPeer where a test must reuse a ticket or hold back the hello. The shared bed issues the
 * tickets and keeps the clock.
 */
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;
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
        // A second issuer on the same clock makes a ticket whose times are valid, so its signature
        // is what gets it refused.
        using var foreign = new TestTickets(_rig.Clock);
        // The kind "foreign-key" has no arm of its own and falls to the default, as would any row
        // added to BadTickets without a matching arm here.
        var ticket = kind switch
        {
            "garbage" => "not a ticket",
            "wrong-audience" => _rig.Tickets.Issue("u", "Mira", audience: "backend"),
            "expired" => _rig.Tickets.Issue("u", "Mira", expiresIn: TimeSpan.FromMinutes(-2)),
            _ => foreign.Issue("u", "Mira"),
        };
        var peer = _rig.AddClient("Mira");
        peer.Client.Connect(TestManifest.Version, ticket);
        // A single round has to be enough, since the refusal must be the first thing the client
        // hears.
        _rig.Pump(1);

        Assert.Equal(ClientState.Disconnected, peer.Client.State);
        // Exactly one event line also proves that the client was not reported as connected before
        // it was refused.
        Assert.Equal($"disconnected {reason}", Assert.Single(peer.Events.Lines));
        Assert.Equal(0, _rig.Transport.ConnectionCount);
    }

    [Fact]
    public void Only_clients_of_the_servers_game_version_are_let_in()
    {
        var peer = _rig.AddClient("Mira");
        // The ticket itself is valid, so the version is the only reason left for refusing the
        // client.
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
    public void A_ticket_opens_one_connection_and_the_same_ticket_again_is_refused_even_after_that_connection_closed()
    {
        var ticket = _rig.Tickets.Issue("uid-Mira", "Mira");
        var first = new RawPeer(_rig, "Mira", ticket);
        _rig.Pump();
        Assert.True(first.Connected);

        var replay = new RawPeer(_rig, "Mira", ticket);
        _rig.Pump();
        Assert.Equal(CloseReason.TicketReused, replay.Closed);

        // Closing the first connection must not free its ticket: the server has to remember
        // tickets that were used, not just those of open connections.
        first.Disconnect();
        _rig.Pump();
        var later = new RawPeer(_rig, "Mira", ticket);
        _rig.Pump();
        Assert.Equal(CloseReason.TicketReused, later.Closed);
        // Counts the two replays. The first connection was accepted and adds nothing.
        Assert.Equal(2, _rig.Server.Stats.RejectedConnects);
    }

    [Fact]
    public void An_account_holds_a_few_connections_at_once_and_gets_another_when_one_closes()
    {
        // ToList makes the connections happen here. Select is lazy, so without it none would be
        // open when the extra one is tried.
        var held = Enumerable.Range(0, _rig.Server.Options.MaxConnectionsPerAccount).Select(_ => _rig.Connect("Mira", uid: "acc-1")).ToList();

        var extra = _rig.AddClient("Mira");
        // A freshly issued ticket for the same account, so the refusal comes from the number of
        // connections and not from ticket reuse.
        extra.Client.Connect(TestManifest.Version, _rig.Tickets.Issue("acc-1", "Mira"));
        _rig.Pump();
        Assert.Equal(CloseReason.TooManyConnections, extra.Client.LastCloseReason);
        // Another account still gets in, which shows that the limit is counted per account.
        Assert.Equal(ClientState.Connected, _rig.Connect("Olek", uid: "acc-2").Client.State);

        held[0].Client.Disconnect();
        _rig.Pump();
        Assert.Equal(ClientState.Connected, _rig.Connect("Mira", uid: "acc-1").Client.State);
    }

    [Fact]
    public void The_server_sends_a_new_connection_nothing_until_the_client_has_said_hello()
    {
        var quiet = new RawPeer(_rig, "Mira", saysHello: false);
        // Gives the server a full simulated second in which it could wrongly speak first. The peer
        // must remain connected, so silence alone is no ground for closing it this early.
        _rig.Step(1);
        Assert.True(quiet.Connected);
        Assert.Empty(quiet.Received);

        quiet.Send(new HelloMessage());
        _rig.Pump();
        Assert.IsType<WelcomeMessage>(Assert.Single(quiet.Received));
    }

    [Fact]
    public void A_message_before_the_hello_breaks_the_protocol()
    {
        var rude = new RawPeer(_rig, "Mira", saysHello: false);
        _rig.Pump();
        rude.Send(new JoinLobbyMessage());
        _rig.Pump();
        Assert.Equal(CloseReason.ProtocolViolation, rude.Closed);
        // The offender gets no message at all, not even a welcome, only the close reason.
        Assert.Empty(rude.Received);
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
