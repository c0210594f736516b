/*
 * Checks that rooms and worlds made through one machine can be found, joined and reopened through
 * another. A test calls StartAsync first, which creates a schema of its own, two backends and two
 * room hosts, each host with its directory. The helpers take an index of 0 or 1 into _backends and
 * _rooms, so a player's account instance and home server are chosen separately. Waiting goes
 * through RunUntilAsync, whose Step moves the shared clock and the players' frames together.
 * DisposeAsync takes everything down from the players inward and drops the schema last.
 */
using System.Numerics;
using System.Text.Json;
using Npgsql;
using Tidewrack.Game.Account;
using Tidewrack.Game.Lobby;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.World;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Directory.Postgres;
using Tidewrack.Rooms.Server;
using Tidewrack.Rooms.Tickets;
using Tidewrack.Rooms.Transport;
using Tidewrack.Rooms.Transport.Udp;
using Tidewrack.Scenarios.Tests.Support;
using Tidewrack.TestSupport.Rooms;
using Tidewrack.TestSupport.Time;
using Player = Tidewrack.Scenarios.Tests.Support.Player;

namespace Tidewrack.Scenarios.Tests.Rooms;

/// <summary>
/// An operator's several machines on one PostgreSQL: two account-service instances sharing a ticket key and two room
/// servers sharing the room directory, over real UDP on 127.0.0.1. Every player signs in through one instance, is in
/// the lobby of one room server and plays through the lobby's screen; rooms are where the directory says.
/// </summary>
public sealed class SeveralServersScenarioTests : IAsyncLifetime
{
    private const string Password = "sea-legs-42";

    /// <summary>
    /// One clock for the backends, ticket verifiers, room hosts and directories. Only Step advances
    /// it, so times measured in a test are simulated seconds.
    /// </summary>
    private readonly ManualClock _clock = new();
    private readonly OutsideCalls _outside = new();
    private readonly List<Player> _players = [];
    private readonly List<(RoomHost Host, PostgresRoomDirectory Directory)> _rooms = [];
    private readonly List<ScenarioBackend> _backends = [];
    private readonly FramePacer _pacer;
    private string? _admin;
    /// <summary>
    /// Stays null when the test is skipped, which tells DisposeAsync that there is no schema to
    /// drop.
    /// </summary>
    private string? _schema;

    /// <summary>
    /// The pacer is built here because a field initializer cannot refer to another instance field
    /// such as _outside.
    /// </summary>
    public SeveralServersScenarioTests()
    {
        _pacer = new FramePacer(_outside, realTime: true);
    }

    /// <summary>
    /// Does nothing on purpose: the setup may skip the test, and SkippableFact turns the exception
    /// from Skip.If into a skipped result when it is thrown from the test body. Each test therefore
    /// has to call StartAsync itself.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    private async Task StartAsync()
    {
        _admin = Environment.GetEnvironmentVariable("TIDEWRACK_TEST_POSTGRES");
        Skip.If(string.IsNullOrWhiteSpace(_admin), "TIDEWRACK_TEST_POSTGRES is not set: no PostgreSQL to test against.");
        // The leading letter and the 32 hex digits form a valid PostgreSQL name without quotes,
        // and a fresh one per test keeps runs on the same database apart.
        _schema = "t" + Guid.NewGuid().ToString("N");
        await ExecuteAsync(_admin!, $"CREATE SCHEMA {_schema}");
        // With the search path set, unqualified table names resolve inside this test's schema.
        var database = new NpgsqlConnectionStringBuilder(_admin) { SearchPath = _schema }.ConnectionString;
        // Both instances get the same key path, so a ticket from either can be verified with the
        // public key of the other. The schema name in the path keeps test runs from sharing a key.
        var key = Path.Combine(Path.GetTempPath(), "tidewrack-scenarios", _schema, "ticket-key.pem");
        for (var i = 0; i < 2; i++)
        {
            _backends.Add(await ScenarioBackend.StartAsync("postgres:" + database, key, _clock, _outside));
        }
        var manifest = GameNetworkManifest.Load();
        foreach (var (id, backend) in new[] { ("rooms-a", _backends[0]), ("rooms-b", _backends[1]) })
        {
            // The host must start before its directory, because the address entered there needs
            // the port that the host is listening on.
            var host = RoomHost.Start(new RoomHostOptions { Manifest = manifest, Verifier = new RoomTicketVerifier(backend.Host.CreateTicketPublicKey(), _clock), Time = _clock });
            var directory = await PostgresRoomDirectory.StartAsync(database, new RoomServerAddress(id, "127.0.0.1", host.Port), manifest.GameVersion, _clock);
            await host.JoinDirectoryAsync(directory);
            _rooms.Add((host, directory));
        }
    }

