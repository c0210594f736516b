using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tidewrack.Game.Content;

/// <summary>
/// Reads an authored catalogue: a JSON array of records carried inside the game as a resource. Reading is strict, so
/// a typing slip in a content file fails at once and names the file: a key no record field takes, a missing key, a
/// null where a value belongs or a vector that is not three numbers is an error, never a default.
/// </summary>
public static class ContentFile
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        NumberHandling = JsonNumberHandling.Strict,
        Converters = { new Vector3ArrayConverter() },
    };

    /// <summary>The text of a resource of the game; <see cref="IOException"/> when the game was built without it.</summary>
    public static string ReadText(string resourceName)
    {
        using var stream = typeof(ContentFile).Assembly.GetManifestResourceStream(resourceName)
            ?? throw new IOException($"The game carries no content \"{resourceName}\".");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The records of a JSON array, in the file's order; <see cref="InvalidDataException"/> naming <paramref name="source"/> when it is not one.</summary>
    public static IReadOnlyList<T> Parse<T>(string json, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            var records = JsonSerializer.Deserialize<T[]>(json, Options)
                ?? throw new InvalidDataException($"The content \"{source}\" is null, not a list of records.");
            return Array.AsReadOnly(records);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The content \"{source}\" could not be read ({e.Path}): {e.Message}", e);
        }
    }
}
