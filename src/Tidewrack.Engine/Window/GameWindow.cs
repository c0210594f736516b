using System.Diagnostics;
using Raylib_cs;
using Tidewrack.Engine.Audio;
using Tidewrack.Engine.Core;

namespace Tidewrack.Engine.Window;

/// <summary>
/// The desktop window: opens it (resizable, vsync), puts the real font measurer, the device input, the sound device
/// and the window's renderer into the runtime, and drives the runtime with real frame times until the window closes,
/// the game quits, the screenshot is saved or the time is up. Without vsync (off, or missing on the display) the
/// frames are capped (<see cref="WindowOptions.FrameCap"/>). The only place the drawing library is used; the headless
/// runtime never loads it.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private readonly GameRuntime _runtime;
    private readonly WindowOptions _options;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private FontLibrary? _fonts;
    private WindowRenderer? _renderer;
    private RaylibAudioDevice? _audio;
    private FrameCap? _cap;
    private bool _open;

    public GameWindow(GameRuntime runtime, WindowOptions? options = null)
    {
        _runtime = runtime;
        _options = options ?? new WindowOptions();
    }

    /// <summary>Frame times of the run, once the warm-up has passed.</summary>
    public FrameReport Report { get; } = new();

    /// <summary>Seconds the last frame's drawing took before the picture was handed to the display.</summary>
    public double LastDrawSeconds => _renderer?.LastDrawSeconds ?? 0;

    /// <summary>Mesh draws of the last frame.</summary>
    public int LastDrawCalls => _renderer?.LastDrawCalls ?? 0;

    /// <summary>Triangles of the 3D view in the last frame.</summary>
    public int LastTriangles => _renderer?.LastTriangles ?? 0;

    /// <summary>When set, each frame's passes are finished and timed apart (slower frames: for measuring).</summary>
    public DrawSplit? Split
    {
        get => _renderer?.Split;
        set => _renderer!.Split = value;
    }

    /// <summary>The cap on the frame rate, once the window is open.</summary>
    public FrameCap? Cap => _cap;

    /// <summary>Saves the next frame's picture as a PNG file (for a caller that keeps its own loop).</summary>
    internal void SaveNextFrame(string path) => _renderer?.SaveNextFrame(path);

    /// <summary>Why the run failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Opens the window, calls <paramref name="whenOpen"/> (to load the first scene), runs until the end; 0 when all went well.</summary>
    public int Run(Action? whenOpen = null)
    {
        if (!Open())
        {
            return 1;
        }

        whenOpen?.Invoke();

        var clock = _clock;
        var last = clock.Elapsed.TotalSeconds;
        var first = true;
        while (true)
        {
            if (Raylib.WindowShouldClose())
            {
                _runtime.Quit();
                break;
            }

            // A minimised window is the desktop's going to the background: the game hears of it as a phone game would.
            bool minimised = Raylib.IsWindowMinimized();
            if (minimised != _runtime.IsPaused)
            {
                _runtime.SetPaused(minimised);
            }

            var now = clock.Elapsed.TotalSeconds;
            var frame = _options.FixedFrameSeconds ?? (first ? 1.0 / 60.0 : now - last);
            last = now;
            first = false;

            DrawFrame(frame);
            var renderer = _renderer!;
            if (now >= _options.ReportWarmUpSeconds)
            {
                Report.Add(frame, renderer.LastDrawSeconds);
                Report.DrawCalls = renderer.LastDrawCalls;
            }

            if (renderer.ScreenshotDone)
            {
                Error = renderer.ScreenshotError;
                break;
            }

            if (_runtime.QuitRequested)
            {
                break;
            }

            if (_options.QuitAfterSeconds is { } after && _runtime.Clock.Time >= after)
            {
                _runtime.Quit();
                break;
            }
        }

        Report.Width = _runtime.Screen.Width;
        Report.Height = _runtime.Screen.Height;
        Report.VSync = _options.VSync && _cap?.VsyncMissing != true;
        Report.FrameCap = _cap is { Capping: true } cap ? (int)Math.Round(1 / cap.Period) : 0;
        return Error is null ? 0 : 1;
    }

    /// <summary>
    /// Runs and draws one frame of <paramref name="seconds"/> in the open window, for a caller that keeps its own
    /// loop (the drawing benchmarks).
    /// </summary>
    public void Frame(double seconds)
    {
        if (!_open)
        {
            throw new InvalidOperationException("The window is not open.");
        }

        DrawFrame(seconds);
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _runtime.RemoveSystem(_renderer!);
        _renderer!.Dispose();
        _fonts!.Dispose();
        if (_audio is not null)
        {
            var output = AudioOutput.Of(_runtime);
            if (output.Device == _audio)
            {
                output.Device = new SilentAudioDevice();
            }

            _audio.Dispose();
            _audio = null;
        }

        // The runtime may go on headless; it must not reach for the closed window's fonts or devices.
        _runtime.TextMeasurer = new Drawing.ApproximateTextMeasurer();
        _runtime.InputSource = null;
        Raylib.CloseWindow();
        _open = false;
    }

    /// <summary>Opens the window once; false when it cannot be opened (<see cref="Error"/> says why).</summary>
    public bool Open()
    {
        if (_open)
        {
            return true;
        }

        if (DisplayCheck.Problem() is { } problem)
        {
            Error = problem;
            _runtime.Log.Error(problem);
            return false;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Error = "The window could not be opened (is there a display?).";
            _runtime.Log.Error(Error);
            return false;
        }

        _open = true;

        // Escape belongs to the game (closing panels), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);

        _fonts = new FontLibrary(_options.FontFolder ?? FontLibrary.DefaultFolder, _runtime.Log, _options.Characters);
        _renderer = new WindowRenderer(_runtime, _fonts) { Screenshot = _options.Screenshot };
        _runtime.TextMeasurer = _fonts;
        _runtime.InputSource = new RaylibInputSource();
        _runtime.AddSystem(_renderer);
        _cap = new FrameCap(_options.FrameCap, _options.VSync, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        _renderer.AfterSwap = Pace;
        if (_options.Audio)
        {
            OpenAudio();
        }

        _runtime.Screen.Resize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));

        // The first frame's input is read before it starts.
        Raylib.PollInputEvents();
        return true;
    }

    /// <summary>Waits out the rest of the frame when the cap holds the frames back.</summary>
    private void Pace()
    {
        var wait = _cap?.AfterFrame(_clock.Elapsed.TotalSeconds) ?? 0;
        if (wait > 0.0005)
        {
            Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }

    /// <summary>The sound device; a machine without one stays silent (and says so once in the log).</summary>
    private void OpenAudio()
    {
        if (!SoundHardware.Likely(Environment.GetEnvironmentVariable))
        {
            _runtime.Log.Info("No sound device: the game is silent.");
            return;
        }

        try
        {
            var device = new RaylibAudioDevice();
            if (device.IsReady)
            {
                _audio = device;
                AudioOutput.Of(_runtime).Device = device;
            }
            else
            {
                device.Dispose();
                _runtime.Log.Info("No sound device: the game is silent.");
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            _runtime.Log.Warning("The sound device could not be opened: " + ex.Message);
        }
    }

    private void DrawFrame(double seconds)
    {
        ApplyWindowMode();
        var width = Math.Max(1, Raylib.GetScreenWidth());
        var height = Math.Max(1, Raylib.GetScreenHeight());
        _runtime.Screen.Resize(width, height);
        _runtime.RunFrame(seconds);
        _runtime.Drawing.Timings.Record(seconds, _renderer!.LastDrawSeconds);
    }

    /// <summary>
    /// Covers the display without a frame (borderless, so switching is quick and the desktop stays as it was) or goes
    /// back to the window's earlier size and place.
    /// </summary>
    private void ApplyWindowMode()
    {
        var screen = _runtime.Screen;
        if (screen.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        screen.IsFullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }
}
