/*
 * Checks what a GameRuntime's Drawing offers to a renderer: the lists of running components, the
 * sun, the settings and the two UI command lists. Each test builds its own runtime, adds
 * components or loads scenes, and reads Drawing either at once or after running frames. No window
 * is opened, and the last test checks that the native drawing library stays out of the process.
 */
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Input;

namespace Tidewrack.Engine.Tests.Drawing;

public sealed class DrawingWorldTests
{
    private static GameRuntime NewRuntime() => new(new RuntimeOptions { LogToStandardError = false });

    [Fact]
    public void Drawing_components_are_listed_only_while_they_run()
    {
        using var rt = NewRuntime();
        var obj = rt.CreateObject("thing");
        var mesh = obj.Add<MeshDrawer>();
        var line = obj.Add<LineDrawer>();
        var sea = obj.Add<SeaSurface>();
        Assert.Contains(mesh, rt.Drawing.Meshes);
        Assert.Contains(line, rt.Drawing.Lines);
        Assert.Contains(sea, rt.Drawing.Seas);

        // Switching a component off or on must show in the list at once, as no frame runs between
        // the change and the check.
        mesh.Enabled = false;
        Assert.DoesNotContain(mesh, rt.Drawing.Meshes);
        mesh.Enabled = true;
        Assert.Contains(mesh, rt.Drawing.Meshes);

        obj.SetActive(false);
        // Counts can't be negative, so a sum of zero proves that the three lists are each empty.
        Assert.Equal(0, rt.Drawing.Meshes.Count + rt.Drawing.Lines.Count + rt.Drawing.Seas.Count);
        obj.SetActive(true);
        Assert.Single(rt.Drawing.Meshes);

        obj.Destroy();
        // The lists are read only after a frame, so the test asks for the object to be gone by
        // then, not straight after Destroy.
        rt.RunFrame(0.02);
        Assert.Equal(0, rt.Drawing.Meshes.Count + rt.Drawing.Lines.Count + rt.Drawing.Seas.Count);
    }

    [Fact]
    public void A_scene_load_leaves_nothing_of_the_old_scene_to_draw()
    {
        using var rt = NewRuntime();
        rt.Scenes.Register("one", r =>
        {
            r.CreateObject("camera").Add<Camera>();
            r.CreateObject("sun").Add<DirectionalLight>();
            r.CreateObject("box").Add<MeshDrawer>().Set(MeshShapes.Box(Vector3.One));
        });
        rt.Scenes.Register("empty", _ => { });
        rt.Scenes.LoadNow("one");
        Assert.Single(rt.Drawing.Cameras);
        Assert.NotNull(rt.Drawing.Sun);

        // The second scene registers nothing, so whatever is still listed afterwards would be left
        // over from "one".
        rt.Scenes.LoadNow("empty");
        Assert.Empty(rt.Drawing.CamerasInOrder());
        Assert.Null(rt.Drawing.Sun);
        Assert.Empty(rt.Drawing.Meshes);
    }

    [Fact]
    public void The_ui_lists_start_every_frame_empty_and_keep_what_the_frame_drew()
    {
        using var rt = NewRuntime();
        rt.CreateObject("ui").Add(new UiFiller());
        rt.RunFrame(0.02);
        Assert.Equal(2, rt.Drawing.Ui.Commands.Count);
        Assert.Single(rt.Drawing.Overlay.Commands);

        // Without clearing between frames, this second one would leave 4 and 2 commands instead of
        // 2 and 1.
        rt.RunFrame(0.02);
        Assert.Equal(2, rt.Drawing.Ui.Commands.Count);
        Assert.Single(rt.Drawing.Overlay.Commands);
    }

    [Fact]
    public void Two_runtimes_draw_apart()
    {
        using var a = NewRuntime();
        using var b = NewRuntime();
        a.CreateObject("camera").Add<Camera>();
        a.Drawing.Settings.Fog.Density = 0.5f;

        Assert.Empty(b.Drawing.CamerasInOrder());
        Assert.NotEqual(0.5f, b.Drawing.Settings.Fog.Density);
    }

    [Fact]
    public void The_frame_time_overlay_appears_and_goes_with_its_key()
    {
        using var rt = NewRuntime();
        var overlay = new FrameTimeOverlay(rt);
        rt.AddSystem(overlay);
        rt.Step(0.5);
        Assert.Empty(rt.Drawing.Overlay.Commands);

        // The tap goes in before the frame so that the overlay meets it during that frame, and it
        // must switch only once: a second switch would leave the overlay hidden.
        rt.Input.TapKey(Key.F3);
        rt.RunFrame(1.0 / 60.0);
        Assert.True(overlay.Visible);
        var texts = rt.Drawing.Overlay.Commands.Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text!).ToList();
        // A frame of 1/60 s is 16.67 ms, shown as 16.7 ms and 60 fps.
        Assert.Contains(texts, t => t.Contains("16.7 ms", StringComparison.Ordinal) && t.Contains("60 fps", StringComparison.Ordinal));

        rt.Input.TapKey(Key.F3);
        rt.RunFrame(1.0 / 60.0);
        Assert.False(overlay.Visible);
        Assert.Empty(rt.Drawing.Overlay.Commands);
    }

    [Fact]
    public void A_headless_run_with_everything_drawable_never_loads_the_drawing_library()
    {
        using var rt = NewRuntime();
        var obj = rt.CreateObject("everything");
        obj.Add<Camera>().Blur = true;
        obj.Add<DirectionalLight>();
        obj.Add<MeshDrawer>().Set(MeshShapes.Sphere(1), new Material("m") { Texture = Sprite.FromPixels("p", PixelImage.Solid(2, 2, Colour.Red)) });
        obj.Add<LineDrawer>().SetPoints([Vector3.Zero, Vector3.One]);
        obj.Add(new ParticleBurst { Kind = BurstKind.Sparks });
        obj.Add<SeaSurface>();
        rt.AddSystem(new FrameTimeOverlay(rt) { Visible = true });
        rt.CreateObject("ui").Add(new UiFiller());

        rt.Step(2);

        // Proves that the frames did draw something, so the library checks below don't pass merely
        // because nothing ran.
        Assert.True(rt.Drawing.Overlay.Commands.Count > 0);
        // On Linux this file lists what is mapped into the process. Elsewhere it is absent, and
        // the module list below does the work. Both look at the whole process, so a test that
        // loads the library in the same process would fail this one too.
        var maps = File.Exists("/proc/self/maps") ? File.ReadAllText("/proc/self/maps") : string.Empty;
        Assert.DoesNotContain("raylib", maps, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(System.Diagnostics.Process.GetCurrentProcess().Modules.Cast<System.Diagnostics.ProcessModule>(), m => m.ModuleName.Contains("raylib", StringComparison.OrdinalIgnoreCase));
    }

    private sealed class UiFiller : Objects.Component
    {
        /// <summary>
        /// Queues two Ui commands and one Overlay command per frame, which are the counts the UI
        /// test expects. Adding a call here means changing those numbers.
        /// </summary>
        protected override void LateTick()
        {
            Runtime.Drawing.Ui.Rect(new RectF(0, 0, 10, 10), Colour.Red);
            Runtime.Drawing.Ui.Text(new Vector2(1, 1), "Добро пожаловать", 16, Colour.White);
            Runtime.Drawing.Overlay.Blur(new RectF(0, 0, 100, 100));
        }
    }
}
