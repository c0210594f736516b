/*
 * Checks how rigid bodies behave in the running world: falling, forces and impulses, kinematic
 * motion, centre of mass, frozen axes, and how bodies and colliders join or leave. Every test
 * makes its own runtime with PhysicsScene.NewRuntime and disposes it at the end, so no state
 * passes between tests. The usual path is to place objects, change them, advance time with rt.Step
 * in seconds, then read transforms, velocities, counts or ray hits. Where an assertion comes
 * before a step, it also requires the change to show without one.
 */
using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;

namespace Tidewrack.Engine.Tests.Physics;

public sealed class BodyTests
{
    [Fact]
    public void A_box_falls_and_comes_to_rest_on_a_static_box()
    {
        using var rt = PhysicsScene.NewRuntime();
        rt.StaticBox("floor", Vector3.Zero, new Vector3(10f, 1f, 10f));
        var box = rt.BodyBox("crate", new Vector3(0f, 5f, 0f), Vector3.One);

        // With gravity near 9.8, half a second gives a drop of about 1.2, to y = 3.8, and a speed
        // of about 4.9, so both bounds leave room for the integrator's error.
        rt.Step(0.5);
        Assert.True(box.Transform.Position.Y < 4f, "It falls under gravity.");
        Assert.True(box.LinearVelocity.Y < -3f);

        rt.Step(4.0);
        // The floor's top is at 0.5 and the crate's half height is 0.5, so it rests at y = 1. The
        // last argument is a number of decimals, not a tolerance.
        Assert.Equal(1f, box.Transform.Position.Y, 1);
        Assert.True(box.LinearVelocity.Length() < 0.05f);
        Assert.True(box.IsSleeping, "A box at rest falls asleep.");
        Assert.Equal(0f, box.Transform.Position.X, 2);
    }

