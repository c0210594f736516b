using Tidewrack.Game.Content;

namespace Tidewrack.Game.Building;

/// <summary>The building catalogue the game carries (content/blocks.json), read once.</summary>
public static class BlockCatalogue
{
    public const string ResourceName = "BlockCatalogue";

    private static readonly Lazy<Catalogue<BlockRecord>> ShippedCatalogue = new(() => Catalogue<BlockRecord>.Load(ResourceName));

    public static Catalogue<BlockRecord> Shipped => ShippedCatalogue.Value;
}
