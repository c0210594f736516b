/*
 * Runs two room servers, A and B, that share one room directory, and checks what clients see of
 * it: listings, redirects, refusals and tickets. Each test starts with StartAsync, which builds
 * the bed on the directory its subclass selects, and then drives clients through it. Client calls
 * take effect only when the bed is pumped or stepped: Pump exchanges messages while the clock
 * stands, whereas Step and StepUntil also move time on, as loads and heartbeats need. A redirect
 * is not followed by the client itself; Follow opens a second connection for that.
 */
using System.Text;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;

namespace Tidewrack.Rooms.Tests.Directory;

/// <summary>
/// Two room servers behind one lobby: what each lists, where a join or a create goes, what the tickets allow. Run on
/// the in-process directory and on PostgreSQL's.
/// </summary>
public abstract class DirectoryLobbyTests : IAsyncLifetime
{
    /// <summary>
    /// Unset until StartAsync has run, so a test has to await that before it touches the bed.
    /// </summary>
    private DirectoryBed _bed = null!;
    private TestPostgres? _database;

    protected abstract bool OnPostgres { get; }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // The bed is still null when StartAsync was skipped or failed. It goes before the
        // database, because its directories are connected to it.
        if (_bed is not null)
        {
            await _bed.DisposeAsync();
        }
        if (_database is not null)
        {
            await _database.DisposeAsync();
        }
    }

    /// <summary>The bed for this test (skipped on PostgreSQL when there is none to test against).</summary>
    private async Task StartAsync()
    {
        if (OnPostgres)
        {
            // Stored in the field before the bed is built, so DisposeAsync still removes the
            // database if starting the directories throws.
            _database = await TestPostgres.CreateAsync();
            _bed = await DirectoryBed.OnPostgresAsync(_database);
        }
        else
        {
            _bed = DirectoryBed.InProcess();
        }
    }

    /// <summary>
    /// The returned list fills as redirects arrive, so this has to be called before the request
    /// whose redirect is wanted.
    /// </summary>
    private static List<RoomRedirect> Redirects(ClientPeer peer)
    {
        var redirects = new List<RoomRedirect>();
        peer.Client.RoomElsewhere += redirects.Add;
        return redirects;
    }

    /// <summary>Follows a redirect as the game does: a ticket naming that server, then the same question there.</summary>
    private ClientPeer Follow(RoomRedirect redirect, string name, Action<ClientPeer> ask)
    {
        // Makes a new peer with a fresh ticket and leaves the old connection open, which is why
        // one redirect can be followed twice under the same name.
        var there = _bed.ConnectFor(_bed.NodeOf(redirect.Server), name, redirect.Server.Id);
        Assert.Equal(ClientState.Connected, there.Client.State);
        ask(there);
        _bed.Pump();
        return there;
    }

    [SkippableFact]
    public async Task Every_lobby_lists_the_rooms_of_every_server_as_they_open_fill_and_close()
    {
        await StartAsync();
        var watcherOnB = _bed.InLobby(_bed.B, "watcher");
        var mira = _bed.Connect(_bed.A, "Mira");
        DirectoryBed.Create(mira, "raft");
        _bed.Pump();
        Assert.True(mira.Client.IsMaster);

        Assert.True(_bed.StepUntil(() => watcherOnB.Client.RoomList.ContainsKey("raft")));
        var listed = watcherOnB.Client.RoomList["raft"];
        // One player is the creator, and 5 is the limit DirectoryBed.Create gives its rooms. The
        // map property is listed because Create names it among the properties for the lobby.
        Assert.Equal((1, 5, false), ((int)listed.PlayerCount, (int)listed.MaxPlayers, listed.HasPassword));
        Assert.Equal(NetValue.From("uid-Mira"), listed.Properties["map"]);

        var olek = _bed.Connect(_bed.A, "Olek");
        olek.Client.JoinRoom("raft");
        Assert.True(_bed.StepUntil(() => watcherOnB.Client.RoomList["raft"].PlayerCount == 2));

        var late = _bed.InLobby(_bed.B, "late");
        // Read straight after entering the lobby, with no time passed: a newcomer gets the current
        // count and need not wait for the next change.
        Assert.Equal(2, late.Client.RoomList["raft"].PlayerCount);

        // Olek is still in the room. It must close all the same, since its master has left.
        mira.Client.LeaveRoom();
        Assert.True(_bed.StepUntil(() => !watcherOnB.Client.RoomList.ContainsKey("raft")));
        Assert.Empty(await _bed.ListedAsync());
    }

    [SkippableFact]
    public async Task A_join_of_a_room_held_elsewhere_is_sent_there_and_its_password_is_checked_and_known_there_alone()
    {
        await StartAsync();
        var mira = _bed.Connect(_bed.A, "Mira");
        DirectoryBed.Create(mira, "cove", "hunter22");
        var olek = _bed.InLobby(_bed.B, "Olek");
        Assert.True(_bed.StepUntil(() => olek.Client.RoomList.TryGetValue("cove", out var r) && r.HasPassword));
        var redirects = Redirects(olek);

        // The password is wrong on purpose. Server B must answer with a redirect and not a
        // refusal, since only A, which holds the room, can judge it.
        olek.Client.JoinRoom("cove", "wrong-one");
        _bed.Pump();
        var redirect = Assert.Single(redirects);
        Assert.Equal((RoomOperation.Join, "cove", _bed.A.Address), (redirect.Operation, redirect.Room, redirect.Server));
        Assert.True(olek.Client.InLobby);

        var refused = Follow(redirect, "Olek", p => p.Client.JoinRoom("cove", "wrong-one"));
        Assert.Contains("refused Join WrongPassword", refused.Events.Lines);
        var there = Follow(redirect, "Olek", p => p.Client.JoinRoom("cove", "hunter22"));
        Assert.Equal("cove", there.Client.Room?.Name);
        // Mira and the admitted Olek make 2; the attempt with the wrong password must not be
        // counted.
        Assert.Equal(2, mira.Client.Room!.PlayerCount);

        var secret = Encoding.UTF8.GetBytes("hunter22");
        Assert.False(olek.Wire.Contains(secret));
        // This peer did give the right password, so its recorded traffic is the more telling place
        // to look for it in plain UTF-8.
        Assert.False(there.Wire.Contains(secret));
        var listedRoom = Assert.Single(await _bed.ListedAsync());
        Assert.True(listedRoom.HasPassword);
        Assert.DoesNotContain(listedRoom.Listed.Values, v => v == NetValue.From("hunter22"));
    }

    [SkippableFact]
    public async Task A_new_room_goes_to_the_less_loaded_server_which_opens_it_and_does_not_send_it_on_again()
    {
        await StartAsync();
        var mira = _bed.Connect(_bed.A, "Mira");
        DirectoryBed.Create(mira, "busy raft");
        _bed.Pump();
        var olek = _bed.Connect(_bed.A, "Olek");
        olek.Client.JoinRoom("busy raft");
        // Gives the servers time to learn each other's load through the directory: A now has two
        // players in a room and B has none.
        _bed.Step(1.5);

        var ines = _bed.InLobby(_bed.A, "Ines");
        var redirects = Redirects(ines);
        DirectoryBed.Create(ines, "quiet raft");
        _bed.Pump();
        var redirect = Assert.Single(redirects);
        Assert.Equal((RoomOperation.Create, _bed.B.Address), (redirect.Operation, redirect.Server));

        // If B weighed the loads again and sent the request on, the peer would end up without a
        // room, and both checks below would fail.
        var there = Follow(redirect, "Ines", p => DirectoryBed.Create(p, "quiet raft"));
        Assert.True(there.Client.IsMaster);
        Assert.Contains("created", there.Events.Lines);
        var listed = await _bed.ListedAsync();
        Assert.Equal(["busy raft", "quiet raft"], listed.Select(r => r.Name).Order());
        Assert.Equal(_bed.B.Address.Id, listed.Single(r => r.Name == "quiet raft").ServerId);
    }

    [SkippableFact]
    public async Task With_equal_loads_a_new_room_opens_where_it_was_asked_for()
    {
        await StartAsync();
        _bed.Step(1.5);
        // Asks on B, the second server, so a tie settled in favour of the first one listed would
        // produce a redirect and fail.
        var mira = _bed.InLobby(_bed.B, "Mira");
        var redirects = Redirects(mira);
        DirectoryBed.Create(mira, "raft");
        _bed.Pump();
        Assert.Empty(redirects);
        Assert.True(mira.Client.IsMaster);
    }

    [SkippableFact]
    public async Task Two_servers_never_open_rooms_of_one_name()
    {
        await StartAsync();
        var mira = _bed.Connect(_bed.A, "Mira");
        var olek = _bed.Connect(_bed.B, "Olek");
        // Create does not pump, so both requests are under way before either server has run and
        // neither knows of the other's room.
        DirectoryBed.Create(mira, "raft");
        DirectoryBed.Create(olek, "raft");
        _bed.Pump();
        // Asked at once on both: one of them has the room, the other is told the name is taken.
        var (master, refused) = mira.Client.IsMaster ? (mira, olek) : (olek, mira);
        Assert.True(master.Client.IsMaster);
        Assert.Contains("refused Create NameTaken", refused.Events.Lines);

        var ines = _bed.Connect(_bed.B, "Ines");
        // The server holding the room counts none elsewhere and the other counts one, so a sum of
        // 1 means the news has arrived, whichever of them won. B must then refuse Ines as owner or
        // as neighbour alike.
        Assert.True(_bed.StepUntil(() => _bed.B.Server.RoomsElsewhere + _bed.A.Server.RoomsElsewhere == 1));
        DirectoryBed.Create(ines, "raft");
        _bed.Pump();
        Assert.Contains("refused Create NameTaken", ines.Events.Lines);
        Assert.Single(await _bed.ListedAsync());
    }

    /// <summary>
    /// The bed names its servers node-a and node-b, and all connections here go to A. A ticket for
    /// the other server and one for a server that does not exist are turned away for the same
    /// reason, while one that names none is accepted.
    /// </summary>
    [SkippableTheory]
    [InlineData(null, true)]
    [InlineData("node-a", true)]
    [InlineData("node-b", false)]
    [InlineData("node-z", false)]
    public async Task A_ticket_naming_a_server_opens_a_connection_there_only(string? named, bool accepted)
    {
        await StartAsync();
        var peer = _bed.ConnectWith(_bed.A, "Mira", _bed.Ticket("Mira", named));
        Assert.Equal(accepted, peer.Client.State == ClientState.Connected);
        if (!accepted)
        {
            Assert.Equal(CloseReason.TicketWrongServer, peer.Client.LastCloseReason);
        }
    }

    [SkippableFact]
    public async Task A_ticket_naming_a_server_opens_one_connection_there()
    {
        await StartAsync();
        var ticket = _bed.Ticket("Mira", "node-a");
        Assert.Equal(ClientState.Connected, _bed.ConnectWith(_bed.A, "Mira", ticket).Client.State);
        // The very same ticket string is presented again. The clock has not moved since it was
        // signed for 60 seconds, so reuse is the only ground for closing, not expiry.
        var again = _bed.ConnectWith(_bed.A, "Mira", ticket);
        Assert.Equal(CloseReason.TicketReused, again.Client.LastCloseReason);
    }

    [SkippableFact]
    public async Task A_server_that_stops_has_its_rooms_leave_every_other_lobby_once_its_heartbeat_expires()
    {
        await StartAsync();
        var mira = _bed.Connect(_bed.A, "Mira");
        DirectoryBed.Create(mira, "doomed raft");
        var watcher = _bed.InLobby(_bed.B, "watcher");
        Assert.True(_bed.StepUntil(() => watcher.Client.RoomList.ContainsKey("doomed raft")));

        // A stopped node is passed over in every turn, so it neither releases its room nor ticks
        // its directory. Only the missing heartbeat can tell the others that it is gone.
        _bed.A.Stopped = true;
        var stoppedAt = _bed.Clock.Seconds;
        Assert.True(_bed.StepUntil(() => !watcher.Client.RoomList.ContainsKey("doomed raft"), 10));
        var after = _bed.Clock.Seconds - stoppedAt;
        // Measured on the bed's clock. The lower bound matters as well: rooms dropped sooner would
        // mean that a short silence is enough to lose them.
        Assert.InRange(after, 4.0, 6.5);
        Assert.Empty(await _bed.ListedAsync());

        // With its rooms gone, the name is free for a server that lives.
        var olek = _bed.Connect(_bed.B, "Olek");
        DirectoryBed.Create(olek, "doomed raft");
        _bed.Pump();
        Assert.True(olek.Client.IsMaster);
    }

    [SkippableFact]
    public async Task Nothing_a_client_sends_writes_to_the_directory_beyond_its_own_rooms_create_join_and_leave()
    {
        await StartAsync();
        var mira = _bed.Connect(_bed.A, "Mira");
        DirectoryBed.Create(mira, "raft", "hunter22");
        _bed.Pump();
        var hostile = _bed.InLobby(_bed.B, "hostile");
        Assert.True(_bed.StepUntil(() => hostile.Client.RoomList.ContainsKey("raft")));
        // Drops what the setup wrote, such as the claim of the room, so that the lists hold only
        // what follows. Ticks are passed on without being recorded and cannot disturb the count.
        _bed.B.Directory.Writes.Clear();
        _bed.A.Directory.Writes.Clear();

        for (var i = 0; i < 20; i++)
        {
            hostile.Client.JoinRoom("raft", "guess" + i);
            hostile.Client.JoinRoom("no such raft");
            hostile.Client.LeaveLobby();
            hostile.Client.JoinLobby();
            hostile.Client.SetLocalProperties(new Dictionary<string, NetValue> { ["Skin"] = NetValue.From(i) });
            DirectoryBed.Create(hostile, "raft");
            // Twenty rounds of 0.2 seconds let 4 seconds pass, so a write that a server puts off
            // to a later tick would be seen too.
            _bed.Step(0.2);
        }
        Assert.Empty(_bed.B.Directory.Writes);
        Assert.Empty(_bed.A.Directory.Writes);

        var guest = _bed.Connect(_bed.A, "guest");
        guest.Client.JoinRoom("raft", "hunter22");
        _bed.Step(0.2);
        guest.Client.LeaveRoom();
        _bed.Step(0.2);
        // A real join and leave give exactly one update each, with 2 players and then 1. This also
        // proves that the counter records writes, so the empty lists above mean something. The
        // step between join and leave keeps the two changes apart.
        Assert.Equal(["update raft 2", "update raft 1"], _bed.A.Directory.Writes);
    }
}

/// <summary>
/// Runs the inherited tests on the directory kept in memory, so no database is created.
/// </summary>
public sealed class InProcessDirectoryLobbyTests : DirectoryLobbyTests
{
    protected override bool OnPostgres => false;
}

/// <summary>
/// Runs the same tests on a database created for each one, and so holds both directories to the
/// same behaviour.
/// </summary>
public sealed class PostgresDirectoryLobbyTests : DirectoryLobbyTests
{
    protected override bool OnPostgres => true;
}
