/*
 * Checks that mesh colliders keep their concave shape for contacts, triggers and queries.
 * RaftFloor and Tub build the meshes, StaticMesh places one in the world without a body, and
 * Dropped makes a dynamic box, sphere or capsule to let fall on it. Every test uses its own
 * runtime, steps it and compares rest heights, events or hits with values worked out from the mesh
 * sizes. Those numbers depend on the builders' dimensions, so a change there moves the expected
 * values too.
 */
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;

namespace Tidewrack.Engine.Tests.Physics;

/// <summary>Concave mesh colliders: merged floors and hollow shapes, static or on kinematic bodies.</summary>
public sealed class MeshColliderTests
{
    /// <summary>A raft floor of 6 by 6 blocks of 2 x 0.2 x 2 merged into one mesh; its deck is at y = 0.1.</summary>
    private static Mesh RaftFloor()
    {
        // Block centres run from -5 to 5 in steps of 2, so the floor spans -6 to 6 on both axes,
        // with seams at -4, -2, 0, 2 and 4. Tests choose their points by these lines.
        var builder = new MeshBuilder();
        for (var x = 0; x < 6; x++)
        {
            for (var z = 0; z < 6; z++)
            {
                // Every other block turned, as placed blocks are, so the seams' corners do not come out bit for bit equal.
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2 * ((x + z) % 4));
                // A quarter turn maps the square block onto itself, so only the rounding of its
                // corners changes, not the floor's shape.
                builder.AddBox(new Vector3((x * 2f) - 5f, 0f, (z * 2f) - 5f), new Vector3(2f, 0.2f, 2f), turn);
            }
        }

