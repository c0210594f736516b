/*
 * Turns a Data record into compact JSON text and back, with a hand-written writer and a
 * forward-only UTF-8 reader. Read walks the root object and hands each element of "builds" to
 * ReadEntry, which passes every value to a Try method for its type. Those methods share one
 * reader, and each must leave it on the last token of its value, whether it accepts the value or
 * not. Text that is not valid JSON gives null for the whole record, while a well-formed entry with
 * a wrong type is kept as raw text, which Write puts back unchanged.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tidewrack.Game.World;

/// <summary>
/// The world record's stored form: keys in the record's order, floats always with a fractional part ("2.0"), a
/// missing string written as "". The reader takes numbers with or without a fraction and gives absent keys their
/// empty value; an entry it cannot read is kept as it was, so a later save does not lose it.
/// </summary>
public static class WorldRecordJson
{
    public static string Write(Data record)
    {
        ArgumentNullException.ThrowIfNull(record);
        // Only a starting capacity, about 160 characters per entry, to spare regrowth; longer text
        // still fits.
        var json = new StringBuilder(64 + (record.builds.Count * 160));
        json.Append("{\"name\":");
        AppendString(json, record.name);
        json.Append(",\"builds\":[");
        for (var i = 0; i < record.builds.Count; i++)
        {
            if (i > 0)
            {
                json.Append(',');
            }
            AppendEntry(json, record.builds[i]);
        }
        json.Append("]}");
        return json.ToString();
    }

    /// <summary>The record, or null when the text is not a world record at all.</summary>
    public static Data? Read(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return null;
        }
        // A borrowed buffer: a large raft's text would otherwise be copied into a fresh array at each read.
        var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(json.Length));
        // The rented array can be longer than asked for and hold bytes of earlier use, so only the
        // first length bytes are given to the reader.
        var length = Encoding.UTF8.GetBytes(json, bytes);
        // Nesting deeper than 16 throws a JsonException, even inside a value that is being
        // skipped, and so makes the whole record null.
        var reader = new Utf8JsonReader(bytes.AsSpan(0, length), new JsonReaderOptions { MaxDepth = 16 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return null;
            }
            var record = new Data { name = "" };
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("name"u8))
                {
                    reader.Read();
                    // A root name that is present but not a string, null included, rejects the
                    // record; an absent one leaves the name empty.
                    if (reader.TokenType != JsonTokenType.String)
                    {
                        return null;
                    }
                    record.name = reader.GetString()!;
                }
                else if (reader.ValueTextEquals("builds"u8))
                {
                    reader.Read();
                    if (reader.TokenType != JsonTokenType.StartArray)
                    {
                        return null;
                    }
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        // ReadEntry stops on the entry's last token, so the loop's next Read lands
                        // on the following entry or on the closing bracket.
                        record.builds.Add(ReadEntry(ref reader, bytes));
                    }
                }
                else
                {
                    reader.Read();
                    reader.Skip();
                }
            }
            // The root object must be closed and nothing may follow it.
            return reader.TokenType == JsonTokenType.EndObject && !reader.Read() ? record : null;
        }
        catch (JsonException)
        {
            // Broken syntax ends here even when it lies inside one entry, because the reader
            // cannot find where that entry stops.
            return null;
        }
        finally
        {
            // Nothing in the record may point into this buffer once it is returned, which is why
            // names and damaged entries are made into strings.
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>Reads one entry from its first token; one that does not fit is kept as its stored text.</summary>
    private static Info ReadEntry(ref Utf8JsonReader reader, byte[] bytes)
    {
        // The reader runs over the buffer from index 0, so its positions index bytes directly. In
        // {"builds":[7]} the 7 starts at 11 and BytesConsumed is 12, so the kept text is "7".
        var start = (int)reader.TokenStartIndex;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            return Damaged(bytes, start, (int)reader.BytesConsumed);
        }
        var info = new Info();
        var fits = true;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            // This slice still covers the property name after the next Read has moved on to the
            // value.
            var key = reader.ValueSpan;
            reader.Read();
            // The &= evaluates its right side even when fits is already false, so later values are
            // still consumed and the loop reaches the entry's end. An unknown key counts as
            // fitting and its value is passed over; a repeated key overwrites the earlier value.
            fits &= key.SequenceEqual("name"u8) ? TryName(ref reader, ref info.name)
                : key.SequenceEqual("position"u8) ? TryVector(ref reader, ref info.position)
                : key.SequenceEqual("rotation"u8) ? TryVector(ref reader, ref info.rotation)
                : key.SequenceEqual("someFloat"u8) ? TryFloat(ref reader, ref info.someFloat)
                : key.SequenceEqual("someBool"u8) ? TryBool(ref reader, ref info.someBool)
                : key.SequenceEqual("someInt"u8) ? TryInt(ref reader, ref info.someInt)
                : key.SequenceEqual("someStr"u8) ? TryString(ref reader, ref info.someStr)
                : Skip(ref reader);
        }
        // The reader is on the closing brace here, so BytesConsumed lies just past it. One bad
        // field gives up the half-filled info and keeps the whole object's text.
        return fits ? info : Damaged(bytes, start, (int)reader.BytesConsumed);
    }

    private static Info Damaged(byte[] bytes, int start, int end) =>
        new() { damagedJson = Encoding.UTF8.GetString(bytes, start, end - start) };

    private static bool Skip(ref Utf8JsonReader reader)
    {
        reader.Skip();
        return true;
    }

    /// <summary>Block names repeat ("Floor" a thousand times); known ones are not allocated again.</summary>
    private static bool TryName(ref Utf8JsonReader reader, ref string value)
    {
        // Only saves allocations: a name that is escaped or not in the list gets the same result
        // from TryString.
        if (reader.TokenType == JsonTokenType.String && !reader.ValueIsEscaped)
        {
            foreach (var known in KnownNames)
            {
                if (reader.ValueTextEquals(known))
                {
                    value = known;
                    return true;
                }
            }
        }
        return TryString(ref reader, ref value);
    }

    private static readonly string[] KnownNames = ["Floor", "Wall", "Chest", "Foundation"];

    private static bool TryString(ref Utf8JsonReader reader, ref string value)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                // Null fits and leaves the value alone, which is the empty string in a new Info.
                return true;
            case JsonTokenType.String:
                value = reader.GetString()!;
                return true;
            default:
                // Moves past a nested object or array; without it the caller would take the inner
                // tokens for the entry's own.
                reader.Skip();
                return false;
        }
    }

    private static bool TryFloat(ref Utf8JsonReader reader, ref float value)
    {
        if (!TryNumber(ref reader, out var number))
        {
            // TryNumber does not move the reader, so a refused value still has to be passed over
            // here.
            reader.Skip();
            return false;
        }
        value = number;
        return true;
    }

    private static bool TryInt(ref Utf8JsonReader reader, ref int value)
    {
        if (reader.TokenType != JsonTokenType.Number)
        {
            reader.Skip();
            return false;
        }
        // Text with a point or an exponent fails here and goes on to the double: 1e3 becomes 1000,
        // while 3.5 and 2147483648 are refused. No Skip is needed after a refusal, since a number
        // is a single token.
        if (reader.TryGetInt32(out var whole))
        {
            value = whole;
            return true;
        }
        // 12.0 is read as 12; a fraction or a number out of range is not an int
        if (reader.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            value = (int)d;
            return true;
        }
        return false;
    }

    private static bool TryBool(ref Utf8JsonReader reader, ref bool value)
    {
        // Only true and false fit; null, 0 or "true" makes the entry damaged.
        if (reader.TokenType is not (JsonTokenType.True or JsonTokenType.False))
        {
            reader.Skip();
            return false;
        }
        value = reader.GetBoolean();
        return true;
    }

    private static bool TryVector(ref Utf8JsonReader reader, ref float[] value)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            reader.Skip();
            return false;
        }

        // The entry's own new array is filled in place: an entry that does not fit is thrown away whole.
        var vector = value.Length == 3 ? value : new float[3];
        var count = 0;
        var fits = true;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // A fourth element fails the count test, so [1,2,3,4] does not fit, and vector is not
            // written past its end.
            if (count < 3 && TryNumber(ref reader, out var number))
            {
                vector[count] = number;
            }
            else
            {
                // A nested array must be passed whole, or its closing bracket would end this loop
                // early.
                reader.Skip();
                fits = false;
            }
            count++;
        }
        // The count also catches short arrays: [1,2] has two good numbers but does not fit.
        if (!fits || count != 3)
        {
            return false;
        }
        value = vector;
        return true;
    }

    private static bool TryNumber(ref Utf8JsonReader reader, out float value)
    {
        value = 0;
        if (reader.TokenType != JsonTokenType.Number)
        {
            return false;
        }
        // The quick path refuses whatever it cannot read exactly, and the general parser then
        // decides.
        if (!TryShortDecimal(reader.ValueSpan, out var d) && !reader.TryGetDouble(out d))
        {
            return false;
        }
        value = (float)d;
        // A number too large for a float, such as 1e39, turns into infinity in the cast and is
        // refused.
        return float.IsFinite(value);
    }

    /// <summary>
    /// Indexed by the count of fraction digits, which the fifteen-digit limit in TryShortDecimal
    /// keeps within 0 to 15.
    /// </summary>
    private static readonly double[] PowersOfTen = [1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15];

    /// <summary>
    /// The usual stored numbers ("2.0", "-0.75", "90"), read without the general parser: at most fifteen digits and no
    /// exponent give a whole number and a power of ten that are both exact, so one division rounds as the parser does.
    /// </summary>
    private static bool TryShortDecimal(ReadOnlySpan<byte> text, out double value)
    {
        // For "-0.75" the sign is noted, whole becomes 75 with fraction 2, and 75 / 100 negated
        // gives -0.75.
        value = 0;
        var negative = text.Length > 0 && text[0] == (byte)'-';
        var digits = 0;
        // Stays -1 until a point is seen, then counts the digits after it.
        var fraction = -1;
        long whole = 0;
        for (var i = negative ? 1 : 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == (byte)'.' && fraction < 0)
            {
                fraction = 0;
                continue;
            }
            // A second point, an exponent letter or a sixteenth digit leaves here; leading zeros
            // count as digits too.
            if (c is < (byte)'0' or > (byte)'9' || ++digits > 15)
            {
                return false;
            }
            whole = (whole * 10) + (c - '0');
            if (fraction >= 0)
            {
                fraction++;
            }
        }
        if (digits == 0 || fraction == 0)
        {
            return false;
        }
        value = fraction > 0 ? whole / PowersOfTen[fraction] : whole;
        // Negated as a double, so "-0.0" keeps its sign, which the long could not carry.
        value = negative ? -value : value;
        return true;
    }

    private static void AppendEntry(StringBuilder json, Info info)
    {
        // Copied verbatim, so the text must be one complete JSON value, as Damaged cuts it.
        if (info.damagedJson is not null)
        {
            json.Append(info.damagedJson);
            return;
        }
        json.Append("{\"name\":");
        AppendString(json, info.name);
        json.Append(",\"position\":");
        AppendVector(json, info.position);
        json.Append(",\"rotation\":");
        AppendVector(json, info.rotation);
        json.Append(",\"someFloat\":");
        AppendFloat(json, info.someFloat);
        json.Append(",\"someBool\":").Append(info.someBool ? "true" : "false");
        json.Append(",\"someInt\":").Append(info.someInt.ToString(CultureInfo.InvariantCulture));
        json.Append(",\"someStr\":");
        AppendString(json, info.someStr);
        json.Append('}');
    }

    private static void AppendVector(StringBuilder json, float[]? vector)
    {
        json.Append('[');
        for (var i = 0; i < 3; i++)
        {
            if (i > 0)
            {
                json.Append(',');
            }
            // Writes three numbers whatever the array holds, since TryVector accepts no other
            // count; null or missing parts become 0 and extra ones are left out.
            AppendFloat(json, vector is not null && i < vector.Length ? vector[i] : 0f);
        }
        json.Append(']');
    }

    private static void AppendFloat(StringBuilder json, float value)
    {
        // JSON has no form for NaN or infinity, so they are stored as 0.0.
        if (!float.IsFinite(value))
        {
            value = 0f;
        }
        Span<char> text = stackalloc char[32];
        value.TryFormat(text, out var length, "R", CultureInfo.InvariantCulture);
        json.Append(text[..length]);
        // "R" writes 2 for a whole 2, which becomes 2.0. Text with an exponent, such as 1E+20, is
        // left alone, because 1E+20.0 would not be JSON.
        if (text[..length].IndexOfAny('.', 'E', 'e') < 0)
        {
            json.Append(".0");
        }
    }

    private static void AppendString(StringBuilder json, string? text)
    {
        json.Append('"');
        foreach (var c in text ?? "")
        {
            switch (c)
            {
                case '"':
                    json.Append("\\\"");
                    break;
                case '\\':
                    json.Append("\\\\");
                    break;
                case '\n':
                    json.Append("\\n");
                    break;
                case '\r':
                    json.Append("\\r");
                    break;
                case '\t':
                    json.Append("\\t");
                    break;
                case < ' ':
                    json.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default:
                    json.Append(c);
                    break;
            }
        }
        json.Append('"');
    }
}
