/*
 * Reads and writes a Vector3 as a JSON array of its three components, rejecting any other shape or
 * a number that is not finite with a JsonException.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tidewrack.Game.Content;

/// <summary>A vector in a content file is an array of exactly three numbers, x, y, z, like the world record's positions.</summary>
public sealed class Vector3ArrayConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("A vector is an array of three numbers.");
        }
        Span<float> values = stackalloc float[3];
        var count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The order matters: TryGetSingle throws on a token that is no number, and the count
            // test stops a fourth element from indexing past the span. A number such as 1e39 can
            // parse as infinity, hence the finite test.
            if (reader.TokenType != JsonTokenType.Number || count == 3 || !reader.TryGetSingle(out values[count]) || !float.IsFinite(values[count]))
            {
                throw new JsonException("A vector is an array of three finite numbers.");
            }
            count++;
        }
        // The loop stops on the closing bracket, where the serializer expects a converter to leave
        // the reader.
        return count == 3 ? new Vector3(values[0], values[1], values[2]) : throw new JsonException("A vector is an array of three numbers.");
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}
