namespace Tidewrack.Game.Inventory;

/// <summary>Where an item is worn; <see cref="Normal"/> for everything that is not equipment.</summary>
public enum SlotType
{
    Normal = 0,
    Head = 1,
    Face = 2,
    Body = 3,
    Spine = 4,
    Legs = 5,
    Shoes = 6,
}
