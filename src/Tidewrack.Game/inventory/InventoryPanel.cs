using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Models;
using Tidewrack.Game.Content.Sprites;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// The slots of the inventory, in the order the inventory counts them: the five quick slots at the bottom of the
/// screen (always shown, keys 1 to 5), the backpack's 49 in the inventory panel, then one equipment slot per
/// equipment type beside the view of the character, with the bonus texts under it. The panels leave the survival
/// bars (top left) and the room's button (top right) in sight.
/// </summary>
public static class InventoryPanel
{
    public const int BackpackColumns = 7;
    public const int BackpackRows = 7;
    public const float SlotSize = 60f;
    public const float Spacing = 6f;

    public static readonly Colour SlotColour = Colour.FromBytes(14, 34, 46, 200);
    public static readonly Colour EquipmentSlotColour = Colour.FromBytes(40, 30, 18, 210);
    public static readonly Colour PanelColour = Colour.FromBytes(10, 26, 38, 228);
    public static readonly Colour TitleColour = Colour.FromBytes(255, 236, 196);

    /// <summary>The equipment slots in list order, each with the item whose faint picture marks it.</summary>
    public static readonly IReadOnlyList<(SlotType Type, string Sign)> EquipmentSlots =
    [
        (SlotType.Head, "Hat"), (SlotType.Face, "Glasses"), (SlotType.Body, "Shirt"),
        (SlotType.Spine, "Backpack"), (SlotType.Legs, "Pants"), (SlotType.Shoes, "Boots"),
    ];

    /// <summary>Everything made: the slots in order, the two panels (hidden), the quick bar and the bonus texts.</summary>
    public sealed record Parts(
        List<Slot> Slots, UiImage Backpack, UiRect Equipment, UiRect QuickBar,
        UiText Defence, UiText Thirst, UiText Hungry, UiText Regeneration, UiText BackpackTitle, UiText EquipmentTitle);

    public static int SlotCount => Item.QuickSlots + (BackpackColumns * BackpackRows) + EquipmentSlots.Count;

    public static Parts Create(UiParent canvas)
    {
        var slotSprite = HudSprites.Slot();
        var slots = new List<Slot>(SlotCount);

        var quickWidth = (Item.QuickSlots * (SlotSize + 8f)) - 8f;
        var quick = Ui.Image(canvas, "QuickBar", UiPlace.At(UiAnchor.Bottom, 0, -14, quickWidth + 20f, SlotSize + 20f), Colour.FromBytes(6, 16, 24, 130), slotSprite);
        quick.CatchesInput = false;
        for (var i = 0; i < Item.QuickSlots; i++)
        {
            var slot = MakeSlot(quick, "Quick " + (i + 1), UiPlace.At(UiAnchor.Left, 10f + (i * (SlotSize + 8f)), 0, SlotSize, SlotSize), SlotType.Normal, SlotColour, slotSprite);
            var key = Ui.Text(slot, "Key", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), UiPlace.At(UiAnchor.TopLeft, 5, 2, 20, 18), 14, UiTextAlign.Left, Colour.FromBytes(255, 255, 255, 150));
            key.CatchesInput = false;
            slots.Add(slot);
        }

        var gridWidth = (BackpackColumns * (SlotSize + Spacing)) - Spacing;
        var gridHeight = (BackpackRows * (SlotSize + Spacing)) - Spacing;
        // Right of the survival bars, left of the equipment slots.
        var backpack = Ui.Panel(canvas, "InventoryPanel", UiPlace.At(UiAnchor.TopLeft, 268, 86, gridWidth + 40f, gridHeight + 70f), PanelColour, slotSprite, blurBehind: true);
        var backpackTitle = Title(backpack, "Title", UiPlace.Top(40, 8));
        var grid = Ui.Box(backpack, "Backpack", UiPlace.At(UiAnchor.Top, 0, 52, gridWidth, gridHeight));
        for (var row = 0; row < BackpackRows; row++)
        {
            for (var col = 0; col < BackpackColumns; col++)
            {
                var place = UiPlace.At(UiAnchor.TopLeft, col * (SlotSize + Spacing), row * (SlotSize + Spacing), SlotSize, SlotSize);
                slots.Add(MakeSlot(grid, "Slot " + slots.Count, place, SlotType.Normal, SlotColour, slotSprite));
            }
        }

