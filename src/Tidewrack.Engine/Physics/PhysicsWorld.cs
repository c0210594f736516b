namespace Tidewrack.Engine.Physics;

/// <summary>The rigid-body world of one runtime.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld()
    {
    }

    internal void Step(float seconds)
    {
        _ = seconds;
    }
}
