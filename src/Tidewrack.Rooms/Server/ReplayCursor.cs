namespace Tidewrack.Rooms.Server;

/// <summary>
/// Where a late joiner is in the room's history while it catches up: the next entry to send, the last one sent, and
/// then the objects whose last state it still needs. The replay goes out as fast as the joiner's queue drains.
/// </summary>
internal sealed class ReplayCursor(LinkedListNode<ReplayEntry>? next, long joinedAt)
{
    /// <summary>
    /// The sequence the room's history had reached when the peer joined: what its actor number did from there on is
    /// its own doing (before, the number may have been another player's).
    /// </summary>
    public long JoinedAt { get; } = joinedAt;

    public LinkedListNode<ReplayEntry>? Next { get; set; } = next;

    /// <summary>The sequence of the last entry sent: the creates up to it are known to the joiner.</summary>
    public long SentUpTo { get; set; }

    /// <summary>Once the history is sent: the objects whose last state is still to go.</summary>
    public Queue<int>? States { get; set; }
}
