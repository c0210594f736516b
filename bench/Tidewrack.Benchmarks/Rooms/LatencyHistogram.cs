using System.Diagnostics;

namespace Tidewrack.Benchmarks.Rooms;

/// <summary>Counts of latencies in 10 µs steps up to 250 ms; one per thread, merged at the end.</summary>
internal sealed class LatencyHistogram
{
    private const double StepMicroseconds = 10;
    private readonly long[] _counts = new long[25_001];

    public long Count { get; private set; }

    public void Add(long fromTimestamp, long toTimestamp)
    {
        var micros = (toTimestamp - fromTimestamp) * 1_000_000.0 / Stopwatch.Frequency;
        var bucket = (int)Math.Clamp(micros / StepMicroseconds, 0, _counts.Length - 1);
        _counts[bucket]++;
        Count++;
    }

    public void Clear()
    {
        Array.Clear(_counts);
        Count = 0;
    }

    public void AddTo(LatencyHistogram total)
    {
        for (var i = 0; i < _counts.Length; i++)
        {
            total._counts[i] += _counts[i];
        }
        total.Count += Count;
    }

    /// <summary>The latency below which the given share of samples fall, in milliseconds.</summary>
    public double Percentile(double share)
    {
        var target = (long)Math.Ceiling(Count * share);
        long seen = 0;
        for (var i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen >= target && seen > 0)
            {
                return (i + 1) * StepMicroseconds / 1000.0;
            }
        }
        return double.NaN;
    }
}
