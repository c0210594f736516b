namespace Tidewrack.Game.Sea;

/// <summary>The character who fishes, as the rod asks it for the reel-in and for hiding the float.</summary>
public interface IRodUser
{
    /// <summary>One action of about a second (7 reels the rod in).</summary>
    void AnimatorPlay(float state);

    /// <summary>Hides the fishing float on every peer.</summary>
    void DectiveFloat();
}
