using System.Numerics;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Physics;

/// <summary>A touch between two solid colliders, as reported to the components of one of them.</summary>
public readonly record struct Contact(ColliderShape Self, ColliderShape Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    public SceneObject OtherObject => Other.Object;
}
