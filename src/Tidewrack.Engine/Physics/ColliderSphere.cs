/*
 * Keeps a sphere's radius and centre in object space and turns them, under a given scale, into
 * either local bounds or one placed physics shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Engine.Physics;

/// <summary>A sphere collider of <see cref="Radius"/> around <see cref="Centre"/> (object space); the largest scale axis scales it.</summary>
public sealed class ColliderSphere : ColliderShape
{
    private float _radius = 0.5f;
    private Vector3 _centre;

    public float Radius
    {
        get => _radius;
        set
        {
            // The negated test also refuses NaN, which value <= 0f would let through.
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere needs a positive radius.");
            }

            SetShapeValue(ref _radius, value);
        }
    }

    public Vector3 Centre
    {
        get => _centre;
        set => SetShapeValue(ref _centre, value);
    }

    internal override BoundingBox ScaledLocalBounds(Vector3 scale)
    {
        var c = _centre * scale;
        // Radius 0.5 under scale (1, 2, 3) reaches 1.5 on every axis, while the centre scales per
        // axis.
        var r = new Vector3(_radius * MaxComponent(scale));
        return new BoundingBox(c - r, c + r);
    }

    internal override void MakeParts(Vector3 position, Quaternion rotation, Vector3 scale, bool dynamicHolder, List<RigidBodyShape> into)
    {
        // The floor keeps the shape's radius above zero when the scale is tiny or zero.
        var radius = MathF.Max(_radius * MaxComponent(scale), 1e-4f);
        var at = position + Vector3.Transform(_centre * scale, rotation);
        AddPlaced(into, new SpherePart(this, radius), new SphereShape(radius), at, rotation);
    }
}
