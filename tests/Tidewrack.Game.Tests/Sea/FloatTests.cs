/*
 * Checks how a floating thing is cut into voxels, lifted by the sea, carried by the drift, stopped
 * by islands and pulled into traps. Tests that need a scene build their own runtime, place a thing
 * in it, advance time with Step and then read the float's fields, its body and its transform. They
 * step once before reading voxels or forces, and before switching a trap on. The water surface is
 * at height 0 and the drift runs towards minus x and minus z, which decides where obstacles have
 * to stand. Point welding and the move-towards arithmetic are static and are checked without a
 * runtime.
 */
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Sea;

namespace Tidewrack.Game.Tests.Sea;

public sealed class FloatTests
{
    private static GameRuntime NewRuntime() => new(new RuntimeOptions { LogToStandardError = false });

    /// <summary>
    /// The collider is added before the float, and author runs before the float joins the object,
    /// so the float finds its shape and its settings in place from the start. Without a size the
    /// box is a unit cube. With withCollider false the float has to provide a shape itself.
    /// </summary>
    private static Float Floater(GameRuntime rt, Vector3 position, Vector3? size = null, Action<Float>? author = null, bool withCollider = true)
    {
        var o = rt.CreateObject("debris");
        o.Layer = 10;
        o.Transform.Position = position;
        if (withCollider)
        {
            o.Add(new ColliderBox { Size = size ?? Vector3.One });
        }

        var f = new Float();
        author?.Invoke(f);
        return o.Add(f);
    }

    /// <summary>
    /// A box of 2 by 1 by 4 cut in two along each axis has cells of 1 by 0.5 by 2, so the centres
    /// lie 0.5, 0.25 and 1 either side of the middle. The yaw of 0.7 must not show in them, because
    /// voxels are kept in the object's local space.
    /// </summary>
    [Fact]
    public void Two_slices_give_eight_voxels_at_the_octant_centres_and_half_a_cell_of_height()
    {
        using var rt = NewRuntime();
        var f = Floater(rt, new Vector3(3f, 1f, -2f), new Vector3(2f, 1f, 4f));
        f.Object.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f);
        rt.Step(0.02);

