/*
 * Gathers the frame and drawing times of a run and turns them into a few lines of text.
 * GameWindow.Run adds one pair per frame after the warm-up and sets the size, vsync and cap when
 * its loop ends, so ToString gives the whole picture only after that.
 */
using System.Globalization;
using System.Text;

namespace Tidewrack.Engine.Window;

/// <summary>Frame times collected over a run, summed up for the performance notes.</summary>
public sealed class FrameReport
{
    private readonly List<double> _frames = [];
    private readonly List<double> _draws = [];

    public int Count => _frames.Count;

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    public bool VSync { get; internal set; }

    public int DrawCalls { get; internal set; }

    /// <summary>The frames a second the window was capped at (0: not capped).</summary>
    public int FrameCap { get; internal set; }

    internal void Add(double frameSeconds, double drawSeconds)
    {
        _frames.Add(frameSeconds);
        _draws.Add(drawSeconds);
    }

    public double Mean => _frames.Count == 0 ? 0 : _frames.Average();

    public double Percentile(double p) => Percentile(_frames, p);

    public double DrawMean => _draws.Count == 0 ? 0 : _draws.Average();

    public override string ToString()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(inv, $"Frame report: {Count} frames at {Width}x{Height}, vsync {(VSync ? "on" : "off")}, {(FrameCap > 0 ? $"capped at {FrameCap} fps" : "no cap")}, {DrawCalls} mesh draws per frame\n");
        // Without frames Mean is 0 and 1 / Mean would print as infinity, so only the heading is
        // written.
        if (Count > 0)
        {
            sb.Append(inv, $"  frame time: mean {Mean * 1000:0.00} ms ({1 / Mean:0.0} fps), median {Percentile(0.5) * 1000:0.00} ms, ");
            sb.Append(inv, $"95% {Percentile(0.95) * 1000:0.00} ms, 99% {Percentile(0.99) * 1000:0.00} ms, max {Percentile(1) * 1000:0.00} ms\n");
            sb.Append(inv, $"  drawing (before the picture is handed to the display): mean {DrawMean * 1000:0.00} ms\n");
        }

        return sb.ToString();
    }

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        // Sorts a copy, so the frames stay in the order they were added.
        var sorted = values.Order().ToArray();
        // Nearest rank, with no blending of neighbours: of 10 frames, 0.95 gives ceil(9.5) - 1 =
        // 9, the slowest, and 0.5 gives index 4. The clamp keeps p = 0 at the first value.
        var i = (int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }
}
