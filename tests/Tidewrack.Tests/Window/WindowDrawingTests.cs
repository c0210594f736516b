/*
 * Checks what the engine really puts on the screen by reading pixels back. Each test hands the
 * name of a static scene method to WindowPicture, which runs it in a child process and returns the
 * picture after some frames, together with the lines the scene wrote. Test and scene share no
 * memory: args go in, pixels and standard output come back. PlainCamera and Box build scenes,
 * Centroid and Near judge pixels, and the private components at the end run inside the scenes.
 * Unless a test gives a size, pictures are 640 by 360 with the middle at (320, 180) and y growing
 * downwards.
 */
using System.Globalization;
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Objects;
using Tidewrack.Tests.Support;

namespace Tidewrack.Tests.Window;

public sealed class WindowDrawingTests
{
    /// <summary>
    /// Dark grey, about 26 in each channel, so it falls below the bright limits of the colour tests
    /// here.
    /// </summary>
    private static readonly Colour Backdrop = new(0.1f, 0.1f, 0.1f);

    /// <summary>
    /// Turns fog off for the whole runtime so that distance does not tint the colours being
    /// measured. A camera with a higher depth draws later, over the earlier ones.
    /// </summary>
    private static Camera PlainCamera(GameRuntime rt, Vector3 position, Vector3 euler, float depth = 0)
    {
        rt.Drawing.Settings.Fog.Enabled = false;
        var obj = rt.CreateObject("camera");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var camera = obj.Add<Camera>();
        camera.Clear = ClearMode.Colour;
        camera.Background = Backdrop;
        camera.Depth = depth;
        return camera;
    }

    /// <summary>
    /// Unlit by default, so a box appears in its plain colour and can be tested against fixed
    /// limits. The drawer is returned so that a scene can still change the layer or the rotation.
    /// </summary>
    private static MeshDrawer Box(GameRuntime rt, Vector3 at, Colour colour, ShaderKind shader = ShaderKind.Unlit, float size = 1f)
    {
        var obj = rt.CreateObject("box");
        obj.Transform.Position = at;
        return obj.Add<MeshDrawer>().Set(MeshShapes.Box(new Vector3(size)), new Material("m", colour) { Shader = shader });
    }

