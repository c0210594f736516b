using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Sprites;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// The tooltip's panel, where the character's portrait stands beside the equipment slots: the picture and name at the
/// top, the description with the bonuses under them, and one of three lower halves (Use and Drop; the recipe rows,
/// progress bar, craft and reward buttons; the reward button alone). Hidden until a tap shows it.
/// </summary>
public static class TooltipPanel
{
    public const float Width = 380f;
    public const float Height = 460f;

    /// <summary>A held item's view ends above the action button, which stays in sight beside the inventory.</summary>
    public const float HeldHeight = 404f;

    public static readonly Colour PanelColour = Colour.FromBytes(10, 26, 38, 238);
    public static readonly Colour NameColour = Colour.FromBytes(255, 236, 196);
    public static readonly Colour TextColour = Colour.FromBytes(226, 236, 240);
    public static readonly Colour UseColour = Colour.FromBytes(38, 112, 70);
    public static readonly Colour DropColour = Colour.FromBytes(120, 62, 40);
    public static readonly Colour CraftColour = Colour.FromBytes(38, 96, 128);
    public static readonly Colour RewardColour = Colour.FromBytes(150, 100, 20);
    public static readonly Colour ProgressColour = Colour.FromBytes(250, 196, 70);

    /// <summary>Makes the panel under the canvas, with its tooltip component on <paramref name="holder"/> (an object that is never hidden, so a craft's bar keeps running).</summary>
    public static Tooltip Create(UiParent canvas, SceneObject holder, Inventory inventory)
    {
        ArgumentNullException.ThrowIfNull(holder);
        var slot = HudSprites.Slot();
        var panel = Ui.Panel(canvas, "Tooltip", UiPlace.At(UiAnchor.TopLeft, 876, 86, Width, Height), PanelColour, slot);
        var frame = Ui.Image(panel, "IconFrame", UiPlace.At(UiAnchor.TopLeft, 16, 16, 104, 104), Colour.FromBytes(14, 34, 46, 220), slot);
        frame.CatchesInput = false;
        var icon = Ui.Image(frame, "Icon", UiPlace.Fill(6), Colour.White);
        icon.PreserveAspect = true;
        icon.CatchesInput = false;
        var name = Ui.Text(panel, "Name", "", UiPlace.At(UiAnchor.TopLeft, 134, 20, 230, 96), 25, UiTextAlign.Left, NameColour);
        name.Bold = true;
        name.CatchesInput = false;
        var description = Ui.Text(panel, "Description", "", UiPlace.At(UiAnchor.TopLeft, 18, 132, Width - 36f, 150), 17, UiTextAlign.TopLeft, TextColour);
        description.CatchesInput = false;

        // Use and Drop, for a held item.
        var inventoryView = Ui.Box(panel, "InventoryView", UiPlace.Bottom(80));
        var use = Ui.Button(inventoryView, "Use", "", UiPlace.At(UiAnchor.BottomLeft, 18, -18, 164, 52), UseColour, 20);
        var useText = Label(use);
        var drop = Ui.Button(inventoryView, "Drop", "", UiPlace.At(UiAnchor.BottomRight, -18, -18, 164, 52), DropColour, 20);
        var dropText = Label(drop);
        inventoryView.Object.SetActive(false);

        // The recipe, the progress bar and the two buttons, for a record made from resources.
        var craftingView = Ui.Box(panel, "CraftingView", UiPlace.Bottom(176));
        var rows = Ui.Box(craftingView, "Resources", UiPlace.At(UiAnchor.TopLeft, 18, 0, Width - 36f, 82));
        rows.Object.Add(new UiGrid { CellSize = new Vector2(110f, 38f), Spacing = new Vector2(8f, 6f), Columns = 3 });
        var bar = Ui.Image(craftingView, "ProgressBack", UiPlace.At(UiAnchor.TopLeft, 18, 90, Width - 36f, 14), Colour.FromBytes(4, 12, 20, 200), HudSprites.Bar());
        bar.CatchesInput = false;
        var progress = Ui.Image(bar, "Progress", UiPlace.Fill(), ProgressColour, HudSprites.Bar());
        progress.Fill = FillMethod.Horizontal;
        progress.FillAmount = 0f;
        progress.CatchesInput = false;
        var craft = Ui.Button(craftingView, "Craft", "", UiPlace.At(UiAnchor.BottomLeft, 18, -16, 164, 52), CraftColour, 20);
        var craftText = Label(craft);
        var reward = RewardButton(craftingView, UiPlace.At(UiAnchor.BottomRight, -18, -16, 164, 52), out var rewardText);
        craftingView.Object.SetActive(false);

        // The reward alone, for a record only a video gives.
        var paidView = Ui.Box(panel, "PaidView", UiPlace.Bottom(90));
        var rewardPaid = RewardButton(paidView, UiPlace.At(UiAnchor.Bottom, 0, -18, 240, 56), out var rewardPaidText);
        paidView.Object.SetActive(false);

        panel.Object.SetActive(false);
        return holder.Add(new Tooltip
        {
            inventory = inventory,
            tooltipPanel = panel.Object,
            heldHeight = HeldHeight,
            craftHeight = Height,
            tooltipIcon = icon,
            tooltipProgress = progress,
            tooltipName = name,
            tooltipDescription = description,
            useButton = use.Object,
            useBtn = use,
            dropBtn = drop,
            inventoryView = inventoryView.Object,
            craftingView = craftingView.Object,
            paidView = paidView.Object,
            craftButton = craft,
            rewardButton = reward,
            rewardPaidButton = rewardPaid,
            resourcesContainer = rows.Transform,
            resourcePrefab = ResourceRow,
            rewardText = rewardText,
            rewardPaidText = rewardPaidText,
            craftText = craftText,
            useText = useText,
            dropText = dropText,
        });
    }

    /// <summary>One recipe row: the resource's picture and "held / needed".</summary>
    public static (UiImage Picture, UiText Count) ResourceRow(Transform container)
    {
        ArgumentNullException.ThrowIfNull(container);
        var parent = container.Object.Get<UiRect>() ?? throw new InvalidOperationException("Recipe rows go into an element.");
        var row = Ui.Box(parent, "Resource", UiPlace.At(UiAnchor.TopLeft, 0, 0, 110, 38));
        var picture = Ui.Image(row, "Picture", UiPlace.At(UiAnchor.Left, 0, 0, 36, 36), Colour.White);
        picture.PreserveAspect = true;
        picture.CatchesInput = false;
        var count = Ui.Text(row, "Count", "", UiPlace.Fill(42, 0, 0, 0), 18, UiTextAlign.Left, Colour.White);
        count.Bold = true;
        count.Wrap = false;
        count.Shadow = Colour.FromBytes(0, 10, 20, 200);
        count.CatchesInput = false;
        return (picture, count);
    }

    private static UiButton RewardButton(UiParent parent, UiPlace place, out UiText text)
    {
        var button = Ui.Button(parent, "Reward", "", place, RewardColour, 18);
        text = Ui.Text(button, "Label", "", UiPlace.Fill(8, 4, 8, 4), 18);
        text.Wrap = false;
        text.Overflow = UiTextOverflow.Ellipsis;
        text.CatchesInput = false;
        button.Label = text;
        return button;
    }

    private static UiText Label(UiButton button)
    {
        var text = Ui.Text(button, "Label", "", UiPlace.Fill(8, 4, 8, 4), 20);
        text.Bold = true;
        text.Wrap = false;
        text.Overflow = UiTextOverflow.Ellipsis;
        text.CatchesInput = false;
        button.Label = text;
        return text;
    }
}
