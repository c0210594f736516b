using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Building;

/// <summary>
/// The blocks of one area of the raft, in the order a full combine meets them, and the combined objects made of them:
/// consecutive runs of at most a hundred blocks, one object each.
/// </summary>
internal sealed class CombinedArea(Material material, int x, int z)
{
    public Material Material { get; } = material;

    public int X { get; } = x;

    public int Z { get; } = z;

    /// <summary>Waiting to be merged again.</summary>
    public bool Dirty { get; set; }

    /// <summary>Kept in rank order.</summary>
    public List<CombinedBlock> Blocks { get; } = [];

    public List<CombinedBatch> Batches { get; } = [];

    public void Add(CombinedBlock block)
    {
        // Nearly always the newest block: it goes last.
        var at = Blocks.Count;
        while (at > 0 && Blocks[at - 1].Rank > block.Rank)
        {
            at--;
        }

        Blocks.Insert(at, block);
    }

    public void Remove(CombinedBlock block) => Blocks.Remove(block);
}

/// <summary>One combined object: its drawn mesh, its collider and the number its mesh got.</summary>
internal sealed class CombinedBatch(SceneObject obj)
{
    public SceneObject Object { get; } = obj;

    /// <summary>The number of its current mesh among the runtime's combined meshes.</summary>
    public int Number { get; set; }
}
