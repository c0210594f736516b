namespace Tidewrack.Engine.Window;

/// <summary>
/// Keeps the window from drawing more often than a cap when nothing else holds it back: with vsync off, or asked for
/// but missing (a virtual display, some drivers), a menu would otherwise be drawn as fast as a core can, for nothing.
/// Called once a frame as the picture goes to the display, with a steady clock's reading; says how long to wait. The
/// frames keep a steady beat (a late one is not followed by a burst to catch up).
/// </summary>
public sealed class FrameCap
{
    /// <summary>Frames looked at to tell whether the display holds the frame rate.</summary>
    public const int Watched = 30;

    private readonly bool _vsyncAsked;
    private readonly double _displayPeriod;
    private readonly Queue<bool> _quick = new();
    private int _quickCount;
    private double _last = double.NaN;
    private double _next = double.NaN;

    /// <param name="framesPerSecond">The cap; 0 (or less) for none.</param>
    /// <param name="vsyncAsked">Whether the window asked to wait for the display.</param>
    /// <param name="displayHz">The display's refresh rate; 60 when it does not say.</param>
    public FrameCap(int framesPerSecond, bool vsyncAsked, double displayHz = 60)
    {
        Period = framesPerSecond > 0 ? 1.0 / framesPerSecond : 0;
        _vsyncAsked = vsyncAsked;
        _displayPeriod = 1.0 / (double.IsFinite(displayHz) && displayHz >= 10 ? displayHz : 60);
    }

    /// <summary>Seconds between frames at the cap (0: no cap).</summary>
    public double Period { get; }

    /// <summary>Vsync was asked for, but the frames come much quicker than the display's refresh.</summary>
    public bool VsyncMissing { get; private set; }

    /// <summary>Whether the cap holds the frames back now.</summary>
    public bool Capping => Period > 0 && (!_vsyncAsked || VsyncMissing);

    /// <summary>A frame's picture went to the display at <paramref name="now"/> (seconds); the seconds to wait before the next one.</summary>
    public double AfterFrame(double now)
    {
        if (_vsyncAsked && !VsyncMissing && !double.IsNaN(_last))
        {
            Watch(now - _last);
        }

        _last = now;
        if (!Capping)
        {
            return 0;
        }

        // More than a frame behind the beat (a slow frame, a pause): start a new beat from here.
        if (double.IsNaN(_next) || now - _next > Period)
        {
            _next = now;
        }

        var wait = Math.Max(0, _next - now);
        _next += Period;
        return wait;
    }

    /// <summary>Most of the last frames far quicker than the display's refresh: nothing waits for the display.</summary>
    private void Watch(double interval)
    {
        var quick = interval < _displayPeriod * 0.7;
        _quick.Enqueue(quick);
        _quickCount += quick ? 1 : 0;
        if (_quick.Count > Watched && _quick.Dequeue())
        {
            _quickCount--;
        }

        if (_quick.Count >= Watched && _quickCount * 3 >= Watched * 2)
        {
            VsyncMissing = true;
        }
    }
}
