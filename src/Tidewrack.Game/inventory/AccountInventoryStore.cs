/*
 * Looks the account manager up anew on each call; without a live one, reads give empty answers and
 * writes do nothing, except that KeepUnreadable throws.
 */
using Tidewrack.Engine.Core;
using Tidewrack.Game.Account;

namespace Tidewrack.Game.Inventory;

/// <summary>The inventory record through the runtime's account service (players/&lt;id&gt;/inventory).</summary>
public sealed class AccountInventoryStore(GameRuntime runtime) : IInventoryStore
{
    private AccountManager? Account => AccountManager.Of(runtime) is { IsDestroyed: false } account ? account : null;

    public string UserId => Account?.AuthId ?? "";

    public InventorySnapshot? Peek(string userId) => Account?.HeldInventory(userId) is { } held ? new InventorySnapshot(held.RawJson) : null;

    /// <summary>
    /// Nobody awaits this read, so the continuation touches a failed task's exception to mark it
    /// observed.
    /// </summary>
    public void ReadAhead(string userId) =>
        Account?.LoadInventoryJson(userId).ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);

    public void Save(string userId, InventoryData data) => Account?.SaveInventory(userId, data);

    public async Task KeepUnreadable(string userId, string json)
    {
        // A missing account and a refused copy end alike, in the exception, so normal completion
        // means stored.
        if (Account is not { } account || !await account.KeepUnreadableInventory(userId, json).ConfigureAwait(false))
        {
            throw new IOException("The copy of the unreadable inventory record was not stored.");
        }
    }

    /// <summary>
    /// Zero also means no account, so it alone does not prove a save landed.
    /// </summary>
    public int FailedSaves(string userId) => Account?.FailedInventorySaves(userId) ?? 0;
}
