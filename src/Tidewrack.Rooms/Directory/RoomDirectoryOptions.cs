namespace Tidewrack.Rooms.Directory;

/// <summary>How often a room server beats its heart in the directory, and how much of the directory it keeps.</summary>
public sealed class RoomDirectoryOptions
{
    public TimeSpan HeartbeatInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>A server whose heartbeat is older than this counts as dead: its rooms leave the directory.</summary>
    public TimeSpan Expiry { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Other servers' rooms a server keeps (and lists) at most; a read of the directory never returns more.</summary>
    public int MaxRooms { get; init; } = 4096;

    /// <summary>Claims waiting for the database at most; more are refused at once.</summary>
    public int MaxPendingClaims { get; init; } = 256;
}
