using System.Diagnostics.CodeAnalysis;

namespace Tidewrack.Game.Content;

/// <summary>
/// One authored catalogue read into immutable records: in the file's order (the released order; stored indices count
/// in it) and by name. Two records of one name are an error, and so is asking for a name it lacks.
/// </summary>
public sealed class Catalogue<T>
    where T : class, INamedRecord
{
    private readonly Dictionary<string, T> _byName = new(StringComparer.Ordinal);

    public Catalogue(string source, IReadOnlyList<T> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        Source = source;
        Records = records;
        foreach (var record in records)
        {
            if (string.IsNullOrWhiteSpace(record.Name))
            {
                throw new InvalidDataException($"The content \"{source}\" holds a record without a name.");
            }
            if (!_byName.TryAdd(record.Name, record))
            {
                throw new InvalidDataException($"The content \"{source}\" names \"{record.Name}\" twice.");
            }
        }
        Names = Array.AsReadOnly(records.Select(r => r.Name).ToArray());
    }

    /// <summary>Where the records came from (the resource's name), for messages.</summary>
    public string Source { get; }

    public IReadOnlyList<T> Records { get; }

    public IReadOnlyList<string> Names { get; }

    /// <summary>The record of <paramref name="name"/>; <see cref="KeyNotFoundException"/> when there is none.</summary>
    public T this[string name] =>
        _byName.TryGetValue(name, out var record) ? record : throw new KeyNotFoundException($"The content \"{Source}\" has no \"{name}\".");

    public bool TryGet(string name, [MaybeNullWhen(false)] out T record) => _byName.TryGetValue(name, out record);

    /// <summary>Reads a catalogue the game carries as the resource <paramref name="resourceName"/>.</summary>
    public static Catalogue<T> Load(string resourceName) => Parse(ContentFile.ReadText(resourceName), resourceName);

    public static Catalogue<T> Parse(string json, string source) => new(source, ContentFile.Parse<T>(json, source));
}
