namespace Tidewrack.Game.Sea;

/// <summary>The character that throws the hook, as the hook asks it for its animations.</summary>
public interface IHookThrower
{
    /// <summary>One action of about a second (11 throws the hook).</summary>
    void AnimatorPlay(float state);

    /// <summary>A held action, or with false its end (5 charges, 12 reels, 0 ends it).</summary>
    void AnimatorPlay(float state, bool val);

    /// <summary>The reeling pose while the hook reels itself in.</summary>
    void AutoHookAnimation();
}
