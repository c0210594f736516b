/*
 * Maps model names to functions that supply meshes, so a model is made only when Build asks for
 * it. The table is filled once, when the class is first used: Table takes the rows written here
 * and adds those drawn from BlockParts.All. Parts turns a method that fills a MeshBuilder into
 * such a function. Lookups are case-sensitive, and Contains lets a caller test a name without
 * meeting Build's exception.
 */
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// The models that content records name, each built in code. A record names its model; a name this registry lacks is
/// an error, never a stand-in. A new model is one line here.
/// </summary>
public static class ModelRegistry
{
    /// <summary>
    /// In the Parts rows the first name is the key and the second names the finished mesh, so keep
    /// the two alike. Crate sits in a lambda so that its mesh is not read while the table is being
    /// filled.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, Func<Mesh>> Builders = Table(
        ("Floor", RaftBlockModels.Floor),
        ("Wall", RaftBlockModels.Wall),
        ("Hammock", HammockModel.Build),
        ("Foundation", Parts("Foundation", BuildingModels.Foundation)),
        ("UpperFloor", Parts("UpperFloor", BuildingModels.UpperFloor)),
        ("Roof", Parts("Roof", BuildingModels.Roof)),
        ("WallWindow", Parts("WallWindow", BuildingModels.WallWindow)),
        ("WallDoor", Parts("WallDoor", BuildingModels.WallDoor)),
        ("Column", Parts("Column", BuildingModels.Column)),
        ("Ladder", Parts("Ladder", BuildingModels.Ladder)),
        ("Spikes", Parts("Spikes", BuildingModels.Spikes)),
        ("Bridge", Parts("Bridge", BuildingModels.Bridge)),
        ("Hoist", Parts("Hoist", BuildingModels.Hoist)),
        ("HoistArea", Parts("HoistArea", BuildingModels.HoistArea)),
        ("Fence", Parts("Fence", BuildingModels.Fence)),
        ("Chair", Parts("Chair", BuildingModels.Chair)),
        ("Flag", Parts("Flag", BuildingModels.Flag)),
        ("FlowerPot", Parts("FlowerPot", BuildingModels.FlowerPot)),
        ("Trap", Parts("Trap", StationModels.Trap)),
        ("Barrel", DebrisModels.Barrel),
        ("Log", DebrisModels.Log),
        ("Leaves", DebrisModels.Leaves),
        ("Planks", DebrisModels.Item("Wood")),
        ("Scrap", DebrisModels.Item("Scrap")),
        ("Rope", DebrisModels.Item("Rope")),
        ("Bottle", DebrisModels.Item("Bob")),
        ("Coconut", DebrisModels.Item("Seed")),
        ("SharkMeat", DebrisModels.Item("SharkMeat")),
        ("Crate", () => ResourceModels.Crate.Mesh),
        ("PalmResources", DebrisModels.PalmResources),
        ("HookHead1", HookModels.Head(1)),
        ("HookHead2", HookModels.Head(2)),
        ("HookHead3", HookModels.Head(3)),
        ("HookHead4", HookModels.Head(4)),
        ("HookHead5", HookModels.Head(5)),
        ("HookHead6", HookModels.Head(6)));

    public static IEnumerable<string> Names => Builders.Keys;

    public static bool Contains(string name) => Builders.ContainsKey(name);

    /// <summary>A new mesh of the model <paramref name="name"/>; <see cref="KeyNotFoundException"/> when there is no such model.</summary>
    public static Mesh Build(string name) =>
        Builders.TryGetValue(name, out var build) ? build() : throw new KeyNotFoundException($"There is no model \"{name}\".");

    /// <summary>A model put together from low-poly parts.</summary>
    private static Func<Mesh> Parts(string name, Action<MeshBuilder> parts) => () =>
    {
        // A fresh builder for each call keeps one build's geometry out of the next.
        var b = new MeshBuilder();
        parts(b);
        return b.Build(name);
    };

    private static Dictionary<string, Func<Mesh>> Table(params (string Name, Func<Mesh> Build)[] models)
    {
        var table = new Dictionary<string, Func<Mesh>>(StringComparer.Ordinal);
        IEnumerable<(string Name, Func<Mesh> Build)> all = models;
        foreach (var parted in BlockParts.All)
        {
            // A parted model gives one row for the whole, one for its base and one for each part,
            // whose name already starts with the model's. A part with IconScale 0 is left out of
            // the whole but can still be built by its own name.
            all = all.Append((parted.Name, Parts(parted.Name, parted.Whole)))
                .Append((parted.BaseName, Parts(parted.BaseName, parted.Base)))
                .Concat(parted.Parts.Select(p => (p.Name, Parts(p.Name, p.Build))));
        }

        foreach (var (name, build) in all)
        {
            // TryAdd refuses a repeated name where the indexer would silently replace the earlier
            // model. As this runs in the static initialiser, a clash surfaces at the first use of
            // the class, wrapped in a TypeInitializationException.
            if (!table.TryAdd(name, build))
            {
                throw new InvalidOperationException($"The model \"{name}\" is named twice.");
            }
        }
        return table;
    }
}