        // The order counts, as the lists are compared index by index: x changes slowest, then y,
        // and z fastest.
        Vector3[] expected =
        [
            new(-0.5f, -0.25f, -1f), new(-0.5f, -0.25f, 1f), new(-0.5f, 0.25f, -1f), new(-0.5f, 0.25f, 1f),
            new(0.5f, -0.25f, -1f), new(0.5f, -0.25f, 1f), new(0.5f, 0.25f, -1f), new(0.5f, 0.25f, 1f),
        ];
        Assert.Equal(expected.Length, f.voxels.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], f.voxels[i]) < 1e-4f, $"voxel {i} at {f.voxels[i]}, not {expected[i]}");
        }

        Assert.Equal(0.25f, f.voxelHalfHeight, 5);
        Assert.True(f.isMeshCollider);
        Assert.Equal(new Vector3(3f, 1f, -2f), f.Transform.Position);
        // The displaced volume is 1 / 500, mass over density, and not the box's own volume of 8.
        // That gives 19.62 for the whole thing and about 2.4525 for each of the eight voxels.
        var share = 1000f * 9.81f * (1f / 500f) / 8f;
        Assert.Equal(share, f.localArchimedesForce.Y, 3);
    }

    /// <summary>
    /// With no collider present the float measures the mesh and adds a box of that size, and a body
    /// too. Although isConcave is set, all eight cells are kept, since there is no mesh collider to
    /// test points against. Cells are 0.1 high here, hence the half height of 0.05.
    /// </summary>
    [Fact]
    public void A_thing_without_a_collider_gets_a_box_around_its_mesh_and_the_convex_grid()
    {
        using var rt = NewRuntime();
        var o = rt.CreateObject("plank");
        o.Add<MeshDrawer>().Mesh = MeshShapes.Box(new Vector3(2f, 0.2f, 0.5f));
        var f = o.Add(new Float { isConcave = true });
        rt.Step(0.02);

        var box = o.Get<ColliderBox>();
        Assert.NotNull(box);
        Assert.Equal(new Vector3(2f, 0.2f, 0.5f), box.Size);
        Assert.NotNull(o.Get<Body>());
        Assert.Equal(8, f.voxels.Count);
        Assert.Equal(0.05f, f.voxelHalfHeight, 5);
    }

    [Fact]
    public void The_concave_path_keeps_only_points_inside_the_mesh_and_the_box_centre_when_none_is()
    {
        using var rt = NewRuntime();

        // An L of two boxes: the corner cell of a 2 by 2 by 2 grid over its box stays empty.
        var l = rt.CreateObject("bent pipe");
        // The boxes fill x from -1 to 0 at full height and x from 0 to 1 below y = 0. Cell centres
        // lie 0.5 from the middle on each axis, so the two at x = 0.5, y = 0.5 fall outside and
        // six of eight remain.
        var builder = new MeshBuilder();
        builder.AddBox(new Vector3(-0.5f, 0f, 0f), new Vector3(1f, 2f, 2f), Quaternion.Identity);
        builder.AddBox(new Vector3(0.5f, -0.5f, 0f), new Vector3(1f, 1f, 2f), Quaternion.Identity);
        var lMesh = builder.Build("L");
        l.Add(new ColliderBox { Size = new Vector3(2f, 2f, 2f) });
        l.Add(new ColliderMesh { Mesh = lMesh, Convex = true, Enabled = false });
        var bent = l.Add(new Float { isConcave = true });

        // A thin ring: no cell centre of its box lies in the rim.
        var ring = rt.CreateObject("ring");
        var rim = new MeshBuilder();
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            // The yaw of -a turns the thin side of each box to face the centre, so the rim covers
            // only radii from about 0.9 outwards. The cell centres lie 0.707 from the axis, in the
            // hole, which leaves no voxel and forces the fallback to the box centre.
            rim.AddBox(new Vector3(MathF.Cos(a) * 0.95f, 0f, MathF.Sin(a) * 0.95f), new Vector3(0.1f, 0.1f, 0.8f), Quaternion.CreateFromYawPitchRoll(-a, 0f, 0f));
        }

        ring.Add(new ColliderBox { Size = new Vector3(2f, 0.1f, 2f) });
        ring.Add(new ColliderMesh { Mesh = rim.Build("rim"), Convex = true, Enabled = false });
        var hoop = ring.Add(new Float { isConcave = true });
        rt.Step(0.02);

        Assert.Equal(6, bent.voxels.Count);
        Assert.DoesNotContain(bent.voxels, v => v.X > 0f && v.Y > 0f);
        Assert.Single(hoop.voxels);
        Assert.True(hoop.voxels[0].Length() < 1e-4f);
    }

    /// <summary>
    /// The first case has plenty of points but a target of 1, the second a usable target but only
    /// two points. Either condition alone is enough to leave the list untouched.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(5, 2)]
    public void Welding_leaves_a_list_alone_for_a_target_of_one_or_two_points_or_fewer(int target, int count)
    {
        var list = Enumerable.Range(0, count).Select(i => new Vector3(i, 0f, 0f)).ToList();
        var before = list.ToArray();
        Float.WeldPoints(list, target);
        Assert.Equal(before, list);
    }

    [Fact]
    public void Welding_ten_points_to_nine_merges_the_first_of_the_closest_pairs_into_a_midpoint_at_the_end()
    {
        // Gaps of 2 everywhere but two gaps of 1: points 3 and 4, then 7 and 8; the earlier pair goes.
        float[] xs = [0f, 2f, 4f, 6f, 7f, 9f, 11f, 13f, 14f, 16f];
        var list = xs.Select(x => new Vector3(x, 0f, 0f)).ToList();
        Float.WeldPoints(list, 9);

        // Points 6 and 7 are removed and their midpoint 6.5 is appended, so the other points keep
        // their relative order but those behind the pair move down by two.
        Assert.Equal(9, list.Count);
        Assert.Equal(new Vector3(6.5f, 0f, 0f), list[^1]);
        Assert.Equal([0f, 2f, 4f, 9f, 11f, 13f, 14f, 16f], list.Take(8).Select(v => v.X));

        // After the weld the remaining gap of 1, between 13 and 14, sits at indices 5 and 6. The
        // new point at 6.5 is 2.5 away from both 4 and 9, so it does not compete.
        Float.FindClosestPoints(list, out var a, out var b);
        Assert.Equal((5, 6), (a, b));
    }

    /// <summary>
    /// With a half height of 0.25 the shares follow 0.5 - y / 0.5, held between 0 and 1: y = 0.25
    /// gives 0, y = 0 gives 0.5, and y = -0.5 would give 1.5 but counts as 1. The force uses the
    /// root, so half immersed means about 0.707 of the full push.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f)]
    [InlineData(-0.25f, 1f)]
    [InlineData(-0.5f, 1f)]
    [InlineData(0f, 0.5f)]
    public void A_voxel_gets_the_square_root_of_its_immersed_share_of_the_buoyant_force(float voxelY, float share)
    {
        using var rt = NewRuntime();

        // One cell per axis: a single voxel at the centre, half a unit high.
        var f = Floater(rt, new Vector3(0f, voxelY, 0f), new Vector3(0.5f, 0.5f, 0.5f), x => x.slicesPerAxis = 1);
        // Gravity is off so that nothing but buoyancy can change the vertical speed measured
        // below. The first step sets the float up but may also move the body, which is why speed
        // and position are put back before the measured step.
        var body = f.Object.Add(new Body { UseGravity = false });
        rt.Step(0.02);
        Assert.Equal(0.25f, f.voxelHalfHeight, 5);

        // Held still: each step's velocity change is the buoyant force alone.
        body.LinearVelocity = Vector3.Zero;
        body.Teleport(new Vector3(0f, voxelY, 0f), Quaternion.Identity);
        rt.Step(0.02);
        // Speed gained in one step is force times 0.02 seconds over mass, starting from rest.
        var expected = MathF.Sqrt(share) * f.localArchimedesForce.Y * 0.02f / body.Mass;
        Assert.Equal(expected, body.LinearVelocity.Y, 3);
    }

    /// <summary>
    /// The cork is 0.5 high, so its two voxel layers sit 0.125 above and below its centre. With the
    /// centre at 0 the lower layer is fully immersed and the upper one just clear, and half of a
    /// push of twice the weight balances it. The stone's push reaches only half its weight, so it
    /// keeps sinking.
    /// </summary>
    [Fact]
    public void A_plank_lighter_than_water_settles_half_under_and_a_denser_box_sinks()
    {
        using var rt = NewRuntime();
        var cork = Floater(rt, new Vector3(0f, 2f, 0f), new Vector3(2f, 0.5f, 2f));
        var stone = Floater(rt, new Vector3(5f, 2f, 0f), author: x => x.density = 2000f);
        rt.Step(15.0);

        // At density 500 the sea carries twice the weight, so it rides half under, bobbing a little.
        var low = float.MaxValue;
        var high = float.MinValue;
        for (var i = 0; i < 250; i++)
        {
            rt.Step(0.02);
            low = MathF.Min(low, cork.Transform.Position.Y);
            high = MathF.Max(high, cork.Transform.Position.Y);
        }

        Assert.InRange(low, -0.05f, 0.05f);
        Assert.InRange(high, -0.05f, 0.08f);
        Assert.True(high - low < 0.1f, "It bobs by a few centimetres only.");
        Assert.True(stone.Transform.Position.Y < -3f, $"The stone is at {stone.Transform.Position.Y}.");
    }

    /// <summary>
    /// The speed of 2 is the length of the diagonal move, so one second changes x and z by 2 / √2,
    /// about 1.414 each. The vertical speed must not be zero, which shows that the drift does not
    /// overwrite what buoyancy does.
    /// </summary>
    [Fact]
    public void Drift_moves_along_minus_x_and_minus_z_at_its_speed_and_leaves_the_height_to_the_buoyancy()
    {
        using var rt = NewRuntime();
        var f = Floater(rt, new Vector3(10f, 0f, 10f), author: x => x.speed = 2f);
        var body = f.Object.Add(new Body { UseGravity = false });
        rt.Step(1.0);

        Assert.Equal(10f - MathF.Sqrt(2f), f.Transform.Position.X, 2);
        Assert.Equal(10f - MathF.Sqrt(2f), f.Transform.Position.Z, 2);
        Assert.NotEqual(0f, body.LinearVelocity.Y);
    }

    /// <summary>
    /// A goal nearer than the step is returned exactly, without overshoot. A negative step moves
    /// away from the goal, and when start and goal coincide the goal comes back whatever the sign.
    /// </summary>
    [Fact]
    public void Move_towards_reaches_the_goal_when_close_and_otherwise_steps_the_given_distance()
    {
        Assert.Equal(new Vector3(1f, 0f, 0f), Float.MoveTowards(Vector3.Zero, new Vector3(1f, 0f, 0f), 5f));
        Assert.Equal(new Vector3(0.5f, 0f, 0f), Float.MoveTowards(Vector3.Zero, new Vector3(2f, 0f, 0f), 0.5f));
        Assert.Equal(new Vector3(-1f, 0f, 0f), Float.MoveTowards(Vector3.Zero, new Vector3(2f, 0f, 0f), -1f));
        Assert.Equal(Vector3.One, Float.MoveTowards(Vector3.One, Vector3.One, -1f));
    }

    [Fact]
    public void Touching_an_island_freezes_a_drifting_thing_where_it_is()
    {
        using var rt = NewRuntime();
        var island = rt.CreateObject("island");
        island.Tag = "Island";
        island.Transform.Position = new Vector3(0f, 0f, 0f);
        island.Add(new ColliderBox { Size = new Vector3(2f, 4f, 2f) });
        // The island reaches to 1 and the thing is half a unit wide either side, so they meet with
        // its centre at 1.5 on both axes. At 1.414 a second that takes just over one second, well
        // inside the three that follow.
        var f = Floater(rt, new Vector3(3f, 0f, 3f), author: x => x.speed = 2f);
        rt.Step(3.0);

        Assert.True(f.onIsland);
        var frozenAt = f.Transform.Position;
        var lived = f.timeToLive;
        rt.Step(2.0);
        Assert.Equal(lived, f.timeToLive);
        var moved = f.Transform.Position - frozenAt;
        // Only x and z are compared, as the height is not part of what the freeze promises here.
        // The age must stand still as well, unlike for a thing held by an island volume.
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.2f, $"No drift once frozen, yet it moved by {moved}.");
    }

    /// <summary>
    /// A trigger volume is handled differently from solid ground: the thing takes the tag Hook, its
    /// body turns kinematic and its collider becomes a trigger. It stays exactly in place, but its
    /// age goes on counting.
    /// </summary>
    [Fact]
    public void Entering_an_island_volume_holds_the_thing_as_a_kinematic_landed_hook_that_still_ages()
    {
        using var rt = NewRuntime();
        var shore = rt.CreateObject("shore");
        shore.Tag = "Island";
        shore.Add(new ColliderBox { Size = new Vector3(4f, 4f, 4f), IsTrigger = true });
        var f = Floater(rt, new Vector3(4f, 0f, 4f), author: x => x.speed = 2f);
        rt.StepUntil(() => f.isHooked, 5.0);

        Assert.True(f.isHooked);
        Assert.Equal("Hook", f.Object.Tag);
        Assert.True(f._rigidbody!.IsKinematic);
        Assert.True(f.col!.IsTrigger);
        var at = f.Transform.Position;
        var lived = f.timeToLive;
        rt.Step(1.0);
        Assert.Equal(at, f.Transform.Position);
        Assert.True(f.timeToLive > lived + 0.9f);
    }

    [Fact]
    public void A_trapped_thing_is_pulled_to_the_trap_and_parked_within_four_tenths()
    {
        using var rt = NewRuntime();
        var f = Floater(rt, new Vector3(3f, 0f, 0f), author: x =>
        {
            x.speed = 1f;
            x.canTrap = true;
        });
        rt.Step(0.1);
        // The trap is switched on only after a short free drift. From here the pull replaces the
        // drift, and the age stops counting both on the way and once parked, where the float is
        // disabled.
        f.InTrap = true;
        f.TrapPosition = new Vector3(0f, 0f, 0f);
        rt.Step(1.0);
        Assert.True(f.Enabled, "Still on its way after a second.");
        Assert.True(f.Transform.Position.X < 2.2f);
        var lived = f.timeToLive;

        rt.Step(3.0);
        Assert.False(f.Enabled);
        Assert.True(f._rigidbody!.IsKinematic);
        Assert.False(f._rigidbody.UseGravity);
        Assert.True(Vector3.Distance(f.Transform.Position, Vector3.Zero) < 0.4f);
        Assert.Equal(lived, f.timeToLive);
    }

    [Fact]
    public void A_trapped_thing_that_may_not_be_trapped_only_floats()
    {
        using var rt = NewRuntime();
        var f = Floater(rt, new Vector3(3f, 0f, 0f), author: x => x.speed = 1f);
        rt.Step(0.1);
        f.InTrap = true;
        f.TrapPosition = Vector3.Zero;
        var lived = f.timeToLive;
        rt.Step(2.0);

        // The first 0.1 seconds of drift take x to 3 - 0.1 / √2, about 2.929. Without canTrap,
        // InTrap still stops drift and ageing but brings no pull, so x stays there while the float
        // remains enabled.
        Assert.InRange(f.Transform.Position.X, 2.9f, 2.95f);
        Assert.Equal(lived, f.timeToLive);
        Assert.True(f.Enabled);
    }

    [Fact]
    public void A_trapped_thing_that_touches_other_debris_stops_at_once()
    {
        using var rt = NewRuntime();
        var other = rt.CreateObject("parked");
        other.Layer = 10;
        // The parked thing stands between the start at x = 3 and the trap at x = -3, so the pull
        // must run into it. Ending above 1.5 shows that contact stopped the float, not arrival.
        other.Transform.Position = new Vector3(1.5f, 0f, 0f);
        other.Add(new ColliderBox());
        var f = Floater(rt, new Vector3(3f, 0f, 0f), author: x =>
        {
            x.speed = 2f;
            x.canTrap = true;
        });
        rt.Step(0.1);
        f.InTrap = true;
        f.TrapPosition = new Vector3(-3f, 0f, 0f);
        rt.StepUntil(() => !f.Enabled, 5.0);

        Assert.False(f.Enabled);
        Assert.True(f.detectedOther);
        Assert.True(f.Transform.Position.X > 1.5f, "It stops against the other one, far from the trap.");
    }

    /// <summary>
    /// After two seconds the age is past the lifeTime of 1, yet the next second still has to bring
    /// the usual drift of about 0.707 along x.
    /// </summary>
    [Fact]
    public void Without_a_network_identity_an_old_thing_neither_expires_nor_stops_drifting()
    {
        using var rt = NewRuntime();
        var f = Floater(rt, new Vector3(0f, 0f, 0f), author: x =>
        {
            x.speed = 1f;
            x.lifeTime = 1f;
        });
        rt.Step(2.0);
        var x0 = f.Transform.Position.X;
        rt.Step(1.0);

        Assert.False(f.onIsland);
        Assert.True(f.Transform.Position.X < x0 - 0.5f);
    }

    [Fact]
    public void The_hook_and_reel_values_are_shared_by_every_float_of_one_runtime_only()
    {
        using var a = NewRuntime();
        using var b = NewRuntime();
        // Static members such as hookSpeed resolve to the runtime that is entered at the time, so
        // they may only be read or written inside Enter. The other runtime still shows 0 and
        // false, and coming back to the first finds its 7 again.
        using (a.Enter())
        {
            Float.hookSpeed = 7;
            Float.autoHook = true;
        }

        using (b.Enter())
        {
            Assert.Equal(0, Float.hookSpeed);
            Assert.False(Float.autoHook);
        }

        using (a.Enter())
        {
            Assert.Equal(7, Float.hookSpeed);
        }
    }
}
