namespace Tidewrack.Engine.Drawing;

/// <summary>The kinds of short particle bursts: what is thrown up where something hits or falls in.</summary>
public enum BurstKind
{
    /// <summary>Water thrown up: something falls into the sea.</summary>
    Splash,

    /// <summary>A dark red cloud: a hit on the shark or a player.</summary>
    Blood,

    /// <summary>Bright short-lived sparks: a tool hitting something hard.</summary>
    Sparks,

    /// <summary>Chips of wood: a hit on a tree or a raft block.</summary>
    WoodChips,
}
