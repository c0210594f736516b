using Tidewrack.Game.Content;

namespace Tidewrack.Game.Sea;

/// <summary>The debris kinds the game carries (content/debris.json), read once; the world manager spawns them in this order's terms.</summary>
public static class DebrisCatalogue
{
    public const string ResourceName = "DebrisCatalogue";

    private static readonly Lazy<Catalogue<DebrisRecord>> ShippedCatalogue = new(() => Catalogue<DebrisRecord>.Load(ResourceName));

    public static Catalogue<DebrisRecord> Shipped => ShippedCatalogue.Value;
}
