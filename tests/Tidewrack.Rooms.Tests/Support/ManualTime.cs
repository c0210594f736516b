/*
 * Derives both the UTC time and the timestamp from one tick counter that Advance adds to, so the
 * two stay in step.
 */
namespace Tidewrack.Rooms.Tests.Support;

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualTime : TimeProvider
{
    private long _ticks;
    private readonly DateTimeOffset _start;

    public ManualTime(DateTimeOffset? start = null)
    {
        _start = start ?? new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);
    }

    /// <summary>
    /// One timestamp unit is one TimeSpan tick, so elapsed time worked out from two timestamps
    /// equals what was advanced between them.
    /// </summary>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => _ticks;

    public override DateTimeOffset GetUtcNow() => _start + TimeSpan.FromTicks(_ticks);

    public void Advance(TimeSpan by) => _ticks += by.Ticks;
}
