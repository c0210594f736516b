using System.Globalization;
using BenchmarkDotNet.Attributes;

namespace Tidewrack.Benchmarks.Rooms;

/// <summary>
/// State streams of 200 rooms of 5 players on one server process over loopback UDP: the room server beside a bare
/// LiteNetLib relay that forwards the same messages, at 20 Hz and at five times that. The players run in five load
/// processes of their own; the same load and the same transport serve both relays.
/// Run: dotnet run -c Release --project bench/Tidewrack.Benchmarks -- --filter '*RelayBenchmarks*'
/// </summary>
[Config(typeof(RelayConfig))]
public class RelayBenchmarks
{
    private LoadRun _run = null!;

    [Params("bare", "tidewrack")]
    public string Relay { get; set; } = "bare";

    [Params(1, 5)]
    public int Traffic { get; set; } = 1;

    [GlobalSetup]
    public void Setup()
    {
        _run = new LoadRun(Relay, Traffic);
        RelayConfig.Results[RelayConfig.Key(Relay, Traffic)] = [];
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();

    [Benchmark]
    public void ThreeSecondsOfStreams()
    {
        var result = _run.RunWindow(TimeSpan.FromSeconds(3));
        RelayConfig.Results[RelayConfig.Key(Relay, Traffic)].Add(result);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// {Relay} x{Traffic}: server {result.ServerCpuPercent:0} % CPU, p50 {result.P50Milliseconds:0.00} ms, p99 {result.P99Milliseconds:0.00} ms, {result.DeliveredPerSecond:0}/s, {result.PeersAlive} players, {result.ServerMegabytes} MB, {result.ServerDrops} datagrams dropped at the server, load GC pauses up to {result.LoadGcPauseMilliseconds:0.0} ms"));
    }
}
