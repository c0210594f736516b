using System.Numerics;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// The stacks and their record entries, kept parallel: the k-th stack of <see cref="items"/> owns the k-th entry of
/// the record and its <see cref="Item.ItemDB"/> is k. A player holds at most one stack of an item that does not wear.
/// </summary>
public sealed partial class Inventory
{
    /// <summary>The count of the first stack of that name; 0 when there is none.</summary>
    public int GetItemCount(string name) => First(name)?.ItemCount ?? 0;

    /// <summary>Adds <paramref name="val"/> to the count of every stack of that name.</summary>
    public void SetItemCount(string name, int val)
    {
        foreach (var item in Named(name))
        {
            Add(item, val);
        }
    }

    /// <summary>Gives <paramref name="count"/> items of that name: to the stack the player has, else a new one from the catalogue.</summary>
    public void TakeItem(string tag, int count)
    {
        var record = catalogue.Find(tag);
        // An item that wears is one per stack: another one is a stack of its own.
        if (First(tag) is { } stack && record is not { isDeterioration: true })
        {
            Add(stack, count);
            return;
        }

        if (record is null)
        {
            Runtime.Log.Warning($"No item is called '{tag}'; nothing was given.");
            return;
        }

        if (count > 0)
        {
            AddItem(record, 0f, count);
        }
    }

    /// <summary>The same, keeping the wear of an item that wears (an item box picked up again).</summary>
    public void TakeItem(string tag, int count, float deterior)
    {
        var record = catalogue.Find(tag);
        if (record is not { isDeterioration: true } && First(tag) is { IsDeterioration: false } stack)
        {
            Add(stack, count);
            return;
        }

        if (record is null)
        {
            Runtime.Log.Warning($"No item is called '{tag}'; nothing was given.");
            return;
        }

        if (count > 0)
        {
            AddItem(record, deterior, count);
        }
    }

    /// <summary>Gives one item of a catalogue record (crafting): one more in the stack the player has, else a new stack.</summary>
    public void AddItem(ItemPreview item, float deterior) => AddItem(item, deterior, item?.itemCount ?? 0);

