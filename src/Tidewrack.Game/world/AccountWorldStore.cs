/*
 * Passes world reads and writes to the runtime's account service, looked up again on each use.
 * Reads answer at once from the snapshot that service holds; a load also starts a background
 * fetch, whose failure is swallowed. With no account service, reads give null and saves do
 * nothing.
 */
using Tidewrack.Engine.Core;
using Tidewrack.Game.Account;

namespace Tidewrack.Game.World;

/// <summary>The world record through a runtime's account service, whenever it has one (players/&lt;owner id&gt;/map).</summary>
public sealed class AccountWorldStore(GameRuntime runtime) : IWorldStore
{
    private AccountManager? Account => AccountManager.Of(runtime);

    public WorldSnapshot? Load(string ownerId)
    {
        var held = Peek(ownerId);
        if (Account is { } account)
        {
            // Starts the fresh read; what it hands back is the held snapshot, taken above.
            _ = account.LoadMapJson(ownerId).ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
        }
        return held;
    }

    /// <summary>
    /// A snapshot held for another owner gives null: for owner "a7" only the path "players/a7/map"
    /// matches.
    /// </summary>
    public WorldSnapshot? Peek(string ownerId) =>
        Account?.loadedMap is { } snapshot && snapshot.Path == $"players/{ownerId}/map" ? new WorldSnapshot(snapshot.RawJson) : null;

    public void Save(string ownerId, string json) => Account?.SaveMapJson(ownerId, json);

    /// <summary>
    /// With no account, false still goes through Kept, so the task fails instead of passing for a
    /// stored copy.
    /// </summary>
    public Task KeepUnreadable(string ownerId, string json) => Account is { } account ? Kept(account.KeepUnreadableMap(ownerId, json)) : Kept(Task.FromResult(false));

    private static async Task Kept(Task<bool> copy)
    {
        if (!await copy.ConfigureAwait(false))
        {
            throw new IOException("The copy of the unreadable world record was not stored.");
        }
    }

    public void SaveRoomName(string ownerId, string name) => Account?.SaveRoomName(ownerId, name);

    public void SaveLastDate(string ownerId) => Account?.SaveLastDate(ownerId);
}
