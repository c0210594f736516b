using Tidewrack.Game.Content;

namespace Tidewrack.Game.Sea;

/// <summary>The kinds of floating things the game carries (content/debris.json), read once.</summary>
public static class DebrisCatalogue
{
    public const string ResourceName = "DebrisCatalogue";

    /// <summary>The kind a dropped item lies in.</summary>
    public const string ItemBox = "ItemBox";

    /// <summary>The kind a felled palm leaves behind.</summary>
    public const string Palm = "Palm";

    private static readonly Lazy<Catalogue<DebrisRecord>> ShippedCatalogue = new(() => Catalogue<DebrisRecord>.Load(ResourceName));

    public static Catalogue<DebrisRecord> Shipped => ShippedCatalogue.Value;

    /// <summary>What the sea brings along, one entry per share of weight: the world manager draws from it at random.</summary>
    public static string[] SpawnList(Catalogue<DebrisRecord> catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        return [.. catalogue.Records.SelectMany(r => Enumerable.Repeat(r.Name, Math.Max(0, r.Weight)))];
    }
}
