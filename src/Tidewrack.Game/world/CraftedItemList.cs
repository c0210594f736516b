using Tidewrack.Engine.Core;

namespace Tidewrack.Game.World;

/// <summary>The live placed blocks one runtime's world manager created as authority, paired by index with its record's entries.</summary>
public sealed class CraftedItemList
{
    public List<CraftedItem?> Items { get; set; } = [];

    public static CraftedItemList Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Statics.Get<CraftedItemList>();
    }
}
