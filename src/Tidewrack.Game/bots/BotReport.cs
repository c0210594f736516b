namespace Tidewrack.Game.Bots;

/// <summary>Counts of what a bot did and what went wrong on its way, for the one who runs it.</summary>
public sealed class BotReport
{
    public int RoomsEntered { get; set; }

    public int Failures { get; set; }

    public int Walks { get; set; }

    public int Swims { get; set; }

    public int Throws { get; set; }

    /// <summary>Hooks that came back with something on them.</summary>
    public int Catches { get; set; }

    public int Crafted { get; set; }

    public int Placed { get; set; }

    public int ChatLines { get; set; }

    public int Packs { get; set; }

    public int Fish { get; set; }

    public int Meals { get; set; }

    public int Nights { get; set; }

    public int SharkHits { get; set; }

    public int Returns { get; set; }

    public override string ToString() =>
        $"rooms {RoomsEntered}, walks {Walks}, swims {Swims}, throws {Throws} ({Catches} caught), crafted {Crafted}, placed {Placed}, "
        + $"chat {ChatLines}, packs {Packs}, fish {Fish}, meals {Meals}, nights {Nights}, shark hits {SharkHits}, returns {Returns}, failures {Failures}";
}
