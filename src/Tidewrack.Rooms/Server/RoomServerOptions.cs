namespace Tidewrack.Rooms.Server;

/// <summary>Limits of one room server. The defaults fit the game; tests shrink them.</summary>
public sealed class RoomServerOptions
{
    public int MaxConnections { get; init; } = 4096;

    /// <summary>Connections one account may hold at once: a player and a reconnect or two that has not timed out yet.</summary>
    public int MaxConnectionsPerAccount { get; init; } = 3;

    /// <summary>Tickets remembered as taken (each until it expires); beyond this new connections wait for old tickets to expire.</summary>
    public int MaxRememberedTickets { get; init; } = 100_000;

    /// <summary>Largest message a client may send; larger ones are dropped and counted.</summary>
    public int MaxMessageBytes { get; init; } = 4096;

    public int MaxRooms { get; init; } = 2048;

    public int MaxPlayersPerRoom { get; init; } = 16;

    public int MaxObjectsPerRoom { get; init; } = 10_000;

    public int MaxBufferedCallsPerRoom { get; init; } = 8192;

    public int MaxBufferedCallsPerObject { get; init; } = 1024;

    /// <summary>Encoded size of one player's or one room's custom properties.</summary>
    public int MaxPropertyBytes { get; init; } = 512;

    /// <summary>A connection with more messages than this waiting to go out is closed at once instead of queueing more.</summary>
    public int MaxPendingOutgoing { get; init; } = 8192;

    /// <summary>
    /// A connection whose outgoing queue stays above this for <see cref="PendingOutgoingGrace"/> cannot keep up and is
    /// closed, the longest queues first and a few at a time, so an overloaded server sheds load instead of letting
    /// latency and memory grow. A burst that drains (a late joiner's replay) is left alone.
    /// </summary>
    public int PendingOutgoingLimit { get; init; } = 512;

    public TimeSpan PendingOutgoingGrace { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// When the server has been behind its socket this long without a break, it closes the connections that have lately
    /// sent beyond their allowances, the heaviest first and a few per grace period, until it keeps up again.
    /// </summary>
    public TimeSpan ReceiveBacklogGrace { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Behind its socket this long, the server is overloaded by what peers may send (or by the machine): it closes the
    /// connections that send it the most, allowance or not, so latency stays bounded instead of growing with the
    /// backlog. Longer than a busy machine's stall, so real games are not ended by one.
    /// </summary>
    public TimeSpan OverloadGrace { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Room, lobby and property requests.</summary>
    public RateLimit Control { get; init; } = new(10, 30);

    /// <summary>How wrong room passwords are limited across connections, accounts and addresses.</summary>
    public JoinLimits Joins { get; init; } = new();

    /// <summary>Create and join attempts of one connection, wrong passwords included.</summary>
    public RateLimit RoomAttempts { get; init; } = new(1, 5);

    /// <summary>Creates, destroys and ownership changes; a master rebuilding its raft creates a thousand blocks at once.</summary>
    public RateLimit Objects { get; init; } = new(100, 4000);

    public RateLimit Calls { get; init; } = new(60, 200);

    /// <summary>
    /// Messages of state streams and positions: an owner sends a tick of all its objects' streams in a batch or a few,
    /// so this is per message, not per object.
    /// </summary>
    public RateLimit Streams { get; init; } = new(300, 600);

    /// <summary>What each object a peer owns adds to its stream allowance (a batch holds a few dozen objects).</summary>
    public RateLimit StreamsPerOwnedObject { get; init; } = new(2, 4);

    /// <summary>
    /// A late joiner's replay goes out while its outgoing queue holds fewer than this, a step at each tick, so a room
    /// as large as the caps allow is joined without the queue ever reaching its limits.
    /// </summary>
    public int ReplayQueue { get; init; } = 256;

    /// <summary>Window over which refused messages are counted.</summary>
    public int FloodWindowSeconds { get; init; } = 5;

    /// <summary>
    /// A connection is closed when it has been refused more than this many times its allowance's rate within the window:
    /// sending ten times its allowance, it is closed within the window.
    /// </summary>
    public double FloodTolerance { get; init; } = 2;

    /// <summary>Rooms of other servers (from the shared directory) this server keeps and lists at most.</summary>
    public int MaxRoomsElsewhere { get; init; } = 4096;
}
