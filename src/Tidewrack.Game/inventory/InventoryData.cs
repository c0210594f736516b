namespace Tidewrack.Game.Inventory;

/// <summary>
/// The player's inventory record, stored at players/&lt;account id&gt;/inventory: level, experience, the survival
/// values, sleeping, the character's place and one entry per stack. A new record holds the values below.
/// </summary>
public sealed class InventoryData
{
    public int level = 1;

    public float experience;

    public float thirst = 1f;

    public float hungry = 1f;

    public float health = 1f;

    public float sleep = 1f;

    public bool sleeping;

    public float positionX;

    public float positionY;

    public float positionZ;

    /// <summary>One entry per stack, in the order of the inventory's items.</summary>
    public List<ItemData> db_items = [];
}
