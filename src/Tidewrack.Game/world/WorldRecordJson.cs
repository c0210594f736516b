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
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            var record = new Data { name = "" };
            if (root.TryGetProperty("name", out var name))
            {
                if (name.ValueKind != JsonValueKind.String)
                {
                    return null;
                }
                record.name = name.GetString()!;
            }
            if (root.TryGetProperty("builds", out var builds))
            {
                if (builds.ValueKind != JsonValueKind.Array)
                {
                    return null;
                }
                foreach (var entry in builds.EnumerateArray())
                {
                    record.builds.Add(ReadEntry(entry));
                }
            }
            return record;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static Info ReadEntry(JsonElement entry)
    {
        var info = new Info();
        if (entry.ValueKind != JsonValueKind.Object
            || !TryString(entry, "name", ref info.name)
            || !TryVector(entry, "position", ref info.position)
            || !TryVector(entry, "rotation", ref info.rotation)
            || !TryFloat(entry, "someFloat", ref info.someFloat)
            || !TryBool(entry, "someBool", ref info.someBool)
            || !TryInt(entry, "someInt", ref info.someInt)
            || !TryString(entry, "someStr", ref info.someStr))
        {
            return new Info { damagedJson = entry.GetRawText() };
        }
        return info;
    }

    private static bool TryString(JsonElement entry, string key, ref string value)
    {
        if (!entry.TryGetProperty(key, out var element) || element.ValueKind == JsonValueKind.Null)
        {
            return true;
        }
        if (element.ValueKind != JsonValueKind.String)
        {
            return false;
        }
        value = element.GetString()!;
        return true;
    }

    private static bool TryFloat(JsonElement entry, string key, ref float value)
    {
        if (!entry.TryGetProperty(key, out var element))
        {
            return true;
        }
        return TryNumber(element, out value);
    }

    private static bool TryInt(JsonElement entry, string key, ref int value)
    {
        if (!entry.TryGetProperty(key, out var element))
        {
            return true;
        }
        if (element.ValueKind != JsonValueKind.Number)
        {
            return false;
        }
        if (element.TryGetInt32(out var whole))
        {
            value = whole;
            return true;
        }
        // 12.0 is read as 12; a fraction or a number out of range is not an int
        if (element.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            value = (int)d;
            return true;
        }
        return false;
    }

    private static bool TryBool(JsonElement entry, string key, ref bool value)
    {
        if (!entry.TryGetProperty(key, out var element))
        {
            return true;
        }
        if (element.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            return false;
        }
        value = element.GetBoolean();
        return true;
    }

    private static bool TryVector(JsonElement entry, string key, ref float[] value)
    {
        if (!entry.TryGetProperty(key, out var element))
        {
            return true;
        }
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 3)
        {
            return false;
        }
        var vector = new float[3];
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            if (!TryNumber(item, out vector[i++]))
            {
                return false;
            }
        }
        value = vector;
        return true;
    }

    private static bool TryNumber(JsonElement element, out float value)
    {
        value = 0;
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out var d))
        {
            return false;
        }
        value = (float)d;
        return float.IsFinite(value);
    }

    private static void AppendEntry(StringBuilder json, Info info)
    {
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
            AppendFloat(json, vector is not null && i < vector.Length ? vector[i] : 0f);
        }
        json.Append(']');
    }

    private static void AppendFloat(StringBuilder json, float value)
    {
        if (!float.IsFinite(value))
        {
            value = 0f;
        }
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        json.Append(text);
        if (text.IndexOfAny(['.', 'E', 'e']) < 0)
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
