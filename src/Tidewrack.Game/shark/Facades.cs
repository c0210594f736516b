using Tidewrack.Engine.Core;

#pragma warning disable RS0030 // The static names reach the runtime running this frame; only facades may.

namespace Tidewrack.Game.Sharks;

/// <summary>The shark's static names, for the runtime running the current frame.</summary>
public sealed partial class Shark
{
    /// <summary>The shark is dying: it only sinks until it comes back.</summary>
    public static bool sharkDie { get => SharkStatics.Of(GameRuntime.Current).sharkDie; set => SharkStatics.Of(GameRuntime.Current).sharkDie = value; }

    /// <summary>The shark is biting the raft.</summary>
    public static bool isBuildAttack { get => SharkStatics.Of(GameRuntime.Current).isBuildAttack; set => SharkStatics.Of(GameRuntime.Current).isBuildAttack = value; }

    /// <summary>A raft attack is allowed (every 250 seconds).</summary>
    public static bool canAttack { get => SharkStatics.Of(GameRuntime.Current).canAttack; set => SharkStatics.Of(GameRuntime.Current).canAttack = value; }

    public static float health { get => SharkStatics.Of(GameRuntime.Current).health; set => SharkStatics.Of(GameRuntime.Current).health = value; }

    /// <summary>Hits taken since the shark last retreated.</summary>
    public static int dmgCount { get => SharkStatics.Of(GameRuntime.Current).dmgCount; set => SharkStatics.Of(GameRuntime.Current).dmgCount = value; }
}
