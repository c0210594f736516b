using Tidewrack.Game.Content;

namespace Tidewrack.Game.Sea;

/// <summary>
/// One kind of drifting debris (content/debris.json): the template "Prefabs/Items/" + name, tagged with its name (what a
/// pickup takes), drawn with its model lifted onto the waves over <see cref="Radius"/>, floating with its density, mass
/// and drift speed.
/// </summary>
public sealed record DebrisRecord(string Name, string Model, float Radius, float Density, float Mass, float Speed) : INamedRecord;
