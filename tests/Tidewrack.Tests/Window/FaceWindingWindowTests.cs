using System.Globalization;
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Tests.Support;

namespace Tidewrack.Tests.Window;

/// <summary>The winding rule of meshes, the normals a mesh computes and the window's culling and light agree.</summary>
public sealed class FaceWindingWindowTests
{
    /// <summary>A square wound so that (b - a) x (c - a) points up; its normals are left to the mesh.</summary>
    private static Mesh Square() => new("square", [new(-1, 0, -1), new(-1, 0, 1), new(1, 0, 1), new(1, 0, -1)], [0, 1, 2, 0, 2, 3]);

    private static Task<PngImage> Look(float fromY, ShaderKind shader, Vector3 lightTravels) =>
        WindowPicture.TakeAsync<FaceWindingWindowTests>(nameof(SquareSeenFrom), args: [F(fromY), shader.ToString(), F(lightTravels.Y)]);

    /// <summary>The square under a camera at height args[0] looking at it, drawn with shader args[1], lit along (0, args[2], 0).</summary>
    internal static void SquareSeenFrom(GameRuntime rt, string[] args)
    {
        var fromY = float.Parse(args[0], CultureInfo.InvariantCulture);
        var shader = Enum.Parse<ShaderKind>(args[1]);
        var lightTravels = new Vector3(0, float.Parse(args[2], CultureInfo.InvariantCulture), 0);
        rt.Drawing.Settings.Fog.Enabled = false;
        rt.Drawing.Settings.AmbientSky = new Colour(0.1f, 0.1f, 0.1f);
        rt.Drawing.Settings.AmbientGround = new Colour(0.1f, 0.1f, 0.1f);
        var eye = rt.CreateObject("camera");
        eye.Transform.Position = new Vector3(0, fromY, 0);
        eye.Transform.EulerAngles = new Vector3(fromY > 0 ? 90 : -90, 0, 0);
        var camera = eye.Add<Camera>();
        camera.Clear = ClearMode.Colour;
        camera.Background = Colour.Black;
        rt.CreateObject("sun").Add<DirectionalLight>().ShineAlong(lightTravels);
        rt.CreateObject("square").Add<MeshDrawer>().Set(Square(), new Material("m", Colour.White) { Shader = shader });
    }

    private static string F(float value) => value.ToString(CultureInfo.InvariantCulture);

    [DisplayFact]
    public async Task A_face_shows_from_the_side_its_winding_points_to_lit_by_a_light_on_that_side_and_is_culled_from_behind()
    {
        Assert.All(Square().Normals, n => Assert.Equal(Vector3.UnitY, n));
        static int Seen(PngImage png) => png.Count(270, 130, 100, 100, p => p.R > 40);

        var fromAbove = await Look(3f, ShaderKind.Unlit, -Vector3.UnitY);
        var fromBelow = await Look(-3f, ShaderKind.Unlit, -Vector3.UnitY);
        var litFromAbove = (await Look(3f, ShaderKind.Lit, -Vector3.UnitY)).Average(270, 130, 100, 100);
        var litFromBelow = (await Look(3f, ShaderKind.Lit, Vector3.UnitY)).Average(270, 130, 100, 100);

        Assert.True(Seen(fromAbove) > 9000, "the front face is drawn");
        Assert.Equal(0, Seen(fromBelow));
        Assert.True(litFromAbove.R > litFromBelow.R + 100, $"lit from its side {litFromAbove}, from behind {litFromBelow}");
    }
}
