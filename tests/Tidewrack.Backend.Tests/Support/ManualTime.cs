/*
 * Gives time-dependent code a clock that starts at a fixed moment in UTC and moves only when
 * Advance is called.
 */
namespace Tidewrack.Backend.Tests.Support;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualTime : TimeProvider
{
    private DateTimeOffset _now = new(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// DateTimeOffset is wider than one machine word, so an unguarded read during Advance could see
    /// a half-written value.
    /// </summary>
    private readonly Lock _lock = new();

    public override DateTimeOffset GetUtcNow()
    {
        lock (_lock)
            return _now;
    }

    public void Advance(TimeSpan by)
    {
        lock (_lock)
            _now += by;
    }
}
