using Tidewrack.Engine.Geometry;

namespace Tidewrack.Engine.Drawing;

/// <summary>The size of the drawing surface in pixels (the window, or a fixed size when headless).</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    /// <summary>The part of the screen not covered by notches or bars; the whole window on a desktop.</summary>
    public RectF SafeArea => new(0, 0, Width, Height);

    /// <summary>
    /// What the game asks of the window: to cover the whole display (true) or to be a window on it. The window takes
    /// it up between frames; headless nothing changes but <see cref="IsFullscreen"/>.
    /// </summary>
    public bool Fullscreen { get; set; }

    /// <summary>Whether the window covers the display now, as the window last reported it.</summary>
    public bool IsFullscreen { get; internal set; }

    /// <summary>Grows each time the size changes.</summary>
    public int Version { get; private set; }

    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Version++;
    }
}
