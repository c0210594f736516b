namespace Tidewrack.Backend.Database;

/// <summary>
/// A checked database path. The first two segments name the stored document (players/&lt;uid&gt;);
/// the rest is the place inside it.
/// </summary>
public sealed class DbPath
{
    public const int MaxSegments = 32;
    public const int MaxSegmentLength = 128;

    private DbPath(string[] segments)
    {
        Segments = segments;
    }

    public IReadOnlyList<string> Segments { get; }

    public string Text => string.Join('/', Segments);

    public string DocumentKey => Segments[0] + "/" + Segments[1];

    public IReadOnlyList<string> Inner => Segments.Skip(2).ToArray();

    /// <summary>Reads a path such as "players/abc/map/name"; null with a reason when it is not a valid path.</summary>
    public static DbPath? TryParse(string? text, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(text))
        {
            error = "The path is empty.";
            return null;
        }
        var segments = text.Trim('/').Split('/');
        if (segments.Length > MaxSegments)
        {
            error = $"The path has more than {MaxSegments} parts.";
            return null;
        }
        foreach (var segment in segments)
        {
            if (segment.Length == 0 || segment.Length > MaxSegmentLength || !segment.All(IsAllowed))
            {
                error = $"Each part of a path has 1 to {MaxSegmentLength} letters, digits, '-' or '_'.";
                return null;
            }
        }
        if (segments.Length < 2)
        {
            error = "The path must name a record below a collection, such as players/<id>.";
            return null;
        }
        return new DbPath(segments);
    }

    public static string DocumentKeyOf(string collection, string id) => collection + "/" + id;

    private static bool IsAllowed(char c) => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_';
}
