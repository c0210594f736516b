using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tidewrack.Engine.Window;

/// <summary>
/// Where a frame's drawing goes, for measuring: the renderer is made to finish each pass before the next begins, so
/// a pass's time is what the renderer (on this machine the software rasteriser and its threads) spent on it, and the
/// game thread's share of it (culling, submitting the draws) is timed apart. Finishing every pass takes away the
/// overlap of the game thread and the renderer, so the frame is slower while this runs: it is for finding where the
/// time goes, not for frame times.
/// </summary>
public sealed partial class DrawSplit
{
    private readonly Dictionary<string, List<double>> _passes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _frame = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];
    private readonly Stopwatch _clock = new();
    private static bool? _canFinish;

    /// <summary>Milliseconds per frame of every pass and game-thread share seen, in the order first seen.</summary>
    public IReadOnlyList<string> Names => _order;

    public IReadOnlyList<double> Of(string name) => _passes.TryGetValue(name, out var list) ? list : [];

    public int Frames { get; private set; }

    public void Clear()
    {
        _passes.Clear();
        _frame.Clear();
        _order.Clear();
        Frames = 0;
    }

    internal void BeginFrame()
    {
        _frame.Clear();
        Finish();
        _clock.Restart();
    }

    /// <summary>The renderer finishes what was asked of it since the last mark; the wait and the asking count for <paramref name="pass"/>.</summary>
    internal void Mark(string pass)
    {
        Finish();
        Add(pass, _clock.Elapsed.TotalMilliseconds);
        _clock.Restart();
    }

    /// <summary>Game-thread time inside a pass (counted in the pass as well).</summary>
    internal void Add(string share, double milliseconds)
    {
        _frame[share] = _frame.GetValueOrDefault(share) + milliseconds;
        if (!_passes.ContainsKey(share))
        {
            _passes[share] = [];
            _order.Add(share);
        }
    }

    internal void EndFrame()
    {
        foreach (var (name, ms) in _frame)
        {
            _passes[name].Add(ms);
        }

        Frames++;
    }

    private static void Finish()
    {
        if (_canFinish != false)
        {
            try
            {
                GlFinish();
                _canFinish = true;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                _canFinish = false;
            }
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();
}
