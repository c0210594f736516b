using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Support;

/// <summary>The database's inventory records held in memory, with every save and copy kept in order.</summary>
public sealed class FakeInventoryStore : IInventoryStore
{
    private readonly Dictionary<string, string?> _held = [];

    public string UserId { get; set; } = "";

    /// <summary>Whether reads complete; while not, nothing is held for an account not read before.</summary>
    public bool Answers { get; set; } = true;

    public Dictionary<string, string> Stored { get; } = [];

    public List<string> Saves { get; } = [];

    public List<string> KeptCopies { get; } = [];

    public int ReadAheads { get; private set; }

    public int FailingSaves { get; set; }

    /// <summary>How copies of unreadable records end: stored (the default), refused, or still on their way (null).</summary>
    public bool? KeepsAside { get; set; } = true;

    public TaskCompletionSource KeptAside { get; } = new();

    /// <summary>What the read-ahead in the lobby found for the account (null: nothing stored).</summary>
    public void Hold(string userId, string? json)
    {
        _held[userId] = json;
        if (json is not null)
        {
            Stored[userId] = json;
        }
    }

    public InventorySnapshot? Peek(string userId) => _held.TryGetValue(userId, out var json) ? new InventorySnapshot(json) : null;

    public void ReadAhead(string userId)
    {
        ReadAheads++;
        if (Answers)
        {
            _held[userId] = Stored.GetValueOrDefault(userId);
        }
    }

    public void Save(string userId, InventoryData data)
    {
        var json = InventoryRecordJson.Write(data);
        Stored[userId] = json;
        Saves.Add(json);
    }

    public Task KeepUnreadable(string userId, string json)
    {
        KeptCopies.Add(json);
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

    public int FailedSaves(string userId) => FailingSaves;

    public InventoryData? Record(string userId) => InventoryRecordJson.Read(Stored.GetValueOrDefault(userId));
}
