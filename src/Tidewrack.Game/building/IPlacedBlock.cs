using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Building;

/// <summary>What building needs of a placed block: the catalogue record of the item it was built from.</summary>
public interface IPlacedBlock
{
    ItemPreview? ItemView { get; }
}
