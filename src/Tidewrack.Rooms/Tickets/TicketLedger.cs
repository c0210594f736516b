namespace Tidewrack.Rooms.Tickets;

/// <summary>
/// The tickets the server has taken, each kept until it would be refused as expired anyway: a ticket opens one
/// connection, and a request replayed (by anyone, from anywhere) is refused. Bounded: when it is full, new tickets are
/// refused until old ones expire, rather than the server's memory growing.
/// </summary>
internal sealed class TicketLedger(int capacity)
{
    private readonly HashSet<string> _taken = new(StringComparer.Ordinal);
    private readonly Queue<(string Id, long ValidUntil)> _byExpiry = new();

    public int Count => _taken.Count;

    public TicketUse TryTake(string id, long validUntil, long now)
    {
        // Tickets are issued for the same lifetime, so they expire in about the order they are taken.
        while (_byExpiry.TryPeek(out var oldest) && oldest.ValidUntil < now)
        {
            _byExpiry.Dequeue();
            _taken.Remove(oldest.Id);
        }
        if (_taken.Contains(id))
        {
            return TicketUse.Reused;
        }
        if (_taken.Count >= capacity)
        {
            return TicketUse.Full;
        }
        _taken.Add(id);
        _byExpiry.Enqueue((id, validUntil));
        return TicketUse.Taken;
    }
}

internal enum TicketUse
{
    Taken,
    Reused,
    Full,
}
