/*
 * Checks the values that decide how a mesh and its surroundings look: material slots on
 * MeshDrawer, copies of materials, world bounds, fog and sky colour. The MeshDrawer tests need a
 * runtime to create their object, while materials, fog and sky are tested on their own. Nothing is
 * rendered; the tests read back the properties and results.
 */
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Engine.Tests.Drawing;

public sealed class MaterialTests
{
    private static GameRuntime NewRuntime() => new(new RuntimeOptions { LogToStandardError = false });

    private static Mesh TwoPartMesh()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One, Quaternion.Identity, 0);
        b.AddBox(new Vector3(2, 0, 0), Vector3.One, Quaternion.Identity, 1);
        return b.Build("two parts");
    }

    [Fact]
    public void Each_sub_mesh_takes_the_material_of_its_index_and_one_without_gets_none()
    {
        using var rt = NewRuntime();
        var wood = new Material("Wood", new Colour(0.7f, 0.5f, 0.3f));
        var rope = new Material("Rope", new Colour(0.9f, 0.8f, 0.6f));
        var drawer = rt.CreateObject("block").Add<MeshDrawer>();

        drawer.Set(TwoPartMesh(), wood, rope);
        Assert.Same(wood, drawer.MaterialFor(0));
        Assert.Same(rope, drawer.MaterialFor(1));

        // Set replaces the whole slot list, so the rope from the call before is gone. An index
        // without a slot, even a negative one, gives null and doesn't throw.
        drawer.Set(TwoPartMesh(), wood);
        Assert.Same(wood, drawer.MaterialFor(0));
        Assert.Null(drawer.MaterialFor(1));
        Assert.Null(drawer.MaterialFor(-1));
    }

    [Fact]
    public void The_single_material_property_is_the_first_slot()
    {
        using var rt = NewRuntime();
        var drawer = rt.CreateObject("box").Add<MeshDrawer>();
        var a = new Material("a");
        var b = new Material("b");
        drawer.Material = a;
        drawer.Materials.Add(b);
        // Writes over slot 0 only: [a, b] becomes [b, b], and the second slot stays.
        drawer.Material = b;

        Assert.Equal([b, b], drawer.Materials);
        // Null empties the list, second slot included, and doesn't leave a null in slot 0.
        drawer.Material = null;
        Assert.Empty(drawer.Materials);
    }

    [Fact]
    public void A_shared_material_change_shows_everywhere_and_a_copy_stays_apart()
    {
        var shared = new Material("Preview", Colour.Green) { Transparent = true, Shader = ShaderKind.Unlit };
        var copy = shared.Copy("PreviewRed");
        // The change comes after the copy, so a copy that still shared its state would turn red
        // here.
        shared.Colour = Colour.Red;

        Assert.Equal(Colour.Green, copy.Colour);
        Assert.True(copy.Transparent);
        Assert.Equal(ShaderKind.Unlit, copy.Shader);
        Assert.Equal("PreviewRed", copy.Name);
    }

    [Fact]
    public void World_bounds_follow_the_object()
    {
        using var rt = NewRuntime();
        var drawer = rt.CreateObject("box").Add<MeshDrawer>().Set(MeshShapes.Box(new Vector3(2, 2, 2)));
        drawer.Transform.Position = new Vector3(10, 0, 0);
        drawer.Transform.LocalScale = new Vector3(2, 1, 1);

        var bounds = drawer.WorldBounds;
        // The box reaches 1 each way; the scale makes that 2 along X, so X runs from 10 - 2 to 10
        // + 2 while Y and Z stay at 1 each way.
        Assert.Equal(new Vector3(8, -1, -1), bounds.Min);
        Assert.Equal(new Vector3(12, 1, 1), bounds.Max);
    }

    /// <summary>
    /// The values fit 1 - exp(-(Density * distance)^2): at 100 the product is 0.22, its square
    /// 0.0484 and the amount 0.0473; at 454.5 the product is about 1, giving 1 - 1/e.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(100f, 0.0473f)]
    [InlineData(454.5f, 0.6321f)]
    public void Fog_thickens_with_distance(float distance, float expected)
    {
        var fog = new FogSettings { Density = 0.0022f };
        Assert.Equal(expected, fog.AmountAt(distance), 3);
        fog.Enabled = false;
        Assert.Equal(0f, fog.AmountAt(distance));
    }

    [Fact]
    public void The_sky_runs_from_the_horizon_up_to_the_zenith_and_down_to_below()
    {
        var sky = new SkySettings();
        // Comparing bytes ignores float differences too small to change a channel.
        Assert.Equal(sky.Horizon.ToBytes(), sky.ColourToward(Vector3.UnitX).ToBytes());
        Assert.Equal(sky.Zenith.ToBytes(), sky.ColourToward(Vector3.UnitY).ToBytes());
        Assert.Equal(sky.Below.ToBytes(), sky.ColourToward(-Vector3.UnitY).ToBytes());
    }
}
