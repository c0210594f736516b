using System.Numerics;

namespace Tidewrack.Game.Player;

/// <summary>What the character asks of the world to build: the world manager places blocks on the master's say.</summary>
public interface IRaftBuilder
{
    /// <summary>A placement request for the block <paramref name="name"/> at a place and Euler rotation on the raft.</summary>
    void CallRpcInstantiate(string name, Vector3 pos, Vector3 rot);
}
