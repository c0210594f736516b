/*
 * Asks BlockFootprint.Overlap whether two blocks of the shipped catalogue go into each other, each
 * given by name, position and turn in degrees. The one test puts each pair both ways round, so the
 * answer may not depend on which block comes first. The expected values rest on the sizes in
 * BlockCatalogue.Shipped, and a change of a block's size there can turn a row.
 */
using System.Numerics;
using Tidewrack.Game.Building;

namespace Tidewrack.Game.Tests.Building;

/// <summary>When two blocks of the catalogue take the same room on the raft.</summary>
public sealed class BlockFootprintTests
{
    /// <summary>
    /// A quarter turn about the y axis, which swaps the room a block takes along x with the room it
    /// takes along z.
    /// </summary>
    private static readonly Vector3 Quarter = new(0f, 90f, 0f);

    /// <summary>
    /// A row gives the first block with its place and turn, the same for the second, and whether
    /// they overlap. Touching is not overlapping: floors 2 apart along x are apart, and a wall on z
    /// = 1 only meets the turned wall on x = 1 at their corner. Chairs 0.3 apart overlap, while 0.6
    /// is enough to clear them. The last two rows differ in the wall's turn alone: a chair at x =
    /// 0.7 stands in the wall that runs along x and beside the one that runs along z.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, string, Vector3, Vector3, bool> Pairs => new()
    {
        { "Floor", new Vector3(0, 0, 0), Vector3.Zero, "Floor", new Vector3(0, 0, 0), Vector3.Zero, true },
        { "Floor", new Vector3(0, 0, 0), Vector3.Zero, "Floor", new Vector3(2, 0, 0), Vector3.Zero, false },
        { "Floor", new Vector3(0, 0, 0), Vector3.Zero, "Foundation", new Vector3(0, 0, 0), Vector3.Zero, true },
        { "Floor", new Vector3(0, 0, 0), Vector3.Zero, "Wall", new Vector3(0, 0, 1), Vector3.Zero, false },
        { "Wall", new Vector3(0, 0, 1), Vector3.Zero, "WallDoor", new Vector3(0, 0, 1), Vector3.Zero, true },
        { "Wall", new Vector3(0, 0, 1), Vector3.Zero, "Fence", new Vector3(0, 0, 1), new Vector3(0, 180, 0), true },
        { "Wall", new Vector3(0, 0, 1), Vector3.Zero, "Wall", new Vector3(1, 0, 0), Quarter, false },
        { "Wall", new Vector3(0, 0, 1), Vector3.Zero, "Column", new Vector3(1, 0, 1), Vector3.Zero, false },
        { "Column", new Vector3(1, 0, 1), Vector3.Zero, "UpperFloor", new Vector3(0, 0, 0), Vector3.Zero, false },
        { "Column", new Vector3(1, 0, 1), Vector3.Zero, "HoistArea", new Vector3(0, 2, 0), Vector3.Zero, false },
        { "Floor", new Vector3(0, 0, 0), Vector3.Zero, "Hoist", new Vector3(0, 0, 0), Vector3.Zero, false },
        // The foundation's deck stands a little higher than a floor's; what stands on a deck still only touches it.
        { "Foundation", new Vector3(0, 0, 0), Vector3.Zero, "Column", new Vector3(1, 0, 1), Vector3.Zero, false },
        { "Foundation", new Vector3(0, 0, 0), Vector3.Zero, "Wall", new Vector3(0, 0, 1), Vector3.Zero, false },
        { "Foundation", new Vector3(0, 0, 0), Vector3.Zero, "WallDoor", new Vector3(1, 0, 0), Quarter, false },
        { "Foundation", new Vector3(0, 0, 0), Vector3.Zero, "Fence", new Vector3(0, 0, -1), Vector3.Zero, false },
        { "Foundation", new Vector3(0, 0, 0), Vector3.Zero, "UpperFloor", new Vector3(0, 0, 0), Vector3.Zero, false },
        { "Chair", new Vector3(0, 0.2f, 0), Vector3.Zero, "Chair", new Vector3(0.3f, 0.2f, 0), Vector3.Zero, true },
        { "Chair", new Vector3(0, 0.2f, 0), Vector3.Zero, "Chair", new Vector3(0.6f, 0.2f, 0), Vector3.Zero, false },
        { "Table", new Vector3(0, 0.2f, 0), Vector3.Zero, "Roof", new Vector3(0, 0, 0), Vector3.Zero, false },
        // A turned block takes its room turned: a wall along x is not one along z.
        { "Wall", new Vector3(0, 0, 0), Vector3.Zero, "Wall", new Vector3(0, 0, 0), Quarter, true },
        { "Wall", new Vector3(0, 0, 0), Quarter, "Chair", new Vector3(0.7f, 0.2f, 0), Vector3.Zero, false },
        { "Wall", new Vector3(0, 0, 0), Vector3.Zero, "Chair", new Vector3(0.7f, 0.2f, 0), Vector3.Zero, true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Blocks_overlap_when_their_solid_parts_go_into_each_other_and_not_when_they_only_touch(string a, Vector3 atA, Vector3 turnA, string b, Vector3 atB, Vector3 turnB, bool overlap)
    {
        var catalogue = BlockCatalogue.Shipped;
        Assert.Equal(overlap, BlockFootprint.Overlap(catalogue[a], atA, turnA, catalogue[b], atB, turnB));
        // The same pair with the arguments swapped must give the same answer.
        Assert.Equal(overlap, BlockFootprint.Overlap(catalogue[b], atB, turnB, catalogue[a], atA, turnA));
    }
}
