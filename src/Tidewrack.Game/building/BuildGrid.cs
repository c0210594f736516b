using System.Numerics;

namespace Tidewrack.Game.Building;

/// <summary>
/// The grid a ghost snaps to, by its sort: floors and most blocks on even coordinates (cell middles), columns on cell
/// corners, walls and fences on the middle of a cell's edge (across z when unturned or turned half round, across x
/// otherwise), small things on 0.1 steps. A value exactly halfway between two grid points goes to the even one.
/// </summary>
public static class BuildGrid
{
    public const float Cell = 2f;
    public const float Fine = 0.1f;

    /// <summary>
    /// A new block stands at most this far from a block of the raft: next to it, across a corner, or a storey up, so
    /// the raft grows in one piece (a bridge crosses a gap, the next floor goes on from it).
    /// </summary>
    public const float MaxReach = 3f;

    public static (Vector3 Offset, float Step) Of(ObjectSorts sort, float rotationY) => sort switch
    {
        ObjectSorts.normal or ObjectSorts.decoration => (Vector3.Zero, Fine),
        ObjectSorts.column => (new Vector3(1f, 0f, 1f), Cell),
        ObjectSorts.wall or ObjectSorts.fence when rotationY is 0f or 180f => (new Vector3(0f, 0f, 1f), Cell),
        ObjectSorts.wall or ObjectSorts.fence => (new Vector3(1f, 0f, 0f), Cell),
        _ => (new Vector3(Cell), Cell),
    };

    /// <summary>The grid point of the sort nearest <paramref name="point"/>, in the raft holder's space.</summary>
    public static Vector3 Snap(Vector3 point, ObjectSorts sort, float rotationY)
    {
        var (offset, step) = Of(sort, rotationY);
        return new Vector3(Axis(point.X, offset.X, step), Axis(point.Y, offset.Y, step), Axis(point.Z, offset.Z, step));
    }

    /// <summary>The next quarter turn: 0, 90, 180, 270, then 0 again (never 360).</summary>
    public static float NextTurn(float rotationY)
    {
        var next = rotationY + 90f;
        return next > 270f ? 0f : next;
    }

    private static float Axis(float value, float offset, float step) =>
        (MathF.Round((value - offset) / step, MidpointRounding.ToEven) * step) + offset;
}
