namespace Tidewrack.Game.Building;

/// <summary>Why the master did not place a block a player asked for; the number travels in the refusal call.</summary>
public enum PlacementRefusal
{
    /// <summary>The player may not build in this room.</summary>
    NoRight = 1,

    /// <summary>The building catalogue has no block of that name.</summary>
    UnknownBlock = 2,

    /// <summary>Further than the set distance from every block of the raft.</summary>
    TooFar = 3,

    /// <summary>A block is already there.</summary>
    Taken = 4,

    /// <summary>A place or a turn no block can have (not a number, or not a quarter turn about the vertical).</summary>
    BadPlace = 5,
}

/// <summary>The text shown to the player for each refusal.</summary>
public static class PlacementRefusals
{
    public static string TextKey(PlacementRefusal refusal) => refusal switch
    {
        PlacementRefusal.NoRight => "BUILDNORIGHT",
        PlacementRefusal.UnknownBlock => "BUILDUNKNOWN",
        PlacementRefusal.TooFar => "BUILDFAR",
        PlacementRefusal.Taken => "BUILDTAKEN",
        _ => "BUILDBADPLACE",
    };

    /// <summary>Every key, for the texts' checks.</summary>
    public static IReadOnlyList<string> TextKeys { get; } =
        [.. Enum.GetValues<PlacementRefusal>().Select(TextKey)];
}
