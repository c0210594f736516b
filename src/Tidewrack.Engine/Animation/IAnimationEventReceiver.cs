namespace Tidewrack.Engine.Animation;

/// <summary>Implemented by components on an animated object that want the clip events it plays ("ClimbUp").</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}
