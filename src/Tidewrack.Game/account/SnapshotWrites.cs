using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tidewrack.Game.Account;

/// <summary>
/// What a held snapshot reads after this client wrote a value at a path: the written value at the snapshot's own path,
/// the value placed inside it for a path below, or the part of the value for a path above. A write elsewhere leaves it.
/// The service stores writes the same way, so the snapshot stays what a fresh read would bring.
/// </summary>
internal static class SnapshotWrites
{
    private static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static readonly JsonDocumentOptions Parse = new() { MaxDepth = 64 };

    /// <summary>The snapshot after the write, or null when it cannot be told (then it must be read again).</summary>
    public static DatabaseSnapshot? After(DatabaseSnapshot held, string path, string json)
    {
        ArgumentNullException.ThrowIfNull(held);
        try
        {
            if (held.Path == path)
            {
                return held with { RawJson = Absent(JsonNode.Parse(json, documentOptions: Parse)) ? null : json };
            }
            if (Below(path, held.Path) is { } inner)
            {
                var root = (held.RawJson is null ? null : JsonNode.Parse(held.RawJson, documentOptions: Parse)) as JsonObject ?? [];
                Place(root, inner, JsonNode.Parse(json, documentOptions: Parse));
                return held with { RawJson = root.Count == 0 ? null : root.ToJsonString(Compact) };
            }
            if (Below(held.Path, path) is { } part)
            {
                var node = JsonNode.Parse(json, documentOptions: Parse);
                foreach (var segment in part)
                {
                    node = Child(node, segment);
                }
                return held with { RawJson = Absent(node) ? null : node!.ToJsonString(Compact) };
            }
            return held;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The segments of <paramref name="path"/> below <paramref name="parent"/>, or null when it is not below it.</summary>
    private static string[]? Below(string path, string parent) =>
        path.Length > parent.Length + 1 && path.StartsWith(parent, StringComparison.Ordinal) && path[parent.Length] == '/'
            ? path[(parent.Length + 1)..].Split('/')
            : null;

    private static bool Absent(JsonNode? node) => node is null || node is JsonObject { Count: 0 };

    private static JsonNode? Child(JsonNode? node, string segment) => node switch
    {
        JsonObject o => o.TryGetPropertyValue(segment, out var child) ? child : null,
        JsonArray a when int.TryParse(segment, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i < a.Count => a[i],
        _ => null,
    };

    /// <summary>Puts the value at the segments inside the object, making objects on the way; an absent value removes the key.</summary>
    private static void Place(JsonObject root, string[] inner, JsonNode? value)
    {
        JsonObject parent = root;
        for (var i = 0; i < inner.Length - 1; i++)
        {
            var found = parent[inner[i]];
            if (found is JsonArray)
            {
                throw new InvalidOperationException("A list lies on the path; the snapshot is read again instead.");
            }
            if (found is not JsonObject next)
            {
                if (Absent(value))
                {
                    return;
                }
                next = [];
                parent[inner[i]] = next;
            }
            parent = next;
        }
        if (Absent(value))
        {
            parent.Remove(inner[^1]);
        }
        else
        {
            parent[inner[^1]] = value;
        }
    }
}
