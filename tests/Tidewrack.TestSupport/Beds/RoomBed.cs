using Tidewrack.Rooms.Manifest;
using Tidewrack.Rooms.Server;
using Tidewrack.Rooms.Tickets;
using Tidewrack.Rooms.Transport.Memory;
using Tidewrack.TestSupport.Rooms;
using Tidewrack.TestSupport.Time;

namespace Tidewrack.TestSupport.Beds;

/// <summary>
/// A room server on the in-memory network and the peers that play on it, all on one <see cref="ManualClock"/>: each
/// frame the clock moves, the server takes what arrived and does its periodic work, then every peer takes its turn.
/// Waits are budgeted in frames, so a busy machine only makes a test slower.
/// </summary>
public sealed partial class RoomBed : IDisposable
{
    public RoomBed(NetworkManifest manifest, RoomServerOptions? options = null, ManualClock? clock = null, IRoomTicketVerifier? verifier = null)
    {
        Clock = clock ?? new ManualClock();
        Tickets = new TestTickets(Clock);
        Server = new RoomServer(manifest, verifier ?? Tickets.Verifier, options ?? new RoomServerOptions(), Clock, line => ServerLog.Add(line));
        Network = new MemoryNetwork(Clock);
        Transport = Network.Listen(Server);
        Server.Attach(Transport);
    }

    public ManualClock Clock { get; }

    /// <summary>Issues tickets the server accepts (unless the bed was given another verifier).</summary>
    public TestTickets Tickets { get; }

    public RoomServer Server { get; }

    public MemoryNetwork Network { get; }

    public MemoryServerTransport Transport { get; }

    public List<string> ServerLog { get; } = [];

    public List<IBedPeer> Peers { get; } = [];

    /// <summary>Raised after the server's part of every turn, for test peers that are not on <see cref="Peers"/>.</summary>
    public event Action? Pumped;

    /// <summary>Lets messages go back and forth a few times while the clock stands.</summary>
    public void Pump(int rounds = 4)
    {
        for (var i = 0; i < rounds; i++)
        {
            Turn(0);
        }
    }

    /// <summary>Runs the server and every peer for this much game time, a frame at a time.</summary>
    public void Step(double seconds = ManualClock.Frame) => Step(seconds, ManualClock.Frame);

    /// <summary>The same in frames of <paramref name="frame"/> seconds: long waits (a palm's hours) in fewer turns.</summary>
    public void Step(double seconds, double frame)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frame);
        for (var n = Math.Max(0, (int)Math.Ceiling((seconds / frame) - 1e-6)); n > 0; n--)
        {
            Clock.Advance(frame);
            Turn(frame);
        }
    }

    public void Advance(TimeSpan by) => Step(by.TotalSeconds);

    /// <summary>Runs frames until the condition holds, at most <paramref name="maxSeconds"/> of game time; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 5)
    {
        ArgumentNullException.ThrowIfNull(condition);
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

    public void Dispose()
    {
        foreach (var peer in Peers)
        {
            (peer as IDisposable)?.Dispose();
        }
        Tickets.Dispose();
    }

    private void Turn(double seconds)
    {
        Transport.Poll();
        Server.Tick();
        Pumped?.Invoke();
        foreach (var peer in Peers.ToList())
        {
            peer.Frame(seconds);
        }
    }
}
