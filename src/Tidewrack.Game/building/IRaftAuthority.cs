using System.Numerics;

namespace Tidewrack.Game.Building;

/// <summary>What building asks of the world: every change to the raft goes through the room's master.</summary>
public interface IRaftAuthority
{
    /// <summary>The master refused a placement this peer asked for: the block's name and why.</summary>
    event Action<string, PlacementRefusal>? BlockRefused;

    /// <summary>Asks the master to place the block <paramref name="name"/> at a place and Euler rotation on the raft.</summary>
    void CallRpcInstantiate(string name, Vector3 pos, Vector3 rot);

    /// <summary>Asks the master to remove the block object named <paramref name="name"/> at its local place, by its network id.</summary>
    void CallRpcRemove(string name, Vector3 pos, int id);

    /// <summary>Saves the world now (the master only).</summary>
    void SaveData();
}
