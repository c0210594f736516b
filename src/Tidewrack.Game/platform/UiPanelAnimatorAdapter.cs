/*
 * Turns state names into calls on the panel's animation; a name other than the two constants does
 * nothing.
 */
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Platform;

/// <summary>Plays "login_show" and "login_hide" as the panel's show and hide animations.</summary>
public sealed class UiPanelAnimatorAdapter(UiPanelAnimation panel) : IPanelAnimator
{
    public const string ShowState = "login_show";
    public const string HideState = "login_hide";

    /// <summary>
    /// A panel under an inactive parent counts as not shown.
    /// </summary>
    public bool IsShown => panel.IsShown && panel.Object.ActiveInHierarchy;

    public void Play(string state)
    {
        switch (state)
        {
            case ShowState:
                panel.Show();
                break;
            case HideState:
                // Hiding is skipped when the panel's own object is already inactive.
                if (panel.Object.ActiveSelf)
                    panel.Hide();
                break;
        }
    }
}
