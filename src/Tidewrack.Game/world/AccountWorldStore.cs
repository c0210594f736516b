using Tidewrack.Game.Account;

namespace Tidewrack.Game.World;

/// <summary>The world record through the account service's single instance (players/&lt;owner id&gt;/map).</summary>
public sealed class AccountWorldStore : IWorldStore
{
    public WorldSnapshot? Load(string ownerId)
    {
        var held = Peek(ownerId);
        if (AccountManager.instance is { } account)
        {
            // Starts the fresh read; what it hands back is the held snapshot, taken above.
            _ = account.LoadMapJson(ownerId).ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
        }
        return held;
    }

    public WorldSnapshot? Peek(string ownerId) =>
        AccountManager.instance?.loadedMap is { } snapshot && snapshot.Path == $"players/{ownerId}/map" ? new WorldSnapshot(snapshot.RawJson) : null;

    public void Save(string ownerId, string json) => AccountManager.instance?.SaveMapJson(ownerId, json);

    public Task KeepUnreadable(string ownerId, string json) => AccountManager.instance is { } account ? Kept(account.KeepUnreadableMap(ownerId, json)) : Kept(Task.FromResult(false));

    private static async Task Kept(Task<bool> copy)
    {
        if (!await copy.ConfigureAwait(false))
        {
            throw new IOException("The copy of the unreadable world record was not stored.");
        }
    }

    public void SaveRoomName(string ownerId, string name) => AccountManager.instance?.SaveRoomName(ownerId, name);

    public void SaveLastDate(string ownerId) => AccountManager.instance?.SaveLastDate(ownerId);
}