    /// <summary>
    /// Averages the positions of the matching pixels: matches at (2, 4) and (4, 4) give (3, 4, 2).
    /// With no match the position is NaN, which fails comparisons and range checks, so a missing
    /// shape cannot pass as a well placed one.
    /// </summary>
    private static (double X, double Y, int Count) Centroid(PngImage png, Func<(byte R, byte G, byte B), bool> test)
    {
        double sx = 0, sy = 0;
        var n = 0;
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                if (test(png[x, y]))
                {
                    sx += x;
                    sy += y;
                    n++;
                }
            }
        }

        return n == 0 ? (double.NaN, double.NaN, 0) : (sx / n, sy / n, n);
    }

    /// <summary>
    /// Each channel must be within the tolerance by itself, limits included; alpha is ignored. For
    /// white, 243 still passes and 242 does not.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) p, Colour c, int tolerance = 12)
    {
        var (r, g, b, _) = c.ToBytes();
        return Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;
    }

    /// <summary>
    /// The camera stands at the origin without rotation, so the blue box straight ahead along z
    /// marks the middle, red is offset along x and green along y.
    /// </summary>
    internal static void Axes(GameRuntime rt, string[] args)
    {
        PlainCamera(rt, Vector3.Zero, Vector3.Zero);
        Box(rt, new Vector3(3, 0, 10), Colour.Red);
        Box(rt, new Vector3(0, 3, 10), Colour.Green);
        Box(rt, new Vector3(0, 0, 10), Colour.Blue);
    }

    [DisplayFact]
    public async Task Looking_along_z_the_x_axis_points_right_and_the_y_axis_up_on_the_screen()
    {
        var png = await WindowPicture.TakeAsync<WindowDrawingTests>(nameof(Axes));

        // A colour needs one channel above 200 and the other two below 60, so no pixel can count
        // for two boxes.
        var red = Centroid(png, p => p.R > 200 && p.G < 60 && p.B < 60);
        var green = Centroid(png, p => p.G > 200 && p.R < 60 && p.B < 60);
        var blue = Centroid(png, p => p.B > 200 && p.R < 60 && p.G < 60);
        Assert.True(red.Count > 100 && green.Count > 100 && blue.Count > 100);
        // Blue must lie within 10 pixels of the middle. Red may leave it only sideways and green
        // only vertically, which catches a mirrored or tilted view.
        Assert.InRange(blue.X, 310, 330);
        Assert.InRange(blue.Y, 170, 190);
        Assert.True(red.X > blue.X + 50, $"red at {red.X}, blue at {blue.X}");
        Assert.InRange(red.Y, 170, 190);
        Assert.True(green.Y < blue.Y - 50, $"green at {green.Y}, blue at {blue.Y}");
        Assert.InRange(green.X, 310, 330);
    }

    /// <summary>A white box turned by 45 degrees, lit along x (args[0] is "1" or "-1").</summary>
    internal static void FarStandIn(GameRuntime rt, string[] args)
    {
        // Here args[0] is the distance from the camera. The scene shows two merged boxes side by
        // side and a single box above them.
        PlainCamera(rt, Vector3.Zero, Vector3.Zero);
        var distance = float.Parse(args[0], CultureInfo.InvariantCulture);
        var near = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(1f), Quaternion.Identity, 0, Colour.Red).Build("near");
        near.Far = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(1f), Quaternion.Identity, 0, Colour.Green).Build("far");
        // Size grows with distance, 1 at 8 and 10 at 80, so the boxes cover about the same area in
        // both pictures and the pixel counts stay comparable.
        var size = distance / 8f;
        var scale = Matrix4x4.CreateScale(size);
        // The scale comes first in the product, so the shift of one size to each side is not
        // scaled again.
        var merged = Mesh.Merge("merged", [new MeshPlacement(near, scale * Matrix4x4.CreateTranslation(-size, 0, 0)), new MeshPlacement(near, scale * Matrix4x4.CreateTranslation(size, 0, 0))]);
        var obj = rt.CreateObject("merged");
        obj.Transform.Position = new Vector3(0, 0, distance);
        obj.Add<MeshDrawer>().Set(merged, new Material("m", Colour.White) { Shader = ShaderKind.Unlit });

        // A mesh of its own is drawn as it is however far it is.
        var single = rt.CreateObject("single");
        single.Transform.Position = new Vector3(0, size * 1.5f, distance);
        single.Transform.LocalScale = new Vector3(size);
        single.Add<MeshDrawer>().Set(near, new Material("m", Colour.White) { Shader = ShaderKind.Unlit });
    }

    [DisplayFact]
    public async Task A_merged_mesh_far_from_the_camera_is_drawn_with_its_parts_far_stand_ins_and_near_with_the_parts_themselves()
    {
        static async Task<(int Red, int Green)> Seen(string distance)
        {
            var png = await WindowPicture.TakeAsync<WindowDrawingTests>(nameof(FarStandIn), args: [distance]);
            return (Centroid(png, p => p.R > 200 && p.G < 60 && p.B < 60).Count, Centroid(png, p => p.G > 200 && p.R < 60 && p.B < 60).Count);
        }

        // Close by, all three boxes must be red, with not one green pixel.
        var near = await Seen("8");
        Assert.True(near.Red > 2000 && near.Green == 0, $"near: {near}");
        var far = await Seen("80");
        // Far off, two merged boxes turn green and the single one stays red, so green should be
        // about twice red; 1.5 leaves room for edges. The lower limit on red proves that the
        // single box is still drawn as itself.
        Assert.True(far.Green > 1.5 * far.Red && far.Red > 500, $"far: {far}");
    }

    /// <summary>
    /// Here args[0] is the x part of the direction in which the light shines: "1" shines towards
    /// the right and so comes from the left.
    /// </summary>
    internal static void TurnedBox(GameRuntime rt, string[] args)
    {
        PlainCamera(rt, Vector3.Zero, Vector3.Zero);
        // Sky and ground get the same weak ambient light, so a difference between the two side
        // faces comes from the sun.
        rt.Drawing.Settings.AmbientSky = new Colour(0.15f, 0.15f, 0.15f);
        rt.Drawing.Settings.AmbientGround = new Colour(0.15f, 0.15f, 0.15f);
        rt.CreateObject("sun").Add<DirectionalLight>().ShineAlong(new Vector3(float.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture), 0, 0));
        var box = Box(rt, new Vector3(0, 0, 4), Colour.White, ShaderKind.Lit, 1.5f);
        box.Transform.EulerAngles = new Vector3(0, 45, 0);
    }

    [DisplayFact]
    public async Task The_faces_turned_to_the_light_are_the_bright_ones()
    {
        // Samples a patch 50 by 40 on each side of the middle column: x from 250 to 299 and from
        // 340 to 389. Red alone is enough, as box and ambient light are colourless.
        static async Task<(double Left, double Right)> Sides(string lightAlongX)
        {
            var png = await WindowPicture.TakeAsync<WindowDrawingTests>(nameof(TurnedBox), args: [lightAlongX]);

            // The box turned by 45 degrees shows a face on each side of the middle.
            return (png.Average(250, 160, 50, 40).R, png.Average(340, 160, 50, 40).R);
        }

        var fromLeft = await Sides("1");
        Assert.True(fromLeft.Left > fromLeft.Right + 60, $"light from the left: {fromLeft}");
        // The second run turns the light round, so a face that is brighter whatever the light does
        // would fail one of the two.
        var fromRight = await Sides("-1");
        Assert.True(fromRight.Right > fromRight.Left + 60, $"light from the right: {fromRight}");
    }

    internal static void MaskAndOverlay(GameRuntime rt, string[] args)
    {
        var main = PlainCamera(rt, Vector3.Zero, Vector3.Zero);
        // The main camera leaves out layer 3, where only the red box is put; blue keeps its layer
        // and must show.
        main.CullingMask = LayerMask.All.Without(3);
        Box(rt, new Vector3(-1.5f, 0, 8), Colour.Red).Object.Layer = 3;
        Box(rt, new Vector3(1.5f, 0, 8), Colour.Blue);

        // The overlay looks from the same place but with depth 1 and its mask untouched. Its
        // viewport is the last quarter of width and height: x from 480 and y from 270, the bottom
        // right corner.
        var overlay = PlainCamera(rt, Vector3.Zero, Vector3.Zero, depth: 1);
        overlay.Viewport = new RectF(0.75f, 0.75f, 0.25f, 0.25f);
        overlay.Background = Colour.Green;
    }

    [DisplayFact]
    public async Task A_camera_draws_only_the_layers_in_its_mask_and_a_later_camera_draws_over_its_viewport()
    {
        var png = await WindowPicture.TakeAsync<WindowDrawingTests>(nameof(MaskAndOverlay));

        // The red box is on a layer the main camera leaves out, but the overlay camera draws every layer.
        static bool Red((byte R, byte G, byte B) p) => p.R > 200 && p.G < 60 && p.B < 60;
        // The two rectangles, the top 270 rows and the bottom left 480 by 90, cover everything
        // outside the overlay's viewport.
        Assert.Equal(0, png.Count(0, 0, 640, 270, Red) + png.Count(0, 270, 480, 90, Red));
        Assert.True(png.Count(480, 270, 160, 90, Red) > 10);
        Assert.True(png.Count(0, 0, 480, 270, p => p.B > 200 && p.R < 60) > 100);
        Assert.True(Near(png[600, 330], Colour.Green));
        Assert.True(Near(png[20, 20], Backdrop));
    }

    /// <summary>Fills, a clip and a line of text; writes the text's measured width.</summary>
    internal static void UiShapes(GameRuntime rt, string[] args)
    {
        PlainCamera(rt, Vector3.Zero, Vector3.Zero);
        rt.CreateObject("ui").Add(new UiPainter(list =>
        {
            // Half of 200 fills x from 20 to 120, so the test finds white at x = 60 and backdrop
            // at x = 200.
            list.Add(new UiDrawCommand(UiDrawKind.Rect, new RectF(20, 20, 200, 40), Colour.White, Fill: FillMethod.Horizontal, FillAmount: 0.5f));
            // A quarter of 100 fills from the bottom, y from 155 to 180: white at y = 170,
            // backdrop at y = 100.
            list.Add(new UiDrawCommand(UiDrawKind.Rect, new RectF(20, 80, 40, 100), Colour.White, Fill: FillMethod.Vertical, FillAmount: 0.25f));
            // Around the centre (150, 130) a quarter turn covers the top right part, so the test
            // probes that quarter and the ones on both sides of it.
            list.Add(new UiDrawCommand(UiDrawKind.Rect, new RectF(100, 80, 100, 100), Colour.White, Fill: FillMethod.Radial, FillAmount: 0.25f));
            // The red rectangle is larger than the clip, of which only x 300 to 350 and y 20 to 70
            // may show. The clip must be popped before the text, which lies outside it.
            list.PushClip(new RectF(300, 20, 50, 50));
            list.Rect(new RectF(250, 0, 200, 200), Colour.Red);
            list.PopClip();
            list.Text(new Vector2(300, 250), "Ёжик и ñandú", 32, Colour.White);
        }));
        // Written once while the scene is built, not in the painter, which runs every frame; the
        // test expects a single line. Text and size must match the drawn text, or the width
        // checked against the picture is wrong.
        Console.WriteLine(rt.TextMeasurer.Measure("Ёжик и ñandú", 32, false).X.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [DisplayFact]
    public async Task Ui_fills_clips_and_text_land_where_they_are_asked_for()
    {
        var shot = await WindowPicture.ShootAsync<WindowDrawingTests>(nameof(UiShapes));
        var png = shot.Picture;
        var textWidth = float.Parse(Assert.Single(shot.Lines), System.Globalization.CultureInfo.InvariantCulture);

        var white = Colour.White;
        Assert.True(Near(png[60, 40], white) && Near(png[200, 40], Backdrop), "horizontal fill");
        Assert.True(Near(png[40, 170], white) && Near(png[40, 100], Backdrop), "vertical fill from the bottom");
        Assert.True(Near(png[175, 105], white) && Near(png[125, 105], Backdrop) && Near(png[175, 155], Backdrop), "radial fill clockwise from the top");
        Assert.True(Near(png[325, 45], Colour.Red) && Near(png[280, 45], Backdrop) && Near(png[325, 100], Backdrop), "clip");

        Assert.InRange(textWidth, 120, 320);
        // Text pixels must lie within the measured width, and none in the 40 columns that begin 4
        // pixels after its end. This ties the measurer to what is drawn.
        var inside = png.Count(300, 250, (int)textWidth, 40, p => p.R > 180);
        var around = png.Count(300 + (int)textWidth + 4, 250, 40, 40, p => p.R > 180);
        Assert.True(inside > 150, $"text pixels: {inside}");
        Assert.Equal(0, around);
    }

    internal static void BlurredEdge(GameRuntime rt, string[] args)
    {
        var camera = PlainCamera(rt, Vector3.Zero, Vector3.Zero);
        camera.Background = Colour.Black;
        rt.CreateObject("ui").Add(new UiPainter(list =>
        {
            // White covers the right half from x = 320. The blur follows it in the list and covers
            // only the upper half, so the same edge can be seen blurred above and hard below.
            list.Rect(new RectF(320, 0, 320, 360), Colour.White);
            list.Blur(new RectF(0, 0, 640, 180), 2f);
        }));
    }

    [DisplayFact]
    public async Task A_blur_softens_a_hard_edge_only_inside_its_rectangle()
    {
        var png = await WindowPicture.TakeAsync<WindowDrawingTests>(nameof(BlurredEdge));

        // Four pixels left of the edge the picture would be black without a blur, so a middling
        // grey shows that white has spread across.
        var blurredEdge = png[316, 90];
        Assert.InRange(blurredEdge.R, 30, 225);
        Assert.True(png[316, 270].R < 10 && png[324, 270].R > 245, "below the blur the edge stays hard");
        Assert.True(png[100, 90].R < 10 && png[540, 90].R > 245, "far from the edge the blur keeps the colours");
    }

    internal static void RopeAndSparks(GameRuntime rt, string[] args)
    {
        var camera = PlainCamera(rt, Vector3.Zero, Vector3.Zero);
        camera.Background = Colour.Black;
        var line = rt.CreateObject("rope").Add<LineDrawer>();
        line.Colour = Colour.Green;
        line.Width = 0.1f;
        // The rope lies below the camera's axis and the sparks above it, so the test can tell them
        // apart by height as well as by colour.
        line.SetPoints([new Vector3(-3, -1, 8), new Vector3(3, -1, 8)]);
        var burst = rt.CreateObject("sparks");
        burst.Transform.Position = new Vector3(0, 0.5f, 3);
        burst.Add(new ParticleBurst { Kind = BurstKind.Sparks, Style = BurstStyle.Of(BurstKind.Sparks) with { Size = 0.1f } });
    }

    [DisplayFact]
    public async Task Lines_and_particle_bursts_are_drawn_in_the_view()
    {
        var png = await WindowPicture.TakeAsync<WindowDrawingTests>(nameof(RopeAndSparks), frames: 6);

        // The limits on red, below 80 for the line and above 150 for the sparks, keep a pixel from
        // counting for both.
        var line = Centroid(png, p => p.G > 150 && p.R < 80);
        Assert.True(line.Count > 200, "the line");
        Assert.True(line.Y > 180, "the line is below the middle");
        var sparks = Centroid(png, p => p.R > 150 && p.G > 60 && p.B < 120);
        Assert.True(sparks.Count > 30 && sparks.Y < 180, $"sparks {sparks}");
    }

    /// <summary>Captures the cursor from frame 4 to frame 10; every frame writes whether it asked and whether it is hidden.</summary>
    internal static void CursorCapture(GameRuntime rt, string[] args)
    {
        PlainCamera(rt, Vector3.Zero, Vector3.Zero);
        rt.CreateObject("capture").Add(new CursorFlipper());
    }

    [DisplayFact]
    public async Task Capturing_the_cursor_hides_it_and_releasing_it_shows_it_again()
    {
        var seen = (await WindowPicture.ShootAsync<WindowDrawingTests>(nameof(CursorCapture), frames: 18)).Lines
            .Select(line => line.Split(' ') is [var asked, var hidden] ? (Asked: bool.Parse(asked), Hidden: bool.Parse(hidden)) : throw new FormatException(line))
            .ToList();

        // The window applies the request when it reads the devices, so each frame sees the cursor as it asked.
        Assert.Equal(18, seen.Count);
        // The flipper asks during frames 4 to 9 and writes before it asks, so the request shows in
        // the lines of frames 5 to 10: six of them.
        Assert.Equal(6, seen.Count(s => s == (true, true)));
        Assert.Contains((false, false), seen);
        // The first line is exempt, and from the second on the cursor must match the request made
        // a frame earlier.
        Assert.All(seen.Skip(1), s => Assert.Equal(s.Asked, s.Hidden));
    }

    /// <summary>
    /// Puts the pointer in a corner at frame 3, captures the cursor at frame 8 (which puts it in the middle) and
    /// releases it at frame 18; every frame writes the mouse's motion as the game read it.
    /// </summary>
    internal static void CaptureSwing(GameRuntime rt, string[] args)
    {
        PlainCamera(rt, Vector3.Zero, Vector3.Zero);
        rt.CreateObject("capture").Add(new CaptureByFrames());
    }

    [DisplayFact]
    public async Task Capturing_and_releasing_the_cursor_is_not_read_as_a_swing_of_the_mouse()
    {
        var seen = (await WindowPicture.ShootAsync<WindowDrawingTests>(nameof(CaptureSwing), frames: 30)).Lines
            .Select(line => line.Split(' ') is [var f, var x, var y]
                ? (Frame: long.Parse(f, CultureInfo.InvariantCulture), Delta: new Vector2(float.Parse(x, CultureInfo.InvariantCulture), float.Parse(y, CultureInfo.InvariantCulture)))
                : throw new FormatException(line))
            .ToList();

        // Once the pointer was put in its corner, only capturing and releasing the cursor move it.
        var after = seen.Where(s => s.Frame > CaptureByFrames.PointerPlaced + 1).ToList();
        // Without this count an empty list would pass the check below, which looks only at the
        // frames it is given.
        Assert.True(after.Count >= 20, $"only {after.Count} frames");
        // Capturing takes the pointer from (20, 20) to the middle at (320, 180), a jump of 340
        // pixels, so a limit of 4 clearly separates a leaked jump from stillness.
        Assert.All(after, s => Assert.True(s.Delta.Length() < 4f, $"frame {s.Frame} moved the mouse by {s.Delta}"));
    }

    private sealed class CaptureByFrames : Component
    {
        /// <summary>
        /// Shared with the test, which skips the frames up to the one after this, where the placing
        /// itself is read as motion.
        /// </summary>
        public const long PointerPlaced = 3;

        protected override void Tick()
        {
            var frame = Runtime.Clock.FrameCount;
            // Read and written before the switch acts, so the effect of a step appears in a later
            // frame's line.
            var delta = Runtime.Input.MouseDelta;
            // The invariant culture keeps a decimal point in the numbers, as the test parses them
            // that way and splits the line at spaces.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} {delta.X} {delta.Y}"));
            switch (frame)
            {
                case PointerPlaced:
                    Raylib_cs.Raylib.SetMousePosition(20, 20);
                    break;
                case 8:
                    Runtime.Input.CursorCaptured = true;
                    break;
                case 18:
                    Runtime.Input.CursorCaptured = false;
                    break;
            }
        }
    }

    /// <summary>The frame-time panel shown over a white view.</summary>
    internal static void FramePanel(GameRuntime rt, string[] args)
    {
        var camera = PlainCamera(rt, Vector3.Zero, Vector3.Zero);
        camera.Background = Colour.White;
        rt.AddSystem(new FrameTimeOverlay(rt) { Visible = true });
    }

    [DisplayFact]
    public async Task The_frame_time_panel_sits_at_the_right_edge_clear_of_the_bars_stick_and_buttons_and_grows_with_the_window()
    {
        // Finds the bounding box of all pixels darker than 150 on the white view, edges included.
        // It starts inside out, so the first dark pixel sets all four sides; if none is found,
        // right stays at -1 and the position check fails.
        async Task<(int Left, int Top, int Right, int Bottom)> Panel(int width, int height)
        {
            var png = await WindowPicture.TakeAsync<WindowDrawingTests>(nameof(FramePanel), width, height, frames: 12);
            var (left, top, right, bottom) = (width, height, -1, -1);
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    if (png[x, y].R < 150)
                    {
                        (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
                    }
                }
            }

            return (left, top, right, bottom);
        }

        var small = await Panel(640, 360);
        var large = await Panel(1280, 720);

        // At the right edge below the corner's buttons, above the jump button; the bars (top left) and the stick
        // (bottom left) stay free.
        Assert.True(large.Right > 1280 - 20 && large.Top >= 100 && large.Top <= 120, $"the panel is at {large}");
        Assert.True(large.Bottom < 720 - 240, $"the panel reaches down to {large.Bottom}");
        Assert.True(large.Left > 640, $"the panel reaches left to {large.Left}");
        // The window doubles from 640 by 360 to 1280 by 720, so the panel should double too, give
        // or take a tenth.
        Assert.InRange((large.Right - large.Left) / (double)(small.Right - small.Left), 1.8, 2.2);
        Assert.InRange((large.Bottom - large.Top) / (double)(small.Bottom - small.Top), 1.8, 2.2);
    }

    private sealed class CursorFlipper : Component
    {
        protected override void Tick()
        {
            Console.WriteLine($"{Runtime.Input.CursorCaptured} {Raylib_cs.Raylib.IsCursorHidden()}");
            // Set after the line is written, so each line reports the request of the frame before,
            // once the window has had the chance to apply it.
            Runtime.Input.CursorCaptured = Runtime.Clock.FrameCount is >= 4 and < 10;
        }
    }

    /// <summary>
    /// Lets a scene give its drawing as a lambda, which is called with the runtime's interface list
    /// in every late tick.
    /// </summary>
    private sealed class UiPainter(Action<UiDrawList> paint) : Component
    {
        protected override void LateTick() => paint(Runtime.Drawing.Ui);
    }
}
