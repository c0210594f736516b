using Tidewrack.Game.Account;

namespace Tidewrack.Game.World;

/// <summary>
/// The account service's calls in terms of the world record: the service stores the record's text, the world code
/// owns its form.
/// </summary>
public static class AccountWorldRecords
{
    /// <summary>players/id/map ← the world record, in the form the world code writes it.</summary>
    public static void SaveMap(this AccountManager account, string id, Data map)
    {
        ArgumentNullException.ThrowIfNull(account);
        ArgumentNullException.ThrowIfNull(map);
        account.SaveMapJson(id, WorldRecordJson.Write(map));
    }

    /// <summary>
    /// Copies the live values of the placed blocks into their entries of the record (index for index; the string too,
    /// where a chest keeps what it holds) and stores the record whole. Nothing happens without blocks or without an
    /// account id.
    /// </summary>
    public static void SaveProperties(this AccountManager account, string id, IReadOnlyList<CraftedItem?>? arrayCI, Data map)
    {
        ArgumentNullException.ThrowIfNull(account);
        ArgumentNullException.ThrowIfNull(map);
        if (arrayCI is null || arrayCI.Count == 0 || string.IsNullOrEmpty(id))
        {
            return;
        }
        for (var i = 0; i < map.builds.Count && i < arrayCI.Count; i++)
        {
            // An entry kept as it was stored (it could not be read) is written back untouched.
            if (arrayCI[i] is { } item && !map.builds[i].IsDamaged)
            {
                map.builds[i].someFloat = item.SomeFloatValue;
                map.builds[i].someBool = item.SomeBoolValue;
                map.builds[i].someInt = item.SomeIntValue;
                map.builds[i].someStr = item.SomeStringValue ?? "";
            }
        }
        account.SaveMap(id, map);
    }

    /// <summary>
    /// Starts a fresh read of players/id/map and returns at once the world record held from the previous read.
    /// Fails with <see cref="KeyNotFoundException"/> when no read has completed for this account or nothing was
    /// stored, and with <see cref="InvalidDataException"/> when what is stored is not a world record.
    /// </summary>
    public static async Task<Data> LoadMap(this AccountManager account, string id)
    {
        ArgumentNullException.ThrowIfNull(account);
        // The held text is handed back at once, so this completes at once.
        var json = await account.LoadMapJson(id).ConfigureAwait(false);
        return WorldRecordJson.Read(json) ?? throw new InvalidDataException($"What is stored at {AccountManager.MapPath(id)} is not a world record.");
    }
}
