using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Physics;

/// <summary>Base of every collider component (box, sphere, capsule, mesh): solid or a trigger volume.</summary>
public abstract class ColliderShape : Component
{
    public bool IsTrigger { get; set; }
}
