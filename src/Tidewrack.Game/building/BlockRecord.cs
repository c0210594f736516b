using System.Numerics;
using System.Text.Json.Serialization;
using Tidewrack.Game.Content;

namespace Tidewrack.Game.Building;

/// <summary>
/// One block of the building catalogue (content/blocks.json). Its name is the template "Prefabs/" + name, its ghost
/// "Preview/" + name, the item it is built from and that item's text key. A static block merges with the others into
/// the raft's mesh; one with behaviour stands on its own. Its colliders are the solid parts it takes on the raft (two
/// blocks whose colliders cross overlap); the preview's volume and probe decide where the ghost turns green; the
/// interaction volume, when it has one, offers the player the block's action.
/// </summary>
public sealed record BlockRecord(
    string Name,
    ObjectSorts Sort,
    [property: JsonPropertyName("static")] bool IsStatic,
    int BlockHealth,
    string Tag,
    IReadOnlyList<BoxShape> Colliders,
    string Model,
    PreviewShape Preview,
    InteractionShape? Interaction = null,
    BoxShape? Catcher = null,
    Vector3? ModelOffset = null) : INamedRecord
{
    /// <summary>Where the model sits in the block's own space (most models are built where the block stands).</summary>
    public Vector3 Offset => ModelOffset ?? Vector3.Zero;
}

/// <summary>The ghost's trigger volume (what must, or must not, be inside it) and its support probe.</summary>
public sealed record PreviewShape(BoxShape Volume, BoxShape Probe);

/// <summary>The volume a player walks into to be offered the block's action; its tag names the action.</summary>
public sealed record InteractionShape(string Tag, Vector3 Size, Vector3 Centre);
