/*
 * Sets up a BenchmarkDotNet job in which each measured iteration is a single call, and adds
 * columns for the 50th and 99th percentile. Benchmark classes take it through their Config
 * attribute. When the summary is made, each column looks up the statistics of its case and turns
 * the wanted percentile into text in milliseconds.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Tidewrack.Benchmarks.Backend;

/// <summary>One operation per measurement, so the percentiles are those of single calls.</summary>
public sealed class LatencyConfig : ManualConfig
{
    public LatencyConfig()
    {
        // With 400 iterations of one invocation, about four calls lie above the 99th percentile;
        // more invocations per iteration would average slow calls away.
        AddJob(Job.Default
            .WithStrategy(RunStrategy.Monitoring)
            .WithLaunchCount(1)
            .WithWarmupCount(30)
            .WithIterationCount(400)
            .WithInvocationCount(1)
            .WithUnrollFactor(1));
        AddColumn(new PercentileColumn(50), new PercentileColumn(99));
    }

    private sealed class PercentileColumn(int percentile) : IColumn
    {
        public string Id => "P" + percentile;

        public string ColumnName => "P" + percentile;

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Statistics;

        public int PriorityInCategory => percentile;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Time;

        public string Legend => $"{percentile}th percentile of single operations";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var statistics = summary[benchmarkCase]?.ResultStatistics;
            // A case without results, such as one whose run failed, shows "NA".
            if (statistics is null)
                return "NA";
            var nanoseconds = statistics.Percentiles.Percentile(percentile);
            // Statistics are in nanoseconds: 2,500,000 prints as "2.500 ms", whatever style was
            // asked for.
            return (nanoseconds / 1_000_000.0).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " ms";
        }

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }
}