    [Fact]
    public void A_kinematic_body_ignores_forces_impulses_and_gravity_but_moves_when_told_and_pushes_a_dynamic_body()
    {
        using var rt = PhysicsScene.NewRuntime();
        var pusher = rt.BodyBox("pusher", new Vector3(-2f, 0f, 0f), Vector3.One, kinematic: true);
        var crate = rt.BodyBox("crate", new Vector3(0f, 0f, 0f), Vector3.One);
        crate.UseGravity = false;

        // Any of these pushes would show after a whole second if it reached the body, and so would
        // gravity, which is left on for the pusher.
        pusher.AddForce(new Vector3(0f, 1000f, 0f));
        pusher.AddForceAtPoint(new Vector3(0f, 1000f, 0f), new Vector3(-1f, 0f, 0f));
        pusher.AddImpulse(new Vector3(0f, 50f, 0f));
        rt.Step(1.0);
        Assert.Equal(new Vector3(-2f, 0f, 0f), pusher.Transform.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(Vector3.Zero, pusher.LinearVelocity);

        // Fifty moves of 0.04, one per step of 0.02 s, carry the pusher from x = -2 to 0 at 2
        // units a second. Small moves matter: it must meet the crate on the way rather than jump
        // into it.
        for (var i = 1; i <= 50; i++)
        {
            pusher.MoveTo(new Vector3(-2f + (i * 0.04f), 0f, 0f), Quaternion.Identity);
            rt.Step(0.02);
        }

        Assert.Equal(0f, pusher.Transform.Position.X, 2);
        // The pusher's front face ends at x = 0.5 and the crate's half width is 0.5, so a clean
        // push leaves the crate at 1 or beyond. The bound of 0.9 allows a little overlap.
        Assert.True(crate.Transform.Position.X > 0.9f, $"The crate is pushed ahead, at {crate.Transform.Position.X}.");
    }

    [Fact]
    public void Setting_a_kinematic_transform_moves_it_and_setting_a_dynamic_transform_teleports_it()
    {
        using var rt = PhysicsScene.NewRuntime();
        var shark = rt.BodyBox("shark", Vector3.Zero, Vector3.One, kinematic: true);
        var crate = rt.BodyBox("crate", new Vector3(5f, 0f, 0f), Vector3.One);
        crate.UseGravity = false;
        // Both bodies go through a step first, so the writes below change bodies that are already
        // being simulated.
        rt.Step(0.02);

        shark.Transform.Position = new Vector3(0f, 0f, 3f);
        crate.Transform.Position = new Vector3(5f, 7f, 0f);
        rt.Step(0.02);

        Assert.Equal(new Vector3(0f, 0f, 3f), shark.Transform.Position, new Vector3Comparer(1e-3f));
        Assert.Equal(new Vector3(5f, 7f, 0f), crate.Transform.Position, new Vector3Comparer(1e-3f));
        // The ray comes down at z = 3, where only the moved shark stands. It proves that the
        // collider followed the transform, which the position checks alone would not show.
        Assert.True(rt.Physics.RayCast(new Vector3(0f, 5f, 3f), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(shark.Object, hit.Object);
        Assert.Same(shark, hit.Body);
    }

    [Fact]
    public void The_velocity_at_a_point_of_a_spinning_body_adds_the_spin()
    {
        using var rt = PhysicsScene.NewRuntime();
        var wheel = rt.BodyBox("wheel", new Vector3(0f, 10f, 0f), Vector3.One);
        wheel.UseGravity = false;
        wheel.AngularDamping = 0f;
        wheel.LinearVelocity = new Vector3(1f, 0f, 0f);
        wheel.AngularVelocity = new Vector3(0f, 2f, 0f);

        var atCentre = wheel.GetVelocityAtPoint(new Vector3(0f, 10f, 0f));
        // The expected value is v + w x r. With r = (0, 0, 1) from the centre, (0, 2, 0) x (0, 0,
        // 1) = (2, 0, 0), which added to (1, 0, 0) gives (3, 0, 0). At the centre r is zero and
        // only the linear part is left.
        var atEdge = wheel.GetVelocityAtPoint(new Vector3(0f, 10f, 1f));

        Assert.Equal(new Vector3(1f, 0f, 0f), atCentre, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(3f, 0f, 0f), atEdge, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void A_force_at_a_point_off_the_centre_makes_the_body_turn_and_one_through_the_centre_does_not()
    {
        using var rt = PhysicsScene.NewRuntime();
        var offCentre = rt.BodyBox("off", new Vector3(0f, 10f, 0f), Vector3.One);
        var through = rt.BodyBox("through", new Vector3(10f, 10f, 0f), Vector3.One);
        offCentre.UseGravity = false;
        through.UseGravity = false;

        offCentre.AddForceAtPoint(new Vector3(0f, 0f, 10f), new Vector3(0.5f, 10f, 0f));
        through.AddForceAtPoint(new Vector3(0f, 0f, 10f), new Vector3(10f, 10f, 0f));
        rt.Step(0.02);

        // r x F = (0.5, 0, 0) x (0, 0, 10) = (0, -5, 0): a turn about -Y.
        Assert.True(offCentre.AngularVelocity.Y < -0.5f, $"Spin {offCentre.AngularVelocity}");
        Assert.Equal(0f, through.AngularVelocity.Length(), 4);
        // Where a force is applied changes the spin but not the linear velocity, so both bodies
        // must gain the same speed: 10 x 0.02 / 1 = 0.2.
        Assert.Equal(offCentre.LinearVelocity.Z, through.LinearVelocity.Z, 3);
        Assert.Equal(10f * 0.02f / 1f, through.LinearVelocity.Z, 2);
    }

    [Fact]
    public void A_set_centre_of_mass_moves_the_pivot_and_a_found_one_follows_the_colliders()
    {
        using var rt = PhysicsScene.NewRuntime();
        var raft = rt.CreateObject("raft");
        raft.Transform.Position = new Vector3(0f, 10f, 0f);
        var part = rt.CreateObject("part", raft.Transform);
        part.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        part.Add(new ColliderBox());
        // The collider sits on a child and was added first, so the body has to take in a shape
        // that already exists below it. That shape is the only one, so the found centre of mass is
        // the part's offset, (2, 0, 0).
        var body = raft.Add(new Body { UseGravity = false });

        Assert.Equal(new Vector3(2f, 0f, 0f), body.CentreOfMass, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(2f, 10f, 0f), body.WorldCentreOfMass, new Vector3Comparer(1e-4f));

        // The pivot is now the raft's own origin, (0, 10, 0), which is just where the force acts.
        // The lever arm is zero and no spin may appear.
        body.CentreOfMass = Vector3.Zero;
        body.AddForceAtPoint(new Vector3(0f, 0f, 10f), new Vector3(0f, 10f, 0f));
        rt.Step(0.02);
        Assert.Equal(0f, body.AngularVelocity.Length(), 4);

        // With the pivot back at x = 2 the same force has an arm of about (-2, 0, 0), and r x F =
        // (0, 20, 0) turns the raft. The body had no spin before, so what is measured comes from
        // this force.
        body.ResetCentreOfMass();
        body.AddForceAtPoint(new Vector3(0f, 0f, 10f), new Vector3(0f, 10f, 0f));
        rt.Step(0.02);
        Assert.True(body.AngularVelocity.Length() > 0.1f);
    }

    [Fact]
    public void A_body_with_frozen_rotation_stays_upright_when_pushed_off_centre()
    {
        using var rt = PhysicsScene.NewRuntime();
        var player = rt.CreateObject("player");
        player.Transform.Position = new Vector3(0f, 1f, 0f);
        player.Add(new ColliderCapsule { Radius = 0.4f, Height = 1.8f });
        var body = player.Add(new Body { Frozen = FrozenAxes.Rotation, Mass = 70f });
        rt.StaticBox("floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));

        // The impulse acts 0.8 above the capsule's middle and would tip a free body over. It gives
        // 200 / 70, about 2.9 units a second, which friction may slow, so the test asks only for x
        // above 0.2.
        body.AddImpulseAtPoint(new Vector3(200f, 0f, 0f), new Vector3(0f, 1.8f, 0f));
        rt.Step(1.0);

        Assert.True(body.Transform.Position.X > 0.2f);
        Assert.True(Vector3.Dot(body.Transform.Up, Vector3.UnitY) > 0.9999f);
        // Height covers the whole capsule, caps included: 1.8 / 2 = 0.9 above a floor whose top is
        // at y = 0.
        Assert.Equal(0.9f, body.Transform.Position.Y, 1);
    }

    [Fact]
    public void Destroyed_disabled_and_deactivated_bodies_leave_the_world()
    {
        using var rt = PhysicsScene.NewRuntime();
        var a = rt.BodyBox("a", new Vector3(0f, 0f, 0f), Vector3.One);
        var b = rt.BodyBox("b", new Vector3(5f, 0f, 0f), Vector3.One);
        var c = rt.BodyBox("c", new Vector3(10f, 0f, 0f), Vector3.One);
        Assert.Equal(3, rt.Physics.BodyCount);
        Assert.Equal(3, rt.Physics.ColliderCount);

        // Three ways out of the world: a is destroyed, b is deactivated as an object, and c loses
        // only its collider. The body of c stays in, which is why one body but no collider is
        // counted below.
        a.Object.Destroy();
        b.Object.SetActive(false);
        c.Get<ColliderBox>()!.Enabled = false;
        rt.Step(0.02);

        Assert.Equal(1, rt.Physics.BodyCount);
        Assert.Equal(0, rt.Physics.ColliderCount);
        foreach (var x in new[] { 0f, 5f, 10f })
        {
            Assert.False(rt.Physics.RayCast(new Vector3(x, 5f, 0f), -Vector3.UnitY, 10f, out _));
        }

        // No step follows before the count and the ray cast, so reactivating must put both body
        // and collider back at once.
        b.Object.SetActive(true);
        Assert.Equal(2, rt.Physics.BodyCount);
        Assert.True(rt.Physics.RayCast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, 10f, out var back));
        Assert.Same(b.Object, back.Object);
    }

    [Fact]
    public void A_dynamic_mesh_collider_is_made_convex_and_a_static_one_holds_it_up()
    {
        using var rt = PhysicsScene.NewRuntime();
        var floor = rt.CreateObject("floor");
        // Geometry resolves through the enclosing Tidewrack.Engine namespace, as there is no using
        // for it here. The floor has no Body, so it stays static.
        floor.Add(new ColliderMesh { Mesh = Geometry.MeshShapes.Plane(20f, 4) });
        var rock = rt.CreateObject("rock");
        rock.Transform.Position = new Vector3(0f, 3f, 0f);
        rock.Add(new ColliderMesh { Mesh = Geometry.MeshShapes.Box(Vector3.One) });
        var body = rock.Add(new Body());

        rt.Step(3.0);

        // The plane lies at y = 0 and the box is 1 high, so its centre comes to rest at 0.5.
        // Falling through the floor would leave it far below.
        Assert.Equal(0.5f, body.Transform.Position.Y, 1);
    }

    [Fact]
    public void Colliders_built_with_their_body_are_its_parts_and_become_static_when_the_body_is_disabled()
    {
        using var rt = PhysicsScene.NewRuntime();
        Body body;
        // Everything is added within one build scope, colliders before the body, so the links
        // between them are checked only after the scope is disposed.
        using (rt.Objects.BeginBuild())
        {
            var barrel = rt.CreateObject("barrel");
            barrel.Transform.Position = new Vector3(0f, 10f, 0f);
            barrel.Add(new ColliderCapsule { Radius = 0.3f, Height = 1f });
            var lid = rt.CreateObject("lid", barrel.Transform);
            lid.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
            lid.Add(new ColliderBox { Size = new Vector3(0.6f, 0.1f, 0.6f) });
            body = barrel.Add(new Body());
        }

        Assert.Equal(2, body.Colliders.Count);
        Assert.All(body.Colliders, c => Assert.Same(body, c.AttachedBody));
        rt.Step(0.5);
        Assert.True(body.Transform.Position.Y < 9f);
        // The lid spans 0.5 to 0.6 above the barrel's centre, just over the capsule's top at 0.5,
        // so a ray from above meets the lid first.
        Assert.True(rt.Physics.RayCast(body.Transform.Position + new Vector3(0f, 3f, 0f), -Vector3.UnitY, 10f, out var top));
        Assert.Equal("lid", top.Object.Name);

        body.Enabled = false;
        // The bounds are taken after the body is disabled. If the colliders still fell with it,
        // half a second would shift them by more than a unit.
        var before = top.Collider.Bounds;
        rt.Step(0.5);

        Assert.Null(top.Collider.AttachedBody);
        Assert.Equal(before, top.Collider.Bounds);
        Assert.Equal(0, rt.Physics.BodyCount);
        Assert.Equal(2, rt.Physics.ColliderCount);
    }

    [Fact]
    public void Static_colliders_made_moved_and_hidden_before_a_step_are_met_where_they_stand_and_the_hidden_ones_nowhere()
    {
        using var rt = PhysicsScene.NewRuntime();
        // The library's world may hold bodies of its own, so later counts are compared with this
        // baseline.
        var empty = rt.Physics.Library.RigidBodies.Count;
        var holder = rt.CreateObject("blocks");
        var blocks = new List<SceneObject>();
        for (var i = 0; i < 6; i++)
        {
            var block = rt.StaticBox("block " + i, new Vector3(i * 3f, 0f, 0f), new Vector3(2f, 0.3f, 2f));
            block.SetParent(holder);
            blocks.Add(block);
        }

        // Made, moved and hidden in one frame, as the rebuilt raft's blocks are before the combiner hides them.
        blocks[0].Transform.Position = new Vector3(0f, 4f, 0f);
        blocks[4].SetActive(false);
        blocks[5].Get<ColliderBox>()!.Enabled = false;
        // Four of six remain, as blocks 4 and 5 were hidden in different ways. No step has run
        // yet, so counts and queries must already reflect the changes.
        Assert.Equal(4, rt.Physics.ColliderCount);
        Assert.True(rt.Physics.RayCast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out var moved));
        Assert.Same(blocks[0], moved.Object);
        // Block 0 was lifted to y = 4 and is 0.3 high, so its top is at 4.15.
        Assert.Equal(4.15f, moved.Point.Y, 3);
        Assert.Equal(empty + 4, rt.Physics.Library.RigidBodies.Count);

        holder.SetActive(false);
        // Block 4 is switched on under an inactive parent, so it must stay out of the world until
        // the holder returns. Then five blocks are back: block 5 still has its collider disabled.
        blocks[4].SetActive(true);
        rt.Step(0.02);
        Assert.Equal(empty, rt.Physics.Library.RigidBodies.Count);
        Assert.Equal(0, rt.Physics.ColliderCount);
        Assert.False(rt.Physics.RayCast(new Vector3(9f, 10f, 0f), -Vector3.UnitY, 20f, out _));

        holder.SetActive(true);
        rt.Step(0.02);
        Assert.Equal(empty + 5, rt.Physics.Library.RigidBodies.Count);
        Assert.True(rt.Physics.RayCast(new Vector3(12f, 10f, 0f), -Vector3.UnitY, 20f, out var back));
        Assert.Same(blocks[4], back.Object);
    }

    [Fact]
    public void A_static_collider_put_under_a_body_before_the_next_step_becomes_its_part()
    {
        using var rt = PhysicsScene.NewRuntime();
        var crate = rt.BodyBox("crate", new Vector3(0f, 10f, 0f), Vector3.One);
        rt.Step(0.02);
        var lid = rt.StaticBox("lid", new Vector3(0f, 10.6f, 0f), new Vector3(1f, 0.2f, 1f));
        // The lid was made as a static box touching the crate's top at y = 10.5. Left static it
        // would stay at 10.6, so ending below 10 shows that it falls with the crate.
        lid.SetParent(crate.Object);

        rt.Step(0.5);

        var collider = lid.Get<ColliderBox>()!;
        Assert.Same(crate, collider.AttachedBody);
        Assert.True(lid.Transform.Position.Y < 10f);
        Assert.Equal(2, crate.Colliders.Count);
    }
}
