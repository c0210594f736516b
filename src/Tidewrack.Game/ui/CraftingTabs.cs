/*
 * Each tab's click runs Show, which activates the view at that tab's index and hides the others.
 */
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Hud;

/// <summary>The crafting panel's tabs: one list shown at a time, its tab lit.</summary>
public sealed class CraftingTabs : Component
{
    public List<UiButton> tabs = [];
    public List<UiScrollView> views = [];

    public int Current { get; private set; }

    protected override void Wake()
    {
        for (var i = 0; i < tabs.Count; i++)
        {
            // Captured afresh each pass; a lambda over i would see its final value, tabs.Count.
            var index = i;
            tabs[i].Clicked.Set(() => Show(index));
        }

        Show(0);
    }

    public void Show(int index)
    {
        // An index outside the views leaves Current and the shown list unchanged.
        if (index < 0 || index >= views.Count)
        {
            return;
        }

        Current = index;
        for (var i = 0; i < views.Count; i++)
        {
            views[i].Object.SetActive(i == index);
            // A view without a tab or graphic still switches.
            if (i < tabs.Count && tabs[i].TargetGraphic is { } look)
            {
                look.Colour = i == index ? CraftingPanel.ChosenTabColour : CraftingPanel.TabColour;
            }
        }
    }
}
