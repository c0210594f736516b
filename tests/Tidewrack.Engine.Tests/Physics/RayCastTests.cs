/*
 * Checks ray casts and overlap queries against a fixed stack of three static boxes whose expected
 * distances can be worked out by hand. Most tests build the stack, query it from above and compare
 * object, distance, point or normal. No step is run before the queries, apart from the test with
 * two runtimes, so the colliders must be findable as soon as they are added or moved. Vectors are
 * compared through a comparer with a tolerance, since the results are rounded floats.
 */
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;

namespace Tidewrack.Engine.Tests.Physics;

public sealed class RayCastTests
{
    /// <summary>Three floors stacked under a ray going down: layer 1 at y=3, layer 2 at y=0, layer 4 at y=-3.</summary>
    private static GameRuntime Stack()
    {
        var rt = PhysicsScene.NewRuntime();
        // The boxes are 1 thick, so their top faces lie at y = 3.5, 0.5 and -2.5. A ray going down
        // from y = 10 meets them after 6.5, 9.5 and 12.5.
        rt.StaticBox("high", new Vector3(0f, 3f, 0f), new Vector3(4f, 1f, 4f), layer: 1);
        rt.StaticBox("middle", Vector3.Zero, new Vector3(4f, 1f, 4f), layer: 2);
        rt.StaticBox("low", new Vector3(0f, -3f, 0f), new Vector3(4f, 1f, 4f), layer: 4);
        return rt;
    }

    /// <summary>
    /// Dropping layers from the mask lets the ray through to the next box below. The last case
    /// names only layers that no box is on, so a null name means no hit is expected.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 4 }, "high", 6.5f)]
    [InlineData(new[] { 2, 4 }, "middle", 9.5f)]
    [InlineData(new[] { 4 }, "low", 12.5f)]
    [InlineData(new[] { 0, 7 }, null, 0f)]
    public void A_ray_cast_hits_the_nearest_collider_on_the_layers_of_its_mask(int[] layers, string? expected, float distance)
    {
        using var rt = Stack();

        // The start is off centre in x and z, so that the hit point must carry those coordinates
        // along and not just report the middle of the box.
        var hit = rt.Physics.RayCast(new Vector3(0.3f, 10f, -0.2f), -Vector3.UnitY, 100f, LayerMask.Of(layers), out var h);

        Assert.Equal(expected is not null, hit);
        if (expected is not null)
        {
            Assert.Equal(expected, h.Object.Name);
            Assert.Equal(distance, h.Distance, 3);
            Assert.Equal(new Vector3(0.3f, 10f - distance, -0.2f), h.Point, new Vector3Comparer(1e-3f));
            Assert.Equal(Vector3.UnitY, h.Normal, new Vector3Comparer(1e-3f));
            // The boxes have a collider but no body, so the hit has none to give.
            Assert.Null(h.Body);
        }
    }

    [Fact]
    public void A_ray_stops_at_its_length_and_all_hits_come_nearest_first()
    {
        using var rt = Stack();

        // A length of 6 ends the ray at y = 4, half a unit above the top of the highest box.
        Assert.False(rt.Physics.RayCast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 6f, out _));