    /// <summary>
    /// The order matters: clients go before the servers they talk to, each host before the
    /// directory its rooms must leave, and the backends after both. The stopping test has already
    /// disposed the first pair, so both disposals must bear being repeated.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var player in _players)
        {
            await player.Peer.DisposeAsync();
        }
        foreach (var (host, directory) in _rooms)
        {
            host.Dispose();
            await directory.DisposeAsync();
        }
        foreach (var backend in _backends)
        {
            await backend.DisposeAsync();
        }
        if (_schema is not null)
        {
            // Empties the pools of the whole process, so no idle connection set to this schema is
            // kept once it is dropped.
            NpgsqlConnection.ClearAllPools();
            await ExecuteAsync(_admin!, $"DROP SCHEMA {_schema} CASCADE");
        }
    }

    [SkippableFact]
    public async Task A_room_made_through_one_instance_on_one_server_is_joined_from_the_other_and_its_world_comes_back_wherever_it_opens_next()
    {
        await StartAsync();
        // The two players share neither an account instance nor a home server, so whatever one
        // sees of the other has passed through the shared database or the room's server.
        var mira = await SignedInAsync("Mira", instance: 0, roomServer: 0);
        var olek = await SignedInAsync("Olek", instance: 1, roomServer: 1);
        await InLobbyAsync(mira);
        await InLobbyAsync(olek);

        // Both servers are as empty: the room opens where it was asked for.
        await OpenRoomAsync(mira, "Shared Raft");
        Assert.Equal(1, await RoomsOnAsync(0));

        // Listed in the other server's lobby; joining it goes to the server that holds it.
        Assert.True(await RunUntilAsync(() => olek.Lobby?.cachedRoomList.TryGetValue("Shared Raft", out var r) == true && r.PlayerCount == 1), "the other lobby does not list the room");
        await JoinAsync(olek, "Shared Raft");
        Assert.Equal(2, mira.Session.CurrentRoom!.PlayerCount);
        Assert.Equal(["Mira", "Olek"], (await _rooms[0].Host.ListRoomsAsync()).Single().Players);

        olek.Act(() => olek.World!.CallRpcInstantiate("Chest", new Vector3(2, 0, 4), Vector3.Zero));
        Assert.True(await RunUntilAsync(() => mira.Blocks("Chest").Count == 1 && olek.Blocks("Chest").Count == 1), "the guest's block was not placed");
        // Saved through the master's instance, read through the other.
        var saved = await StoredWorldWithAsync(_backends[1], mira, w => w.builds.Any(b => b.name == "Chest"));
        // The world took the room's name, although Mira saved it through instance 0 and it is read
        // here through instance 1.
        Assert.Equal("Shared Raft", saved.name);

        mira.Act(() =>
        {
            mira.World!.SaveData();
            mira.Session.LeaveRoom();
        });
        Assert.True(await RunUntilAsync(() => mira.Scene == LobbyScene.Name && olek.Scene == LobbyScene.Name && !olek.Runtime.Scenes.IsLoading), "the room did not close for both");
        await InLobbyAsync(olek);
        await InLobbyAsync(mira);
        Assert.False(olek.Lobby!.cachedRoomList.ContainsKey("Shared Raft"));

        // Another room keeps the first server busier: the next room goes to the other one.
        var ines = await SignedInAsync("Ines", instance: 0, roomServer: 0);
        await InLobbyAsync(ines);
        await OpenRoomAsync(ines, "Ines Raft");
        await RunForAsync(0.5);
        await OpenRoomAsync(mira, "Shared Raft");
        // Mira's home is still server 0, so finding the room here shows that its place was not
        // decided by her lobby's server.
        Assert.Equal(["Shared Raft"], (await _rooms[1].Host.ListRoomsAsync()).Select(r => r.Name));
        // The chest that Olek placed earlier was saved in Mira's world and is rebuilt on a server
        // that never held it.
        Assert.Single(mira.Blocks("Chest"));

        await JoinAsync(olek, "Shared Raft");
        Assert.Single(olek.Blocks("Chest"));
        Assert.Equal(2, olek.Session.CurrentRoom!.PlayerCount);
    }

    [SkippableFact]
    public async Task A_room_server_that_stops_takes_its_rooms_out_of_the_other_lobby_at_once_and_its_players_back_to_theirs()
    {
        await StartAsync();
        var mira = await SignedInAsync("Mira", instance: 0, roomServer: 0);
        var olek = await SignedInAsync("Olek", instance: 1, roomServer: 1);
        await InLobbyAsync(mira);
        await InLobbyAsync(olek);
        await OpenRoomAsync(mira, "Short Raft");
        Assert.True(await RunUntilAsync(() => olek.Lobby?.cachedRoomList.ContainsKey("Short Raft") == true));

        // Stopped by its operator: its rooms close and leave the directory before the directory lets it go.
        var (host, directory) = _rooms[0];
        host.Dispose();
        await directory.DisposeAsync();
        // Taken after both disposals. The clock stands still outside Step, so the limit of 1.5
        // below covers only the time Olek's lobby needs to notice.
        var stoppedAt = _clock.Seconds;
        Assert.True(await RunUntilAsync(() => olek.Lobby?.cachedRoomList.ContainsKey("Short Raft") == false), "the stopped server's room is still listed");
        Assert.InRange(_clock.Seconds - stoppedAt, 0, 1.5);
        // Only the scene is checked and not Session.InLobby, since Mira's home server is the one
        // that was stopped.
        Assert.True(await RunUntilAsync(() => mira.Scene == LobbyScene.Name && !mira.Runtime.Scenes.IsLoading), "the master was not sent back to the lobby");
    }

    /// <summary>A player registered and signed in through an instance, whose lobby is that room server's.</summary>
    private async Task<Player> SignedInAsync(string name, int instance, int roomServer)
    {
        var backend = _backends[instance];
        var peer = await GamePeer.StartAsync(backend, Path.Combine(backend.Folder, name), name);
        // The Player keeps this same list, so transports opened later, for instance when joining a
        // room elsewhere, are recorded there too.
        var wire = new List<RecordingTransport>();
        peer.Runtime.Scenes.Register(LobbyScene.Name, r => LobbyScene.Build(r));
        peer.Runtime.Scenes.Register(GameScene.Name, GameScene.Build);
        WorldTemplates.Register(peer.Runtime);
        var home = _rooms[roomServer].Host.Port;
        IClientTransport Recorded(IClientTransport inner)
        {
            var recording = new RecordingTransport(inner);
            wire.Add(recording);
            return recording;
        }
        // The first factory connects to the player's home server, and transportsTo to whichever
        // server a room is on. Both wrap the transport in a recorder.
        peer.Runtime.Statics.Set(new NetworkPlatform(
            () => Recorded(new UdpClientTransport("127.0.0.1", home)),
            new BackendRoomTickets(peer.Platform.Service),
            transportsTo: server => Recorded(new UdpClientTransport(server.Host, server.Port))));
        var player = new Player(peer, wire);
        // Must come before the first wait: Step runs frames only for players in this list, so the
        // sign-in below could not move on without it.
        _players.Add(player);

        peer.LoadAuthorization();
        Assert.True(await RunUntilAsync(() => peer.Manager.dependencyStatus != DependencyStatus.Unknown), "the dependency check did not finish");
        var email = name.ToLowerInvariant() + "@example.org";
        Task registration = null!;
        // The task is kept and polled, not awaited, because the player's frames run only inside
        // RunUntilAsync.
        peer.Act(() => registration = peer.Manager.RegistrationAccount(email, Password, name));
        Assert.True(await RunUntilAsync(() => registration.IsCompleted));
        Assert.True(registration.IsCompletedSuccessfully, peer.Manager.lastFailure);
        peer.Act(() => _ = peer.Manager.LoginAccount(email, Password, false));
        Assert.True(await RunUntilAsync(() => peer.Scene == LobbyScene.Name && player.Lobby is not null), $"{name} did not reach the lobby");
        return player;
    }

    private async Task InLobbyAsync(Player player)
    {
        player.Act(() => player.Lobby!.JoinMasterServer(true));
        // The session and the NetworkManager must both agree. A missing manager gives null, which
        // is not true, so the wait simply goes on.
        Assert.True(await RunUntilAsync(() => player.Session.InLobby && NetworkManager.instanceOf(player.Runtime)?.isConnecting == true), "not in the lobby");
    }

    /// <summary>
    /// Does not say which server the room opens on; tests that care ask the hosts afterwards.
    /// </summary>
    private async Task OpenRoomAsync(Player owner, string room)
    {
        owner.Act(() =>
        {
            owner.Lobby!.SetRoomName(room);
            owner.Lobby.CreateRoom();
        });
        Assert.True(await RunUntilAsync(() => owner.Scene == GameScene.Name && owner.World?.WorldReady == true), $"{room} did not open");
    }

    private async Task JoinAsync(Player player, string room)
    {
        Assert.True(await RunUntilAsync(() => player.Lobby?.cachedRoomList.ContainsKey(room) == true), $"{room} is not listed");
        player.Act(() => player.Lobby!.JoinRoom(player.Lobby.cachedRoomList[room], ""));
        Assert.True(await RunUntilAsync(() => player.Scene == GameScene.Name && player.World is not null && !player.Runtime.Scenes.IsLoading), $"{player.Runtime.Name} did not join {room}");
        await RunForAsync(0.3);
    }

    private async Task<int> RoomsOnAsync(int server) => (await _rooms[server].Host.ListRoomsAsync()).Count;

    /// <summary>
    /// Takes the backend as an argument so that a record saved through one instance can be read
    /// through the other. It waits in real time, up to about ten seconds, and runs no frames
    /// meanwhile, so the save it looks for must not depend on further frames.
    /// </summary>
    private static async Task<Data> StoredWorldWithAsync(ScenarioBackend backend, Player owner, Func<Data, bool> condition)
    {
        for (var i = 0; i < 200; i++)
        {
            if (await backend.StoredRecordAsync(owner.Uid) is { } stored)
            {
                using var document = JsonDocument.Parse(stored);
                if (document.RootElement.TryGetProperty("map", out var map) && WorldRecordJson.Read(map.GetRawText()) is { } world && condition(world))
                {
                    return world;
                }
            }
            await Task.Delay(50);
        }
        Assert.Fail("the stored world never matched");
        return null!;
    }

    private Task<bool> RunUntilAsync(Func<bool> condition, double seconds = 15) => _pacer.RunUntilAsync(condition, seconds, Step);

    /// <summary>
    /// The condition never holds, so the full time is run, and the false result is of no interest.
    /// </summary>
    private Task RunForAsync(double seconds) => RunUntilAsync(() => false, seconds);

    /// <summary>
    /// The clock moves first, so the players' frames already see the new time, and all of them
    /// advance by the same amount.
    /// </summary>
    private void Step()
    {
        _clock.Advance(ManualClock.Frame);
        foreach (var player in _players)
        {
            player.Runtime.RunFrame(ManualClock.Frame);
        }
    }

    /// <summary>
    /// Schema names cannot be passed as SQL parameters, so callers put them into the text; the only
    /// varying part is the generated _schema.
    /// </summary>
    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
