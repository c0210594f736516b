namespace Tidewrack.Game.Platform;

/// <summary>A panel's show and hide animation, played by state name ("login_show", "login_hide").</summary>
public interface IPanelAnimator
{
    /// <summary>Whether the panel is shown (or on its way in).</summary>
    bool IsShown { get; }

    void Play(string state);
}