    private void AddItem(ItemPreview item, float deterior, int count)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!item.isDeterioration && items.Find(i => i.ItemID == item.itemId) is { } stack)
        {
            stack.ItemCount += 1;
            return;
        }

        var wear = !float.IsFinite(deterior) || deterior == 0f ? 100f : Math.Min(deterior, 100f);
        if (item.isDeterioration ? wear <= 0f : count <= 0)
        {
            return;
        }

        var slot = slots.FindIndex(s => s.IsEmpty);
        if (slot < 0)
        {
            Runtime.Log.Info($"The inventory is full; {item.itemName} was lost.");
            Tell("INVENTORYFULL");
            return;
        }

        var created = CreateItem(item, slot, items.Count);
        if (item.isDeterioration)
        {
            created.ItemDeterioration = wear;
            created.ItemCount = 1;
        }
        else
        {
            created.ItemCount = count;
        }

        Hook(created);
        items.Add(created);
        data.db_items.Add(EntryOf(created));
    }

    /// <summary>Removes a stack whose count or wear reached 0, and its record entry.</summary>
    public void RemoveItem(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var k = items.IndexOf(item);
        if (k < 0)
        {
            return;
        }

        // Worn equipment that goes takes its bonuses with it.
        if (item.IsEquiped)
        {
            SetStats(item, false);
        }

        if (k < data.db_items.Count)
        {
            data.db_items.RemoveAt(k);
        }

        item.Unhook();
        items.RemoveAt(k);
        for (var i = k; i < items.Count; i++)
        {
            items[i].ItemDB = i;
        }

        // The tooltip of a stack that is gone closes.
        if (tooltipItem == item)
        {
            HideTooltip(null);
        }

        // Out of its slot at once, so the slot is free for the next item of this frame.
        item.Transform.SetParent(null, keepWorldPose: false);
        item.Object.Destroy();
    }

    /// <summary>Writes a stack into its record entry: by position for an item that wears, every entry of the item otherwise.</summary>
    public void UpdateData(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var entries = data.db_items;
        if (item.IsDeterioration)
        {
            if (item.ItemDB >= 0 && item.ItemDB < entries.Count && entries[item.ItemDB].item_id == item.ItemID)
            {
                Write(entries[item.ItemDB], item);
            }

            return;
        }

        foreach (var entry in entries)
        {
            if (entry.item_id == item.ItemID)
            {
                Write(entry, item);
            }
        }
    }

    /// <summary>
    /// Revival: every stack of an item that does not wear keeps its count × <paramref name="mult"/>, rounded to the
    /// nearest (halves to even); at 0 the stack goes. Items that wear stay as they are.
    /// </summary>
    public void ResurrectionItemsUpdate(float mult)
    {
        foreach (var item in items.ToList())
        {
            if (!item.IsDeterioration)
            {
                item.ItemCount = (int)Math.Round(item.ItemCount * mult, MidpointRounding.ToEven);
            }
        }
    }

    /// <summary>Drops one of the open tooltip's item into the world.</summary>
    public void DropItem()
    {
        if (tooltipItem is { } item)
        {
            DropItem(item);
        }
    }

    /// <summary>Drops one of the item into the world, as an item box the room's master creates at the drop point.</summary>
    public void DropItem(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        // Only a stack the player holds, and never below none.
        if (item.IsDestroyed || item.ItemCount <= 0 || !items.Contains(item))
        {
            return;
        }

        // Without anything to put the box into the world the item would only be lost.
        if (abserb is null)
        {
            Runtime.Log.Warning($"{item.ItemName} cannot be dropped here.");
            return;
        }

        if (!abserb.SpawnItem(item.ItemName, dropPoint?.Position ?? _lastPosition, item.ItemDeterioration))
        {
            return;
        }

        ActivateButton(item.ItemName, null, false, null);
        var dropped = item;
        if (item.IsDeterioration)
        {
            playerController?.ChangeTool(item.ItemName, false);
            dropped = items.Find(i => i.ItemSlot == item.ItemSlot) ?? item;
        }

        dropped.ItemCount -= 1;
    }

    public int Leaves { get => GetItemCount("Leaves"); set => SetCount("Leaves", value); }

    public int Woods { get => GetItemCount("Wood"); set => SetCount("Wood", value); }

    public int Scraps { get => GetItemCount("Scrap"); set => SetCount("Scrap", value); }

    public int Logs { get => GetItemCount("Log"); set => SetCount("Log", value); }

    public int Ropes { get => GetItemCount("Rope"); set => SetCount("Rope", value); }

    public int Skins { get => GetItemCount("Skin"); set => SetCount("Skin", value); }

    public int Seeds { get => GetItemCount("Seed"); set => SetCount("Seed", value); }

    public int Potatos { get => GetItemCount("Potato"); set => SetCount("Potato", value); }

    public int Flour { get => GetItemCount("Flour"); set => SetCount("Flour", value); }

    public int Bob { get => GetItemCount("Bob"); set => SetCount("Bob", value); }

    public int BobSea { get => GetItemCount("BobSea"); set => SetCount("BobSea", value); }

    public int Fish { get => GetItemCount("Fish"); set => SetCount("Fish", value); }

    public int Meat { get => GetItemCount("Meat"); set => SetCount("Meat", value); }

    public int SharkMeat { get => GetItemCount("SharkMeat"); set => SetCount("SharkMeat", value); }

    public int Bullets { get => GetItemCount("Bullets"); set => SetCount("Bullets", value); }

    /// <summary>
    /// The element of a new stack of the record in a slot, with the record's name, picture, texts and flags; for an
    /// item that wears its bonuses, equipment type and hero, for food what it restores.
    /// </summary>
    private Item CreateItem(ItemPreview r, int slot, int itemDb)
    {
        var item = itemPrefab(slots[slot].Transform);
        item.ItemID = r.itemId;
        item.ItemDB = itemDb;
        item.ItemSlot = slot;
        item.ItemName = r.itemName;
        item.ItemIcon = characterTypeId == (int)CharacterType.Woman && r.needWomanTexture ? r.itemIconWoman : r.itemIcon;
        item.ItemDescription = r.itemDescription;
        item.IsUseable = r.isUseable;
        item.IsFood = r.isFood;
        item.IsBuildiable = r.isBuildiable;
        item.IsDeterioration = r.isDeterioration;
        if (r.isDeterioration)
        {
            item.ItemRegenerationBonus = r.regenerationBonus;
            item.ItemDefenceBonus = r.defenceBonus;
            item.ItemThirstBonus = r.thirstBonus;
            item.ItemHungryBonus = r.hungryBonus;
            item.ItemEquipmentType = r.itemType;
            item.CharType = CharacterOf(r.characterType);
        }
        else if (r.isFood)
        {
            item.ItemThirstBonus = r.thirstBonus;
            item.ItemHungryBonus = r.hungryBonus;
        }

        return item;
    }

    /// <summary>The hero an item is made for: a unisex record becomes the player's own hero.</summary>
    public CharacterType CharacterOf(CharacterType recordType) =>
        recordType != CharacterType.Unisex ? recordType : characterTypeId == 1 ? CharacterType.Man : CharacterType.Woman;

    private void Hook(Item item)
    {
        item.OnClickEvent += Equip;
        item.OnSelectEvent += Select;
        item.OnShowTooltipEvent += ShowTooltip;
        item.OnDragEvent += Drag;
        item.OnEndDragEvent += EndDrag;
        item.OnBeginDragEvent += BeginDrag;
        item.OnUpdateEvent += UpdateData;
        item.OnDestroyEvent += RemoveItem;
    }

    private static ItemData EntryOf(Item item) => Write(new ItemData { item_id = item.ItemID }, item);

    private static ItemData Write(ItemData entry, Item item)
    {
        entry.slot_id = item.ItemSlot;
        entry.item_count = item.ItemCount;
        entry.item_deterioration = item.ItemDeterioration;
        return entry;
    }

    /// <summary>A count changed by a huge amount is clamped, never wrapped round into a loss.</summary>
    private static void Add(Item item, int delta) => item.ItemCount = (int)Math.Clamp((long)item.ItemCount + delta, int.MinValue, int.MaxValue);

    private Item? First(string name) => items.Find(i => i.ItemName == name);

    private IEnumerable<Item> Named(string name) => items.Where(i => i.ItemName == name).ToList();

    private void SetCount(string name, int value)
    {
        foreach (var item in Named(name))
        {
            item.ItemCount = value;
        }
    }
}
