namespace Tidewrack.Game.Inventory;

/// <summary>Which hero an item is made for; 0 and 1 are also the chosen hero.</summary>
public enum CharacterType
{
    Woman = 0,
    Man = 1,
    Unisex = 2,
}
