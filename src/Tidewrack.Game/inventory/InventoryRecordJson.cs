/*
 * Converts an inventory record to JSON text and back without a serializer. Write appends the keys
 * by hand to one string, and Read copies the text into a pooled UTF-8 buffer and walks it once,
 * forward only. ReadRecord and TryEntries move the reader onto a value, then pass it by reference
 * to a Try helper, which stores the value and leaves the reader on that value's last token. A
 * false from a helper ends the walk, and malformed JSON surfaces as a JsonException that Read
 * turns into null.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// The inventory record's stored form: keys in the record's order, floats always with a fractional part ("1.0").
/// The reader takes numbers with or without a fraction, gives absent keys the new record's values and skips keys it
/// does not know; a value of the wrong type anywhere makes the whole text unreadable (null), so a record is never
/// half taken.
/// </summary>
public static class InventoryRecordJson
{
    /// <summary>More entries than this cannot be a record of this game (it has far fewer slots).</summary>
    public const int MaxEntries = 1024;

    /// <summary>
    /// Nothing needs escaping, because the keys are literals and the values are only numbers and
    /// booleans. A key added here needs its branch in ReadRecord or TryEntries too, or it is
    /// skipped on reading.
    /// </summary>
    public static string Write(InventoryData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        // Only a starting capacity, 432 characters for three entries; the builder grows when the
        // text is longer.
        var json = new StringBuilder(192 + (record.db_items.Count * 80));
        json.Append("{\"level\":").Append(record.level.ToString(CultureInfo.InvariantCulture));
        AppendFloat(json, ",\"experience\":", record.experience);
        AppendFloat(json, ",\"thirst\":", record.thirst);
        AppendFloat(json, ",\"hungry\":", record.hungry);
        AppendFloat(json, ",\"health\":", record.health);
        AppendFloat(json, ",\"sleep\":", record.sleep);
        json.Append(",\"sleeping\":").Append(record.sleeping ? "true" : "false");
        AppendFloat(json, ",\"positionX\":", record.positionX);
        AppendFloat(json, ",\"positionY\":", record.positionY);
        AppendFloat(json, ",\"positionZ\":", record.positionZ);
        json.Append(",\"db_items\":[");
        for (var i = 0; i < record.db_items.Count; i++)
        {
            var entry = record.db_items[i];
            json.Append(i == 0 ? "{\"slot_id\":" : ",{\"slot_id\":").Append(entry.slot_id.ToString(CultureInfo.InvariantCulture));
            json.Append(",\"item_id\":").Append(entry.item_id.ToString(CultureInfo.InvariantCulture));
            json.Append(",\"item_count\":").Append(entry.item_count.ToString(CultureInfo.InvariantCulture));
            AppendFloat(json, ",\"item_deterioration\":", entry.item_deterioration);
            json.Append('}');
        }
        json.Append("]}");
        return json.ToString();
    }

    /// <summary>The record, or null when the text is not an inventory record.</summary>
    public static InventoryData? Read(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return null;
        }
        // Sized for the worst case of the encoding, and a rented array may be larger still, so
        // only the first length bytes are parsed.
        var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(json.Length));
        try
        {
            var length = Encoding.UTF8.GetBytes(json, bytes);
            // The record itself nests three deep (object, array, entry). Text nested beyond 16
            // levels throws and so reads as null, even inside an unknown key.
            var reader = new Utf8JsonReader(bytes.AsSpan(0, length), new JsonReaderOptions { MaxDepth = 16 });
            return ReadRecord(ref reader);
        }
        catch (JsonException)
        {
            return null;
        }
        finally
        {
            // Returning the buffer here is possible because the record holds only parsed numbers
            // and booleans, no view of the bytes.
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    private static InventoryData? ReadRecord(ref Utf8JsonReader reader)
    {
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            return null;
        }
        // Starts from the defaults, so a key that is absent leaves its field at the new record's
        // value.
        var record = new InventoryData();
        var fits = true;
        while (fits && reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            // The span points into the buffer, so it still holds the key after the reader moves on
            // to the value.
            var key = reader.ValueSpan;
            var escaped = reader.ValueIsEscaped;
            reader.Read();
            // ValueSpan is the raw text, so a key spelled with a backslash escape cannot match the
            // names below and is passed over as unknown.
            if (escaped)
            {
                reader.Skip();
                continue;
            }
            // A repeated key overwrites the earlier value, so the last one counts.
            fits = key.SequenceEqual("level"u8) ? TryInt(ref reader, ref record.level)
                : key.SequenceEqual("experience"u8) ? TryFloat(ref reader, ref record.experience)
                : key.SequenceEqual("thirst"u8) ? TryFloat(ref reader, ref record.thirst)
                : key.SequenceEqual("hungry"u8) ? TryFloat(ref reader, ref record.hungry)
                : key.SequenceEqual("health"u8) ? TryFloat(ref reader, ref record.health)
                : key.SequenceEqual("sleep"u8) ? TryFloat(ref reader, ref record.sleep)
                : key.SequenceEqual("sleeping"u8) ? TryBool(ref reader, ref record.sleeping)
                : key.SequenceEqual("positionX"u8) ? TryFloat(ref reader, ref record.positionX)
                : key.SequenceEqual("positionY"u8) ? TryFloat(ref reader, ref record.positionY)
                : key.SequenceEqual("positionZ"u8) ? TryFloat(ref reader, ref record.positionZ)
                : key.SequenceEqual("db_items"u8) ? TryEntries(ref reader, record.db_items)
                : Skip(ref reader);
        }
        // The root object must be closed and nothing may follow it.
        return fits && reader.TokenType == JsonTokenType.EndObject && !reader.Read() ? record : null;
    }

    private static bool TryEntries(ref Utf8JsonReader reader, List<ItemData> entries)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            return false;
        }
        // A second db_items array replaces the first instead of adding to it.
        entries.Clear();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Exactly 1024 entries are accepted; the start of one more rejects the whole record.
            if (reader.TokenType != JsonTokenType.StartObject || entries.Count >= MaxEntries)
            {
                return false;
            }
            var entry = new ItemData();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.ValueSpan;
                var escaped = reader.ValueIsEscaped;
                reader.Read();
                var fits = escaped ? Skip(ref reader)
                    : key.SequenceEqual("slot_id"u8) ? TryInt(ref reader, ref entry.slot_id)
                    : key.SequenceEqual("item_id"u8) ? TryInt(ref reader, ref entry.item_id)
                    : key.SequenceEqual("item_count"u8) ? TryInt(ref reader, ref entry.item_count)
                    : key.SequenceEqual("item_deterioration"u8) ? TryFloat(ref reader, ref entry.item_deterioration)
                    : Skip(ref reader);
                if (!fits)
                {
                    return false;
                }
            }
            entries.Add(entry);
        }
        return true;
    }

    /// <summary>
    /// Steps over an unknown value, nested content included, and returns true so that it can stand
    /// as a branch beside the Try helpers.
    /// </summary>
    private static bool Skip(ref Utf8JsonReader reader)
    {
        reader.Skip();
        return true;
    }

    /// <summary>A whole number ("12" or "12.0"); one beyond the int range is held at its end (a huge count is clamped later).</summary>
    private static bool TryInt(ref Utf8JsonReader reader, ref int value)
    {
        if (reader.TokenType != JsonTokenType.Number)
        {
            return false;
        }
        if (reader.TryGetInt32(out var whole))
        {
            value = whole;
            return true;
        }
        // Reached by "12.0", "1e3" or numbers beyond the int range; "12.5" differs from its floor
        // and is refused.
        if (!reader.TryGetDouble(out var d) || !double.IsFinite(d) || d != Math.Floor(d))
        {
            return false;
        }
        // The ends are compared before the cast, so 3000000000 becomes 2147483647.
        value = d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
        return true;
    }

    private static bool TryFloat(ref Utf8JsonReader reader, ref float value)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out var d))
        {
            return false;
        }
        var f = (float)d;
        // A number can be finite as a double yet too large for a float: 1e39 becomes infinity here
        // and is refused, leaving the field untouched.
        if (!float.IsFinite(f))
        {
            return false;
        }
        value = f;
        return true;
    }

    private static bool TryBool(ref Utf8JsonReader reader, ref bool value)
    {
        if (reader.TokenType is not (JsonTokenType.True or JsonTokenType.False))
        {
            return false;
        }
        value = reader.GetBoolean();
        return true;
    }

    private static void AppendFloat(StringBuilder json, string key, float value)
    {
        json.Append(key);
        // JSON has no form for NaN or infinity, and writing one would make the whole record
        // unreadable, so 0.0 is stored instead.
        if (!float.IsFinite(value))
        {
            value = 0f;
        }
        Span<char> text = stackalloc char[32];
        // "R" gives the shortest text that parses back to the same float, which fits in 32
        // characters.
        value.TryFormat(text, out var length, "R", CultureInfo.InvariantCulture);
        json.Append(text[..length]);
        // 1 is written as "1.0", while 0.5 and 1E+10 stay as they are, since ".0" after an
        // exponent would not be valid JSON.
        if (text[..length].IndexOfAny('.', 'E', 'e') < 0)
        {
            json.Append(".0");
        }
    }
}