        var hits = new List<RayHit>();
        // Layer 2 is left out, so the middle box must be passed over although it lies between the
        // two hits.
        var count = rt.Physics.RayCastAll(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 100f, LayerMask.Of(1, 4), hits);
        Assert.Equal(2, count);
        Assert.Equal(["high", "low"], hits.Select(h => h.Object.Name));
    }

    [Fact]
    public void Triggers_are_hit_only_when_asked_and_a_collider_the_ray_starts_in_is_not_hit()
    {
        using var rt = Stack();
        var zone = rt.CreateObject("zone");
        zone.Transform.Position = new Vector3(0f, 6f, 0f);
        // The top of the sphere is at y = 7, in front of the highest box, which gives the distance
        // of 3 when triggers are included.
        zone.Add(new ColliderSphere { Radius = 1f, IsTrigger = true });

        rt.Physics.RayCast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 100f, out var solid);
        rt.Physics.RayCast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 100f, out var any, includeTriggers: true);
        // This ray starts at the centre of "high", which spans y = 2.5 to 3.5, so the first
        // collider it may report is "middle".
        rt.Physics.RayCast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, 100f, out var fromInside);

        Assert.Equal("high", solid.Object.Name);
        Assert.Equal("zone", any.Object.Name);
        Assert.Equal(3f, any.Distance, 3);
        Assert.Equal("middle", fromInside.Object.Name);
    }

    [Fact]
    public void A_ray_cast_against_one_collider_ignores_the_others()
    {
        using var rt = Stack();
        var low = rt.Objects.FindByName("low")!.Get<ColliderBox>()!;

        // The other two boxes lie across this path too; a distance of 12.5 is only possible if
        // they are ignored.
        Assert.True(low.RayCast(new Vector3(1f, 10f, 1f), -Vector3.UnitY, 100f, out var hit));
        Assert.Equal(12.5f, hit.Distance, 3);
        Assert.Same(low, hit.Collider);
        // The box reaches 2 to either side in x, so a ray at x = 10 misses it.
        Assert.False(low.RayCast(new Vector3(10f, 10f, 1f), -Vector3.UnitY, 100f, out _));
    }

    [Fact]
    public void A_static_collider_moved_by_game_code_is_found_where_it_now_is_without_a_step()
    {
        using var rt = Stack();
        var high = rt.Objects.FindByName("high")!;

        // No step follows the move, so the query and Bounds below must pick up the new transform
        // by themselves.
        high.Transform.Position = new Vector3(20f, 3f, 0f);

        Assert.True(rt.Physics.RayCast(new Vector3(20f, 10f, 0f), -Vector3.UnitY, 100f, out var hit));
        Assert.Same(high, hit.Object);
        Assert.Equal(new Vector3(2f, 0.5f, 2f) + new Vector3(20f, 3f, 0f), high.Get<ColliderBox>()!.Bounds.Max, new Vector3Comparer(1e-4f));
        // The old place must be empty as well: a stale entry there would still answer "high".
        Assert.True(rt.Physics.RayCast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 100f, out var below));
        Assert.Equal("middle", below.Object.Name);
    }

    [Fact]
    public void Two_runtimes_in_one_process_have_worlds_of_their_own()
    {
        using var first = Stack();
        using var second = PhysicsScene.NewRuntime();
        var crate = second.BodyBox("crate", new Vector3(0f, 5f, 0f), Vector3.One);

        // If the first runtime's boxes were shared, the crate would come to rest on "high" at y =
        // 4, which is its top plus half the crate.
        second.Step(1.5);

        Assert.True(crate.Transform.Position.Y < -1f, "Nothing of the other runtime holds it up.");
        // The crate is on layer 0, outside this mask, so only boxes leaking in from the first
        // runtime could be hit.
        Assert.False(second.Physics.RayCast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 100f, LayerMask.Of(1, 2, 4), out _));
        Assert.True(first.Physics.RayCast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 100f, out var own));
        Assert.Equal("high", own.Object.Name);
    }

    [Fact]
    public void Overlap_queries_find_colliders_touching_the_sphere_or_box()
    {
        using var rt = Stack();
        var found = new List<ColliderShape>();

        // The sphere spans y = 0.4 to 2.4: it reaches 0.1 into "middle" and stays 0.1 short of the
        // underside of "high".
        rt.Physics.OverlapSphere(new Vector3(0f, 1.4f, 0f), 1f, LayerMask.All, found);
        Assert.Equal(["middle"], found.Select(c => c.Object.Name));

        // The size is given as half extents: 3.2 each way passes the near faces of "high" and
        // "low" at 2.5 and -2.5. The list still holds "middle" from the query before, so the
        // result also shows that a query starts it afresh.
        rt.Physics.OverlapBox(Vector3.Zero, new Vector3(1f, 3.2f, 1f), Quaternion.Identity, LayerMask.Of(1, 4), found);
        Assert.Equal(["high", "low"], found.Select(c => c.Object.Name).Order());
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    /// <summary>
    /// Equality within a tolerance has no matching hash, because near vectors can differ in every
    /// bit. One constant keeps the rule that equal values have equal hashes.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
