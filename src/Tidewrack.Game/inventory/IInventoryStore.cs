using Tidewrack.Engine.Core;

namespace Tidewrack.Game.Inventory;

/// <summary>What the inventory needs of the cloud service: the read-ahead record and the writes.</summary>
public interface IInventoryStore
{
    /// <summary>The signed-in account's id, whose record this is; empty when nobody is signed in.</summary>
    string UserId { get; }

    /// <summary>The record held without starting a read (null when no read has completed yet).</summary>
    InventorySnapshot? Peek(string userId);

    /// <summary>Starts a fresh read, so that the next game scene finds what was saved last.</summary>
    void ReadAhead(string userId);

    /// <summary>Stores the record whole; the service is asked again until it takes it.</summary>
    void Save(string userId, InventoryData data);

    /// <summary>Keeps a copy of a stored record that could not be read; completes once stored, fails when it could not be.</summary>
    Task KeepUnreadable(string userId, string json);

    /// <summary>How many times in a row the latest save was refused (0 once one has landed).</summary>
    int FailedSaves(string userId);
}

/// <summary>The runtime's inventory store: the account service's, unless a test has put another in the statics.</summary>
public static class InventoryStore
{
    public static IInventoryStore Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Statics.TryGet<IInventoryStore>(out var store) && store is not null ? store : new AccountInventoryStore(runtime);
    }
}