        return builder.Build("raft");
    }

    /// <summary>An open-topped tub: 4 x 4 inside, walls 2 high, all faces outwards, floor top at y = 0.1.</summary>
    private static Mesh Tub() => new MeshBuilder()
        .AddBox(Vector3.Zero, new Vector3(4.4f, 0.2f, 4.4f), Quaternion.Identity)
        .AddBox(new Vector3(-2.1f, 1f, 0f), new Vector3(0.2f, 2f, 4.4f), Quaternion.Identity)
        .AddBox(new Vector3(2.1f, 1f, 0f), new Vector3(0.2f, 2f, 4.4f), Quaternion.Identity)
        .AddBox(new Vector3(0f, 1f, -2.1f), new Vector3(4.4f, 2f, 0.2f), Quaternion.Identity)
        .AddBox(new Vector3(0f, 1f, 2.1f), new Vector3(4.4f, 2f, 0.2f), Quaternion.Identity)
        .Build("tub");

    /// <summary>
    /// Layer and pose are set before the collider is added, so it joins the world where it belongs.
    /// It is static because the object has no Body.
    /// </summary>
    private static SceneObject StaticMesh(GameRuntime rt, string name, Mesh mesh, Vector3 position, Quaternion rotation, int layer = 0)
    {
        var o = rt.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        o.Add(new ColliderMesh { Mesh = mesh });
        return o;
    }

    /// <summary>
    /// Names other than box and sphere give the capsule, whose rotation is frozen so that it stays
    /// upright. The object's name is the shape's name.
    /// </summary>
    private static Body Dropped(GameRuntime rt, string shape, Vector3 at)
    {
        var o = rt.CreateObject(shape);
        o.Transform.Position = at;
        // The cast in the first arm gives the switch its common type. Without it the arms have
        // three unrelated collider types and the discard offers no target type.
        _ = shape switch
        {
            "box" => (ColliderShape)o.Add(new ColliderBox { Size = new Vector3(0.8f, 0.6f, 0.8f) }),
            "sphere" => o.Add(new ColliderSphere { Radius = 0.3f }),
            _ => o.Add(new ColliderCapsule { Radius = 0.3f, Height = 1.8f }),
        };
        return o.Add(new Body { Frozen = shape == "capsule" ? FrozenAxes.Rotation : FrozenAxes.None });
    }

    /// <summary>
    /// The half heights must match the shapes made by Dropped: 0.6 / 2 for the box, the radius for
    /// the sphere and 1.8 / 2 for the capsule. The 30 degree cases take the seams off the world
    /// axes.
    /// </summary>
    [Theory]
    [InlineData("box", 0.3f, 0f)]
    [InlineData("sphere", 0.3f, 0f)]
    [InlineData("capsule", 0.9f, 0f)]
    [InlineData("box", 0.3f, 30f)]
    [InlineData("capsule", 0.9f, 30f)]
    public void A_body_dropped_on_a_merged_floor_comes_to_rest_on_its_deck_and_sleeps(string shape, float halfHeight, float turnDegrees)
    {
        using var rt = PhysicsScene.NewRuntime();
        var raftAt = new Vector3(3f, 1f, -2f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180f);
        StaticMesh(rt, "raft", RaftFloor(), raftAt, turn);

        // Right over a corner where four blocks meet, where a floor of loose triangles is at its weakest.
        var over = raftAt + Vector3.Transform(new Vector3(-2f, 0f, 2f), turn);
        var body = Dropped(rt, shape, over + new Vector3(0f, 2f, 0f));

        rt.Step(5.0);

        // Raft height plus deck plus half the body: 1 + 0.1 + 0.3 = 1.4 for the box and 2.0 for
        // the capsule. X and Z must hold too, as a bad contact at the corner would push the body
        // sideways.
        Assert.Equal(raftAt.Y + 0.1f + halfHeight, body.Transform.Position.Y, 1);
        Assert.Equal(over.X, body.Transform.Position.X, 1);
        Assert.Equal(over.Z, body.Transform.Position.Z, 1);
        Assert.True(body.IsSleeping, $"The {shape} comes to rest.");
    }

    [Fact]
    public void A_box_slid_over_the_seams_of_a_merged_floor_neither_hops_nor_catches()
    {
        using var rt = PhysicsScene.NewRuntime();
        StaticMesh(rt, "raft", RaftFloor(), Vector3.Zero, Quaternion.Identity);
        // The box rests at y = 0.4 and starts just above it. At z = 0.3 with a half width of 0.4
        // it also straddles the seam along z = 0 all the way.
        var box = Dropped(rt, "box", new Vector3(-5f, 0.45f, 0.3f));
        // With rotation free, tilting could raise or lower the centre and be mistaken for a hop.
        box.Frozen = FrozenAxes.Rotation;
        box.LinearDamping = 0f;
        rt.Step(0.5);

        var highest = float.NegativeInfinity;
        var lowest = float.PositiveInfinity;
        for (var i = 0; i < 100; i++)
        {
            // Only the speed along X is renewed; Y is kept so that a kick from a seam shows in the
            // heights. A hundred steps of 0.02 s at 4 units a second cover 8 units, from x = -5 to
            // about 3, still well on the floor.
            box.LinearVelocity = new Vector3(4f, box.LinearVelocity.Y, 0f);
            rt.Step(0.02);
            highest = MathF.Max(highest, box.Transform.Position.Y);
            lowest = MathF.Min(lowest, box.Transform.Position.Y);
        }

        Assert.True(box.Transform.Position.X > 2f, $"It crossed four seams, reaching x = {box.Transform.Position.X}.");
        Assert.True(highest - lowest < 0.02f, $"It kept to the deck: y from {lowest} to {highest}.");
        Assert.Equal(0.4f, box.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_hollow_mesh_keeps_its_hollow_for_contacts_and_queries()
    {
        using var rt = PhysicsScene.NewRuntime();
        StaticMesh(rt, "tub", Tub(), Vector3.Zero, Quaternion.Identity);
        var ball = Dropped(rt, "sphere", new Vector3(0.5f, 4f, -0.5f));
        var found = new List<ColliderShape>();

        rt.Step(4.0);

        // Floor top 0.1 plus radius 0.3. A tub closed over by its convex hull would have held the
        // ball at its rim, near y = 2.3.
        Assert.Equal(0.4f, ball.Transform.Position.Y, 1);
        // The sphere reaches down to y = 0.8, above the ball's top at 0.7, and stays clear of the
        // walls at 2, so it must find neither.
        Assert.Equal(0, rt.Physics.OverlapSphere(new Vector3(0f, 1.4f, 0f), 0.6f, LayerMask.All, found));
        Assert.Equal(0, rt.Physics.OverlapBox(new Vector3(0f, 1.3f, 0f), new Vector3(1.9f, 0.5f, 1.9f), Quaternion.Identity, LayerMask.All, found));
        // From x = 1.8 a radius of 0.5 reaches past the wall's inner face at 2. The tub counts
        // once, however many of its triangles are touched.
        Assert.Equal(1, rt.Physics.OverlapSphere(new Vector3(1.8f, 1f, 0f), 0.5f, LayerMask.All, found));
        Assert.Equal("tub", found[0].Object.Name);
    }

    [Fact]
    public void Contacts_with_a_mesh_begin_and_end_once_per_pair_however_many_triangles_touch()
    {
        using var rt = PhysicsScene.NewRuntime();
        var raft = StaticMesh(rt, "raft", RaftFloor(), Vector3.Zero, Quaternion.Identity);
        var raftReports = raft.Add(new PhysicsScene.Reports());
        // The crate is 1.5 wide and lands on the corner at the origin, so it rests on four blocks
        // at once. Their triangles must still add up to one begin per side.
        var crate = rt.BodyBox("crate", new Vector3(0f, 2f, 0f), new Vector3(1.5f, 0.5f, 1.5f));
        var crateReports = crate.Object.Add(new PhysicsScene.Reports());

        rt.Step(2.0);

        Assert.Equal(["begin crate"], raftReports.Events);
        Assert.Equal(["begin raft"], crateReports.Events);
        var onCrate = crateReports.Begins[0];
        Assert.True(onCrate.Normal.Y > 0.9f, $"The normal points from the raft to the crate: {onCrate.Normal}");
        Assert.Equal(0.1f, onCrate.Point.Y, 1);
        Assert.True(onCrate.RelativeVelocity.Y < -1f);
        Assert.True(raftReports.Begins[0].Normal.Y < -0.9f);

        crate.Teleport(new Vector3(0f, 6f, 0f), Quaternion.Identity);
        rt.Step(0.1);
        Assert.Equal(["begin crate", "end crate"], raftReports.Events);
    }

    [Fact]
    public void Ray_casts_meet_a_mesh_on_its_layer_at_its_nearest_front_face()
    {
        using var rt = PhysicsScene.NewRuntime();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        var raft = StaticMesh(rt, "raft", RaftFloor(), new Vector3(0f, 2f, 0f), turn, layer: 3);
        rt.StaticBox("ground", new Vector3(0f, -1f, 0f), new Vector3(40f, 1f, 40f));
        var collider = raft.Get<ColliderMesh>()!;
        var hits = new List<RayHit>();

        Assert.True(rt.Physics.RayCast(new Vector3(1.3f, 10f, -0.7f), -Vector3.UnitY, 100f, LayerMask.All, out var hit));
        Assert.Same(collider, hit.Collider);
        // The raft stands at y = 2 with its deck 0.1 higher, so a ray from y = 10 travels 7.9.
        Assert.Equal(7.9f, hit.Distance, 3);
        Assert.Equal(new Vector3(1.3f, 2.1f, -0.7f), hit.Point, new Vector3Comparer(1e-3f));
        Assert.Equal(Vector3.UnitY, hit.Normal, new Vector3Comparer(1e-3f));
        Assert.Null(hit.Body);

        Assert.True(rt.Physics.RayCast(new Vector3(1.3f, 10f, -0.7f), -Vector3.UnitY, 100f, LayerMask.All.Without(3), out var past));
        Assert.Equal("ground", past.Object.Name);
        // The ray passes through the top and bottom of a block, yet the raft gives one hit, and
        // the hits come nearest first.
        Assert.Equal(2, rt.Physics.RayCastAll(new Vector3(1.3f, 10f, -0.7f), -Vector3.UnitY, 100f, LayerMask.All, hits));
        Assert.Equal(["raft", "ground"], hits.Select(h => h.Object.Name));

        // From inside a block the ray only meets faces from behind, and leaves the block unhit.
        Assert.True(rt.Physics.RayCast(new Vector3(1.3f, 2f, -0.7f), -Vector3.UnitY, 100f, out var fromInside));
        Assert.Equal("ground", fromInside.Object.Name);

        // Sideways into the raft's rim, the ray meets the outer face of the first block.
        var side = Vector3.Transform(new Vector3(1f, 0f, 0f), turn);
        // The ray starts 20 from the centre and the rim is at 6, so it travels 14. The sideways
        // shift of 0.5 aims it at the face of a block instead of the seam at z = 0.
        Assert.True(collider.RayCast(new Vector3(0f, 2f, 0f) + (side * 20f) + Vector3.Transform(new Vector3(0f, 0f, 0.5f), turn), -side, 100f, out var rim));
        Assert.Equal(14f, rim.Distance, 2);
        Assert.Equal(side, rim.Normal, new Vector3Comparer(1e-3f));
        Assert.False(collider.RayCast(new Vector3(20f, 10f, 20f), -Vector3.UnitY, 100f, out _));
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 20f)]
    public void A_prepared_mesh_collider_meets_the_mesh_as_it_is_when_it_joins(bool movedAfterPreparing, float shift)
    {
        using var rt = PhysicsScene.NewRuntime();
        var mesh = RaftFloor();
        var collider = new ColliderMesh { Mesh = mesh };
        // The collider is prepared before it belongs to an object, so whatever this builds comes
        // from the vertices as they are now.
        collider.Prepare();
        if (movedAfterPreparing)
        {
            // A tree prepared for the old vertices must not be the one the world uses.
            var positions = mesh.Positions;
            for (var i = 0; i < positions.Length; i++)
            {
                positions[i] += new Vector3(shift, 0f, 0f);
            }

            // Writing to single elements tells the mesh nothing, so the edit has to be announced
            // before the collider joins.
            mesh.MarkChanged();
        }

        var raft = rt.CreateObject("raft");
        raft.Transform.Position = new Vector3(0f, 2f, 0f);
        raft.Add(collider);

        Assert.True(rt.Physics.RayCast(new Vector3(1.3f + shift, 10f, -0.7f), -Vector3.UnitY, 100f, out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(2.1f, hit.Point.Y, 3);
        // At the old place the ray must miss if the mesh was moved, since the floor then spans x =
        // 14 to 26, and hit if it was not. The negation folds both cases into one assertion.
        Assert.Equal(movedAfterPreparing, !rt.Physics.RayCast(new Vector3(1.3f, 10f, -0.7f), -Vector3.UnitY, 100f, out _));
    }

    [Fact]
    public void A_static_mesh_moved_by_game_code_is_found_and_stood_on_where_it_now_is()
    {
        using var rt = PhysicsScene.NewRuntime();
        var raft = StaticMesh(rt, "raft", RaftFloor(), Vector3.Zero, Quaternion.Identity);
        rt.Step(0.1);

        raft.Transform.Position = new Vector3(30f, 2f, 0f);
        // No step runs between the move and these queries, so they must take up the new transform
        // themselves.
        Assert.False(rt.Physics.RayCast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 100f, out _));
        Assert.True(rt.Physics.RayCast(new Vector3(30f, 10f, 0f), -Vector3.UnitY, 100f, out var hit));
        Assert.Equal(2.1f, hit.Point.Y, 3);

        var crate = rt.BodyBox("crate", new Vector3(30f, 4f, 0f), Vector3.One);
        rt.Step(3.0);
        // The deck is now at 2.1 and the crate's half height is 0.5. This shows that contacts use
        // the new place as well as queries.
        Assert.Equal(2.6f, crate.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_kinematic_body_with_a_concave_mesh_lifts_what_stands_in_it()
    {
        using var rt = PhysicsScene.NewRuntime();
        var lift = rt.CreateObject("lift");
        lift.Add(new ColliderMesh { Mesh = Tub() });
        var body = lift.Add(new Body { IsKinematic = true });
        var crate = rt.BodyBox("crate", new Vector3(0f, 1f, 0f), Vector3.One);
        rt.Step(1.5);
        // The crate stands on the tub's floor inside the walls: 0.1 + 0.5. This is the height that
        // the lift is measured from.
        Assert.Equal(0.6f, crate.Transform.Position.Y, 1);

        // Fifty moves of 0.04 raise the lift by 2 in one second, so the crate should go from 0.6
        // to 2.6. The half second after the loop lets it settle.
        for (var i = 1; i <= 50; i++)
        {
            body.MoveTo(new Vector3(0f, i * 0.04f, 0f), Quaternion.Identity);
            rt.Step(0.02);
        }

        rt.Step(0.5);
        Assert.Equal(2.6f, crate.Transform.Position.Y, 1);
        // The inner walls are at 2 on either side and the crate's half width is 0.5, so its centre
        // can reach 1.5 at most while it is still inside.
        Assert.InRange(crate.Transform.Position.X, -1.5f, 1.5f);
    }

    [Fact]
    public void Triggers_see_a_mesh_and_a_mesh_trigger_sees_bodies()
    {
        using var rt = PhysicsScene.NewRuntime();
        StaticMesh(rt, "raft", RaftFloor(), Vector3.Zero, Quaternion.Identity);
        var zone = rt.CreateObject("zone");
        zone.Transform.Position = new Vector3(20f, 0f, 0f);
        zone.Add(new ColliderMesh { Mesh = Tub(), IsTrigger = true });
        var zoneReports = zone.Add(new PhysicsScene.Reports());

        var feet = rt.CreateObject("feet");
        feet.Transform.Position = new Vector3(1f, 1.5f, 1f);
        feet.Add(new ColliderSphere { Radius = 0.3f, IsTrigger = true });
        var feetReports = feet.Add(new PhysicsScene.Reports());
        // Without gravity the trigger stays where it is put. Its lowest point is first at 1.2,
        // clear of the deck at 0.1, and after the teleport at 0, inside a block.
        var feetBody = feet.Add(new Body { UseGravity = false });

        rt.Step(0.1);
        Assert.Empty(feetReports.Events);
        feetBody.Teleport(new Vector3(1f, 0.3f, 1f), Quaternion.Identity);
        rt.Step(0.1);
        Assert.Equal(["enter raft"], feetReports.Events);

        // Into the tub's empty middle: nothing yet; against its wall: inside the trigger.
        var crate = rt.BodyBox("crate", new Vector3(20f, 1f, 0f), new Vector3(0.5f));
        crate.UseGravity = false;
        rt.Step(0.1);
        Assert.Empty(zoneReports.Events);
        // The tub stands at x = 20, so its wall's inner face is at 22. The crate's side moves to
        // 21.9 + 0.25 = 22.15 and crosses it.
        crate.Teleport(new Vector3(21.9f, 1f, 0f), Quaternion.Identity);
        rt.Step(0.1);
        Assert.Equal(["enter crate"], zoneReports.Events);
    }

    [Fact]
    public void A_removed_mesh_ends_its_contacts_and_lets_go_of_what_it_held()
    {
        using var rt = PhysicsScene.NewRuntime();
        var raft = StaticMesh(rt, "raft", RaftFloor(), Vector3.Zero, Quaternion.Identity);
        var crate = rt.BodyBox("crate", new Vector3(0.5f, 1f, 0.5f), Vector3.One);
        var reports = crate.Object.Add(new PhysicsScene.Reports());
        rt.Step(2.0);
        Assert.Equal(["begin raft"], reports.Events);

        raft.Destroy();
        rt.Step(1.0);

        Assert.Equal(["begin raft", "end raft"], reports.Events);
        // The crate had rested at about y = 0.6, so falling below -1 shows that nothing of the
        // raft still holds it. The one collider left is the crate's own.
        Assert.True(crate.Transform.Position.Y < -1f);
        Assert.Equal(1, rt.Physics.ColliderCount);
    }
}
