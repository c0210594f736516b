using System.Diagnostics;
using Tidewrack.TestSupport.Time;

namespace Tidewrack.Scenarios.Tests.Support;

/// <summary>
/// Runs a scenario's frames and counts its waits in them. While a call to the account service is on its way the
/// clock stands and no frame runs: however long a busy machine takes to answer, the games see its answer after the
/// same game time, so a scenario plays the same on a quiet machine and a loaded one (frames that ran meanwhile used to
/// move the games by as much game time as the answer took, and a shark fight or a grill went differently). Where the
/// scenario says so (pushed changes, datagrams: what comes from outside without being asked), every frame keeps to the
/// wall clock, so such a wait has at least as much real time as game time. The wall clock is only the safety stop of a
/// wait the outside never lets go.
/// </summary>
public sealed class FramePacer(OutsideCalls outside, bool realTime)
{
    /// <summary>
    /// Longest a short wait may take on the wall clock, however busy the machine; a long one (bots playing for
    /// minutes) may take as long as its game time, as a loaded machine runs its frames slower than they play.
    /// </summary>
    public static readonly TimeSpan SafetyStop = TimeSpan.FromSeconds(120);

    private static readonly TimeSpan FrameLength = TimeSpan.FromSeconds(ManualClock.Frame);

    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private TimeSpan? _lastFrame;

    /// <summary>Runs frames until the condition holds, at most <paramref name="seconds"/> of game time; false if it never did.</summary>
    public Task<bool> RunUntilAsync(Func<bool> condition, double seconds, Action frame)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return RunUntilAsync(() => Task.FromResult(condition()), seconds, frame);
    }

    /// <summary>The same, for a condition that asks the outside (a read of the stored record).</summary>
    public async Task<bool> RunUntilAsync(Func<Task<bool>> condition, double seconds, Action frame)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentNullException.ThrowIfNull(frame);
        var frames = ManualClock.FramesIn(seconds);
        var limit = TimeSpan.FromSeconds(Math.Max(SafetyStop.TotalSeconds, seconds));
        var stop = Stopwatch.StartNew();
        while (!await condition())
        {
            if (frames == 0)
            {
                return false;
            }
            Assert.True(stop.Elapsed < limit, $"a wait of {seconds} s of game time passed the safety stop of {limit.TotalSeconds} s on the wall clock");
            if (outside.Busy)
            {
                // The clock stands while a call is out: however long the service takes, the games see no time pass.
                await Task.Delay(1);
                continue;
            }
            await PaceAsync(keepToWall: realTime);
            frame();
            frames--;
        }
        return true;
    }

    private async Task PaceAsync(bool keepToWall)
    {
        var now = _wall.Elapsed;
        if (keepToWall && _lastFrame is { } last && last + FrameLength > now)
        {
            await Task.Delay(last + FrameLength - now);
        }
        else
        {
            await Task.Yield();
        }
        _lastFrame = _wall.Elapsed;
    }
}
