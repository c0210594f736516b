using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Sharks;

namespace Tidewrack.Game.World;

/// <summary>
/// The master's raft as the other peers see it: the blocks the master creates join this peer's raft holder, static ones
/// under the separate blocks, and the raft is merged again once at the end of a frame in which blocks came or went
/// (a late joiner gets the whole raft in one frame and merges it in one pass). On the master, its bitten foundations.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>The tag of the blocks the shark bites; they keep their damage on the master, static or not.</summary>
    public const string BittenTag = "Foundation";

    // A few blocks are merged one by one; more (a late joiner's whole raft) in one pass over the raft.
    private const int OneByOne = 4;

    private readonly List<SceneObject> _arrived = [];
    private readonly List<SceneObject> _left = [];

    /// <summary>A block the master created woke on this peer; it joins the raft at the end of the frame.</summary>
    internal void MirrorArrived(SceneObject block) => _arrived.Add(block);

    /// <summary>A block of the master's left this peer: the raft is merged again without it.</summary>
    internal void MirrorLeft(SceneObject block)
    {
        if (block.IsStatic)
        {
            _left.Add(block);
        }
    }

    protected override void LateTick()
    {
        if (_arrived.Count == 0 && _left.Count == 0)
        {
            return;
        }
        var changed = _left.Count;
        foreach (var block in _arrived)
        {
            if (block.IsDestroyed || raftHolder is null)
            {
                continue;
            }
            var parent = block.IsStatic && raftHolder.ChildCount > 0 ? raftHolder.GetChild(0) : raftHolder;
            block.Transform.SetParent(parent, keepWorldPose: true);
            changed += block.IsStatic ? 1 : 0;
        }
        if (changed > OneByOne)
        {
            combine?.Refresh();
        }
        else
        {
            foreach (var block in _arrived.Concat(_left))
            {
                if (block.IsStatic)
                {
                    combine?.BlockChanged(block);
                }
            }
        }
        _arrived.Clear();
        _left.Clear();
    }

    /// <summary>A bite of the shark: the foundation block it lands on takes the damage (on the master it may break).</summary>
    bool IRaftBites.Bite(SceneObject touched, Vector3 point, int damage)
    {
        if (FoundationAt(touched, point) is not { } block)
        {
            return false;
        }
        block.SomeIntValue += damage;
        return true;
    }

    /// <summary>
    /// The foundation block a bite at <paramref name="point"/> (world space) lands on: the touched object's own when it
    /// is a block, else (the merged raft) the foundation whose cell holds the point. Null when there is none.
    /// </summary>
    public CraftedItem? FoundationAt(SceneObject touched, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(touched);
        if (touched.GetInParents<CraftedItem>() is { } own)
        {
            return own;
        }
        if (raftHolder is not { ChildCount: > 0 })
        {
            return null;
        }
        CraftedItem? best = null;
        var bestDistance = float.MaxValue;
        foreach (var child in raftHolder.GetChild(0).Children)
        {
            if (!child.Object.CompareTag(BittenTag) || child.Object.Get<CraftedItem>() is not { } item)
            {
                continue;
            }
            var off = child.Position - point;
            var flat = (off.X * off.X) + (off.Z * off.Z);
            if (MathF.Abs(off.X) <= 1.05f && MathF.Abs(off.Z) <= 1.05f && flat < bestDistance)
            {
                best = item;
                bestDistance = flat;
            }
        }
        return best;
    }
}
