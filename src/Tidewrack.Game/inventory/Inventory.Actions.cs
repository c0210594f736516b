using System.Collections;
using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Routines;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Sounds;
using Tidewrack.Game.Sea;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// What the player does with a stack: equipping, using, eating, and the slot panel's pointer handlers (tooltip, drag
/// and drop).
/// </summary>
public sealed partial class Inventory
{
    /// <summary>The item the player selected last for use (a tool in hand), or null.</summary>
    public Item? selectedItem;

    // Drag and drop.
    public Transform? canvas;
    public Transform? originalSlot;
    public Item? draggedItem;

    /// <summary>The tooltip of a stack was asked for (single click on a backpack item); the tooltip shows it.</summary>
    public event Action<Item?>? OnTooltipChanged;

    /// <summary>Puts an equipment item into the equipment slot of its type, swapping out what was worn there.</summary>
    public void Equip(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.ItemEquipmentType == SlotType.Normal)
        {
            return;
        }

        var target = slots.Find(s => s.type == item.ItemEquipmentType);
        if (target is null)
        {
            return;
        }

        var from = item.ItemSlot;
        if (target.Held is { } worn && worn != item)
        {
            worn.ItemSlot = from;
            MoveInto(worn, slots[from]);
            SetStats(worn, false);
        }

        if (target.index != from)
        {
            SetStats(item, true);
        }

        item.ItemSlot = target.index;
        MoveInto(item, target);
        HideTooltip(target);
        GameSound.Play(Runtime, SoundNames.Equip);
    }

    /// <summary>Building and removing (set with the HUD, or found in the scene): a buildable item selected chooses its block.</summary>
    public IBuildMode? building;

    /// <summary>The tooltip's Use button: equipment is equipped, anything else selected.</summary>
    public void Use()
    {
        if (tooltipItem is not { } item)
        {
            return;
        }

        if (item.ItemEquipmentType != SlotType.Normal)
        {
            Equip(item);
        }
        else
        {
            Select(item);
        }
    }

    /// <summary>Eats or drinks one of the item: an empty bottle comes back from any drink in a bottle.</summary>
    public void EatFood(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        // Only what is held, and never below none.
        if (item.IsDestroyed || item.ItemCount <= 0 || !items.Contains(item))
        {
            return;
        }

        item.ItemCount -= 1;
        if (item.ItemName.Contains("Bob", StringComparison.Ordinal))
        {
            TakeItem("Bob", 1);
        }

        playerController?.AnimatorPlay(3f);
        var drink = item.ItemName.Contains("Bob", StringComparison.Ordinal) || item.ItemThirstBonus > item.ItemHungryBonus;
        GameSound.Play(Runtime, drink ? SoundNames.Drink : SoundNames.Eat);
        if (playerStats is { } stats)
        {
            stats.Thirst = stats.thirstValue + item.ItemThirstBonus;
            stats.Hungry = stats.hungryValue + item.ItemHungryBonus;
        }
    }

    public void ShowTooltip(Item item)
    {
        tooltipItem = item;
        OnTooltipChanged?.Invoke(item);
    }

    public void HideTooltip(Slot? slot)
    {
        tooltipItem = null;
        OnTooltipChanged?.Invoke(null);
    }

    /// <summary>Lifts the item out of its slot onto the panel's canvas, above everything, letting the pointer through to the slots.</summary>
    public void BeginDrag(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (canvas?.Object.Get<UiRect>() is not { } top || item.Object.Get<UiRect>() is not { } rect)
        {
            return;
        }

        // The item is on the move (to be worn, perhaps): what the tooltip says of it no longer stands where it is.
        if (tooltipItem is not null)
        {
            HideTooltip(null);
        }

        originalSlot = item.Transform.Parent;
        rect.SetParent(top, keepScreenRect: true);
        rect.SetAsLastSibling();
        SetCatchesInput(item, false);
        draggedItem = item;
    }

    public void Drag(Item item, Vector3 position)
    {
        if (draggedItem == item && item.Object.Get<UiRect>() is { } rect)
        {
            rect.SetScreenPosition(new Vector2(position.X, position.Y));
        }
    }

    /// <summary>A dragged item released over a slot: moved, swapped, equipped or taken off as the two slots' types allow.</summary>
    public void Drop(Slot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (draggedItem is not { } d || originalSlot?.Object.Get<Slot>() is not { } origin)
        {
            return;
        }

        var k = d.ItemEquipmentType;
        var t = slot.type;
        var o = slot.Held;
        if (o == d)
        {
            o = null;
        }

        var s = origin.type;
        if (k == t)
        {
            if (o is not null)
            {
                o.ItemSlot = d.ItemSlot;
                MoveInto(o, origin);
                if (t != SlotType.Normal)
                {
                    SetStats(o, false);
                }
            }

            if (t != SlotType.Normal && origin != slot)
            {
                SetStats(d, true);
            }
        }
        else if (k == SlotType.Normal || t != SlotType.Normal)
        {
            return;
        }
        else if (o is not null && s != SlotType.Normal)
        {
            if (o.ItemEquipmentType != s)
            {
                return;
            }

            o.ItemSlot = d.ItemSlot;
            MoveInto(o, origin);
            SetStats(d, false);
            SetStats(o, true);
        }
        else if (o is not null)
        {
            o.ItemSlot = d.ItemSlot;
            MoveInto(o, origin);
        }
        else if (s != SlotType.Normal)
        {
            SetStats(d, false);
        }

        MoveInto(d, slot);
        d.ItemSlot = slot.index;
    }

    /// <summary>
    /// The end of a drag: an item left on the canvas goes back to its slot, except that one of a quick-bar stack is
    /// dropped into the world (a single quick-bar item leaves the inventory that way).
    /// </summary>
    public void EndDrag(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (draggedItem != item)
        {
            return;
        }

        if (item.Transform.Parent == canvas && originalSlot?.Object.Get<Slot>() is { } home)
        {
            if (item.ItemSlot >= Item.QuickSlots)
            {
                MoveInto(item, home);
            }
            else
            {
                if (item.ItemCount > 1)
                {
                    MoveInto(item, home);
                }

                DropItem(item);

                // Nothing could take it into the world: it goes home whole.
                if (!item.Object.IsDestroyed && item.Transform.Parent == canvas)
                {
                    MoveInto(item, home);
                }
            }
        }

        if (item.Object.Get<UiRect>() is { } rect)
        {
            rect.AnchoredPosition = Vector2.Zero;
        }

        SetCatchesInput(item, true);
        originalSlot = null;
        draggedItem = null;
    }

    private static void MoveInto(Item item, Slot? slot)
    {
        if (slot is null || item.Object.Get<UiRect>() is not { } rect || slot.Object.Get<UiRect>() is not { } target)
        {
            return;
        }

        // Lifted onto the canvas, the element kept its place on screen by a size against the canvas: it fills its slot again.
        rect.SetParent(target, keepScreenRect: false);
        UiPlace.Fill().ApplyTo(rect);
        rect.Scale = Vector2.One;
    }

    private static void SetCatchesInput(Item item, bool catches)
    {
        foreach (var graphic in item.Object.GetAllInChildren<UiGraphic>(includeInactive: true))
        {
            graphic.CatchesInput = catches;
        }
    }
}
