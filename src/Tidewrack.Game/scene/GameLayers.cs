namespace Tidewrack.Game.Scene;

/// <summary>The physics and drawing layers the character and the sea rely on.</summary>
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

    /// <summary>Drawn only above water: the sky-side look of the sea's surface.</summary>
    public const int AboveWaterOnly = 12;

    /// <summary>Drawn only under water: the surface seen from below.</summary>
    public const int BelowWaterOnly = 13;

    /// <summary>What the player's camera draws above water.</summary>
    public static Engine.Objects.LayerMask AboveWater => Engine.Objects.LayerMask.All.Without(BelowWaterOnly);

    /// <summary>What the player's camera draws under water.</summary>
    public static Engine.Objects.LayerMask BelowWater => Engine.Objects.LayerMask.All.Without(AboveWaterOnly);
}
