/*
 * Gives a body or static holder one box shape, sized and offset by the object's scale; a changed
 * setting goes through SetShapeValue, which has the parts remade only if the collider is in the
 * world.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> along the object's axes, around <see cref="Centre"/> (object space).</summary>
public sealed class ColliderBox : ColliderShape
{
    private Vector3 _size = Vector3.One;
    private Vector3 _centre;

    public Vector3 Size
    {
        get => _size;
        set
        {
            // Written as a negated test so that NaN, which fails every comparison, is refused too.
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box needs a positive size on every axis.");
            }

            SetShapeValue(ref _size, value);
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
        var h = _size * scale * 0.5f;
        return new BoundingBox(c - h, c + h);
    }

    internal override void MakeParts(Vector3 position, Quaternion rotation, Vector3 scale, bool dynamicHolder, List<RigidBodyShape> into)
    {
        // An axis scaled to zero still gets a thickness of 1e-4, so the library is not handed a
        // flat box.
        var size = Vector3.Max(_size * scale, new Vector3(1e-4f));
        var at = position + Vector3.Transform(_centre * scale, rotation);
        AddPlaced(into, new BoxPart(this, size), new BoxShape(size), at, rotation);
    }
}
