/*
 * Runs two room servers and their players in one process on a single manual clock, to test joining
 * a room held by a server other than the player's own. The constructor builds the servers, InLobby
 * and OpenRoom bring a player to a lobby or into a private room, and TypeAndJoin works the room
 * list's row. Nothing moves by itself: Step advances the clock, then the servers, then the
 * players, and StepUntil repeats it until a condition holds. Each player gets signed tickets from
 * the nested source, which can be told to fail when the ticket must name another server.
 */
using System.Text.Json;
using Tidewrack.Engine.Core;
using Tidewrack.Game.Lobby;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.World;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Directory;
using Tidewrack.Rooms.Server;
using Tidewrack.Rooms.Transport.Memory;
using Tidewrack.TestSupport.Game;
using Tidewrack.TestSupport.Rooms;

namespace Tidewrack.Game.Tests.Lobby;

/// <summary>
/// Two room servers behind one lobby, each on an in-memory network of its own and sharing the in-process room
/// directory: a game in one server's lobby joins a room the other holds, through the lobby's screen.
/// </summary>
public sealed class OtherRoomServerTests : IDisposable
{
    private readonly ManualClock _clock = new();
    private readonly TestTickets _tickets;
    private readonly List<(RoomServerAddress Address, RoomServer Server, MemoryNetwork Network)> _servers = [];
    private readonly List<BedPeer> _peers = [];

    public OtherRoomServerTests()
    {
        _tickets = new TestTickets(_clock);
        var directory = new SharedRoomDirectory(_clock);
        foreach (var id in new[] { "rooms-a", "rooms-b" })
        {
            var address = new RoomServerAddress(id, id + ".example.org", 7351);
            // Both servers take the same verifier, so tickets signed by this one fixture are
            // checked alike on either. Each joins the directory under its own address, the value
            // by which transportsTo later finds it.
            var server = new RoomServer(GameNetworkManifest.Load(), _tickets.Verifier, time: _clock, directory: directory.Join(address));
            var network = new MemoryNetwork(_clock);
            server.Attach(network.Listen(server));
            _servers.Add((address, server, network));
        }
    }

    public void Dispose()
    {
        foreach (var peer in _peers)
        {
            peer.Dispose();
        }
        _tickets.Dispose();
    }

