using Tidewrack.Game.World;

namespace Tidewrack.TestSupport.Game;

/// <summary>The database's world records held in memory, with every write kept in order.</summary>
public sealed class FakeWorldStore : IWorldStore
{
    private readonly Dictionary<string, string?> _held = [];

    public List<(string Path, string Value)> Writes { get; } = [];

    public int Reads { get; private set; }

    /// <summary>Whether reads complete; while not, nothing is held for an account not read before.</summary>
    public bool Answers { get; set; } = true;

    public Dictionary<string, string> Stored { get; } = [];

    public void Hold(string ownerId, string? json)
    {
        _held[ownerId] = json;
        if (json is not null)
        {
            Stored[ownerId] = json;
        }
    }

    public WorldSnapshot? Load(string ownerId)
    {
        Reads++;
        var held = Peek(ownerId);
        if (Answers)
        {
            _held[ownerId] = Stored.GetValueOrDefault(ownerId);
        }
        return held;
    }

    public WorldSnapshot? Peek(string ownerId) => _held.TryGetValue(ownerId, out var json) ? new WorldSnapshot(json) : null;

    public void Save(string ownerId, string json)
    {
        Stored[ownerId] = json;
        Writes.Add(($"players/{ownerId}/map", json));
    }

    /// <summary>How copies of unreadable records end: stored (the default), refused, or still on their way (null).</summary>
    public bool? KeepsAside { get; set; } = true;

    /// <summary>The copy's completion, for a test that decides it later.</summary>
    public TaskCompletionSource KeptAside { get; } = new();

    public Task KeepUnreadable(string ownerId, string json)
    {
        Writes.Add(($"players/{ownerId}/unreadableMaps", json));
        if (KeepsAside == true)
        {
            KeptAside.TrySetResult();
        }
        else if (KeepsAside == false)
        {
            KeptAside.TrySetException(new IOException("refused"));
        }
        return KeptAside.Task;
    }

    public void SaveRoomName(string ownerId, string name) => Writes.Add(($"players/{ownerId}/map/name", name));

    public void SaveLastDate(string ownerId) => Writes.Add(($"players/{ownerId}/dataTime", "now"));

    public Data? Record(string ownerId) => WorldRecordJson.Read(Stored.GetValueOrDefault(ownerId));
}
