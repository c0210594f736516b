/*
 * Builds small physics worlds for tests and turns the callbacks an object receives into lists that
 * can be asserted on. A test makes a runtime, fills it through the box builders, adds Reports to
 * an object of interest, steps the runtime and then compares the recorded events. The builders set
 * layer and position before they add the collider, so the shape joins an object that is already in
 * place.
 */
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;

namespace Tidewrack.Engine.Tests.Physics;

/// <summary>Small builders for physics tests on the headless runtime.</summary>
internal static class PhysicsScene
{
    public static GameRuntime NewRuntime() => new(new RuntimeOptions { LogToStandardError = false });

    /// <summary>A static box: a floor or a wall.</summary>
    public static SceneObject StaticBox(this GameRuntime rt, string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var o = rt.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.Add(new ColliderBox { Size = size });
        return o;
    }

    /// <summary>A dynamic (or kinematic) box with a body.</summary>
    public static Body BodyBox(this GameRuntime rt, string name, Vector3 position, Vector3 size, bool kinematic = false, int layer = 0)
    {
        var o = rt.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.Add(new ColliderBox { Size = size });
        // Returns the body, not the object, because tests go on to set its velocity or gravity;
        // the object stays within reach through Body.Object.
        return o.Add(new Body { IsKinematic = kinematic });
    }

    /// <summary>Records every contact and trigger report its object gets.</summary>
    public sealed class Reports : Component
    {
        public List<string> Events { get; } = [];

        public List<Contact> Begins { get; } = [];

        protected override void ContactBegin(Contact contact)
        {
            // Events keeps order and the other object's name as text, such as "begin floor", while
            // Begins keeps the contact itself for tests that need its details.
            Events.Add($"begin {contact.Other.Object.Name}");
            Begins.Add(contact);
        }

        protected override void ContactEnd(Contact contact) => Events.Add($"end {contact.Other.Object.Name}");

        protected override void TriggerEnter(ColliderShape other) => Events.Add($"enter {other.Object.Name}");

        protected override void TriggerExit(ColliderShape other) => Events.Add($"exit {other.Object.Name}");
    }
}
