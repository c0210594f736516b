using Tidewrack.Game.Content;

namespace Tidewrack.Game.Platform;

/// <summary>The addresses behind the game's link buttons (content/links.json), a setting of the build, read once.</summary>
public static class WebLinks
{
    public const string ResourceName = "WebLinks";

    public const string Community = "community";
    public const string Photos = "photos";
    public const string Store = "store";
    public const string Terms = "terms";
    public const string Privacy = "privacy";

    private static readonly Lazy<Catalogue<WebLink>> ShippedLinks = new(() => Catalogue<WebLink>.Load(ResourceName));

    public static Catalogue<WebLink> Shipped => ShippedLinks.Value;

    /// <summary>The address of the named page, or "" when the build sets none.</summary>
    public static string AddressOf(string name) => Shipped.TryGet(name, out var link) ? link.Address.Trim() : "";
}
