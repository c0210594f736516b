/*
 * Tests what a Camera shows and where, along with the Frustum and DirectionalLight that share its
 * conventions. CameraAt places a camera by position and Euler angles in degrees; most tests then
 * project world points with WorldToScreen and compare pixels in X and Y and depth in Z. The
 * expected pixels rest on the runtime's default screen of 1280 by 720, whose middle is (640, 360).
 * Apart from those on projection, tests cover layer masks, drawing order and culling.
 */
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Tests.Drawing;

public sealed class CameraTests
{
    private static GameRuntime NewRuntime() => new(new RuntimeOptions { LogToStandardError = false });

    /// <summary>
    /// With zero angles the camera looks along +Z. X is the pitch, where positive looks down, and Y
    /// is the turn, where positive goes right.
    /// </summary>
    private static Camera CameraAt(GameRuntime rt, Vector3 position, Vector3 eulerDegrees)
    {
        var obj = rt.CreateObject("camera");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = eulerDegrees;
        return obj.Add<Camera>();
    }

    // The world is left-handed: looking along +Z, +X is on the right of the screen and +Y at the top.
    [Theory]
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(3f, 0f, 1, 0)]
    [InlineData(-3f, 0f, -1, 0)]
    [InlineData(0f, 3f, 0, -1)]
    [InlineData(0f, -3f, 0, 1)]
    public void A_camera_looking_along_z_shows_x_to_the_right_and_y_up(float x, float y, int side, int below)
    {
        using var rt = NewRuntime();
        var camera = CameraAt(rt, Vector3.Zero, Vector3.Zero);
        var p = camera.WorldToScreen(new Vector3(x, y, 10f), rt.Screen);

        // Rounding to two decimals turns float noise at the middle into a clean 0, so that Sign
        // can return 0.
        Assert.Equal(side, Math.Sign(MathF.Round(p.X - 640f, 2)));
        // Screen Y grows downward, so a point 3 units up gives -1 here.
        Assert.Equal(below, Math.Sign(MathF.Round(p.Y - 360f, 2)));
        // Z is the distance along the view direction in world units, not a value scaled to the
        // depth range.
        Assert.Equal(10f, p.Z, 3);
    }

    [Fact]
    public void A_point_behind_the_camera_has_a_negative_depth()
    {
        using var rt = NewRuntime();
        var camera = CameraAt(rt, Vector3.Zero, Vector3.Zero);
        Assert.True(camera.WorldToScreen(new Vector3(0, 0, -5), rt.Screen).Z < 0);
    }

    [Fact]
    public void Turning_right_brings_the_right_side_to_the_middle()
    {
        using var rt = NewRuntime();
        // A turn of 90 degrees swings the view from +Z to +X, which puts the point (10, 0, 0)
        // straight ahead.
        var camera = CameraAt(rt, Vector3.Zero, new Vector3(0, 90, 0));
        var p = camera.WorldToScreen(new Vector3(10, 0, 0), rt.Screen);
        Assert.Equal(640f, p.X, 1);
        Assert.Equal(360f, p.Y, 1);
        Assert.True(p.Z > 0);
    }

    [Theory]
    [InlineData(100f, 80f)]
    [InlineData(640f, 360f)]
    [InlineData(1200f, 700f)]
    public void A_ray_through_a_pixel_passes_the_points_drawn_there(float px, float py)
    {
        using var rt = NewRuntime();
        var camera = CameraAt(rt, new Vector3(1, 2, 3), new Vector3(20, -35, 0));
        camera.FieldOfView = 70f;
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(px, py), rt.Screen);
        // Any distance along the ray must project back to the same pixel; 25 is just one of them.
        // The moved and tilted camera, together with pixels off the middle, would expose a swapped
        // or flipped axis.
        var onRay = origin + (direction * 25f);
        var back = camera.WorldToScreen(onRay, rt.Screen);

        Assert.Equal(1f, direction.Length(), 4);
        Assert.Equal(px, back.X, 1);
        Assert.Equal(py, back.Y, 1);
    }

    [Fact]
    public void The_projection_maps_the_near_and_far_planes_to_the_ends_of_the_depth_range()
    {
        // The transform leaves clip coordinates undivided, so the test divides by W itself. The
        // near plane at 0.5 must then give -1 and the far plane at 100 must give 1.
        var m = Camera.Perspective(60f, 16f / 9f, 0.5f, 100f);
        var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), m);
        var far = Vector4.Transform(new Vector4(0, 0, 100f, 1), m);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void A_viewport_narrows_the_picture_and_its_aspect()
    {
        using var rt = NewRuntime();
        var camera = CameraAt(rt, Vector3.Zero, Vector3.Zero);
        // The viewport is given in fractions of the screen, so this is the right half: 640 pixels
        // wide, starting at 640. Its middle lies at 640 + 320 = 960, where a point straight ahead
        // must appear.
        camera.Viewport = new RectF(0.5f, 0f, 0.5f, 1f);

        Assert.Equal(new RectF(640, 0, 640, 720), camera.PixelViewport(rt.Screen));
        Assert.Equal(640f / 720f, camera.AspectRatio(rt.Screen), 4);
        Assert.Equal(960f, camera.WorldToScreen(new Vector3(0, 0, 5), rt.Screen).X, 1);
    }

    [Fact]
    public void The_culling_mask_decides_which_layers_a_camera_draws()
    {
        using var rt = NewRuntime();
        var camera = CameraAt(rt, Vector3.Zero, Vector3.Zero);
        // LayerMask.Of takes layer numbers, not bits.
        camera.CullingMask = LayerMask.Of(0, 4);
        var onFour = rt.CreateObject("a");
        onFour.Layer = 4;
        var onFive = rt.CreateObject("b");
        onFive.Layer = 5;

        Assert.True(camera.Draws(onFour));
        Assert.False(camera.Draws(onFive));
        // With and Without are chained and the result assigned back, which swaps layer 5 in for
        // layer 4.
        camera.CullingMask = camera.CullingMask.With(5).Without(4);
        Assert.False(camera.Draws(onFour));
        Assert.True(camera.Draws(onFive));
    }

    [Fact]
    public void Cameras_draw_in_order_of_depth_and_in_starting_order_among_equals()
    {
        using var rt = NewRuntime();
        var a = CameraAt(rt, Vector3.Zero, Vector3.Zero);
        var b = CameraAt(rt, Vector3.Zero, Vector3.Zero);
        var c = CameraAt(rt, Vector3.Zero, Vector3.Zero);
        a.Depth = 1;
        b.Depth = -1;
        c.Depth = 1;

        // The lowest depth draws first. Cameras a and c tie at 1 and keep the order in which they
        // were created.
        Assert.Equal([b, a, c], rt.Drawing.CamerasInOrder());
        // Raised after the first query, so the order must follow the current depths and not an
        // earlier sort.
        b.Depth = 2;
        Assert.Equal([a, c, b], rt.Drawing.CamerasInOrder());
    }

    [Fact]
    public void The_view_matrix_ignores_the_camera_objects_scale()
    {
        using var rt = NewRuntime();
        var camera = CameraAt(rt, new Vector3(0, 1, 0), Vector3.Zero);
        var before = camera.WorldToScreen(new Vector3(1, 1, 5), rt.Screen);
        // A uniform scale of 3 that leaked into the view would divide X and Z alike and leave the
        // pixel where it was. The depth would drop from 5 to 5/3, so the check on Z is the one
        // that would catch it.
        camera.Transform.LocalScale = new Vector3(3, 3, 3);
        var after = camera.WorldToScreen(new Vector3(1, 1, 5), rt.Screen);
        Assert.Equal(before.X, after.X, 3);
        Assert.Equal(before.Z, after.Z, 3);
    }

    [Fact]
    public void The_frustum_keeps_what_is_in_view_and_drops_what_is_behind_or_too_far()
    {
        using var rt = NewRuntime();
        var camera = CameraAt(rt, Vector3.Zero, Vector3.Zero);
        camera.FarClip = 100f;
        // Built from the matrix as it is now, so FarClip has to be set before this.
        var frustum = new Frustum(camera.ViewProjection(camera.AspectRatio(rt.Screen)));

        Assert.True(frustum.Intersects(new BoundingBox(new Vector3(-1, -1, 9), new Vector3(1, 1, 11))));
        // Straddles the far plane at 100, and a box that is only partly inside counts as visible.
        Assert.True(frustum.Intersects(new BoundingBox(new Vector3(-1, -1, 95), new Vector3(1, 1, 105))));
        Assert.False(frustum.Intersects(new BoundingBox(new Vector3(-1, -1, -11), new Vector3(1, 1, -9))));
        Assert.False(frustum.Intersects(new BoundingBox(new Vector3(-1, -1, 150), new Vector3(1, 1, 160))));
        // In front of the camera and near enough, but far off to the right: even its closest
        // direction, 40 across to 11 ahead, is about 75 degrees from the view axis.
        Assert.False(frustum.Intersects(new BoundingBox(new Vector3(40, -1, 9), new Vector3(42, 1, 11))));
        Assert.True(frustum.Contains(new Vector3(0, 0, 50)));
        // Lies ahead of the camera but closer than the near plane.
        Assert.False(frustum.Contains(new Vector3(0, 0, 0.01f)));
    }

    [Fact]
    public void A_light_shines_along_its_objects_forward()
    {
        using var rt = NewRuntime();
        var light = rt.CreateObject("sun").Add<DirectionalLight>();
        light.ShineAlong(new Vector3(1, -1, 0));
        // ShineAlong is given a vector of length 1.41, while Direction is expected to have length
        // 1.
        var expected = Vector3.Normalize(new Vector3(1, -1, 0));
        Assert.True(Vector3.Distance(expected, light.Direction) < 1e-4f);
        // Straight down is a special case: it runs parallel to the world's up axis, so a rotation
        // built from direction and up has no sideways axis to go by.
        light.ShineAlong(-Vector3.UnitY);
        Assert.True(Vector3.Distance(-Vector3.UnitY, light.Direction) < 1e-4f);
        Assert.Same(light, rt.Drawing.Sun);
    }

    [Fact]
    public void Euler_turns_follow_the_same_rule_as_the_view()
    {
        // Pitch down by 30 degrees: a point straight ahead on the ground shows above the middle no more.
        using var rt = NewRuntime();
        var camera = CameraAt(rt, new Vector3(0, 10, 0), new Vector3(30, 0, 0));
        // From a height of 10, a view pitched down 30 degrees meets the ground 10 / tan 30° =
        // 17.32 units ahead. That point lies on the view axis and must land in the middle of the
        // screen.
        var ground = new Vector3(0, 0, 10f / MathF.Tan(30f * MathF.PI / 180f));
        var p = camera.WorldToScreen(ground, rt.Screen);
        Assert.Equal(360f, p.Y, 1);
        Assert.Equal(640f, p.X, 1);
    }
}
