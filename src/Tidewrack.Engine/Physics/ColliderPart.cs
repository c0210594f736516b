using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tidewrack.Engine.Physics;

/// <summary>
/// A library shape that knows the collider it was made for, so that filters, queries and contact
/// reports can go from a shape in the library's tree back to our component without a lookup table.
/// </summary>
internal interface IColliderPart
{
    ColliderShape Collider { get; }
}

internal sealed class BoxPart(ColliderShape collider, JVector size) : BoxShape(size), IColliderPart
{
    public ColliderShape Collider { get; } = collider;
}

internal sealed class SpherePart(ColliderShape collider, float radius) : SphereShape(radius), IColliderPart
{
    public ColliderShape Collider { get; } = collider;
}

internal sealed class CapsulePart(ColliderShape collider, float radius, float length) : CapsuleShape(radius, length), IColliderPart
{
    public ColliderShape Collider { get; } = collider;
}

internal sealed class HullPart(ColliderShape collider, ReadOnlySpan<JVector> points) : PointCloudShape(points), IColliderPart
{
    public ColliderShape Collider { get; } = collider;
}

/// <summary>A shape placed off the holder's origin (a centre, a child's pose, a capsule's axis).</summary>
internal sealed class PlacedPart(ColliderShape collider, RigidBodyShape shape, JVector translation, JMatrix transformation)
    : TransformedShape(shape, translation, transformation), IColliderPart
{
    public ColliderShape Collider { get; } = collider;
}