        // Around the character's portrait, never over it: its camera draws into the right of the screen under the HUD.
        var equipment = Ui.Box(canvas, "EquipmentPanel", UiPlace.At(UiAnchor.TopLeft, 776, 86, 480, 526));
        var column = Ui.Image(equipment, "Slots", UiPlace.At(UiAnchor.TopLeft, 0, 0, SlotSize + 28f, 526), PanelColour.WithAlpha(0.7f), slotSprite);
        column.CatchesInput = false;
        var equipmentTitle = Title(equipment, "Title", UiPlace.At(UiAnchor.TopLeft, 104, 0, 370, 40));
        equipmentTitle.Align = UiTextAlign.Left;
        for (var i = 0; i < EquipmentSlots.Count; i++)
        {
            var (type, sign) = EquipmentSlots[i];
            var slot = MakeSlot(column, type + " Slot", UiPlace.At(UiAnchor.TopLeft, 14, 16 + (i * (SlotSize + 24f)), SlotSize, SlotSize), type, EquipmentSlotColour, slotSprite);
            var mark = Ui.Image(slot, "Sign", UiPlace.Fill(10), Slot.EmptySignColour, ItemIcons.Icon(sign, woman: false));
            mark.PreserveAspect = true;
            mark.CatchesInput = false;
            slot.sign = mark;
            slot.emptySign = mark.Sprite;
            slots.Add(slot);
        }

        // The bonuses stand in the bottom right corner, where the jump button is while the panel is closed: the
        // action button left of them stays in sight, so a food or tool taken with the tooltip's Use can be pressed.
        var strip = Ui.Image(equipment, "Bonuses", UiPlace.At(UiAnchor.TopLeft, BonusLeft, BonusTop + 10f, 480f - BonusLeft, 112), PanelColour.WithAlpha(0.7f), slotSprite);
        strip.CatchesInput = false;
        var defence = Bonus(strip, "Defence", 10, 6);
        var regeneration = Bonus(strip, "Regeneration", 10, 31);
        var thirst = Bonus(strip, "Thirst", 10, 56);
        var hungry = Bonus(strip, "Hungry", 10, 81);

        backpack.Object.SetActive(false);
        equipment.Object.SetActive(false);
        return new Parts(slots, backpack, equipment, quick.Rect, defence, thirst, hungry, regeneration, backpackTitle, equipmentTitle);
    }

    /// <summary>
    /// Where the character's portrait shows in the equipment panel, in screen pixels: right of the slots' column, under
    /// the title and above the bonuses.
    /// </summary>
    public static RectF PortraitArea(UiRect equipmentPanel)
    {
        ArgumentNullException.ThrowIfNull(equipmentPanel);
        var rect = equipmentPanel.ScreenRect;
        var size = equipmentPanel.Size;
        var sx = size.X > 0f ? rect.Width / size.X : 1f;
        var sy = size.Y > 0f ? rect.Height / size.Y : 1f;
        return new RectF(rect.X + (PortraitLeft * sx), rect.Y + (PortraitTop * sy), (size.X - PortraitLeft) * sx, (BonusTop - PortraitTop) * sy);
    }

    private const float PortraitLeft = 100f;
    private const float PortraitTop = 44f;
    private const float BonusTop = 404f;
    private const float BonusLeft = 284f;

    private static Slot MakeSlot(UiParent parent, string name, UiPlace place, SlotType type, Colour colour, Sprite sprite)
    {
        var image = Ui.Image(parent, name, place, colour, sprite);
        return image.Object.Add(new Slot { type = type });
    }

    private static UiText Title(UiParent panel, string name, UiPlace place)
    {
        var title = Ui.Text(panel, name, "", place, 26, UiTextAlign.Centre, TitleColour);
        title.Bold = true;
        title.Wrap = false;
        title.CatchesInput = false;
        return title;
    }

    private static UiText Bonus(UiParent panel, string name, float x, float y)
    {
        var text = Ui.Text(panel, name, "", UiPlace.At(UiAnchor.TopLeft, x, y, 180, 23), 16, UiTextAlign.Left, Colour.FromBytes(226, 236, 240));
        text.Wrap = false;
        text.Shadow = Colour.FromBytes(0, 10, 20, 200);
        text.CatchesInput = false;
        return text;
    }
}
