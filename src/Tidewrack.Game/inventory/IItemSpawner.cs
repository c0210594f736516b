using System.Numerics;

namespace Tidewrack.Game.Inventory;

/// <summary>Drops an item into the world as an item box (asking the room's master to create it).</summary>
public interface IItemSpawner
{
    /// <summary>Asks for the box; false when it cannot be asked for here (outside a room), so the item stays.</summary>
    bool SpawnItem(string name, Vector3 position, float deterioration);
}
