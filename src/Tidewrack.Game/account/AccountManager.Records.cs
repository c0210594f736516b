using System.Globalization;
using System.Text.Json;
using Tidewrack.Backend.Client;

namespace Tidewrack.Game.Account;

/// <summary>
/// The player's records in the database: writes go out without waiting for their result; reads are read ahead,
/// so each load hands back what the previous load of that record fetched and starts a fresh read.
/// This client always reads its own writes: a read waits for the writes to its path (or a path above or below it)
/// issued before it, writes to one path land in the order they were issued, and a write brings the held snapshot it
/// touches up to date (so the next load hands back what was written) and forgets what a read already on its way
/// brings back. A write that fails forgets the snapshot it made and reads the record again.
/// </summary>
public sealed partial class AccountManager
{
    /// <summary>Where a world record that could not be read is kept before a new world replaces it.</summary>
    public static string UnreadableMapsPath(string id) => $"players/{id}/unreadableMaps";

    // This client's writes still on their way, and the count of writes issued so far by path (main loop only).
    private readonly List<(string Path, Task Done)> _writes = [];
    private readonly Dictionary<string, long> _lastWriteByPath = new(StringComparer.Ordinal);
    private long _writesIssued;

    public static string MapPath(string id) => $"players/{id}/map";

    public static string InventoryPath(string id) => $"players/{id}/inventory";

    public void SaveRoomName(string id, string name) => WriteValue($"{MapPath(id)}/name", name);

    public void SaveLastDate(string id) =>
        WriteValue($"players/{id}/dataTime", Runtime.WallClock.UtcNow.UtcDateTime.ToString("G", CultureInfo.CurrentCulture));

    /// <summary>players/id/map ← the world record's JSON text.</summary>
    public void SaveMapJson(string id, string json) => Write(MapPath(id), json);

    /// <summary>
    /// Keeps a copy of a stored world record that could not be read under players/id/unreadableMaps/&lt;time&gt;,
    /// before anything is written over it; true once the copy is stored.
    /// </summary>
    public Task<bool> KeepUnreadableMap(string id, string json)
    {
        var stamp = Runtime.WallClock.UtcNow.UtcDateTime.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        return Write($"{UnreadableMapsPath(id)}/{stamp}", json);
    }

    /// <summary>
    /// Starts a fresh read of players/id/map and returns at once the text held from the previous read. Fails with
    /// <see cref="KeyNotFoundException"/> when no read has completed for this account or nothing was stored (the world
    /// code reads the record itself: <c>LoadMap</c>).
    /// </summary>
    public Task<string> LoadMapJson(string id)
    {
        var path = MapPath(id);
        return ReadAhead(path, loadedMap, s => loadedMap = s) is { } json ? Task.FromResult(json) : Task.FromException<string>(NothingHeld(path));
    }

    /// <summary>Starts a fresh read of players/id/inventory and returns at once the text held (the inventory code reads the record itself: <c>LoadInventory</c>).</summary>
    public Task<string> LoadInventoryJson(string id)
    {
        var path = InventoryPath(id);
        return ReadAhead(path, loadedInventory, s => loadedInventory = s) is { } json ? Task.FromResult(json) : Task.FromException<string>(NothingHeld(path));
    }

    private static KeyNotFoundException NothingHeld(string path) => new($"Nothing is held for {path}.");

    /// <summary>
    /// Starts a fresh read and returns the text held before it, or null. A save of the path the service has not taken
    /// yet is what this client holds, whatever a read brought back.
    /// </summary>
    private string? ReadAhead(string path, DatabaseSnapshot? held, Action<DatabaseSnapshot> keep)
    {
        _ = ReadOnceAsync(path, keep, WritesBefore(path), _writesIssued);
        if (KeptText(path) is { } mine)
        {
            return mine;
        }
        // A snapshot of another account (read before a sign-out) is never handed to this one.
        return held is { Path: var p, RawJson: { } json } && p == path ? json : null;
    }

