using Tidewrack.Game.Content;

namespace Tidewrack.Game.Sea;

/// <summary>The six hook tiers (content/hooks.json) in their order: "Hook1" is index 0, "Hook6" index 5.</summary>
public static class HookCatalogue
{
    public const string ResourceName = "HookCatalogue";

    /// <summary>How many hook tiers there are.</summary>
    public const int Tiers = 6;

    private static readonly Lazy<Catalogue<HookRecord>> ShippedCatalogue = new(() => Catalogue<HookRecord>.Load(ResourceName));

    public static Catalogue<HookRecord> Shipped => ShippedCatalogue.Value;

    /// <summary>The tier of a hook item ("Hook1" to "Hook6" give 0 to 5), or null for any other name.</summary>
    public static int? IndexOf(string? itemName) =>
        itemName is { Length: 5 } && itemName.StartsWith("Hook", StringComparison.Ordinal) && itemName[4] is >= '1' and <= '6'
            ? itemName[4] - '1'
            : null;

    /// <summary>The record of a tier, 0 to 5.</summary>
    public static HookRecord Tier(int index) => Shipped.Records[index];
}
