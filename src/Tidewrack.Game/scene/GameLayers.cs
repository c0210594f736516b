namespace Tidewrack.Game.Scene;

/// <summary>The physics and drawing layers the character, the sea and the raft's blocks rely on.</summary>
public static class GameLayers
{
    /// <summary>The raft, islands and everything solid to stand on; the hook stops at it.</summary>
    public const int Default = 0;

    /// <summary>The sea: the plane a swimmer is held up by, and the hook lands on.</summary>
    public const int Water = 4;

    /// <summary>The local player's own model (other peers' characters keep their layer).</summary>
    public const int OwnBody = 8;

    /// <summary>Every character's body capsule.</summary>
    public const int Players = 9;

    /// <summary>Floating debris.</summary>
    public const int Debris = 10;

    /// <summary>The players' hooks: they catch debris and stop at the raft, but are never picked up.</summary>
    public const int Hook = 11;

    /// <summary>Drawn only above water: the sky-side look of the sea's surface.</summary>
    public const int AboveWaterOnly = 12;

    /// <summary>Drawn only under water: the surface seen from below.</summary>
    public const int BelowWaterOnly = 13;

    /// <summary>A block a player placed, shown at once until the master's own block takes its place.</summary>
    public const int TemporaryCopy = 15;

    /// <summary>The volume a player walks into to be offered a block's action; its tag names the action.</summary>
    public const int Interaction = 16;

    /// <summary>The ghost of the block a player is about to place: it sees the raft and the water, nothing sees it.</summary>
    public const int Preview = 17;

    /// <summary>The volume of a debris trap that catches what drifts into it.</summary>
    public const int Catcher = 18;

    /// <summary>The shark's bite volume and the zone around the raft where players become its target: they meet the raft and the players, nothing else.</summary>
    public const int Shark = 19;

    /// <summary>A thrown fishing float: it rests on the raft or on the water and touches nothing else.</summary>
    public const int FishingFloat = 20;

    /// <summary>What the player's camera draws above water.</summary>
    public static Engine.Objects.LayerMask AboveWater => Engine.Objects.LayerMask.All.Without(BelowWaterOnly);

    /// <summary>What the player's camera draws under water.</summary>
    public static Engine.Objects.LayerMask BelowWater => Engine.Objects.LayerMask.All.Without(AboveWaterOnly);
}
