using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tidewrack.Game.Stations;

/// <summary>One stack in a chest: an item, how many, and the wear of an item that wears (0 for one that does not).</summary>
public sealed record ChestSlot(string Name, int Count, float Wear);

/// <summary>
/// What a chest holds, kept in its block's string as <c>{"slots":[{"name":"Log","count":5,"wear":0}]}</c>: at most
/// <see cref="Capacity"/> stacks, one per item that does not wear, one per piece of one that does. Nothing empty is kept;
/// the text stays within what a stream may carry.
/// </summary>
public sealed class ChestContents
{
    public const int Capacity = 12;

    /// <summary>Most of one item in one stack.</summary>
    public const int MaxCount = 999;

    /// <summary>The longest text a chest writes: the stream carries strings of up to 1024 characters.</summary>
    public const int MaxTextLength = 1000;

    private readonly List<ChestSlot> _slots;

    private ChestContents(List<ChestSlot> slots) => _slots = slots;

    public static ChestContents Empty { get; } = new([]);

    public IReadOnlyList<ChestSlot> Slots => _slots;

    public bool IsFull => _slots.Count >= Capacity;

    /// <summary>Reads a chest's text; an empty text is an empty chest; false for text that is not a chest's (left as it is).</summary>
    public static bool TryRead(string? text, out ChestContents contents)
    {
        contents = Empty;
        if (string.IsNullOrEmpty(text))
        {
            return true;
        }

        if (text.Length > MaxTextLength * 2)
        {
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
            if (!document.RootElement.TryGetProperty("slots", out var slots) || slots.ValueKind != JsonValueKind.Array)
            {
                return false;
            }

            var list = new List<ChestSlot>();
            foreach (var slot in slots.EnumerateArray())
            {
                if (list.Count >= Capacity
                    || !slot.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String
                    || !slot.TryGetProperty("count", out var count) || !count.TryGetInt32(out var n)
                    || !slot.TryGetProperty("wear", out var wear) || !wear.TryGetSingle(out var w)
                    || name.GetString() is not { Length: > 0 } itemName || n < 1 || n > MaxCount || !float.IsFinite(w))
                {
                    return false;
                }

                list.Add(new ChestSlot(itemName, n, w));
            }

            contents = new ChestContents(list);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public string Write()
    {
        var json = new StringBuilder("{\"slots\":[");
        for (var i = 0; i < _slots.Count; i++)
        {
            var slot = _slots[i];
            if (i > 0)
            {
                json.Append(',');
            }

            json.Append("{\"name\":").Append(JsonSerializer.Serialize(slot.Name))
                .Append(",\"count\":").Append(slot.Count.ToString(CultureInfo.InvariantCulture))
                .Append(",\"wear\":").Append(slot.Wear.ToString("0.###", CultureInfo.InvariantCulture)).Append('}');
        }

        return json.Append("]}").ToString();
    }

    /// <summary>
    /// The chest with the stack put in: onto the stack of the same item when it does not wear, else into a free place.
    /// False when there is no room (or the text would grow too long).
    /// </summary>
    public bool TryPut(ChestSlot item, bool wears, out ChestContents next)
    {
        ArgumentNullException.ThrowIfNull(item);
        next = this;
        var slots = new List<ChestSlot>(_slots);
        var same = wears ? -1 : slots.FindIndex(s => s.Name == item.Name);
        if (same >= 0)
        {
            if (slots[same].Count + item.Count > MaxCount)
            {
                return false;
            }

            slots[same] = slots[same] with { Count = slots[same].Count + item.Count };
        }
        else if (slots.Count < Capacity)
        {
            slots.Add(item);
        }
        else
        {
            return false;
        }

        var made = new ChestContents(slots);
        if (made.Write().Length > MaxTextLength)
        {
            return false;
        }

        next = made;
        return true;
    }

    /// <summary>The chest without its stack at <paramref name="index"/>, when that stack is still the item asked for.</summary>
    public bool TryTake(int index, string name, out ChestSlot taken, out ChestContents next)
    {
        next = this;
        taken = null!;
        if (index < 0 || index >= _slots.Count || _slots[index].Name != name)
        {
            return false;
        }

        taken = _slots[index];
        var slots = new List<ChestSlot>(_slots);
        slots.RemoveAt(index);
        next = new ChestContents(slots);
        return true;
    }
}
