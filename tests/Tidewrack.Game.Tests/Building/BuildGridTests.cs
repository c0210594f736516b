/*
 * Checks the two rules of BuildGrid that place a ghost: Snap moves a point to the grid of its sort
 * and turn, and NextTurn goes round by quarters.
 */
using System.Numerics;
using Tidewrack.Game.Building;

namespace Tidewrack.Game.Tests.Building;

/// <summary>Where a ghost snaps on its sort's grid, and how it turns.</summary>
public sealed class BuildGridTests
{
    /// <summary>
    /// Traced for the wall aimed at (3.2, 0.4, 4.9): unturned, x goes to the nearest even number,
    /// 4, and z to the nearest odd, 5. Turned by 90 the two swap, giving 3 and 4; 180 acts as 0,
    /// and 270 as 90. A column takes odd numbers on both axes, while decoration and normal go to
    /// tenths, so 0.26 becomes 0.3.
    /// </summary>
    public static TheoryData<ObjectSorts, float, Vector3, Vector3> Snaps => new()
    {
        // A wall across z unturned, across x turned by a quarter.
        { ObjectSorts.wall, 0f, new Vector3(3.2f, 0.4f, 4.9f), new Vector3(4, 0, 5) },
        { ObjectSorts.wall, 90f, new Vector3(3.2f, 0.4f, 4.9f), new Vector3(3, 0, 4) },
        { ObjectSorts.wall, 180f, new Vector3(3.2f, 0.4f, 4.9f), new Vector3(4, 0, 5) },
        { ObjectSorts.fence, 270f, new Vector3(3.2f, 0.4f, 4.9f), new Vector3(3, 0, 4) },
        { ObjectSorts.foundation, 0f, new Vector3(2.9f, 0.9f, -1.1f), new Vector3(2, 0, -2) },
        // Exactly halfway: (1 - 2) / 2 = -0.5 goes to the even 0, so 1 lands on 2; 3 (0.5) on 2 too, 5 (1.5) on 6, -1 (-1.5) on -2.
        { ObjectSorts.foundation, 0f, new Vector3(1f, 0f, 3f), new Vector3(2, 0, 2) },
        { ObjectSorts.roof, 0f, new Vector3(-1f, 3f, 5f), new Vector3(-2, 2, 6) },
        { ObjectSorts.column, 0f, new Vector3(0.2f, 0.1f, 2.7f), new Vector3(1, 0, 3) },
        { ObjectSorts.decoration, 0f, new Vector3(0.26f, 0.2f, -0.34f), new Vector3(0.3f, 0.2f, -0.3f) },
        { ObjectSorts.normal, 90f, new Vector3(1.04f, 0.17f, 2.96f), new Vector3(1f, 0.2f, 3f) },
    };

    [Theory]
    [MemberData(nameof(Snaps))]
    public void A_point_snaps_to_its_sorts_grid_halfway_to_the_even_neighbour(ObjectSorts sort, float turn, Vector3 point, Vector3 snapped)
    {
        var at = BuildGrid.Snap(point, sort, turn);
        // Tenths such as 0.3 have no exact float, hence a small distance instead of equality.
        Assert.True(Vector3.Distance(snapped, at) < 1e-4f, $"{point} snapped to {at}");
    }

    [Fact]
    public void Turning_four_times_comes_back_to_0_never_360()
    {
        var turns = new List<float>();
        var y = 0f;
        for (var i = 0; i < 5; i++)
        {
            y = BuildGrid.NextTurn(y);
            turns.Add(y);
        }
        // The fifth turn shows that the round goes on from 0 to 90 as it did at the start.
        Assert.Equal([90f, 180f, 270f, 0f, 90f], turns);
    }
}
