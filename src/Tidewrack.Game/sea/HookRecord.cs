using Tidewrack.Game.Content;

namespace Tidewrack.Game.Sea;

/// <summary>
/// One hook tier (content/hooks.json), named like its item: the thrown head's model, mass, density and collider, and
/// how much wear each press of the hook's button costs the item.
/// </summary>
public sealed record HookRecord(string Name, string Model, float Mass, float Density, BoxShape Collider, float Wear) : INamedRecord
{
    /// <summary>Every tier's template name begins with this.</summary>
    public const string TemplatePrefix = "Hooks/";

    public string Template => TemplatePrefix + Name;
}
