using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;

namespace Tidewrack.Game.Sea;

/// <summary>
/// Keeps a thrown fishing float riding half under the surface: lifted by how deep it is, calmed while in the water.
/// Nothing while it hangs at the rod (its body is kinematic then).
/// </summary>
public sealed class BobBuoyancy : Component
{
    /// <summary>The float's radius: half of it rides under the surface.</summary>
    public float radius = 0.06f;

    /// <summary>How much of the float's motion the water takes away per second.</summary>
    public float drag = 40f;

    private Body? _body;

    protected override void Wake() => _body = Get<Body>();

    protected override void PhysicsTick()
    {
        if (_body is not { IsKinematic: false } body)
        {
            return;
        }

        var under = Math.Clamp((radius - Transform.Position.Y) / (2f * radius), 0f, 1f);
        if (under <= 0f)
        {
            return;
        }

        // Twice its weight when under, so half under it floats; the water slows it.
        var weight = body.Mass * 9.81f;
        body.AddForce((Vector3.UnitY * (2f * weight * under)) - (body.LinearVelocity * (drag * body.Mass * under)));
    }
}
