using System.Text.Json;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Directory;
using Tidewrack.Rooms.Directory.Postgres;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Server;
using Tidewrack.Rooms.Transport.Memory;

namespace Tidewrack.Rooms.Tests.Directory;

/// <summary>
/// Room servers behind one lobby on one manual clock: each on an in-memory network of its own, all sharing one room
/// directory (the in-process one, or PostgreSQL's) and one ticket key. A turn runs every server, then every client;
/// with a database, a turn first waits until every directory has done what it was asked (the clock must not run ahead
/// of the database), with the wall clock only as a safety stop.
/// </summary>
public sealed class DirectoryBed : IAsyncDisposable
{
    private static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(10);

    private readonly List<ClientPeer> _clients = [];
    private readonly Func<Task<IReadOnlyList<DirectoryRoom>>> _listed;
    private readonly Func<bool> _settled;
    private readonly Func<ValueTask> _dispose;

    private DirectoryBed(ManualClock clock, IReadOnlyList<IRoomDirectory> directories, Func<Task<IReadOnlyList<DirectoryRoom>>> listed, Func<bool>? settled, Func<ValueTask>? dispose)
    {
        Clock = clock;
        _listed = listed;
        _settled = settled ?? (() => true);
        _dispose = dispose ?? (() => ValueTask.CompletedTask);
        Tickets = new TestTickets(Clock);
        foreach (var inner in directories)
        {
            var directory = new CountingDirectory(inner);
            var server = new RoomServer(TestManifest.Load(), Tickets.Verifier, new RoomServerOptions(), Clock, line => Log.Add(line), directory);
            var network = new MemoryNetwork(Clock);
            server.Attach(network.Listen(server));
            Nodes.Add(new Node(inner.Self, server, network, directory));
        }
    }

    public static RoomServerAddress Address(int i) => new("node-" + (char)('a' + i), $"rooms-{(char)('a' + i)}.example.org", 7351 + i);

    /// <summary>Servers sharing the in-process directory.</summary>
    public static DirectoryBed InProcess(int servers = 2)
    {
        var clock = new ManualClock();
        var shared = new SharedRoomDirectory(clock);
        var directories = Enumerable.Range(0, servers).Select(i => shared.Join(Address(i))).ToList();
        return new DirectoryBed(clock, directories, () => Task.FromResult(shared.Rooms), null, null);
    }

    /// <summary>Servers sharing a directory in PostgreSQL (a schema of the test's own).</summary>
    /// <param name="idSuffix">Makes the servers' ids this bed's own on the whole database server (tests side by side share it).</param>
    public static async Task<DirectoryBed> OnPostgresAsync(TestPostgres database, int servers = 2, string idSuffix = "")
    {
        var clock = new ManualClock();
        var directories = new List<PostgresRoomDirectory>();
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        for (var i = 0; i < servers; i++)
        {
            var address = Address(i);
            directories.Add(await PostgresRoomDirectory.StartAsync(database.ConnectionString, address with { Id = address.Id + idSuffix }, TestManifest.Version, clock, log: log.Enqueue));
        }
        return new DirectoryBed(
            clock,
            directories,
            () => directories[^1].ListAllAsync(),
            () => directories.All(d => d.IsIdle),
            async () =>
            {
                foreach (var directory in directories)
                {
                    await directory.DisposeAsync();
                }
            })
        {
            DirectoryLog = log,
        };
    }

    public ManualClock Clock { get; }

    public TestTickets Tickets { get; }

    /// <summary>The rooms the directory lists now, of every server.</summary>
    public Task<IReadOnlyList<DirectoryRoom>> ListedAsync() => _listed();

    public List<Node> Nodes { get; } = [];

    public List<string> Log { get; } = [];

    /// <summary>What the directories logged (from their own threads).</summary>
    public System.Collections.Concurrent.ConcurrentQueue<string> DirectoryLog { get; private init; } = new();

    public Node A => Nodes[0];

    public Node B => Nodes[1];

    /// <summary>A client connected to the node with a ticket that names no server (as the way into the lobby is).</summary>
    public ClientPeer Connect(Node node, string name) => ConnectWith(node, name, Ticket(name, null));

    /// <summary>A client connected with a ticket naming the given server.</summary>
    public ClientPeer ConnectFor(Node node, string name, string server) => ConnectWith(node, name, Ticket(name, server));

