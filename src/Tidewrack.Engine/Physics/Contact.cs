using System.Numerics;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Physics;

/// <summary>
/// A touch between two solid colliders, as reported to the components of one of them (<see cref="Self"/> is
/// that one's collider). At the begin, <see cref="Point"/> is where they touch, <see cref="Normal"/> points
/// from <see cref="Other"/> towards <see cref="Self"/>, and <see cref="RelativeVelocity"/> is how fast
/// <see cref="Self"/> moves against <see cref="Other"/> at the point. At the end only the colliders count.
/// </summary>
public readonly record struct Contact(ColliderShape Self, ColliderShape Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    public SceneObject OtherObject => Other.Object;
}
