namespace Tidewrack.Rooms.Directory;

/// <summary>What the directory has to tell its room server since it last asked.</summary>
public sealed class DirectoryNews
{
    /// <summary>Answers to this server's claims of room names, in the order they came.</summary>
    public List<(string Name, ClaimAnswer Answer)> Claims { get; } = [];

    /// <summary>Other servers' rooms that appeared or changed (the room) or left the directory (null), by name.</summary>
    public Dictionary<string, DirectoryRoom?> Rooms { get; } = new(StringComparer.Ordinal);

    /// <summary>The live servers (this one among them), when they were read again.</summary>
    public IReadOnlyList<DirectoryServer>? Servers { get; set; }

    public bool IsEmpty => Claims.Count == 0 && Rooms.Count == 0 && Servers is null;
}
