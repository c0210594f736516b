using Tidewrack.Engine.Time;

namespace Tidewrack.TestSupport.Time;

/// <summary>
/// The one clock of a test: it moves only when the test moves it, a frame at a time. Room servers, the in-memory
/// network, ticket checks, the account service and game runtimes' calendars all read it, so a busy machine changes
/// how long a test takes, never what it sees. Safe to read from other threads (a service's request handlers).
/// </summary>
public sealed class ManualClock : TimeProvider, IWallClock
{
    /// <summary>One frame of the game, the step tests advance by.</summary>
    public const double Frame = 1.0 / 60.0;

    private readonly DateTimeOffset _start;
    private long _ticks;

    public ManualClock(DateTimeOffset? start = null)
    {
        _start = start ?? new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <summary>Seconds the test has moved the clock since it was made.</summary>
    public double Seconds => (double)Interlocked.Read(ref _ticks) / TimeSpan.TicksPerSecond;

    public DateTimeOffset UtcNow => GetUtcNow();

    public override long GetTimestamp() => Interlocked.Read(ref _ticks);

    public override DateTimeOffset GetUtcNow() => _start + TimeSpan.FromTicks(Interlocked.Read(ref _ticks));

    public void Advance(TimeSpan by)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(by, TimeSpan.Zero);
        Interlocked.Add(ref _ticks, by.Ticks);
    }

    public void Advance(double seconds) => Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>Frames that cover this much time (a part of a frame counts as one).</summary>
    public static int FramesIn(double seconds) => Math.Max(0, (int)Math.Ceiling((seconds / Frame) - 1e-6));
}
