using Tidewrack.Engine.Animation;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Content.Animation;

namespace Tidewrack.Game.Player;

/// <summary>Sits on a character model and hands the end of the climb animation back to the character's controller.</summary>
public sealed class AnimatorEvent : Component, IAnimationEventReceiver
{
    public PlayerController? controller;

    public void ClimbUp() => controller?.ClimbUp();

    void IAnimationEventReceiver.OnAnimationEvent(string name)
    {
        if (name == BodyClips.ClimbEvent)
        {
            ClimbUp();
        }
    }

    protected override void Wake() => controller ??= Object.GetInParents<PlayerController>();
}
