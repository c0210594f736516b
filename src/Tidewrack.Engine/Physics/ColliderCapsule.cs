/*
 * Turns a radius, height and axis into one library capsule, or into a box for bounds. Both paths
 * take their sizes from Scaled, so the bounds and the collision shape agree under uneven scale.
 * Setters pass through SetShapeValue, which has the parts remade only when a value differs and the
 * collider is in the world.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Engine.Physics;

/// <summary>
/// A capsule collider: <see cref="Height"/> from end to end (caps included) along <see cref="Axis"/>, of
/// <see cref="Radius"/>, around <see cref="Centre"/> (object space). A height under twice the radius makes a sphere.
/// </summary>
public sealed class ColliderCapsule : ColliderShape
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;
    private Vector3 _centre;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule needs a positive radius.");
            }

            SetShapeValue(ref _radius, value);
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            // Zero is allowed, since Scaled then leaves no straight part and the shape is a
            // sphere; the negated test also refuses NaN.
            if (!(value >= 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's height cannot be negative.");
            }

            SetShapeValue(ref _height, value);
        }
    }

    public CapsuleAxis Axis
    {
        get => _axis;
        set => SetShapeValue(ref _axis, value);
    }

    public Vector3 Centre
    {
        get => _centre;
        set => SetShapeValue(ref _centre, value);
    }

    internal override BoundingBox ScaledLocalBounds(Vector3 scale)
    {
        var (radius, half) = Scaled(scale);
        var c = _centre * scale;
        // Along the axis the reach is half the straight part plus one cap; across it, the radius
        // alone.
        var h = _axis switch
        {
            CapsuleAxis.X => new Vector3(half + radius, radius, radius),
            CapsuleAxis.Z => new Vector3(radius, radius, half + radius),
            _ => new Vector3(radius, half + radius, radius),
        };
        return new BoundingBox(c - h, c + h);
    }

    internal override void MakeParts(Vector3 position, Quaternion rotation, Vector3 scale, bool dynamicHolder, List<RigidBodyShape> into)
    {
        var (radius, half) = Scaled(scale);
        var at = position + Vector3.Transform(_centre * scale, rotation);

        // The library's capsule runs along Y; turn it onto the chosen axis.
        var turn = _axis switch
        {
            CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // The product applies turn first, so the capsule is laid on its object axis before the
        // object's own rotation acts.
        var placed = rotation * turn;
        AddPlaced(into, new CapsulePart(this, radius, half * 2f), new CapsuleShape(radius, half * 2f), at, placed);
    }

    /// <summary>The scaled radius and half the length of the straight middle part.</summary>
    private (float Radius, float HalfLength) Scaled(Vector3 scale)
    {
        var s = Abs(scale);
        // A capsule's section stays round, so the larger of the two cross scales sets the radius.
        // With axis Y and scale (1, 2, 3), along is 2 and across is 3.
        var (along, across) = _axis switch
        {
            CapsuleAxis.X => (s.X, MathF.Max(s.Y, s.Z)),
            CapsuleAxis.Z => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        var radius = MathF.Max(_radius * across, 1e-4f);
        // The caps come out of the full height: radius 0.5 and height 2 at that scale give radius
        // 1.5 and half 2 - 1.5 = 0.5. A negative result becomes 0, which leaves a sphere.
        var half = MathF.Max((_height * along * 0.5f) - radius, 0f);
        return (radius, half);
    }
}
