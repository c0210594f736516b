using System.Collections;
using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Routines;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Sea;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// What the player does with a stack: equipping, selecting, eating, sleeping, and the slot panel's pointer handlers
/// (tooltip, drag and drop). The action button's own table of actions comes with the item actions; until then a
/// selected tool is put in the character's hand.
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
    }

    /// <summary>Building and removing (set with the HUD): a buildable item selected chooses its block.</summary>
    public IBuildMode? building;

    /// <summary>Selecting an item for use (a tap in a quick slot, or the tooltip's Use button).</summary>
    public void Select(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);

        // A block: the hammer in hand and build mode with that block.
        if (item.IsBuildiable && building is not null)
        {
            selectedItem = item;
            ActivateButton("Build", null, true, item);
            playerController?.ChangeTool(HammerFor(level), true);
            building.SelectBuild(item.ItemName);
            return;
        }

        // Anything else chosen while building only ends build mode.
        if (building is { IsBuilding: true })
        {
            ActivateButton("Build", null, false, item);
            return;
        }

        if (!item.IsUseable)
        {
            return;
        }

        selectedItem = item;
        ActivateButton(item.IsFood ? "Food" : item.ItemName, null, true, item);
    }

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

    /// <summary>
    /// Every change of the player's current action: what was active is withdrawn (the float, building, the tool in
    /// hand, the held animation); a tool offered is put in the hand.
    /// </summary>
    public void ActivateButton(string nameBtn, Transform? tObject, bool state, Item? item)
    {
        WithdrawButton();
        var controller = playerController;
        controller?.DectiveFloat();
        if (controller is not null)
        {
            controller.characterProperties.isBuilding = false;
            controller.characterProperties.isRemoving = false;
        }

        controller?.ChangeTool("", false);
        controller?.AnimatorPlay(0f, false);
        if (!state)
        {
            if (selectedItem is not null && selectedItem.ItemName == nameBtn)
            {
                selectedItem = null;
            }

            return;
        }

        if (IsHandTool(nameBtn))
        {
            controller?.ChangeTool(nameBtn, true);
        }

        if (HookCatalogue.IndexOf(nameBtn) is not null)
        {
            OfferHook(nameBtn, item);
        }

        // The crowbar in hand is remove mode: its press takes blocks off the raft.
        if (nameBtn == "Crowbar" && controller is not null)
        {
            controller.characterProperties.isRemoving = true;
        }
    }

    /// <summary>Withdraws the hammer: build mode ends (the last unit of a block was spent).</summary>
    public void HideHammer() => ActivateButton("Build", null, false, null);

    /// <summary>The hammer in hand by the player's level.</summary>
    public static string HammerFor(int level) => level <= 3 ? "Hammer1" : level <= 9 ? "Hammer2" : "Hammer3";

    /// <summary>Eats or drinks one of the item: an empty bottle comes back from any drink in a bottle.</summary>
    public void EatFood(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.ItemCount -= 1;
        if (item.ItemName.Contains("Bob", StringComparison.Ordinal))
        {
            TakeItem("Bob", 1);
        }

        playerController?.AnimatorPlay(3f);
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

    /// <summary>Asleep in the hammock: the sleep value rises by 0.2 each tenth of <paramref name="time"/> until it is full.</summary>
    public IEnumerator Sleep(float time)
    {
        var step = time / 10f;
        imSleep = true;
        playerUI?.HideUI(true);
        if (playerController is { } controller)
        {
            controller.InBed = true;
        }

        while (playerStats is { } stats && stats.sleepValue < 1f)
        {
            yield return Wait.Seconds(step);
            stats.Sleep = stats.sleepValue + 0.2f;
        }

        if (playerController is { } awake)
        {
            awake.InBed = false;
        }

        playerUI?.HideUI(false);
        imSleep = false;
    }

    /// <summary>The tools the character can hold.</summary>
    public static bool IsHandTool(string name) =>
        name is "Crowbar" or "Rog" or "Gun"
        || (name.Length == 5 && name.StartsWith("Hook", StringComparison.Ordinal) && name[4] is >= '1' and <= '6')
        || (name.Length == 4 && name.StartsWith("Axe", StringComparison.Ordinal) && name[3] is >= '1' and <= '3')
        || (name.Length == 6 && name.StartsWith("Spear", StringComparison.Ordinal) && name[5] is >= '1' and <= '4')
        || (name.Length == 6 && name.StartsWith("Torch", StringComparison.Ordinal) && name[5] is >= '1' and <= '3');

    private static void MoveInto(Item item, Slot? slot)
    {
        if (slot is null || item.Object.Get<UiRect>() is not { } rect || slot.Object.Get<UiRect>() is not { } target)
        {
            return;
        }

        rect.SetParent(target, keepScreenRect: false);
        rect.AnchoredPosition = Vector2.Zero;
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
