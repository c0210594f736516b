namespace Tidewrack.Engine.Drawing;

/// <summary>
/// How long recent frames took on the wall clock, measured by the window (headless runs leave it empty).
/// Keeps the last <see cref="Capacity"/> frames for the frame-time overlay.
/// </summary>
public sealed class FrameTimings
{
    public const int Capacity = 240;

    private readonly double[] _frames = new double[Capacity];
    private readonly double[] _work = new double[Capacity];
    private int _next;

    /// <summary>Frames recorded so far (up to <see cref="Capacity"/> are kept).</summary>
    public long Recorded { get; private set; }

    /// <summary>Seconds from the start of the previous frame to the start of this one.</summary>
    public double LastFrame { get; private set; }

    /// <summary>Seconds the previous frame spent updating and drawing (without waiting for the display).</summary>
    public double LastWork { get; private set; }

    public int Count => (int)Math.Min(Recorded, Capacity);

    public void Record(double frameSeconds, double workSeconds)
    {
        _frames[_next] = frameSeconds;
        _work[_next] = workSeconds;
        _next = (_next + 1) % Capacity;
        Recorded++;
        LastFrame = frameSeconds;
        LastWork = workSeconds;
    }

    /// <summary>The i-th most recent frame time (0 is the newest).</summary>
    public double FrameAgo(int i) => _frames[(_next - 1 - i + (Capacity * 2)) % Capacity];

    public double WorkAgo(int i) => _work[(_next - 1 - i + (Capacity * 2)) % Capacity];

    /// <summary>Mean drawing time of the last <paramref name="frames"/> frames.</summary>
    public double MeanWork(int frames)
    {
        var n = Math.Min(frames, Count);
        double sum = 0;
        for (var i = 0; i < n; i++)
        {
            sum += WorkAgo(i);
        }

        return n == 0 ? 0 : sum / n;
    }

    /// <summary>Mean, smallest and largest frame time of the last <paramref name="frames"/> frames.</summary>
    public (double Mean, double Min, double Max) Summary(int frames)
    {
        var n = Math.Min(frames, Count);
        if (n == 0)
        {
            return (0, 0, 0);
        }

        double sum = 0, min = double.MaxValue, max = 0;
        for (var i = 0; i < n; i++)
        {
            var f = FrameAgo(i);
            sum += f;
            min = Math.Min(min, f);
            max = Math.Max(max, f);
        }

        return (sum / n, min, max);
    }
}
