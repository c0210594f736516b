using System.Globalization;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Models;
using Tidewrack.Game.Content.Sprites;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The resource packs a rewarded video grants, as a column of buttons beside the backpack (shown with it): each the
/// resource's picture, its count and the sign of a video. A press asks the reward gate for a video first.
/// </summary>
public static class RewardPacks
{
    public const string TitleKey = "REWARDPACKS";

    public static readonly Colour ButtonColour = Colour.FromBytes(120, 84, 20, 230);

    /// <summary>Makes the column on the left of the backpack panel; its buttons in pack order (1 to 6).</summary>
    public static IReadOnlyList<UiButton> Create(UiImage backpack, Inventory.Inventory inventory, LanguageLabels labels)
    {
        ArgumentNullException.ThrowIfNull(backpack);
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(labels);
        var count = Abserb.RewardPacks.Count;
        var column = Ui.Panel(backpack, "RewardPacks", UiPlace.At(UiAnchor.BottomLeft, -252, 0, 240, 60 + (count * 62)), InventoryPanel.PanelColour, HudSprites.Slot());
        var title = labels.Add(Ui.Text(column, "Title", "", UiPlace.Top(44, 6, 10), 19, UiTextAlign.Centre, InventoryPanel.TitleColour), TitleKey);
        title.Bold = true;
        title.CatchesInput = false;
        var buttons = new List<UiButton>(count);
        var video = HudSprites.Video();
        for (var i = 0; i < count; i++)
        {
            var id = i + 1;
            var (item, amount) = Abserb.RewardPacks[i];
            var button = Ui.Button(column, "Pack " + id.ToString(CultureInfo.InvariantCulture), "", UiPlace.At(UiAnchor.TopLeft, 12, 52 + (i * 62), 216, 54), ButtonColour, sprite: HudSprites.Slot());
            var icon = Ui.Image(button.Rect, "Icon", UiPlace.At(UiAnchor.Left, 8, 0, 44, 44), Colour.White, ItemIcons.Icon(item, woman: false));
            icon.PreserveAspect = true;
            icon.CatchesInput = false;
            var label = Ui.Text(button.Rect, "Count", "+" + amount.ToString(CultureInfo.InvariantCulture), UiPlace.At(UiAnchor.Left, 60, 0, 90, 44), 24, UiTextAlign.Left, Colour.White);
            label.Bold = true;
            label.CatchesInput = false;
            var sign = Ui.Image(button.Rect, "Video", UiPlace.At(UiAnchor.Right, -10, 0, 40, 40), Colour.FromBytes(255, 236, 196), video);
            sign.CatchesInput = false;
            button.Clicked.Add(() => inventory.RewardResources(id));
            buttons.Add(button);
        }

        return buttons;
    }
}