    private async Task ReadOnceAsync(string path, Action<DatabaseSnapshot> keep, Task earlierWrites, long writesAtStart)
    {
        // A failed write is logged by its own task; the read goes ahead either way.
        await earlierWrites.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        string? json;
        try
        {
            json = await Service.GetRawJsonAsync(path);
        }
        catch (BackendException e)
        {
            await new MainLoopHop(Runtime);
            Runtime.Log.Warning($"Reading {path} failed: {e.Message}");
            return;
        }
        await new MainLoopHop(Runtime);
        // A write issued while this read was on its way may or may not be in what it read: not kept.
        if (!WrittenSince(path, writesAtStart))
            keep(new DatabaseSnapshot(path, json));
    }

    private void WriteValue(string path, string value) => Write(path, JsonSerializer.Serialize(value));

    private Task<bool> Write(string path, string json)
    {
        var earlier = WritesBefore(path);
        _lastWriteByPath[path] = ++_writesIssued;
        var own = AuthId;
        var map = loadedMap = AfterWrite(loadedMap, own.Length > 0 ? MapPath(own) : null, path, json);
        var inventory = loadedInventory = AfterWrite(loadedInventory, own.Length > 0 ? InventoryPath(own) : null, path, json);
        var write = WriteAsync(path, json, earlier, map, inventory);
        if (!write.IsCompleted)
            _writes.Add((path, write));
        return write;
    }

    /// <summary>
    /// The snapshot once this client's write lands: brought up to date when the write touches it, or made from the
    /// write itself when nothing is held yet and the write is the whole record of the signed-in player.
    /// </summary>
    private static DatabaseSnapshot? AfterWrite(DatabaseSnapshot? held, string? ownPath, string path, string json)
    {
        if (held is null)
            return path == ownPath ? SnapshotWrites.After(new DatabaseSnapshot(path, null), path, json) : null;
        return Overlaps(held.Path, path) ? SnapshotWrites.After(held, path, json) : held;
    }

    private async Task<bool> WriteAsync(string path, string json, Task earlierWrites, DatabaseSnapshot? madeMap, DatabaseSnapshot? madeInventory)
    {
        await earlierWrites.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        try
        {
            await Service.SetRawJsonAsync(path, json);
            return true;
        }
        catch (BackendException e)
        {
            await new MainLoopHop(Runtime);
            Runtime.Log.Warning($"Writing {path} failed: {e.Message}");
            // What the snapshot says was not stored after all: what is stored is read again.
            if (madeMap is not null && ReferenceEquals(loadedMap, madeMap) && Overlaps(madeMap.Path, path))
            {
                loadedMap = null;
                _ = ReadOnceAsync(madeMap.Path, s => loadedMap = s, WritesBefore(madeMap.Path), _writesIssued);
            }
            if (madeInventory is not null && ReferenceEquals(loadedInventory, madeInventory) && Overlaps(madeInventory.Path, path))
            {
                loadedInventory = null;
                _ = ReadOnceAsync(madeInventory.Path, s => loadedInventory = s, WritesBefore(madeInventory.Path), _writesIssued);
            }
            return false;
        }
    }

    /// <summary>The writes to this path, or a path above or below it, still on their way.</summary>
    private Task WritesBefore(string path)
    {
        _writes.RemoveAll(w => w.Done.IsCompleted);
        var overlapping = _writes.Where(w => Overlaps(w.Path, path)).Select(w => w.Done).ToList();
        return overlapping.Count switch
        {
            0 => Task.CompletedTask,
            1 => overlapping[0],
            _ => Task.WhenAll(overlapping),
        };
    }

    private bool WrittenSince(string path, long writesAtStart) =>
        _lastWriteByPath.Any(w => w.Value > writesAtStart && Overlaps(w.Key, path));

    /// <summary>One path is the other or lies inside it (players/id/map and players/id/map/name).</summary>
    private static bool Overlaps(string a, string b) =>
        a == b
        || (a.Length > b.Length && a.StartsWith(b, StringComparison.Ordinal) && a[b.Length] == '/')
        || (b.Length > a.Length && b.StartsWith(a, StringComparison.Ordinal) && b[a.Length] == '/');
}
