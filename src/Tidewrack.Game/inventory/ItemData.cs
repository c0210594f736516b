namespace Tidewrack.Game.Inventory;

/// <summary>One stack of the inventory record.</summary>
public sealed class ItemData
{
    /// <summary>Index of the stack's slot in the inventory's slot list.</summary>
    public int slot_id;

    /// <summary>Catalogue index of the item.</summary>
    public int item_id;

    /// <summary>Count; 1 for an item that wears.</summary>
    public int item_count;

    /// <summary>Wear, 0..100; written for every stack, meaningful only for items that wear.</summary>
    public float item_deterioration;
}
