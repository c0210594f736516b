namespace Tidewrack.Game.Platform;

/// <summary>A panel's show and hide animation, played by state name ("login_show", "login_hide").</summary>
public interface IPanelAnimator
{
    void Play(string state);
}
