/*
 * Draws and presents one frame per Render call. Waiting icons and the scene's preparation come
 * first, then the 3D view goes into _view, is copied into _target, and the UI lists are laid over
 * it there. A due screenshot is read from _target before that picture is stretched onto the
 * window, the buffers are swapped and input is polled. The scene and UI renderers share one
 * texture cache and one blur pass, which this class owns and disposes along with both render
 * targets.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.UI;

namespace Tidewrack.Engine.Window;

/// <summary>
/// The window's part of every frame: in the render moment it draws the cameras, then the runtime's own UI list,
/// the UI system's list and the overlay list into the frame's picture, saves a screenshot when one is due, shows the picture and reads the devices for the next frame.
/// </summary>
internal sealed class WindowRenderer : IRuntimeSystem, IDisposable
{
    private readonly GameRuntime _runtime;
    private readonly GpuMeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly MeshPictureRenderer _pictures = new();
    private readonly BlurPass _blur = new();
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly Stopwatch _work = new();
    private readonly ShaderProgram _smooth = ShaderProgram.Load(null, "smooth.fs");
    /// <summary>
    /// Two targets are needed because the copy, with its smoothing, reads one while writing the
    /// other. They are created, resized and released together.
    /// </summary>
    private RenderTexture2D _view;
    private RenderTexture2D _target;
    private bool _hasTarget;
    /// <summary>
    /// Raised at the start of Render, so the first frame is 1; it also goes to the scene and to the
    /// mesh cache's sweep.
    /// </summary>
    private long _frame;

    public WindowRenderer(GameRuntime runtime, FontLibrary fonts)
    {
        _runtime = runtime;
        _textures = new TextureCache(runtime.Log);
        _scene = new SceneRenderer(_meshes, _textures, _blur);
        _ui = new UiRenderer(fonts, _textures, _blur);
        // Shader failures are logged instead of thrown, so the window still opens.
        if (!_scene.ShadersValid)
        {
            runtime.Log.Error("The 3D shaders did not compile; the view may stay empty.");
        }

        if (!_pictures.IsValid)
        {
            runtime.Log.Error("The icon shader did not compile; icons may stay empty.");
        }
    }

    public int Order => int.MaxValue;

    public ScreenshotRequest? Screenshot { get; set; }

    /// <summary>
    /// Game time at which the awaited scene was first seen current and ready. It is set once, and
    /// after that Ready is no longer asked.
    /// </summary>
    private double? _sceneShownAt;

    /// <summary>Saves the next frame drawn to <paramref name="path"/>, for a caller that keeps its own loop.</summary>
    internal void SaveNextFrame(string path)
    {
        // Time 0 with no scene to wait for makes the request due at the next Render; the done flag
        // must be cleared too, since it blocks any further save.
        Screenshot = new ScreenshotRequest(path, 0);
        ScreenshotDone = false;
        ScreenshotError = null;
    }

    /// <summary>True once the requested screenshot was written (or failed: see <see cref="ScreenshotError"/>).</summary>
    public bool ScreenshotDone { get; private set; }

    public string? ScreenshotError { get; private set; }

    /// <summary>Seconds the last frame's drawing took before the picture was handed to the display.</summary>
    public double LastDrawSeconds { get; private set; }

    public int LastDrawCalls => _scene.DrawCalls;

    public int LastTriangles => _scene.Triangles;

    /// <summary>When set, every pass of the frame is finished and timed apart (slower frames: for measuring).</summary>
    public DrawSplit? Split
    {
        get => _scene.Split;
        set => _scene.Split = value;
    }

    /// <summary>Runs once the picture is on its way to the display, before the next input is read (the frame cap waits here).</summary>
    public Action? AfterSwap { get; set; }

    public void Render()
    {
        _frame++;
        _work.Restart();
        var screen = _runtime.Screen;
        // The screen size is checked every frame, so a resized window gets new targets before
        // anything is drawn.
        EnsureTarget(screen.Width, screen.Height);
        Rlgl.LoadIdentity();
        try
        {
            Split?.BeginFrame();
            // Both this and Prepare come before BeginTextureMode because raylib's targets do not
            // nest: ending an inner one would send the rest of the view to the window. An icon
            // first asked for during this frame therefore stays see-through until the next.
            _pictures.Develop(_textures.WaitingPictures);
            Split?.Mark("icons");
            _scene.Prepare(_runtime);
            Split?.Mark("swell");
            Raylib.BeginTextureMode(_view);
            Raylib.ClearBackground(Color.Black);
            _scene.Draw(_runtime, _view, _frame);
            Raylib.EndTextureMode();

            Raylib.BeginTextureMode(_target);
            // The copy covers the whole target with blending off, so the target needs no clearing.
            CopyView(_runtime.Drawing.Settings.SmoothEdges);
            Split?.Mark("edge smoothing");
            _ui.Draw(_runtime.Drawing.Ui, _target);
            if (_runtime.GetSystem<UiSystem>() is { } ui)
            {
                _ui.Draw(ui.DrawList, _target);
            }

            _ui.Draw(_runtime.Drawing.Overlay, _target);
            Raylib.EndTextureMode();
            Split?.Mark("interface");

            // Taken after EndTextureMode, which flushes the queued interface, so the file shows
            // the finished picture.
            if (Screenshot is { } shot && !ScreenshotDone && IsDue(shot))
            {
                Save(shot.Path);
            }

            // The viewport uses the render size, which can differ from the screen size on a
            // high-density display.
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Raylib.ClearBackground(Color.Black);
            // Render textures hold their bottom row first; the negative source height turns the
            // picture upright.
            Raylib.DrawTexturePro(
                _target.Texture,
                new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height),
                new Rectangle(0, 0, screen.Width, screen.Height),
                Vector2.Zero,
                0f,
                Color.White);
            // Nothing here goes through raylib's EndDrawing, so the flush, swap and input poll it
            // would do are made by hand.
            Rlgl.DrawRenderBatchActive();
            Split?.Mark("to the window");
        }
        finally
        {
            // In a finally block, so a frame that throws still swaps and polls, and the window
            // keeps answering while the exception travels on. The time is read before the swap,
            // leaving out any wait for the display.
            LastDrawSeconds = _work.Elapsed.TotalSeconds;
            Raylib.SwapScreenBuffer();
            if (Split is { } split)
            {
                split.Mark("handing over");
                split.EndFrame();
            }

            // Waiting before the poll rather than after it lets the next frame start with the
            // newest input.
            AfterSwap?.Invoke();
            Raylib.PollInputEvents();
        }

        // Runs on frames 120, 240 and so on, and only when the drawing did not throw.
        if (_frame % 120 == 0)
        {
            _meshes.Sweep(_frame, 600);
        }
    }

    public void Dispose()
    {
        // The flag keeps a second call from unloading the targets twice. The caches go last, after
        // the renderers that draw from them; the fonts were handed in and are not released here.
        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_view);
            Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }

        _smooth.Dispose();
        _pictures.Dispose();

        _scene.Dispose();
        _blur.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
    }

    private void EnsureTarget(int width, int height)
    {
        // Checking one target is enough, since both are always made with the same size.
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height)
        {
            return;
        }

        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_view);
            Raylib.UnloadRenderTexture(_target);
        }

        _view = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_view.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_view.Texture, TextureWrap.Clamp);
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
    }

    /// <summary>The 3D view into the frame's picture, its edges smoothed or as drawn.</summary>
    private void CopyView(bool smooth)
    {
        var w = _view.Texture.Width;
        var h = _view.Texture.Height;
        // Pixels must replace what the target held, alpha included, not mix with the last frame.
        Rlgl.DisableColorBlend();
        if (smooth)
        {
            Raylib.BeginShaderMode(_smooth.Shader);
            // One pixel's size in texture coordinates: at 1280 by 720, about 0.00078 by 0.00139.
            _smooth.Set("texel", new Vector2(1f / w, 1f / h));
        }

        Raylib.DrawTexturePro(_view.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Color.White);
        if (smooth)
        {
            Raylib.EndShaderMode();
        }

        // Without this flush the unsmoothed copy would still be queued when blending comes back
        // on, and would be drawn blended.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private bool IsDue(ScreenshotRequest shot)
    {
        // The small allowance covers rounding: 0.1 added ten times gives just under 1 and should
        // still count as 1.
        var now = _runtime.Clock.Time + 1e-9;
        if (shot.AfterScene is null)
        {
            return now >= shot.AtGameTime;
        }

        // Not due while another scene is showing, or while the count has not begun and Ready says
        // no.
        if (_runtime.Scenes.Current != shot.AfterScene || shot.Ready is { } ready && _sceneShownAt is null && !ready())
        {
            return false;
        }

        // A scene first ready at 12.0 with AtGameTime 3 is due from 15.0. Leaving the scene and
        // returning does not restart the count.
        _sceneShownAt ??= _runtime.Clock.Time;
        return now >= _sceneShownAt.Value + shot.AtGameTime;
    }

    private void Save(string path)
    {
        // Marked done before trying, so a failed save is reported once and not repeated every
        // frame.
        ScreenshotDone = true;
        try
        {
            // The full path is taken first so that a bare file name still yields a folder.
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var image = Raylib.LoadImageFromTexture(_target.Texture);
            Raylib.ImageFlipVertical(ref image);

            // The picture's alpha is a by-product of blending; a screenshot is opaque.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            // The export reports failure by its result while the path and folder calls throw, so
            // both routes fill ScreenshotError and are logged together below.
            var ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (!ok)
            {
                ScreenshotError = $"The screenshot could not be written to {path}.";
            }
            else
            {
                _runtime.Log.Info($"Screenshot saved: {path} ({_target.Texture.Width}x{_target.Texture.Height}, game time {_runtime.Clock.Time:0.00} s)");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ScreenshotError = $"The screenshot could not be written to {path}: {ex.Message}";
        }

        if (ScreenshotError is not null)
        {
            _runtime.Log.Error(ScreenshotError);
        }
    }
}
