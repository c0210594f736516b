using Tidewrack.Game.Content;

namespace Tidewrack.Game.Sea;

/// <summary>
/// One kind of floating thing (content/debris.json): the template "Prefabs/Items/" + name on the pickup layer, with
/// the tag a pickup reads (an item name, "Barrel" or "PalmResources"), drawn with its model lifted onto the waves over
/// <see cref="Radius"/>, floating with its density, mass and drift speed. <see cref="Weight"/> is its share of what
/// the sea brings along; a kind of weight 0 never drifts in by itself (a felled palm's resources, a dropped item).
/// </summary>
public sealed record DebrisRecord(string Name, string Tag, string Model, float Radius, float Density, float Mass, float Speed, int Weight) : INamedRecord
{
    /// <summary>Every kind's template name begins with this.</summary>
    public const string TemplatePrefix = "Prefabs/Items/";

    public string Template => TemplatePrefix + Name;
}
