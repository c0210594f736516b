namespace Tidewrack.Rooms.Directory.Postgres;

/// <summary>
/// The directory writes a server has asked for and the database has not had yet, in order. A room's updates that
/// follow one another collapse into the last, so the queue holds a few entries per room however long the database is
/// away; claims are bounded by the caller.
/// </summary>
internal sealed class DirectoryWrites
{
    private readonly List<DirectoryWrite> _writes = [];
    private readonly Dictionary<string, int> _last = new(StringComparer.Ordinal);

    public int Claims { get; private set; }

    public int Count => _writes.Count;

    public void Add(DirectoryWrite write)
    {
        if (write.Kind == DirectoryWriteKind.Update && _last.TryGetValue(write.Name, out var at) && _writes[at].Kind == DirectoryWriteKind.Update)
        {
            _writes[at] = write;
            return;
        }
        _last[write.Name] = _writes.Count;
        _writes.Add(write);
        if (write.Kind == DirectoryWriteKind.Claim)
        {
            Claims++;
        }
    }

    public List<DirectoryWrite> TakeAll()
    {
        var taken = new List<DirectoryWrite>(_writes);
        _writes.Clear();
        _last.Clear();
        Claims = 0;
        return taken;
    }
}

internal enum DirectoryWriteKind
{
    Claim,
    Update,
    Release,
}

internal readonly record struct DirectoryWrite(DirectoryWriteKind Kind, string Name, DirectoryRoom? Room);
