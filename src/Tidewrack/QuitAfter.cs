using Tidewrack.Engine.Objects;

namespace Tidewrack;

/// <summary>
/// Ends the run after `--after` seconds of game time. A run that goes into the game by itself counts from the moment
/// the game scene's world is built, as the screenshot does, so a slow sign-in or world read on a busy machine does not
/// use up the time; if the world is not built within <see cref="ReadyPatience"/>, it counts from then, so the run
/// always ends.
/// </summary>
internal sealed class QuitAfter : Component
{
    private double _startedAt = -1;
    private double? _countFrom;

    public double Seconds { get; init; }

    /// <summary>Whether the time may start counting; null counts from the start.</summary>
    public Func<bool>? Ready { get; init; }

    /// <summary>Seconds of game time the count waits for <see cref="Ready"/> at most.</summary>
    public double ReadyPatience { get; init; } = 60;

    protected override void Begin() => _startedAt = Runtime.Clock.Time;

    protected override void Tick()
    {
        var now = Runtime.Clock.Time;
        if (_countFrom is null && (Ready is null || Ready() || now - _startedAt >= ReadyPatience))
        {
            _countFrom = now;
        }

        if (_countFrom is { } from && now - from >= Seconds)
        {
            Runtime.Quit();
        }
    }
}
