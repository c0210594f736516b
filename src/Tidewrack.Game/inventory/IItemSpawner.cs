using System.Numerics;

namespace Tidewrack.Game.Inventory;

/// <summary>Drops an item into the world as an item box (asking the room's master to create it).</summary>
public interface IItemSpawner
{
    void SpawnItem(string name, Vector3 position, float deterioration);
}
