using System.Numerics;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Physics;

/// <summary>Where a ray met a collider: the point, the surface normal there, and how far along the ray.</summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, ColliderShape Collider)
{
    public SceneObject Object => Collider.Object;

    /// <summary>The body the collider is a part of, or null for a static collider.</summary>
    public Body? Body => Collider.AttachedBody;
}
