using Tidewrack.Game.Account;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// The account service's calls in terms of the inventory record: the service stores the record's text, the inventory
/// code owns its form.
/// </summary>
public static class AccountInventoryRecords
{
    /// <summary>players/id/inventory ← the inventory record, in its stored form.</summary>
    public static void SaveInventory(this AccountManager account, string id, InventoryData invData)
    {
        ArgumentNullException.ThrowIfNull(account);
        ArgumentNullException.ThrowIfNull(invData);
        account.SaveInventoryJson(id, InventoryRecordJson.Write(invData));
    }

    /// <summary>
    /// Starts a fresh read of players/id/inventory and returns at once the record held from the previous read (or
    /// this client's own last save, while the service has not taken it). Fails with <see cref="KeyNotFoundException"/>
    /// when nothing is held or stored and with <see cref="InvalidDataException"/> when the text is no inventory record.
    /// </summary>
    public static async Task<InventoryData> LoadInventory(this AccountManager account, string id)
    {
        ArgumentNullException.ThrowIfNull(account);
        // The held text is handed back at once, so this completes at once.
        var json = await account.LoadInventoryJson(id).ConfigureAwait(false);
        return InventoryRecordJson.Read(json) ?? throw new InvalidDataException($"What is stored at {AccountManager.InventoryPath(id)} is not an inventory record.");
    }
}
