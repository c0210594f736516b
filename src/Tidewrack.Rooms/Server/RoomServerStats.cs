namespace Tidewrack.Rooms.Server;

/// <summary>Counters of a room server, safe to read from another thread.</summary>
public sealed class RoomServerStats
{
    private long _connections;
    private long _rooms;
    private long _messages;
    private long _oversize;
    private long _rateLimited;
    private long _violations;
    private long _refused;
    private long _overloaded;
    private long _rejectedConnects;
    private long _passwordChecks;

    public long Connections => Interlocked.Read(ref _connections);

    public long Rooms => Interlocked.Read(ref _rooms);

    public long MessagesIn => Interlocked.Read(ref _messages);

    /// <summary>Messages above the size cap, dropped.</summary>
    public long OversizeDropped => Interlocked.Read(ref _oversize);

    /// <summary>Messages above a connection's allowance, dropped.</summary>
    public long RateLimited => Interlocked.Read(ref _rateLimited);

    /// <summary>Connections closed for breaking the protocol.</summary>
    public long ProtocolViolations => Interlocked.Read(ref _violations);

    /// <summary>Requests the sender had no right to make (not the owner, not the master...), refused.</summary>
    public long Refused => Interlocked.Read(ref _refused);

    /// <summary>Connections closed because their outgoing queue passed its cap.</summary>
    public long OverloadDisconnects => Interlocked.Read(ref _overloaded);

    public long RejectedConnects => Interlocked.Read(ref _rejectedConnects);

    /// <summary>Room passwords compared (guesses the join limits let through).</summary>
    public long PasswordChecks => Interlocked.Read(ref _passwordChecks);

    internal void SetConnections(long value) => Interlocked.Exchange(ref _connections, value);

    internal void SetRooms(long value) => Interlocked.Exchange(ref _rooms, value);

    internal void CountMessage() => Interlocked.Increment(ref _messages);

    internal void CountOversize() => Interlocked.Increment(ref _oversize);

    internal void CountRateLimited() => Interlocked.Increment(ref _rateLimited);

    internal void CountViolation() => Interlocked.Increment(ref _violations);

    internal void CountRefused() => Interlocked.Increment(ref _refused);

    internal void CountOverloaded() => Interlocked.Increment(ref _overloaded);

    internal void CountRejectedConnect() => Interlocked.Increment(ref _rejectedConnects);

    internal void CountPasswordCheck() => Interlocked.Increment(ref _passwordChecks);
}
