using System.Numerics;

namespace Tidewrack.Engine.Drawing;

/// <summary>One particle of a burst, in world space.</summary>
public record struct Particle(Vector3 Position, Vector3 Velocity, float Age, float Lifetime, float Size)
{
    /// <summary>0 when thrown, 1 when gone.</summary>
    public readonly float Progress => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
