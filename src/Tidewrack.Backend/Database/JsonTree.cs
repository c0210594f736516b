using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tidewrack.Backend.Database;

/// <summary>
/// Reads and replaces values inside one stored JSON document. Keys keep their order; a null
/// value removes the key, and objects left empty go with it, so "absent" has one form.
/// </summary>
public static class JsonTree
{
    public const int MaxDepth = 32;

    private static readonly JsonSerializerOptions Compact = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = false,
    };

    private static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = MaxDepth + 1 };
    private static readonly JsonNodeOptions NodeOptions = new() { PropertyNameCaseInsensitive = false };

    /// <summary>Parses a value sent by a client; throws <see cref="JsonException"/> when it is not exactly one well-formed JSON value within the depth limit.</summary>
    public static JsonNode? ParseValue(ReadOnlySpan<byte> utf8)
    {
        StrictJson.Check(utf8, MaxDepth);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = MaxDepth });
        return JsonNode.Parse(ref reader, NodeOptions);
    }

    public static string? Serialize(JsonNode? node) => node?.ToJsonString(Compact);

    /// <summary>The raw JSON at <paramref name="inner"/> inside the document, or null when absent.</summary>
    public static string? Get(string? document, IReadOnlyList<string> inner)
    {
        ArgumentNullException.ThrowIfNull(inner);
        if (document is null)
            return null;
        // Stored text is compact already, so the value's raw text is its answer; no tree is built.
        using var json = JsonDocument.Parse(document, ParseOptions);
        var element = json.RootElement;
        foreach (var segment in inner)
        {
            if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty(segment, out var child))
                element = child;
            else if (element.ValueKind == JsonValueKind.Array && TryIndex(segment, out var index) && index < element.GetArrayLength())
                element = element[index];
            else
                return null;
            if (element.ValueKind == JsonValueKind.Null)
                return null;
        }
        return element.GetRawText();
    }

    /// <summary>
    /// The document's new text with <paramref name="value"/> placed at <paramref name="inner"/>
    /// (null when nothing is left). Throws <see cref="ArgumentException"/> when the path runs into a list past its end.
    /// </summary>
    public static string? Set(string? document, IReadOnlyList<string> inner, JsonNode? value)
    {
        ArgumentNullException.ThrowIfNull(inner);
        if (inner.Count == 0)
            return IsEmpty(value) ? null : Serialize(value);

        var root = Parse(document) as JsonObject ?? [];
        JsonNode parent = root;
        var trail = new List<(JsonNode Node, string Key)>();
        for (var i = 0; i < inner.Count - 1; i++)
        {
            var next = Child(parent, inner[i]);
            if (next is not JsonObject and not JsonArray)
            {
                if (value is null)
                    return Serialize(root);
                next = new JsonObject();
                Put(parent, inner[i], next);
            }
            trail.Add((parent, inner[i]));
            parent = next;
        }

        var last = inner[^1];
        if (IsEmpty(value))
            Remove(parent, last);
        else
            Put(parent, last, value);

        // Drop the objects the removal left empty, from the inside out.
        for (var i = trail.Count - 1; i >= 0; i--)
        {
            var (node, key) = trail[i];
            if (Child(node, key) is JsonObject { Count: 0 })
                Remove(node, key);
        }
        return root.Count == 0 ? null : Serialize(root);
    }

    private static bool IsEmpty(JsonNode? value) => value is null || value is JsonObject { Count: 0 };

    private static JsonNode? Parse(string? document) =>
        document is null ? null : JsonNode.Parse(document, NodeOptions, ParseOptions);

    private static JsonNode? Child(JsonNode? node, string segment) => node switch
    {
        JsonObject o => o.TryGetPropertyValue(segment, out var child) ? child : null,
        JsonArray a when TryIndex(segment, out var index) && index < a.Count => a[index],
        _ => null,
    };

    private static void Put(JsonNode parent, string segment, JsonNode? value)
    {
        value = value?.Parent is null ? value : value.DeepClone();
        switch (parent)
        {
            case JsonObject o:
                o[segment] = value;
                break;
            case JsonArray a when TryIndex(segment, out var index) && index < a.Count:
                a[index] = value;
                break;
            case JsonArray a when TryIndex(segment, out var index) && index == a.Count:
                a.Add(value);
                break;
            default:
                throw new ArgumentException("The path runs into a list past its end.");
        }
    }

    private static void Remove(JsonNode parent, string segment)
    {
        switch (parent)
        {
            case JsonObject o:
                o.Remove(segment);
                break;
            case JsonArray a when TryIndex(segment, out var index) && index < a.Count:
                // Lists keep their length; a removed element reads as null.
                a[index] = null;
                break;
        }
    }

    private static bool TryIndex(string segment, out int index) =>
        int.TryParse(segment, NumberStyles.None, CultureInfo.InvariantCulture, out index);
}
