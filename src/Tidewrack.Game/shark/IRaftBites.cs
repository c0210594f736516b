using System.Numerics;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Sharks;

/// <summary>What the shark's bite asks of the world: the foundation block it bit takes the damage.</summary>
public interface IRaftBites
{
    /// <summary>
    /// Adds <paramref name="damage"/> to the foundation block a bite at <paramref name="point"/> (world space) lands on,
    /// the touched object's own or, on the merged raft, the one whose place holds the point; false when there is none.
    /// </summary>
    bool Bite(SceneObject touched, Vector3 point, int damage);
}
