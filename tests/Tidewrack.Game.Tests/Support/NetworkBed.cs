/*
 * Runs a room server and game runtimes in one process on one manual clock, so that a test decides
 * when time passes. AddPeer builds a runtime with its own ticket source and world store, Connect
 * brings its session to the server, and Step moves the clock, the transport, the server and then
 * the peers. A test acts through BedPeer.Act and steps before it looks for the effect on another
 * peer.
 */
using Tidewrack.Engine.Core;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.World;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Server;
using Tidewrack.Rooms.Tests.Support;
using Tidewrack.Rooms.Transport.Memory;

namespace Tidewrack.Game.Tests.Support;

/// <summary>
/// A room server with the game's manifest on the in-memory network, and game runtimes as peers, stepped in turn on
/// one manual clock.
/// </summary>
public sealed class NetworkBed : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public NetworkBed()
    {
        Time = new ManualTime();
        Tickets = new TestTickets(Time);
        // ServerLog is filled by its initialiser before this body runs, so its Add can be handed
        // over here.
        Server = new RoomServer(GameNetworkManifest.Load(), Tickets.Verifier, new RoomServerOptions(), Time, ServerLog.Add);
        Network = new MemoryNetwork(Time);
        Transport = Network.Listen(Server);
        Server.Attach(Transport);
    }

    public ManualTime Time { get; }

    public TestTickets Tickets { get; }

    public RoomServer Server { get; }

    public MemoryNetwork Network { get; }

    public MemoryServerTransport Transport { get; }

    public List<string> ServerLog { get; } = [];

    public List<BedPeer> Peers { get; } = [];

    public BedPeer AddPeer(string name, Action<GameRuntime>? register = null)
    {
        var runtime = new GameRuntime(new RuntimeOptions { Name = name, LogToStandardError = false, Seed = 7 });
        var uid = "uid-" + name;
        runtime.Statics.Set(new NetworkPlatform(Network.CreateClient, new IssuedTickets(Tickets, uid, name)));
        var store = new FakeWorldStore();
        runtime.Statics.Set<IWorldStore>(store);
        // Runs after the platform and the store are set, so the callback can rely on both.
        register?.Invoke(runtime);
        var peer = new BedPeer(runtime, uid, store);
        Peers.Add(peer);
        return peer;
    }

    /// <summary>Runs the server and every peer for the given game time, a frame at a time.</summary>
    public void Step(double seconds = Frame)
    {
        // The 1e-9 absorbs rounding in the summed frames; without it the six frames of 0.1 seconds
        // could become seven. A part of a frame runs as a whole one, and zero runs none.
        for (var t = 0.0; t < seconds - 1e-9; t += Frame)
        {
            Time.Advance(TimeSpan.FromSeconds(Frame));
            // The server polls before the peers run, so what a peer sends in its frame is taken in
            // a round later at the earliest.
            Transport.Poll();
            Server.Tick();
            foreach (var peer in Peers)
            {
                peer.Runtime.RunFrame(Frame);
            }
        }
    }

    public bool StepUntil(Func<bool> condition, double maxSeconds = 5)
    {
        // The condition is tested before each step, so one that already holds costs no time.
        for (var t = 0.0; t < maxSeconds; t += Frame)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }

    /// <summary>Connects a peer straight through its session (no lobby screen) and waits for the welcome.</summary>
    public void Connect(BedPeer peer)
    {
        using (peer.Runtime.Enter())
        {
            peer.Session.ConnectUsingSettings(GameNetworkManifest.Load().GameVersion);
        }
        Assert.True(StepUntil(() => peer.Session.IsConnected), $"{peer.Runtime.Name} did not connect");
    }

    public void Dispose()
    {
        foreach (var peer in Peers)
        {
            peer.Runtime.Dispose();
        }
        Tickets.Dispose();
    }

    private sealed class IssuedTickets(TestTickets tickets, string uid, string name) : IRoomTicketSource
    {
        /// <summary>
        /// Issued anew for each request and returned as a finished task, so connecting depends on
        /// steps alone.
        /// </summary>
        public Task<string> GetTicketAsync() => Task.FromResult(tickets.Issue(uid, name));
    }
}

/// <summary>One game runtime of a <see cref="NetworkBed"/>.</summary>
public sealed class BedPeer(GameRuntime runtime, string uid, FakeWorldStore store)
{
    public GameRuntime Runtime { get; } = runtime;

    public string Uid { get; } = uid;

    public FakeWorldStore Store { get; } = store;

    public NetworkSession Session => NetworkSession.Of(Runtime);

    /// <summary>
    /// Null as long as the session has no client; the ! only quiets the compiler.
    /// </summary>
    public RoomClient Client => Session.Client!;

    public void Act(Action action)
    {
        using (Runtime.Enter())
        {
            action();
        }
    }

    /// <summary>
    /// A key given twice throws in ToDictionary.
    /// </summary>
    public static Dictionary<string, NetValue> Properties(params (string Key, object Value)[] pairs) =>
        pairs.ToDictionary(p => p.Key, p => NetValues.From(p.Value));
}
