namespace Tidewrack.Rooms.Directory;

/// <summary>What the directory said to a server's claim of a room's name.</summary>
public enum ClaimAnswer
{
    /// <summary>The name is this server's: the room may open.</summary>
    Granted,

    /// <summary>Another live server holds a room of that name.</summary>
    Taken,

    /// <summary>The directory could not be asked (the database is away, or too many claims wait for it).</summary>
    Failed,
}
