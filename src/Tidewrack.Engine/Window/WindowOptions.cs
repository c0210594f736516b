namespace Tidewrack.Engine.Window;

public sealed class WindowOptions
{
    public string Title { get; init; } = "Tidewrack";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Wait for the display between frames (no tearing, no wasted work).</summary>
    public bool VSync { get; init; } = true;

    /// <summary>
    /// Frames a second at most when vsync is off or missing (0: as many as can be drawn, for measuring frame times).
    /// </summary>
    public int FrameCap { get; init; } = DefaultFrameCap;

    public const int DefaultFrameCap = 60;

    /// <summary>Open the sound device with the window (silent where the machine has none).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Save the frame drawn at this game time, then close.</summary>
    public ScreenshotRequest? Screenshot { get; init; }

    /// <summary>
    /// Every frame covers exactly this much game time, however long it took to draw (null: real frame times). Tests set
    /// it, so what they see depends on the frames drawn, not on how busy the machine was.
    /// </summary>
    public double? FixedFrameSeconds { get; init; }

    /// <summary>Close once this much game time has run (null: run until the window is closed).</summary>
    public double? QuitAfterSeconds { get; init; }

    /// <summary>Frame times are collected for <see cref="GameWindow.Report"/> after this much wall time.</summary>
    public double ReportWarmUpSeconds { get; init; } = 2.0;

    /// <summary>Where the shipped fonts are; the program's own folder by default.</summary>
    public string? FontFolder { get; init; }

    /// <summary>The game's own texts: the fonts are loaded with each of their characters from the start.</summary>
    public string? Characters { get; init; }
}
