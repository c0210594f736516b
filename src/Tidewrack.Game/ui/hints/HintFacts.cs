using System.Numerics;

namespace Tidewrack.Game.Hud.Hints;

/// <summary>
/// What the hints need to know of one frame: whether the player is free to act (in the game, alive, awake, not typing,
/// no panel over the view), what the move and look controls are pushed to, and the counts that say a control was used.
/// </summary>
public readonly record struct HintFacts
{
    /// <summary>The local character is in the game, alive and awake, and nothing is typed.</summary>
    public bool Playing { get; init; }

    /// <summary>A panel covers the view (the inventory, crafting, the chat, the menu ...).</summary>
    public bool PanelOpen { get; init; }

    public bool InventoryOpen { get; init; }

    public bool CraftingOpen { get; init; }

    public Vector2 Move { get; init; }

    public Vector2 Look { get; init; }

    /// <summary>Throws of the hook so far this game.</summary>
    public int Throws { get; init; }

    /// <summary>Everything the inventory holds, counted; a rise is something picked up.</summary>
    public int Held { get; init; }

    /// <summary>Something the player's level allows can be crafted from what they hold.</summary>
    public bool CanCraft { get; init; }

    /// <summary>Crafts started so far this game.</summary>
    public int Crafts { get; init; }

    /// <summary>A block's item is held.</summary>
    public bool HoldsBlock { get; init; }

    public bool Building { get; init; }

    /// <summary>Blocks placed so far this game.</summary>
    public int Placed { get; init; }
}
