using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tidewrack.Benchmarks.Rooms;

/// <summary>
/// Counts of latencies in 10 µs steps up to 250 ms, of the messages sent inside the open window (send times are
/// the system's monotonic clock, the same in every process); one per load process, merged by the benchmark.
/// </summary>
internal sealed class LatencyHistogram
{
    private const double StepMicroseconds = 10;
    private readonly long[] _counts = new long[25_001];
    private long _from = long.MaxValue;
    private long _until = long.MaxValue;

    public long Count { get; private set; }

    /// <summary>Forgets what was counted and counts messages sent from now on.</summary>
    public void Open(long from)
    {
        Array.Clear(_counts);
        Count = 0;
        _from = from;
        _until = long.MaxValue;
    }

    /// <summary>Messages sent from now on are not counted; those already on their way still are.</summary>
    public void Close(long until) => _until = until;

    public void Add(long sentTimestamp, long arrivedTimestamp)
    {
        if (sentTimestamp < _from || sentTimestamp >= _until)
        {
            return;
        }
        var micros = (arrivedTimestamp - sentTimestamp) * 1_000_000.0 / Stopwatch.Frequency;
        var bucket = (int)Math.Clamp(micros / StepMicroseconds, 0, _counts.Length - 1);
        _counts[bucket]++;
        Count++;
    }

    /// <summary>The counts as one line of "bucket:count" pairs.</summary>
    public string ToLine()
    {
        var line = new StringBuilder();
        for (var i = 0; i < _counts.Length; i++)
        {
            if (_counts[i] != 0)
            {
                line.Append(CultureInfo.InvariantCulture, $"{i}:{_counts[i]} ");
            }
        }
        return line.ToString().TrimEnd();
    }

    /// <summary>Adds counts written by <see cref="ToLine"/>.</summary>
    public void AddLine(string line)
    {
        foreach (var pair in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = pair.IndexOf(':', StringComparison.Ordinal);
            var count = long.Parse(pair.AsSpan(colon + 1), CultureInfo.InvariantCulture);
            _counts[int.Parse(pair.AsSpan(0, colon), CultureInfo.InvariantCulture)] += count;
            Count += count;
        }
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
