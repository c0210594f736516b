namespace Tidewrack.Backend.Storage;

/// <summary>The counting rule behind throttling, shared by both stores.</summary>
internal static class ThrottleStep
{
    public static (long Start, int Count, long Locked) Next((long Start, int Count, long Locked)? row, long now, int limit, long window, long lockSeconds)
    {
        // A lock that is still running is not extended by further failures: no lock-out without end.
        if (row is { } locked && locked.Locked > now)
            return locked;
        var (start, count) = row is { } r && r.Start + window > now ? (r.Start, r.Count + 1) : (now, 1);
        return count >= limit ? (now, 0, now + lockSeconds) : (start, count, 0L);
    }
}
