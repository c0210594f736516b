/*
 * Measures the bandwidth of one moving object with a room host and two clients in this process:
 * the owner sends transforms and the watcher receives them. Setup brings both clients into one
 * room and creates the object; each run of FiveSecondsOfMoving then compares the transports'
 * counters across a window and appends a pair of rates to the static Results. The columns of
 * MovingObjectConfig read that list when the summary is written, which works only because the
 * in-process toolchain keeps benchmark and columns in one process.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Server;
using Tidewrack.Rooms.Tickets;
using Tidewrack.Rooms.Transport.Udp;

namespace Tidewrack.Benchmarks.Rooms;

/// <summary>
/// What one networked object that moves every send (position and rotation at 20 Hz) costs each peer on the wire,
/// over real UDP, the library's pings included and 28 bytes of IP and UDP header counted per datagram.
/// Run: dotnet run -c Release --project bench/Tidewrack.Benchmarks -- --filter '*MovingObjectBenchmarks*'
/// </summary>
[Config(typeof(MovingObjectConfig))]
public class MovingObjectBenchmarks
{
    /// <summary>
    /// 20 bytes of IPv4 header and 8 of UDP, so 100 packets of 40 bytes count as 6800 bytes, not
    /// 4000.
    /// </summary>
    private const int HeaderBytes = 28;

    private ECDsa _key = null!;
    private RoomHost _host = null!;
    private UdpClientTransport _ownerWire = null!;
    private UdpClientTransport _watcherWire = null!;
    private RoomClient _owner = null!;
    private RoomClient _watcher = null!;
    private NetworkObject _object = null!;

    /// <summary>
    /// Bytes per second, one pair for each run of the benchmark method, the warm-up's included.
    /// </summary>
    internal static List<(double Sent, double Received)> Results { get; } = [];

    /// <summary>
    /// Each step needs the one before it, so each wait must finish first: a room needs a connected
    /// owner, joining needs the room, and the watcher must know the object before a window opens.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var verifier = RoomTicketVerifier.FromPublicKeyPem(_key.ExportSubjectPublicKeyInfoPem(), TimeProvider.System);
        _host = RoomHost.Start(new RoomHostOptions { Manifest = BenchManifest.Load(), Verifier = verifier });
        var tickets = new TicketSigner(_key);
        _ownerWire = new UdpClientTransport("127.0.0.1", _host.Port);
        _watcherWire = new UdpClientTransport("127.0.0.1", _host.Port);
        _owner = new RoomClient(_ownerWire);
        _watcher = new RoomClient(_watcherWire);
        _owner.Connect(BenchManifest.Version, tickets.Issue("owner"));
        _watcher.Connect(BenchManifest.Version, tickets.Issue("watcher"));
        PollUntil(() => _owner.IsConnected && _watcher.IsConnected);
        _owner.CreateRoom(new RoomOptions("moving", 5, new Dictionary<string, NetValue>(), []));
        PollUntil(() => _owner.IsMaster);
        _watcher.JoinRoom("moving");
        PollUntil(() => _watcher.Room is not null);
        _object = _owner.Create("Mover", Vector3.Zero, Quaternion.Identity)!;
        PollUntil(() => _watcher.Find(_object.Id) is not null);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ownerWire.Dispose();
        _watcherWire.Dispose();
        _host.Dispose();
        _key.Dispose();
    }

    [Benchmark]
    public void FiveSecondsOfMoving()
    {
        // The counters run on from the connection's start; subtracting these readings leaves out
        // set-up and earlier windows.
        var sent = _ownerWire.BytesSent + (HeaderBytes * _ownerWire.PacketsSent);
        var received = _watcherWire.BytesReceived + (HeaderBytes * _watcherWire.PacketsReceived);
        var clock = Stopwatch.StartNew();
        var next = TimeSpan.Zero;
        while (clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            if (clock.Elapsed >= next)
            {
                var t = (float)clock.Elapsed.TotalSeconds;
                _owner.SendTransform(_object.Id, new Vector3(MathF.Sin(t) * 10, 0.2f, MathF.Cos(t) * 10), Quaternion.CreateFromYawPitchRoll(t, 0, 0));
                // Steps from the due time, not from now, so a late send does not slow the rate:
                // one due at 50 ms but sent at 53 still leaves the next due at 100.
                next += TimeSpan.FromMilliseconds(50);
            }
            _owner.Poll();
            _watcher.Poll();
            Thread.Sleep(1);
        }
        // Read again because the last pass can run past five seconds; the bytes are divided by the
        // time they really took.
        var seconds = clock.Elapsed.TotalSeconds;
        Results.Add((
            (_ownerWire.BytesSent + (HeaderBytes * _ownerWire.PacketsSent) - sent) / seconds,
            (_watcherWire.BytesReceived + (HeaderBytes * _watcherWire.PacketsReceived) - received) / seconds));
    }

    /// <summary>
    /// Polls both clients whichever one the condition is about, and throws after ten seconds so
    /// that a failed connection or join cannot hang the run.
    /// </summary>
    private void PollUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
            {
                throw new TimeoutException("set-up stuck");
            }
            _owner.Poll();
            _watcher.Poll();
            Thread.Sleep(1);
        }
    }
}

/// <summary>In process, a few windows, and the byte rates as columns.</summary>
public sealed class MovingObjectConfig : ManualConfig
{
    public MovingObjectConfig()
    {
        // One invocation per iteration makes each iteration exactly one window: one warm-up and
        // three measured.
        AddJob(Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithStrategy(RunStrategy.Monitoring)
            .WithLaunchCount(1)
            .WithWarmupCount(1)
            .WithIterationCount(3)
            .WithInvocationCount(1)
            .WithUnrollFactor(1));
        AddColumn(
            new RateColumn("Owner sends", r => r.Sent),
            new RateColumn("Peer receives", r => r.Received));
    }

    private sealed class RateColumn(string name, Func<(double Sent, double Received), double> pick) : IColumn
    {
        public string Id => "moving-" + name;

        public string ColumnName => name;

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => name + " per second, IP and UDP headers included";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        /// <summary>
        /// Ignores the benchmark case, since all runs share one list. The empty check comes first
        /// because Average throws on an empty sequence. Rates of 2048 and 4096 average 3072 and
        /// print as "3.00 KB/s".
        /// </summary>
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
            MovingObjectBenchmarks.Results.Count == 0
                ? "NA"
                : (MovingObjectBenchmarks.Results.Average(pick) / 1024).ToString("0.00", CultureInfo.InvariantCulture) + " KB/s";

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }
}
