/*
 * Checks casts of a moving sphere against a floor that is either a box collider or a mesh of the
 * same size. Running the same expectations on both shapes shows that they agree. Distances measure
 * how far the sphere's centre travels, so they come out shorter than a ray's by the radius, while
 * the hit point lies on the floor's surface.
 */
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;

namespace Tidewrack.Engine.Tests.Physics;

public sealed class SphereCastTests
{
    private const float Radius = 0.25f;

    /// <summary>A box floor 1 thick whose top is at y = 0.5, or the same as a mesh (a deck of merged blocks).</summary>
    private static GameRuntime Floor(bool mesh)
    {
        var rt = PhysicsScene.NewRuntime();
        if (mesh)
        {
            var floor = rt.CreateObject("floor");
            floor.Add(new ColliderMesh { Mesh = MeshShapes.Box(new Vector3(4f, 1f, 4f)) });
        }
        else
        {
            rt.StaticBox("floor", Vector3.Zero, new Vector3(4f, 1f, 4f));
        }
        // Gives layer 3 a collider far from the casts, so that a mask of that layer matches
        // something in the world but nothing in the path.
        rt.StaticBox("elsewhere", new Vector3(0f, 0f, 20f), Vector3.One, layer: 3);
        return rt;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sphere_moved_down_stops_its_radius_above_the_floor(bool mesh)
    {
        using var rt = Floor(mesh);

        Assert.True(rt.Physics.SphereCast(new Vector3(0.5f, 5f, -0.3f), Radius, -Vector3.UnitY, 10f, LayerMask.All, out var hit));

        Assert.Equal("floor", hit.Object.Name);
        // The centre starts at y = 5 and stops at 0.5 + 0.25 = 0.75, a travel of 4.25.
        Assert.Equal(5f - 0.5f - Radius, hit.Distance, 2);
        Assert.Equal(0.5f, hit.Point.Y, 2);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.99f, $"normal {hit.Normal}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_below_the_sphere_meets_the_underside(bool mesh)
    {
        using var rt = Floor(mesh);

        Assert.True(rt.Physics.SphereCast(new Vector3(0f, -3f, 0f), Radius, Vector3.UnitY, 10f, LayerMask.All, out var hit));

        // The underside is at y = -0.5, so the centre stops at -0.75 after 2.25.
        Assert.Equal(3f - 0.5f - Radius, hit.Distance, 2);
    }

    /// <summary>
    /// The floor ends at x = 2. At 2.2 the gap of 0.2 is less than the radius of 0.25; at 2.3 the
    /// gap of 0.3 is more.
    /// </summary>
    [Theory]
    [InlineData(2.2f, true)]   // the sphere's side grazes the edge a ray would pass
    [InlineData(2.3f, false)]  // more than its radius beside the floor
    public void A_sphere_passing_beside_the_floor_touches_it_only_within_its_radius(float x, bool touches)
    {
        using var rt = Floor(mesh: true);

        var hit = rt.Physics.SphereCast(new Vector3(x, 5f, 0f), Radius, -Vector3.UnitY, 10f, LayerMask.All, out _);

        Assert.Equal(touches, hit);
        // A ray on the same line misses in both cases, which shows that a hit comes from the
        // sphere's width alone.
        Assert.False(rt.Physics.RayCast(new Vector3(x, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.All, out _));
    }

    [Fact]
    public void The_cast_keeps_to_its_length_and_its_mask_and_a_start_touching_a_collider_is_a_hit_at_once()
    {
        using var rt = Floor(mesh: false);

        // After 4 units the centre is at y = 1 and the sphere's lowest point at 0.75, still above
        // the floor's top at 0.5.
        Assert.False(rt.Physics.SphereCast(new Vector3(0f, 5f, 0f), Radius, -Vector3.UnitY, 4f, LayerMask.All, out _));
        Assert.False(rt.Physics.SphereCast(new Vector3(0f, 5f, 0f), Radius, -Vector3.UnitY, 10f, LayerMask.Of(3), out _));
        // The centre is 0.1 above the top, less than the radius, so the sphere touches before it
        // moves. Moving sideways must still give a hit, at distance zero.
        Assert.True(rt.Physics.SphereCast(new Vector3(0f, 0.6f, 0f), Radius, Vector3.UnitX, 10f, LayerMask.All, out var inside));
        Assert.Equal(0f, inside.Distance, 3);
    }
}
