/*
 * Configures the relay benchmark and turns its collected windows into summary columns.
 * RelayBenchmarks puts an empty list into Results for each case at set-up and adds one RelayResult
 * per window; when the summary is written, each column finds its case's list through Key and
 * formats one figure from it. The in-process toolchain matters here, as the static dictionary
 * would otherwise be filled in another process.
 */
using System.Collections.Concurrent;
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Tidewrack.Benchmarks.Rooms;

/// <summary>
/// In process (the load starts this program again as the measured server), a few windows of traffic per case, and the
/// figures that matter as columns: server CPU, latency percentiles, deliveries, players still connected, server memory.
/// </summary>
public sealed class RelayConfig : ManualConfig
{
    /// <summary>
    /// Keyed by Key, one list per pair of relay and traffic.
    /// </summary>
    internal static readonly ConcurrentDictionary<string, List<RelayResult>> Results = new();

    public RelayConfig()
    {
        AddJob(Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithStrategy(RunStrategy.Monitoring)
            .WithLaunchCount(1)
            .WithWarmupCount(1)
            .WithIterationCount(5)
            .WithInvocationCount(1)
            .WithUnrollFactor(1));
        AddColumn(
            new ResultColumn("Server CPU", "server process CPU over the window, % of one core", r => r.ServerCpuPercent.ToString("0", CultureInfo.InvariantCulture) + " %"),
            new ResultColumn("P50", "median time from send to arrival at another player", r => r.P50Milliseconds.ToString("0.00", CultureInfo.InvariantCulture) + " ms"),
            new ResultColumn("P99", "99th percentile of send to arrival", r => r.P99Milliseconds.ToString("0.00", CultureInfo.InvariantCulture) + " ms"),
            new ResultColumn("Delivered/s", "state messages arriving at players per second", r => r.DeliveredPerSecond.ToString("0", CultureInfo.InvariantCulture)),
            new ResultColumn("Players left", "players still connected after the window", r => r.PeersAlive.ToString(CultureInfo.InvariantCulture)),
            new ResultColumn("Server MB", "server process working set after the window", r => r.ServerMegabytes.ToString(CultureInfo.InvariantCulture)),
            new ResultColumn("Dropped", "datagrams the system dropped at the server's full socket in the window", r => r.ServerDrops.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Takes objects so that the typed properties and the boxed benchmark parameters give the same
    /// text, such as "tidewrack/5"; writer and reader must both go through it.
    /// </summary>
    internal static string Key(object relay, object traffic) => $"{relay}/{traffic}";

    private sealed class ResultColumn(string name, string legend, Func<RelayResult, string> format) : IColumn
    {
        public string Id => "relay-" + name;

        public string ColumnName => name;

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => false;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => legend;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            // These names must match the parameter properties of RelayBenchmarks.
            var key = Key(benchmarkCase.Parameters["Relay"], benchmarkCase.Parameters["Traffic"]);
            if (!Results.TryGetValue(key, out var results) || results.Count == 0)
            {
                return "NA";
            }
            // the median window, by server CPU
            var ordered = results.OrderBy(r => r.ServerCpuPercent).ToList();
            // All columns order by CPU, not by their own figure, so a row describes one and the
            // same window. With an even count this takes the upper middle: of six windows, index
            // 3, the fourth lowest.
            return format(ordered[ordered.Count / 2]);
        }

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }
}
