namespace Tidewrack.Game.Inventory;

/// <summary>The crafting tab an item is listed under.</summary>
public enum ItemClass
{
    None = 0,
    Build = 1,
    Tools = 2,
    Components = 3,
    Equipment = 4,
}
