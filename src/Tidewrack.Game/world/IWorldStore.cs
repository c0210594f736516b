using Tidewrack.Engine.Core;

namespace Tidewrack.Game.World;

/// <summary>What the world manager needs of the cloud service: the read-ahead world record and the writes.</summary>
public interface IWorldStore
{
    /// <summary>The record held from the last completed read (null when none has completed yet), and a fresh read started.</summary>
    WorldSnapshot? Load(string ownerId);

    /// <summary>The record held from the last completed read, without starting another.</summary>
    WorldSnapshot? Peek(string ownerId);

    void Save(string ownerId, string json);

    /// <summary>Keeps a copy of a stored record that could not be read, beside it; completes once it is stored, fails when it could not be.</summary>
    Task KeepUnreadable(string ownerId, string json);

    void SaveRoomName(string ownerId, string name);

    void SaveLastDate(string ownerId);
}

/// <summary>The runtime's world store: the account service's, unless a test has put another in the statics.</summary>
public static class WorldStore
{
    public static IWorldStore Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Statics.TryGet<IWorldStore>(out var store) && store is not null ? store : new AccountWorldStore(runtime);
    }
}
