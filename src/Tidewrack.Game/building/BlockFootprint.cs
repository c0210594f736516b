using System.Numerics;
using Tidewrack.Engine.Maths;

namespace Tidewrack.Game.Building;

/// <summary>
/// The room a block takes on the raft: the boxes of its colliders, placed and turned as the block is. Two blocks
/// overlap when some box of one goes into some box of the other by more than <see cref="Margin"/> along every axis, so
/// blocks that only touch (a wall on a floor's edge, a column at a wall's end) do not.
/// </summary>
public static class BlockFootprint
{
    public const float Margin = 0.06f;

    /// <summary>No block reaches further than this from its origin, so blocks further apart never overlap.</summary>
    public const float Reach = 3f;

    public static bool Overlap(BlockRecord a, Vector3 positionA, Vector3 rotationA, BlockRecord b, Vector3 positionB, Vector3 rotationB)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (Vector3.DistanceSquared(positionA, positionB) > 4f * Reach * Reach)
        {
            return false;
        }

        var turnA = EulerAngles.ToQuaternion(rotationA);
        var turnB = EulerAngles.ToQuaternion(rotationB);
        foreach (var boxA in a.Colliders)
        {
            var (centreA, halfA) = Placed(boxA.Centre, boxA.Size, positionA, turnA);
            foreach (var boxB in b.Colliders)
            {
                var (centreB, halfB) = Placed(boxB.Centre, boxB.Size, positionB, turnB);
                var depth = halfA + halfB - Vector3.Abs(centreA - centreB);
                if (depth.X > Margin && depth.Y > Margin && depth.Z > Margin)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Why a block may not go at a place on the raft, or null: further than <see cref="BuildGrid.MaxReach"/> from every
    /// block of <paramref name="raft"/> (on a raft with none left, three times that from its middle), or into one of
    /// them. The master refuses by this rule, and a builder's ghost is red where it would.
    /// </summary>
    public static PlacementRefusal? Crowding(BlockRecord block, Vector3 position, Vector3 rotation, IEnumerable<(BlockRecord Block, Vector3 Position, Vector3 Rotation)> raft)
    {
        ArgumentNullException.ThrowIfNull(block);
        ArgumentNullException.ThrowIfNull(raft);
        const float Reach2 = BuildGrid.MaxReach * BuildGrid.MaxReach;
        var near = false;
        var any = false;
        foreach (var (other, at, turn) in raft)
        {
            any = true;
            near |= Vector3.DistanceSquared(at, position) <= Reach2;
            if (Overlap(block, position, rotation, other, at, turn))
            {
                return PlacementRefusal.Taken;
            }
        }
        if (!any)
        {
            near = position.LengthSquared() <= Reach2 * 9f;
        }
        return near ? null : PlacementRefusal.TooFar;
    }

    /// <summary>The world box around a turned box: its centre and half its size along each axis.</summary>
    public static (Vector3 Centre, Vector3 Half) Placed(Vector3 centre, Vector3 size, Vector3 position, Quaternion turn)
    {
        var half = size / 2f;
        var m = Matrix4x4.CreateFromQuaternion(turn);
        var extent = new Vector3(
            (MathF.Abs(m.M11) * half.X) + (MathF.Abs(m.M21) * half.Y) + (MathF.Abs(m.M31) * half.Z),
            (MathF.Abs(m.M12) * half.X) + (MathF.Abs(m.M22) * half.Y) + (MathF.Abs(m.M32) * half.Z),
            (MathF.Abs(m.M13) * half.X) + (MathF.Abs(m.M23) * half.Y) + (MathF.Abs(m.M33) * half.Z));
        return (position + Vector3.Transform(centre, turn), extent);
    }
}
