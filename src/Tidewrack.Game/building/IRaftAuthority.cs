using System.Numerics;

namespace Tidewrack.Game.Building;

/// <summary>What building asks of the world: every change to the raft goes through the room's master.</summary>
public interface IRaftAuthority
{
    /// <summary>The master refused a placement this peer asked for: the block's name, why, and whether an item was spent on it.</summary>
    event Action<string, PlacementRefusal, bool>? BlockRefused;

    /// <summary>Asks the master to place the block <paramref name="name"/> at a place and Euler rotation on the raft.</summary>
    void CallRpcInstantiate(string name, Vector3 pos, Vector3 rot);

    /// <summary>The same, for a block an item was spent on (a refusal gives it back); false when nothing could be sent.</summary>
    bool RequestBlock(string name, Vector3 pos, Vector3 rot, bool paid);

    /// <summary>Asks the master to remove the block object named <paramref name="name"/> at its local place, by its network id.</summary>
    void CallRpcRemove(string name, Vector3 pos, int id);

    /// <summary>Saves the world now (the master only).</summary>
    void SaveData();
}
