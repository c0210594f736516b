/*
 * Turns property maps and string lists into a count followed by their entries, and back. Values go
 * through NetValue, so each carries its own type tag. Reading caps counts and lengths and refuses
 * empty or repeated keys. SameProperties compares two maps in memory.
 */
namespace Tidewrack.Rooms.Protocol;

/// <summary>Custom properties on the wire: a count, then key and typed value pairs.</summary>
public static class PropertyCodec
{
    public static void Write(PacketWriter writer, IReadOnlyDictionary<string, NetValue> properties)
    {
        writer.WriteVarUInt((uint)properties.Count);
        foreach (var (key, value) in properties)
        {
            writer.WriteString(key);
            value.Write(writer);
        }
    }

    public static Dictionary<string, NetValue> Read(ref PacketReader reader)
    {
        var count = reader.ReadCount(Limits.Properties);
        var properties = new Dictionary<string, NetValue>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var key = reader.ReadString(Limits.PropertyKeyLength);
            // An empty key throws before its value is read; a repeated one only after, when TryAdd
            // returns false. Keys compare ordinally, so "hp" and "Hp" are two keys.
            if (key.Length == 0 || !properties.TryAdd(key, NetValue.Read(ref reader)))
            {
                throw new ProtocolException("empty or repeated property key");
            }
        }
        return properties;
    }

    public static void WriteStrings(PacketWriter writer, IReadOnlyList<string> strings)
    {
        writer.WriteVarUInt((uint)strings.Count);
        foreach (var text in strings)
        {
            writer.WriteString(text);
        }
    }

    public static string[] ReadStrings(ref PacketReader reader, int max, int maxLength)
    {
        var count = reader.ReadCount(max);
        var strings = new string[count];
        for (var i = 0; i < count; i++)
        {
            strings[i] = reader.ReadString(maxLength);
        }
        return strings;
    }

    /// <summary>
    /// With equal counts, finding each pair of a in b is enough, as keys are unique within a map.
    /// Order plays no part.
    /// </summary>
    public static bool SameProperties(IReadOnlyDictionary<string, NetValue> a, IReadOnlyDictionary<string, NetValue> b) =>
        a.Count == b.Count && a.All(pair => b.TryGetValue(pair.Key, out var other) && other == pair.Value);
}
