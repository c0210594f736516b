/*
 * Checks which contact events game components receive, in what order and how often. Every test
 * makes its own runtime, attaches PhysicsScene.Reports to the objects it watches, steps the world
 * and compares the recorded text, such as "begin floor", which names the other object. Whole lists
 * are compared, so a repeated or stray event fails a test as surely as a lost one.
 */
using System.Numerics;
using Tidewrack.Engine.Physics;

namespace Tidewrack.Engine.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void A_contact_reaches_the_components_of_both_objects_and_of_the_body_owning_a_child_collider_once_each()
    {
        using var rt = PhysicsScene.NewRuntime();
        var floor = rt.StaticBox("floor", Vector3.Zero, new Vector3(10f, 1f, 10f));
        var floorReports = floor.Add(new PhysicsScene.Reports());

        var debris = rt.CreateObject("debris");
        debris.Transform.Position = new Vector3(0f, 3f, 0f);
        var debrisReports = debris.Add(new PhysicsScene.Reports());
        var plank = rt.CreateObject("plank", debris.Transform);
        plank.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        plank.Add(new ColliderBox { Size = new Vector3(2f, 0.2f, 1f) });
        var plankReports = plank.Add(new PhysicsScene.Reports());
        // The only collider is on the plank, while the body is on its parent. The debris therefore
        // hears of the contact only as the owner of that body.
        debris.Add(new Body());

        rt.Step(3.0);

        Assert.Equal(["begin plank"], floorReports.Events);
        Assert.Equal(["begin floor"], plankReports.Events);
        Assert.Equal(["begin floor"], debrisReports.Events);

        var onPlank = plankReports.Begins[0];
        Assert.Equal("plank", onPlank.Self.Object.Name);
        // Both sides get the same contact seen from their own end: the normal points towards the
        // receiver, up for the plank and down for the floor.
        Assert.True(onPlank.Normal.Y > 0.9f, $"The normal points from the floor to the plank: {onPlank.Normal}");
        Assert.True(onPlank.RelativeVelocity.Y < -1f, "The plank was falling onto the floor.");
        Assert.Equal(0.5f, onPlank.Point.Y, 1);
        Assert.True(floorReports.Begins[0].Normal.Y < -0.9f);

        // Lifting the body clear ends the contact. The step of 0.1 s is too short for it to fall
        // back and begin another.
        debris.Get<Body>()!.Teleport(new Vector3(0f, 5f, 0f), Quaternion.Identity);
        rt.Step(0.1);
        Assert.Equal(["begin plank", "end plank"], floorReports.Events);
        Assert.Equal(["begin floor", "end floor"], debrisReports.Events);
    }

    [Fact]
    public void Layers_that_the_matrix_keeps_apart_pass_through_each_other_without_contacts()
    {
        using var rt = PhysicsScene.NewRuntime();
        rt.Physics.Layers.Set(0, 6, false);
        // The pair was set as (0, 6) and is asked for as (6, 0), so the matrix must not depend on
        // the order.
        Assert.False(rt.Physics.Layers.Collide(6, 0));
        var floor = rt.StaticBox("floor", Vector3.Zero, new Vector3(10f, 1f, 10f));
        var reports = floor.Add(new PhysicsScene.Reports());
        var ghost = rt.BodyBox("ghost", new Vector3(0f, 3f, 0f), Vector3.One, layer: 6);
        var crate = rt.BodyBox("crate", new Vector3(3f, 3f, 0f), Vector3.One, layer: 0);

        rt.Step(2.0);

        Assert.True(ghost.Transform.Position.Y < -3f, "The ghost falls through the floor.");
        Assert.Equal(1f, crate.Transform.Position.Y, 1);
        // The floor hears of the crate on its own layer and not of the ghost, so the missing
        // events come from the layers and not from a deaf listener.
        Assert.Equal(["begin crate"], reports.Events);
    }

    [Fact]
    public void Switching_a_pair_off_while_touching_ends_the_contact_and_lets_the_body_fall_through()
    {
        using var rt = PhysicsScene.NewRuntime();
        var floor = rt.StaticBox("floor", Vector3.Zero, new Vector3(10f, 1f, 10f), layer: 2);
        var reports = floor.Add(new PhysicsScene.Reports());
        var crate = rt.BodyBox("crate", new Vector3(0f, 1.2f, 0f), Vector3.One, layer: 3);
        rt.Step(1.0);
        Assert.Equal(["begin crate"], reports.Events);

        // The crate is already standing on the floor, so the change must reach an existing contact
        // and not only pairs that meet later.
        rt.Physics.Layers.Set(2, 3, false);
        rt.Step(1.0);

        Assert.Equal(["begin crate", "end crate"], reports.Events);
        Assert.True(crate.Transform.Position.Y < 0f);
    }

    [Fact]
    public void A_destroyed_body_ends_its_contacts_for_the_other_side()
    {
        using var rt = PhysicsScene.NewRuntime();
        var floor = rt.StaticBox("floor", Vector3.Zero, new Vector3(10f, 1f, 10f));
        var reports = floor.Add(new PhysicsScene.Reports());
        var crate = rt.BodyBox("crate", new Vector3(0f, 1.2f, 0f), Vector3.One);
        rt.Step(1.0);

        crate.Object.Destroy();
        rt.Step(0.1);

        // The event still names the crate although that object was destroyed before the step.
        Assert.Equal(["begin crate", "end crate"], reports.Events);
        Assert.Equal(0, rt.Physics.BodyCount);
    }

    /// <summary>
    /// The two cases differ in whether the world steps while the crate is kinematic. Without a
    /// step, the switch, the teleport and the switch back all fall between two steps, and the
    /// events must come out the same.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_made_kinematic_to_be_moved_and_dynamic_again_reports_leaving_the_old_floor_and_landing_on_the_new(bool stepWhileKinematic)
    {
        using var rt = PhysicsScene.NewRuntime();
        rt.StaticBox("deck", Vector3.Zero, new Vector3(4f, 1f, 4f));
        rt.StaticBox("shore", new Vector3(10f, 0f, 0f), new Vector3(4f, 1f, 4f));
        var crate = rt.BodyBox("crate", new Vector3(0f, 1.2f, 0f), Vector3.One);
        var reports = crate.Object.Add(new PhysicsScene.Reports());
        rt.Step(1.0);

        crate.IsKinematic = true;
        if (stepWhileKinematic)
        {
            rt.Step(0.1);
        }

        // The deck ends at x = 2 and the shore begins at x = 8, so the crate touches one or the
        // other. It arrives 0.05 above its resting height of 1 and has to land.
        crate.Teleport(new Vector3(10f, 1.05f, 0f), Quaternion.Identity);
        crate.IsKinematic = false;
        rt.Step(1.0);

        Assert.Equal(["begin deck", "end deck", "begin shore"], reports.Events);
    }
}