    public ClientPeer ConnectWith(Node node, string name, string ticket)
    {
        var transport = node.Network.CreateClient();
        var recording = new RecordingTransport(transport);
        var peer = new ClientPeer(name, transport, recording, new RoomClient(recording));
        _clients.Add(peer);
        peer.Client.Connect(TestManifest.Version, ticket);
        Pump();
        return peer;
    }

    public ClientPeer InLobby(Node node, string name)
    {
        var peer = Connect(node, name);
        peer.Client.JoinLobby();
        Pump();
        Assert.True(peer.Client.InLobby);
        return peer;
    }

    public static void Create(ClientPeer peer, string room, string password = "") =>
        peer.Client.CreateRoom(new RoomOptions(room, 5, new Dictionary<string, NetValue> { ["map"] = NetValue.From("uid-" + peer.Name) }, ["map"], password));

    public string Ticket(string name, string? server)
    {
        var payload = new Dictionary<string, object>
        {
            ["uid"] = "uid-" + name,
            ["name"] = name,
            ["aud"] = "rooms",
            ["exp"] = Clock.GetUtcNow().AddSeconds(60).ToUnixTimeSeconds(),
            ["jti"] = Guid.NewGuid().ToString("N"),
        };
        if (server is not null)
        {
            payload["srv"] = server;
        }
        return Tickets.SignRaw(JsonSerializer.Serialize(payload));
    }

    public Node NodeOf(RoomServerAddress address) => Nodes.Single(n => n.Address == address);

    /// <summary>Lets messages go back and forth a few times while the clock stands.</summary>
    public void Pump(int rounds = 4)
    {
        for (var i = 0; i < rounds; i++)
        {
            Turn(0);
        }
    }

    public void Step(double seconds = ManualClock.Frame)
    {
        for (var frame = ManualClock.FramesIn(seconds); frame > 0; frame--)
        {
            Clock.Advance(ManualClock.Frame);
            Turn(ManualClock.Frame);
        }
    }

    /// <summary>
    /// Runs frames until the condition holds, each frame at least a frame of the wall clock too: for what happens outside
    /// the clock's reach (a database connection coming back). The wall clock is only the safety stop.
    /// </summary>
    public bool StepUntilOnWallClock(Func<bool> condition, double seconds = 20)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < seconds)
        {
            if (condition())
            {
                return true;
            }
            Step();
            Thread.Sleep(TimeSpan.FromSeconds(ManualClock.Frame));
        }
        return condition();
    }

    /// <summary>Runs frames until the condition holds, at most <paramref name="maxSeconds"/> of game time.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 5)
    {
        for (var frame = ManualClock.FramesIn(maxSeconds); frame > 0; frame--)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }

    public async ValueTask DisposeAsync()
    {
        await _dispose();
        Tickets.Dispose();
    }

    private void Turn(double seconds)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!_settled() && waited.Elapsed < SettleLimit)
        {
            Thread.Sleep(1);
        }
        foreach (var node in Nodes.Where(n => !n.Stopped))
        {
            node.Network.Server!.Poll();
            node.Server.Tick();
        }
        foreach (var client in _clients.ToList())
        {
            client.Frame(seconds);
        }
    }

    /// <summary>One room server of the bed. A stopped one does nothing at all, as a machine that died.</summary>
    public sealed class Node(RoomServerAddress address, RoomServer server, MemoryNetwork network, CountingDirectory directory)
    {
        public RoomServerAddress Address { get; } = address;

        public RoomServer Server { get; } = server;

        public MemoryNetwork Network { get; } = network;

        public CountingDirectory Directory { get; } = directory;

        public bool Stopped { get; set; }
    }
}

/// <summary>A directory that counts what its server writes to it.</summary>
public sealed class CountingDirectory(IRoomDirectory inner) : IRoomDirectory
{
    public IRoomDirectory Inner { get; } = inner;

    public List<string> Writes { get; } = [];

    public RoomServerAddress Self => Inner.Self;

    public void Claim(DirectoryRoom room)
    {
        Writes.Add("claim " + room.Name);
        Inner.Claim(room);
    }

    public void Update(DirectoryRoom room)
    {
        Writes.Add($"update {room.Name} {room.Players}");
        Inner.Update(room);
    }

    public void Release(string name)
    {
        Writes.Add("release " + name);
        Inner.Release(name);
    }

    public void Tick(ServerLoad load) => Inner.Tick(load);

    public DirectoryNews? TakeNews() => Inner.TakeNews();
}
