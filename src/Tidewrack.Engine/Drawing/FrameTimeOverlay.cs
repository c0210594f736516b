using System.Globalization;
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Input;

namespace Tidewrack.Engine.Drawing;

/// <summary>
/// A small panel at the right edge, below the top corner's buttons, with the frame time, the frames per second and a
/// graph of the last frames, switched on and off with a key (F3). Drawn into the overlay list, above the UI, and sized
/// with the window as the UI is (its sizes are for a 1280 by 720 window), so it stays readable and clear of the HUD's
/// bars (top left), the stick (bottom left) and the buttons (top and bottom right).
/// </summary>
public sealed class FrameTimeOverlay : IRuntimeSystem
{
    private const int GraphFrames = 120;
    private readonly GameRuntime _runtime;
    private readonly FrameTimings _frames = new();

    public FrameTimeOverlay(GameRuntime runtime, Key toggleKey = Key.F3)
    {
        _runtime = runtime;
        ToggleKey = toggleKey;
    }

    public Key ToggleKey { get; }

    public bool Visible { get; set; }

    int IRuntimeSystem.Order => 1000;

    void IRuntimeSystem.LateFrame()
    {
        var clock = _runtime.Clock;
        _frames.Record(clock.FrameTime, _runtime.Drawing.Timings.LastWork);
        if (_runtime.Input.WasKeyPressed(ToggleKey))
        {
            Visible = !Visible;
        }

        if (Visible)
        {
            Draw(_runtime.Drawing.Overlay);
        }
    }

    /// <summary>How far down from the top the panel starts (in a 1280 by 720 window): below the corner's buttons.</summary>
    public const float TopOffset = 110f;

    /// <summary>How much larger than in a 1280 by 720 window the panel is drawn: between the width's and the height's share.</summary>
    public static float Scale(int width, int height) =>
        Math.Clamp(MathF.Sqrt((width / 1280f) * (height / 720f)), 0.5f, 4f);

    private void Draw(UiDrawList list)
    {
        var inv = CultureInfo.InvariantCulture;
        var (mean, min, max) = _frames.Summary(60);
        var fps = mean > 0 ? 1.0 / mean : 0;
        var lines = new List<string>
        {
            string.Format(inv, "{0:0.0} ms   {1:0} fps", mean * 1000, fps),
            string.Format(inv, "min {0:0.0}  max {1:0.0} ms", min * 1000, max * 1000),
        };
        if (_runtime.Drawing.Timings.Recorded > 0)
        {
            lines.Add(string.Format(inv, "drawing {0:0.0} ms", _runtime.Drawing.Timings.MeanWork(60) * 1000));
        }

        lines.Add(string.Format(inv, "{0}x{1}   objects {2}", _runtime.Screen.Width, _runtime.Screen.Height, _runtime.Objects.Count));

        var scale = Scale(_runtime.Screen.Width, _runtime.Screen.Height);
        var size = 14f * scale;
        var pad = 8f * scale;
        var width = 0f;
        foreach (var line in lines)
        {
            width = MathF.Max(width, _runtime.TextMeasurer.Measure(line, size, false).X);
        }

        var graphHeight = 40f * scale;
        width = MathF.Max(width, GraphFrames * 1.5f * scale);
        var lineHeight = size * 1.3f;
        var panelHeight = (lines.Count * lineHeight) + graphHeight + (3 * pad);
        var panelWidth = width + (2 * pad);
        var panel = new RectF(_runtime.Screen.Width - pad - panelWidth, TopOffset * scale, panelWidth, panelHeight);
        list.Rect(panel, new Colour(0.02f, 0.05f, 0.08f, 0.72f));
        for (var i = 0; i < lines.Count; i++)
        {
            list.Text(new Vector2(panel.X + pad, panel.Y + pad + (i * lineHeight)), lines[i], size, new Colour(0.85f, 0.95f, 0.9f), bold: i == 0);
        }

        // One bar per frame, newest on the right; 33 ms fills the graph, the line marks 16.7 ms.
        var graph = new RectF(panel.X + pad, panel.Bottom - pad - graphHeight, width, graphHeight);
        list.Rect(new RectF(graph.X, graph.Bottom - (graphHeight * 0.5f), graph.Width, MathF.Max(1f, scale)), new Colour(1, 1, 1, 0.35f));
        var n = Math.Min(GraphFrames, _frames.Count);
        var bar = width / GraphFrames;
        for (var i = 0; i < n; i++)
        {
            var f = _frames.FrameAgo(i);
            var h = (float)Math.Min(1.0, f / (1.0 / 30.0)) * graphHeight;
            var colour = f > 1.0 / 30.0 ? new Colour(0.95f, 0.35f, 0.3f) : f > 1.0 / 55.0 ? new Colour(0.95f, 0.8f, 0.3f) : new Colour(0.4f, 0.9f, 0.55f);
            list.Rect(new RectF(graph.Right - ((i + 1) * bar), graph.Bottom - h, MathF.Max(1f, bar - (0.5f * scale)), h), colour);
        }
    }
}
