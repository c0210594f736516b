using Tidewrack.Game.Building;

namespace Tidewrack.Game.Tests.Building;

/// <summary>Where each sort's ghost turns green: c colliders inside its volume, p touching its probe, w the water inside.</summary>
public sealed class PreviewVerdictTests
{
    public static TheoryData<ObjectSorts, int, int, bool, bool> Cases => new()
    {
        // A foundation only on open water, with nothing of the raft in its way.
        { ObjectSorts.foundation, 0, 0, true, true },
        { ObjectSorts.foundation, 1, 0, true, false },
        { ObjectSorts.foundation, 0, 1, false, false },
        // A roof (and a hoist's landing) stands on something, away from the water, in a free place.
        { ObjectSorts.roof, 0, 1, false, true },
        { ObjectSorts.roof, 0, 1, true, false },
        { ObjectSorts.roof, 1, 1, false, false },
        { ObjectSorts.roof, 0, 0, false, false },
        { ObjectSorts.hoist_area, 0, 2, false, true },
        { ObjectSorts.hoist_area, 0, 2, true, false },
        // A defence touches the water and leans on the raft.
        { ObjectSorts.defense, 0, 1, true, true },
        { ObjectSorts.defense, 0, 1, false, false },
        { ObjectSorts.defense, 0, 0, true, false },
        // A hoist needs exactly one thing inside it.
        { ObjectSorts.hoist, 1, 1, false, true },
        { ObjectSorts.hoist, 0, 1, false, false },
        { ObjectSorts.hoist, 2, 1, false, false },
        { ObjectSorts.hoist, 1, 0, false, false },
        // A fence at the raft's edge: something inside it, nothing in its probe beyond the edge.
        { ObjectSorts.fence, 1, 0, false, true },
        { ObjectSorts.fence, 2, 0, true, true },
        { ObjectSorts.fence, 0, 0, false, false },
        { ObjectSorts.fence, 1, 1, false, false },
        // Everything else stands free on something, water or not.
        { ObjectSorts.wall, 0, 1, false, true },
        { ObjectSorts.wall, 1, 1, false, false },
        { ObjectSorts.decoration, 0, 1, true, true },
        { ObjectSorts.normal, 0, 0, false, false },
        { ObjectSorts.column, 0, 3, false, true },
        { ObjectSorts.ladder, 0, 1, false, true },
        { ObjectSorts.bridge, 0, 2, true, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_sort_has_its_rule(ObjectSorts sort, int c, int p, bool w, bool buildable) =>
        Assert.Equal(buildable, PreviewObject.Verdict(sort, c, p, w));
}
