using Tidewrack.Engine.Core;

#pragma warning disable RS0030 // The static names reach the runtime running this frame; only facades may.

namespace Tidewrack.Game.World;

/// <summary>The world manager's static names, for the runtime running the current frame.</summary>
public sealed partial class GameManager
{
    /// <summary>The live placed blocks this peer created as authority, paired by index with <c>sv.builds</c>.</summary>
    public static List<CraftedItem?> craftedItems { get => CraftedItemList.Of(GameRuntime.Current).Items; set => CraftedItemList.Of(GameRuntime.Current).Items = value; }
}
