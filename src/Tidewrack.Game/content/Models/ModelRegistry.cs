using Tidewrack.Engine.Geometry;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// The models that content records name, each built in code. A record names its model; a name this registry lacks is
/// an error, never a stand-in. A new model is one line here.
/// </summary>
public static class ModelRegistry
{
    private static readonly IReadOnlyDictionary<string, Func<Mesh>> Builders = Table(
        ("Floor", RaftBlockModels.Floor),
        ("Wall", RaftBlockModels.Wall),
        ("Chest", RaftBlockModels.Chest),
        ("Barrel", DebrisModels.Barrel),
        ("Log", DebrisModels.Log),
        ("Leaves", DebrisModels.Leaves),
        ("Planks", DebrisModels.Item("Wood")),
        ("Scrap", DebrisModels.Item("Scrap")),
        ("Rope", DebrisModels.Item("Rope")),
        ("Bottle", DebrisModels.Item("Bob")),
        ("Coconut", DebrisModels.Item("Seed")),
        ("Crate", () => ResourceModels.Crate.Mesh),
        ("PalmResources", DebrisModels.PalmResources));

    public static IEnumerable<string> Names => Builders.Keys;

    public static bool Contains(string name) => Builders.ContainsKey(name);

    /// <summary>A new mesh of the model <paramref name="name"/>; <see cref="KeyNotFoundException"/> when there is no such model.</summary>
    public static Mesh Build(string name) =>
        Builders.TryGetValue(name, out var build) ? build() : throw new KeyNotFoundException($"There is no model \"{name}\".");

    private static Dictionary<string, Func<Mesh>> Table(params (string Name, Func<Mesh> Build)[] models)
    {
        var table = new Dictionary<string, Func<Mesh>>(StringComparer.Ordinal);
        foreach (var (name, build) in models)
        {
            if (!table.TryAdd(name, build))
            {
                throw new InvalidOperationException($"The model \"{name}\" is named twice.");
            }
        }
        return table;
    }
}
