using System.Text.Json.Serialization;

namespace Tidewrack.Game.Building;

/// <summary>The kind of a block: it decides the grid the ghost snaps to and the rule that turns the ghost green.</summary>
[JsonConverter(typeof(ObjectSortsNames))]
public enum ObjectSorts
{
    normal = 0,
    foundation = 1,
    roof = 2,
    column = 3,
    wall = 4,
    ladder = 5,
    defense = 6,
    bridge = 7,
    hoist = 8,
    hoist_area = 9,
    fence = 10,
    decoration = 11,
}

/// <summary>A sort in a content file is its name, never its number.</summary>
public sealed class ObjectSortsNames() : JsonStringEnumConverter<ObjectSorts>(namingPolicy: null, allowIntegerValues: false);
