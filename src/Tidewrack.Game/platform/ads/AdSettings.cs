using Tidewrack.Game.Content;

namespace Tidewrack.Game.Platform.Ads;

/// <summary>
/// A setting of the build (content/ads.json): the application key the rewarded videos are asked for with (eight
/// hexadecimal digits), how long the service takes to load a video and how long one runs.
/// </summary>
public sealed record AdSettings(string Name, string AppKey, float LoadSeconds, float VideoSeconds) : INamedRecord
{
    public const string ResourceName = "AdSettings";

    public const string Rewarded = "rewarded";

    private static readonly Lazy<Catalogue<AdSettings>> ShippedSettings = new(() => Catalogue<AdSettings>.Load(ResourceName));

    public static AdSettings Shipped => ShippedSettings.Value[Rewarded];

    /// <summary>An application key is eight hexadecimal digits.</summary>
    public static bool IsAppKey(string? key) => key is { Length: 8 } && key.All(Uri.IsHexDigit);
}
