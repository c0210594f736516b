using System.Text.Json.Serialization;
using Tidewrack.Game.Content;

namespace Tidewrack.Game.Building;

/// <summary>
/// One plain raft block of the building catalogue (content/blocks.json). Its name is the template "Prefabs/" + name,
/// the item it is built from and that item's text key; a static block merges with the others into the raft's mesh.
/// </summary>
public sealed record BlockRecord(
    string Name,
    [property: JsonPropertyName("static")] bool IsStatic,
    int BlockHealth,
    string Tag,
    BoxShape Collider,
    string Model) : INamedRecord;
