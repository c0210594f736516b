/*
 * Checks when trigger colliders report an object entering and leaving. The tests put a trigger and
 * a Reports component on one object, bring a body into it, step the runtime and compare the whole
 * list of events, so that missing, repeated and misordered reports all fail. Reports arrive during
 * a step, which is why changes to colliders, layers or objects are followed by one before the list
 * is read.
 */
using System.Numerics;
using Tidewrack.Engine.Physics;

namespace Tidewrack.Engine.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void A_body_passing_through_a_trigger_is_reported_entering_and_leaving_once_each_on_both_sides()
    {
        using var rt = PhysicsScene.NewRuntime();
        var zone = rt.CreateObject("zone");
        zone.Add(new ColliderBox { Size = new Vector3(2f), IsTrigger = true });
        var zoneReports = zone.Add(new PhysicsScene.Reports());

        var mover = rt.BodyBox("mover", new Vector3(-5f, 0f, 0f), new Vector3(0.5f));
        // Without gravity the body keeps to the line through the zone.
        mover.UseGravity = false;
        // The mover is 0.5 wide and the zone reaches 1 each way, so they overlap from about x =
        // -1.25 to 1.25. Three seconds at 5 a second is enough to cross and get well clear.
        mover.LinearVelocity = new Vector3(5f, 0f, 0f);
        var moverReports = mover.Object.Add(new PhysicsScene.Reports());

        rt.Step(3.0);

        Assert.Equal(["enter mover", "exit mover"], zoneReports.Events);
        Assert.Equal(["enter zone", "exit zone"], moverReports.Events);
        Assert.True(mover.Transform.Position.X > 5f, "A trigger must not stop what passes through it.");
    }

    [Fact]
    public void A_kinematic_body_moved_into_a_static_trigger_enters_it_and_leaving_by_destruction_reports_the_exit()
    {
        using var rt = PhysicsScene.NewRuntime();
        var pickup = rt.CreateObject("pickup");
        pickup.Transform.Position = new Vector3(0f, 1f, 0f);
        pickup.Add(new ColliderSphere { Radius = 0.5f, IsTrigger = true });
        var reports = pickup.Add(new PhysicsScene.Reports());

        var shark = rt.BodyBox("shark", new Vector3(0f, 1f, 10f), Vector3.One, kinematic: true);
        rt.Step(0.1);
        // The shark is still near z = 10, so an event here would mean a report without contact.
        Assert.Empty(reports.Events);

        // At z = 0.5 the shark's box covers z = 0 to 1 and overlaps the pickup's sphere, which
        // reaches to 0.5.
        shark.MoveTo(new Vector3(0f, 1f, 0.5f), Quaternion.Identity);
        rt.Step(0.1);
        Assert.Equal(["enter shark"], reports.Events);

        // The body never moves out, so the exit has to come from its removal, and the report must
        // still be able to name it.
        shark.Object.Destroy();
        rt.Step(0.1);
        Assert.Equal(["enter shark", "exit shark"], reports.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_switched_off_and_on_again_is_left_and_entered_anew_by_what_stands_in_it(bool withinOneFrame)
    {
        using var rt = PhysicsScene.NewRuntime();
        var zone = rt.CreateObject("zone");
        var volume = zone.Add(new ColliderBox { Size = new Vector3(2f), IsTrigger = true });
        var reports = zone.Add(new PhysicsScene.Reports());
        var visitor = rt.BodyBox("visitor", Vector3.Zero, new Vector3(0.5f));
        visitor.UseGravity = false;
        // The visitor is created inside the zone, so the first step must report an entry without
        // any movement across the border.
        rt.Step(0.1);
        Assert.Equal(["enter visitor"], reports.Events);

        volume.Enabled = false;
        // When both switches happen within one frame, no step ever sees the trigger disabled. The
        // exit and the new entry are expected all the same, so comparing overlaps between steps
        // would not be enough.
        if (!withinOneFrame)
        {
            rt.Step(0.1);
        }
        volume.Enabled = true;
        rt.Step(0.1);

        Assert.Equal(["enter visitor", "exit visitor", "enter visitor"], reports.Events);
    }

    [Fact]
    public void A_trigger_on_a_layer_that_does_not_meet_the_body_layer_reports_nothing()
    {
        using var rt = PhysicsScene.NewRuntime();
        // Turns off the pair of layers 3 and 5, the zone's and the body's, before either object
        // exists.
        rt.Physics.Layers.Set(3, 5, false);
        var zone = rt.CreateObject("zone");
        zone.Layer = 3;
        zone.Add(new ColliderBox { Size = new Vector3(4f), IsTrigger = true });
        var reports = zone.Add(new PhysicsScene.Reports());
        var body = rt.BodyBox("ghost", Vector3.Zero, Vector3.One, layer: 5);
        body.UseGravity = false;

        rt.Step(0.2);
        Assert.Empty(reports.Events);

        // The body stays where it is. Its new layer meets the zone's, so the overlap that was
        // ignored until now counts as an entry.
        body.Object.Layer = 0;
        rt.Step(0.1);
        Assert.Equal(["enter ghost"], reports.Events);
    }

    [Fact]
    public void Two_static_colliders_overlapping_do_not_trigger()
    {
        using var rt = PhysicsScene.NewRuntime();
        var zone = rt.CreateObject("zone");
        zone.Add(new ColliderBox { Size = new Vector3(4f), IsTrigger = true });
        var reports = zone.Add(new PhysicsScene.Reports());
        // Neither object has a body, and an overlap of two such colliders is not reported even
        // though one is a trigger.
        rt.StaticBox("floor", Vector3.Zero, Vector3.One);

        rt.Step(0.1);

        Assert.Empty(reports.Events);
    }
}
