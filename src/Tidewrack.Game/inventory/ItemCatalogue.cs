using System.Collections.Frozen;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// The item catalogue: every record of the shipped data file "items.json" in its order, each with its position as
/// <see cref="ItemPreview.itemId"/>. Read once; looked up by position (saved inventories) and by name (everything
/// in play), where the first record of a name wins.
/// </summary>
public sealed class ItemCatalogue
{
    public const string ResourceName = "ItemCatalogue";

    /// <summary>The position of the item every new player starts with.</summary>
    public const int StarterIndex = 82;

    private static readonly Lazy<ItemCatalogue> ShippedCatalogue = new(() => Parse(ReadShipped()));

    private static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        NumberHandling = JsonNumberHandling.Strict,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        MaxDepth = 8,
    };

    private readonly ItemPreview[] _items;
    private readonly FrozenDictionary<string, ItemPreview> _byName;

    private ItemCatalogue(ItemPreview[] items)
    {
        _items = items;
        var byName = new Dictionary<string, ItemPreview>(StringComparer.Ordinal);
        foreach (var item in items)
        {
            byName.TryAdd(item.itemName, item);
        }

        _byName = byName.ToFrozenDictionary(StringComparer.Ordinal);
    }

    /// <summary>The catalogue shipped in the game.</summary>
    public static ItemCatalogue Shipped => ShippedCatalogue.Value;

    public IReadOnlyList<ItemPreview> Items => _items;

    public int Count => _items.Length;

    public ItemPreview this[int index] => _items[index];

    /// <summary>The record new players start with.</summary>
    public ItemPreview Starter => _items[StarterIndex];

    /// <summary>The record at <paramref name="index"/>, or null outside the catalogue (a stored index from elsewhere).</summary>
    public ItemPreview? Get(int index) => (uint)index < (uint)_items.Length ? _items[index] : null;

    /// <summary>The first record named <paramref name="itemName"/>, or null.</summary>
    public ItemPreview? Find(string? itemName) =>
        itemName is not null && _byName.TryGetValue(itemName, out var item) ? item : null;

    /// <summary>Reads a catalogue document; throws <see cref="InvalidDataException"/> naming the record at fault.</summary>
    public static ItemCatalogue Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        Document? document;
        try
        {
            document = JsonSerializer.Deserialize<Document>(json, Options);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"The item catalogue could not be read: {ex.Message}", ex);
        }

        if (document?.items is not { } records)
        {
            throw new InvalidDataException("The item catalogue has no \"items\" list.");
        }

        var items = new ItemPreview[records.Count];
        for (var i = 0; i < records.Count; i++)
        {
            var record = records[i] ?? throw new InvalidDataException($"Item record {i} is empty.");
            if (string.IsNullOrWhiteSpace(record.itemName))
            {
                throw new InvalidDataException($"Item record {i} has no name.");
            }

            items[i] = record with { itemId = i };
        }

        return new ItemCatalogue(items);
    }

    /// <summary>The shipped document's text; throws <see cref="IOException"/> when the game was built without it.</summary>
    public static string ReadShipped()
    {
        using var stream = typeof(ItemCatalogue).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new IOException($"The item catalogue resource \"{ResourceName}\" is not part of the game.");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    private sealed class Document
    {
        public List<ItemPreview?>? items { get; set; }
    }
}
