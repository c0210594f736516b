namespace Tidewrack.Game.Building;

/// <summary>One entry of the catalogue the building controller offers: the block, its ghost and its sort.</summary>
public sealed class BuildingObjects
{
    /// <summary>The block's name: the item spent on placing it and its template under "Prefabs/".</summary>
    public string name = "";

    /// <summary>The block's own template (content; building does not use it).</summary>
    public string prefab = "";

    /// <summary>The ghost's template, created as "Preview/" + this name.</summary>
    public string preview = "";

    public ObjectSorts sort;

    public static BuildingObjects Of(BlockRecord block)
    {
        ArgumentNullException.ThrowIfNull(block);
        return new BuildingObjects { name = block.Name, prefab = "Prefabs/" + block.Name, preview = block.Name, sort = block.Sort };
    }

    /// <summary>Every block of the building catalogue, in its order.</summary>
    public static List<BuildingObjects> All(IEnumerable<BlockRecord> blocks) => [.. blocks.Select(Of)];
}
