namespace Tidewrack.Engine.Physics;

/// <summary>The four reports the world makes to components.</summary>
internal enum PhysicsEvent
{
    ContactBegin,
    ContactEnd,
    TriggerEnter,
    TriggerExit,
}
