using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;

namespace Tidewrack.Benchmarks.Rooms;

/// <summary>
/// 200 rooms of 5 players against one server process over loopback UDP. The players live in a few load processes of
/// their own (<see cref="LoadGenerator"/>): one process of a thousand clients stops them all at each of its garbage
/// collections and then sends what they owe at once, a burst the server's socket must hold. Every state that
/// arrives is timed from its send, on the system's monotonic clock that all processes share.
/// </summary>
internal sealed class LoadRun : IDisposable
{
    public const int Rooms = 200;
    public const int PerRoom = LoadSlice.PerRoom;
    private const int Processes = 5;

    private readonly RelayServer _server;
    private readonly List<LoadGenerator> _load = [];
    private readonly string _publicKeyPath = Path.GetTempFileName();
    private readonly string _privateKeyPath = Path.GetTempFileName();

    public LoadRun(string relay, int traffic)
    {
        using (var key = ECDsa.Create(ECCurve.NamedCurves.nistP256))
        {
            File.WriteAllText(_publicKeyPath, key.ExportSubjectPublicKeyInfoPem());
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(_privateKeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            File.WriteAllText(_privateKeyPath, key.ExportPkcs8PrivateKeyPem());
        }
        _server = new RelayServer(relay, _publicKeyPath);
        const int roomsEach = Rooms / Processes;
        for (var p = 0; p < Processes; p++)
        {
            _load.Add(new LoadGenerator(relay, _server.Port, relay == "bare" ? "-" : _privateKeyPath, p * roomsEach, roomsEach, traffic));
        }
        foreach (var load in _load)
        {
            load.WaitReady();
        }
        File.Delete(_privateKeyPath);
        Tell("GO");
        // every player streaming (they start over two seconds), then a steady stream
        Thread.Sleep(2500);
    }

    public RelayResult RunWindow(TimeSpan window)
    {
        var cpuBefore = _server.CpuTime;
        var dropsBefore = _server.Drops();
        var clock = Stopwatch.StartNew();
        Tell(string.Create(CultureInfo.InvariantCulture, $"OPEN {Stopwatch.GetTimestamp()}"));
        Thread.Sleep(window);
        Tell(string.Create(CultureInfo.InvariantCulture, $"CLOSE {Stopwatch.GetTimestamp()}"));
        var elapsed = clock.Elapsed;
        var cpu = _server.CpuTime - cpuBefore;
        var drops = _server.Drops() - dropsBefore;
        var total = new LatencyHistogram();
        var players = 0;
        var pause = 0.0;
        foreach (var load in _load)
        {
            var (alive, gcPause, counts) = load.ReadCounts();
            players += alive;
            pause = Math.Max(pause, gcPause);
            total.AddLine(counts);
        }
        return new RelayResult(
            100 * cpu / elapsed,
            total.Percentile(0.5),
            total.Percentile(0.99),
            total.Count / window.TotalSeconds,
            players,
            _server.WorkingSet / (1024 * 1024),
            drops,
            pause);
    }

    public void Dispose()
    {
        foreach (var load in _load)
        {
            load.Dispose();
        }
        _server.Dispose();
        File.Delete(_publicKeyPath);
        File.Delete(_privateKeyPath);
    }

    private void Tell(string command)
    {
        foreach (var load in _load)
        {
            load.Tell(command);
        }
    }
}
