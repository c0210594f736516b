using System.Text.Json;
using System.Text.Unicode;

namespace Tidewrack.Backend.Database;

/// <summary>
/// Checks that bytes are exactly one JSON value that reads back the same everywhere: valid UTF-8, no key twice in
/// one object, no string that is not valid UTF-16 once unescaped (a lone surrogate), nothing after the value.
/// </summary>
internal static class StrictJson
{
    /// <summary>Throws <see cref="JsonException"/> saying what is wrong.</summary>
    public static void Check(ReadOnlySpan<byte> utf8, int maxDepth)
    {
        // The reader passes bytes that are not UTF-8 through strings, where they would turn into U+FFFD.
        if (!Utf8.IsValid(utf8))
            throw new JsonException("the body is not valid UTF-8.");
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = maxDepth });
        var keys = new Stack<HashSet<string>>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        keys.Push(new HashSet<string>(StringComparer.Ordinal));
                        break;
                    case JsonTokenType.EndObject:
                        keys.Pop();
                        break;
                    case JsonTokenType.PropertyName:
                        if (!keys.Peek().Add(reader.GetString()!))
                            throw new JsonException($"the key \"{Shorten(reader.GetString()!)}\" is given twice in one object.");
                        break;
                    case JsonTokenType.String:
                        _ = reader.GetString();
                        break;
                }
            }
        }
        catch (InvalidOperationException e)
        {
            // What the reader says of an escaped lone surrogate.
            throw new JsonException("a string is not valid text: " + e.Message, e);
        }
    }

    private static string Shorten(string key) => key.Length <= 40 ? key : key[..40] + "...";
}
