using System.Globalization;

namespace Tidewrack.Game.Account;

/// <summary>
/// The inventory record. Its saves are kept until the service has taken them: a save that fails is sent again (after
/// 2, 4, 8 ... up to 30 seconds of game time) unless a newer save replaced it, and until one lands this client reads
/// back its own last save, so a failed write never costs the player what they did since the last one that landed.
/// </summary>
public sealed partial class AccountManager
{
    public const float FirstRetryDelay = 2f;
    public const float LongestRetryDelay = 30f;

    // The latest save of each kept record not yet taken by the service, by path.
    private readonly Dictionary<string, KeptWrite> _kept = new(StringComparer.Ordinal);

    /// <summary>Where an inventory record that could not be read is kept before a new one replaces it.</summary>
    public static string UnreadableInventoriesPath(string id) => $"players/{id}/unreadableInventories";

    /// <summary>
    /// Saves still on their way or not yet taken by the service, or (once the program is ending) the sign-out that
    /// follows them: the program waits for these before it stops the services.
    /// </summary>
    public bool HasPendingWrites
    {
        get
        {
            _writes.RemoveAll(w => w.Done.IsCompleted);
            return _writes.Count > 0 || _kept.Count > 0 || (_quitting && player is not null) || _signOut is { IsCompleted: false };
        }
    }

    /// <summary>players/id/inventory ← the inventory record's JSON text, sent again until the service takes it.</summary>
    public void SaveInventoryJson(string id, string json)
    {
        var path = InventoryPath(id);
        var failedBefore = _kept.TryGetValue(path, out var previous) && previous.Failures > 0;
        _kept[path] = new KeptWrite(json, Write(path, json), failedBefore ? previous!.Failures : 0, 0);
    }

    /// <summary>
    /// Keeps a copy of a stored inventory record that could not be read under players/id/unreadableInventories/&lt;time&gt;,
    /// before anything is written over it; true once the copy is stored.
    /// </summary>
    public Task<bool> KeepUnreadableInventory(string id, string json)
    {
        var stamp = Runtime.WallClock.UtcNow.UtcDateTime.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        return Write($"{UnreadableInventoriesPath(id)}/{stamp}", json);
    }

    /// <summary>
    /// What a restore may take for players/id/inventory without starting a read: this client's own save not yet taken,
    /// else the snapshot of the last completed read (its text null when nothing is stored); null when no read has completed.
    /// </summary>
    public DatabaseSnapshot? HeldInventory(string id)
    {
        var path = InventoryPath(id);
        if (KeptText(path) is { } mine)
        {
            return new DatabaseSnapshot(path, mine);
        }
        return loadedInventory is { } held && held.Path == path ? held : null;
    }

    /// <summary>How many times in a row the service refused the latest save of players/id/inventory (0 once one lands).</summary>
    public int FailedInventorySaves(string id) => _kept.TryGetValue(InventoryPath(id), out var kept) ? kept.Failures : 0;

    /// <summary>The text of this client's last save of the path that the service has not taken yet, or null.</summary>
    private string? KeptText(string path) => _kept.TryGetValue(path, out var kept) ? kept.Json : null;

    protected override void Tick()
    {
        PumpKeptWrites(Runtime.Clock.Time, waitForRetry: true);
        if (_quitting && player is not null)
        {
            _writes.RemoveAll(w => w.Done.IsCompleted);
            if (_writes.Count == 0 && _kept.Count == 0)
            {
                EndSession();
            }
        }
    }

    /// <summary>
    /// Forgets the saves the service has taken and sends again those it refused once their wait is over (or at once,
    /// when the program is ending and cannot wait).
    /// </summary>
    public void PumpKeptWrites(double now, bool waitForRetry)
    {
        if (_kept.Count == 0)
        {
            return;
        }
        foreach (var (path, kept) in _kept.ToList())
        {
            if (kept.Write is { IsCompleted: true } done)
            {
                // Completed: reading its result does not block.
                if (done.IsCompletedSuccessfully && done.GetAwaiter().GetResult())
                {
                    _kept.Remove(path);
                    if (kept.Failures > 0)
                    {
                        Runtime.Log.Info($"The save of {path} has landed after {kept.Failures} failed attempts.");
                    }
                    continue;
                }
                var failures = kept.Failures + 1;
                var delay = Math.Min(LongestRetryDelay, FirstRetryDelay * Math.Pow(2, Math.Min(failures - 1, 10)));
                _kept[path] = kept with { Write = null, Failures = failures, RetryAt = now + delay };
                Runtime.Log.Warning($"The save of {path} was not taken; it is sent again in {delay:0} s.");
            }
            else if (kept.Write is null && (!waitForRetry || now >= kept.RetryAt) && player?.UserId is { } uid && path.StartsWith($"players/{uid}/", StringComparison.Ordinal))
            {
                _kept[path] = kept with { Write = Write(path, kept.Json) };
            }
        }
    }

    /// <summary>A save of a kept record: its text, the write on its way (null while waiting to be sent again).</summary>
    private sealed record KeptWrite(string Json, Task<bool>? Write, int Failures, double RetryAt);
}