    /// <summary>
    /// Here home is an index into _servers and picks the lobby the player enters. With
    /// ticketsForOthers false only the ticket naming a server fails; the plain one still works, so
    /// the lobby is reached and the trouble starts at the move to another server.
    /// </summary>
    private (BedPeer Peer, LobbyManager Lobby) InLobby(string name, int home, bool ticketsForOthers = true)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Name = name, LogToStandardError = false, Seed = 7, WallClock = _clock });
        // The first argument connects to the home server, while transportsTo looks up the network
        // by address. Single throws if the address is not exactly one of those in _servers.
        runtime.Statics.Set(new NetworkPlatform(
            _servers[home].Network.CreateClient,
            new Tickets(this, name, ticketsForOthers),
            transportsTo: to => _servers.Single(s => s.Address == to).Network.CreateClient()));
        var store = new FakeWorldStore();
        runtime.Statics.Set<IWorldStore>(store);
        runtime.Scenes.Register(LobbyScene.Name, r => LobbyScene.Build(r));
        runtime.Scenes.Register(GameScene.Name, GameScene.Build);
        WorldTemplates.Register(runtime);
        var peer = new BedPeer(runtime, "uid-" + name, store);
        // Must come before the first Step, since only peers in this list are given frames; Dispose
        // also releases them from here.
        _peers.Add(peer);
        runtime.Scenes.LoadNow(LobbyScene.Name);
        var lobby = runtime.Objects.FindComponent<LobbyManager>()!;
        Step();
        peer.Act(() => lobby.JoinMasterServer(true));
        Assert.True(StepUntil(() => peer.Session.InLobby), $"{name} did not reach the lobby");
        return (peer, lobby);
    }

    /// <summary>
    /// Returns once the owner is in the room and the game scene is current, so a test can go on to
    /// look for the room from the other lobby.
    /// </summary>
    private BedPeer OpenRoom(string owner, int home, string room, string password)
    {
        var (peer, lobby) = InLobby(owner, home);
        peer.Act(() =>
        {
            lobby.SetRoomName(room);
            lobby.privateToggle!.SetIsOnWithoutNotify(true);
            lobby.SetRoomPassword(password);
            lobby.CreateRoom();
        });
        Assert.True(StepUntil(() => peer.Session.InRoom && peer.Runtime.Scenes.Current == GameScene.Name));
        return peer;
    }

    /// <summary>
    /// The room must already be listed, so the tests wait for its entry first. On a row that is not
    /// yet asking for a password, the first JoinRoom brings up the question and the second sends
    /// the text; a row still asking after a wrong try goes straight to the second.
    /// </summary>
    private static void TypeAndJoin(BedPeer peer, LobbyManager lobby, string room, string password)
    {
        var row = lobby.roomListEntries[room].Get<RoomListItem>()!;
        if (!row.IsAskingPassword)
        {
            peer.Act(row.JoinRoom);
        }
        row.passwordText!.SetTextWithoutNotify(password);
        peer.Act(row.JoinRoom);
    }

    /// <summary>
    /// Gives an empty text when the row has no message or the message's object is inactive, so
    /// words left in a hidden label do not count as shown.
    /// </summary>
    private static string RowMessage(BedPeer peer, LobbyManager lobby, string room) =>
        lobby.roomListEntries[room].Get<RoomListItem>()!.message is { Object.ActiveSelf: true } message ? message.Text : "";

    /// <summary>
    /// Looks the key up inside the peer's own runtime, so the tests compare with the text that
    /// player would see and not with fixed wording.
    /// </summary>
    private static string Text(BedPeer peer, string key)
    {
        using (peer.Runtime.Enter())
        {
            return Tidewrack.Game.Text.Localization.GetText(key);
        }
    }

    [Fact]
    public void A_room_held_by_the_other_server_is_joined_from_the_lobby_with_its_password_checked_there()
    {
        // Mira's room is on server 0 and Olek's lobby on server 1, so his join has to cross from
        // one to the other.
        var mira = OpenRoom("Mira", home: 0, "Hidden Cove", "hunter22");
        var (olek, lobby) = InLobby("Olek", home: 1);
        Assert.True(StepUntil(() => lobby.roomListEntries.ContainsKey("Hidden Cove")));

        // One character short of the real password: the refusal must show in the row and leave
        // Olek in his lobby with no hop under way, ready for the second try below.
        TypeAndJoin(olek, lobby, "Hidden Cove", "hunter2");
        Assert.True(StepUntil(() => RowMessage(olek, lobby, "Hidden Cove") == Text(olek, LobbyManager.WrongPasswordKey)), "no word of the wrong password");
        Assert.True(olek.Session.InLobby);
        Assert.False(olek.Session.IsHopping);

        TypeAndJoin(olek, lobby, "Hidden Cove", "hunter22");
        Assert.True(StepUntil(() => olek.Session.InRoom && olek.Runtime.Scenes.Current == GameScene.Name && !olek.Runtime.Scenes.IsLoading), "Olek did not join");
        // Counted from Mira's side, which proves that Olek entered her room on server 0 and not
        // one of the same name on his own server.
        Assert.Equal(2, mira.Session.CurrentRoom!.PlayerCount);
        Assert.Equal("Olek", mira.Session.CurrentRoom.Players.Values.Single(p => !p.IsLocal).Nickname);
        // The player's hero came along from the lobby it left.
        Assert.True(olek.Session.LocalPlayer!.Properties.ContainsKey("Skin"));
    }

    [Fact]
    public void A_room_whose_server_cannot_be_reached_leaves_the_player_in_the_lobby_with_a_message()
    {
        OpenRoom("Mira", home: 0, "Far Cove", "hunter22");
        // What fails here is the ticket, not the server: server 0 keeps running, but Olek's source
        // cannot get a ticket that names it, and the row must report that as rooms out of reach.
        var (olek, lobby) = InLobby("Olek", home: 1, ticketsForOthers: false);
        Assert.True(StepUntil(() => lobby.roomListEntries.ContainsKey("Far Cove")));

        TypeAndJoin(olek, lobby, "Far Cove", "hunter22");
        Assert.True(StepUntil(() => RowMessage(olek, lobby, "Far Cove") == Text(olek, LobbyManager.RoomsUnreachableKey)), "no word of the unreachable server");
        Assert.True(olek.Session.InLobby);
        Assert.False(olek.Session.InRoom);
    }

    /// <summary>
    /// One frame for everything. The clock goes first so that servers and peers work at the same
    /// new time; as the servers poll before the peers run, what a peer sends in this frame is read
    /// in the next one at the earliest.
    /// </summary>
    private void Step()
    {
        _clock.Advance(ManualClock.Frame);
        foreach (var (_, server, network) in _servers)
        {
            network.Server!.Poll();
            server.Tick();
        }
        // Loops over a copy, so a peer added to the list during a frame would not break the
        // enumeration.
        foreach (var peer in _peers.ToList())
        {
            peer.Frame(ManualClock.Frame);
        }
    }

    /// <summary>
    /// The limit is in game time, not real time. The condition is tested before each step and once
    /// more after the last, so one that already holds costs no frame and the final frame's effect
    /// still counts.
    /// </summary>
    private bool StepUntil(Func<bool> condition, double seconds = 5)
    {
        for (var frame = ManualClock.FramesIn(seconds); frame > 0; frame--)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }

    /// <summary>Tickets as the account service signs them: for the lobby's server, or naming another.</summary>
    private sealed class Tickets(OtherRoomServerTests bed, string name, bool forOthers) : IRoomTicketSource
    {
        public Task<string> GetTicketAsync() => Task.FromResult(bed.Ticket(name, null));

        /// <summary>
        /// The failure comes back as a faulted task and not as an exception thrown by the call
        /// itself, so it surfaces where the caller awaits.
        /// </summary>
        public Task<string> GetTicketForAsync(string server) =>
            forOthers ? Task.FromResult(bed.Ticket(name, server)) : Task.FromException<string>(new HttpRequestException("The account service cannot be reached."));
    }

    /// <summary>
    /// The uid matches the one InLobby gives the peer, for example "uid-Olek" for Olek. Expiry is
    /// 60 seconds on the manual clock, so a ticket ages only as Step runs, and the fresh jti keeps
    /// any two tickets apart. Without a server the srv entry is left out.
    /// </summary>
    private string Ticket(string name, string? server)
    {
        var payload = new Dictionary<string, object>
        {
            ["uid"] = "uid-" + name,
            ["name"] = name,
            ["aud"] = "rooms",
            ["exp"] = _clock.GetUtcNow().AddSeconds(60).ToUnixTimeSeconds(),
            ["jti"] = Guid.NewGuid().ToString("N"),
        };
        if (server is not null)
        {
            payload["srv"] = server;
        }
        return _tickets.SignRaw(JsonSerializer.Serialize(payload));
    }
}
