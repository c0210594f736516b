/*
 * Checks how routines wait, stop and fail when the runtime is stepped with a fixed frame length.
 * Host supplies the routines and notes the clock's time after each wait, so a test can count the
 * ticks and see when they came. A test starts a routine on the component, steps the runtime and
 * reads the handle, the recorded times or the log.
 */
using System.Collections;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Routines;

namespace Tidewrack.Engine.Tests.Routines;

public sealed class RoutineTests
{
    private sealed class Host : Component
    {
        public List<double> Times { get; } = [];

        public IEnumerator WaitSevenTenTimes()
        {
            for (var i = 0; i < 10; i++)
            {
                yield return Wait.Seconds(7);
                Times.Add(Runtime.Clock.Time);
            }
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                yield return Wait.Seconds(1);
                Times.Add(Runtime.Clock.Time);
            }
        }

        public IEnumerator Failing()
        {
            // The yield puts the throw after the first wait, so it happens in a resumed routine
            // and not at its start.
            yield return null;
            throw new InvalidOperationException("broken routine");
        }
    }

    private static GameRuntime NewRuntime() => new(new RuntimeOptions { LogToStandardError = false });

    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 30.0)]
    [InlineData(0.1)]
    public void A_routine_waiting_seven_seconds_ten_times_ends_at_seventy_seconds(double frame)
    {
        using var rt = NewRuntime();
        var host = rt.CreateObject("h").Add(new Host());
        var handle = host.StartRoutine(host.WaitSevenTenTimes());

        // Ten seconds more than the waits need, so that a late finish shows up in the recorded
        // time and not as a routine still running.
        rt.Step(80, frame);

        Assert.False(handle.IsRunning);
        Assert.Equal(10, host.Times.Count);
        // Only one frame of lateness is allowed over all ten waits. If each wait were counted from
        // the frame in which the last one ended, rounding up could add as much as a frame every
        // time.
        Assert.InRange(host.Times[^1], 70 - 1e-6, 70 + frame + 1e-6);
    }

    [Fact]
    public void A_routine_stopped_by_name_runs_no_further()
    {
        using var rt = NewRuntime();
        var host = rt.CreateObject("h").Add(new Host());
        host.StartRoutine(host.Forever());
        // Routines are known by owner and method name; this shows that the name is registered
        // before it is used to stop one.
        Assert.Equal("Forever", rt.Routines.IsRunning(host, "Forever") ? "Forever" : null);

        // Ticks come at 1, 2 and 3 seconds. The stop falls between ticks, and the five seconds
        // after it would add more if the routine lived on.
        rt.Step(3.5, 0.1);
        host.StopRoutine("Forever");
        rt.Step(5, 0.1);

        Assert.Equal(3, host.Times.Count);
        Assert.False(rt.Routines.IsRunning(host, "Forever"));
    }

    [Fact]
    public void A_routine_stops_with_its_object()
    {
        using var rt = NewRuntime();
        var obj = rt.CreateObject("h");
        var host = obj.Add(new Host());
        var handle = host.StartRoutine(host.Forever());
        rt.Step(1.5, 0.1);

        obj.SetActive(false);

        // Read before the next step: deactivating the object must end its routine at once.
        Assert.False(handle.IsRunning);
        rt.Step(3, 0.1);
        // The one entry is the tick at 1 second; the three further seconds add none.
        Assert.Single(host.Times);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_stopped_and_the_frame_goes_on()
    {
        using var rt = NewRuntime();
        var host = rt.CreateObject("h").Add(new Host());
        var failing = host.StartRoutine(host.Failing());
        var other = host.StartRoutine(host.Forever());

        // The extra 0.05 seconds keep the end of the run clear of the tick at 2 seconds.
        rt.Step(2.05, 0.1);

        Assert.False(failing.IsRunning);
        Assert.True(other.IsRunning);
        // Both ticks of the second routine come after the failure, so one broken routine must not
        // hold up others on the same component.
        Assert.Equal(2, host.Times.Count);
        Assert.True(rt.Log.Contains("Routine 'Failing' on 'h' failed", Logging.LogLevel.Error));
    }

    [Fact]
    public void A_yield_of_null_waits_exactly_one_frame()
    {
        using var rt = NewRuntime();
        var host = rt.CreateObject("h").Add(new Host());
        var frames = new List<long>();
        host.StartRoutine(Frames(rt, frames));

        // About five frames for four entries. The numbers must follow one another without a gap or
        // a repeat, so a null neither skips a frame nor resumes within the same one.
        rt.Step(0.05, 0.01);

        Assert.Equal([0, 1, 2, 3], frames);
    }

    [Fact]
    public void Ten_minutes_of_game_time_with_a_ticking_routine_run_fast()
    {
        using var rt = NewRuntime();
        var host = rt.CreateObject("h").Add(new Host());
        host.StartRoutine(host.Forever());

        rt.Step(600, 0.1);

        // With 6000 frames of 0.1 seconds, even a small drift per wait would lose ticks and miss
        // this exact count.
        Assert.Equal(600, host.Times.Count);
    }

    /// <summary>
    /// The iterator belongs to the test class, so the component it is started on only acts as its
    /// owner.
    /// </summary>
    private static IEnumerator Frames(GameRuntime rt, List<long> frames)
    {
        for (var i = 0; i < 4; i++)
        {
            frames.Add(rt.Clock.FrameCount);
            yield return null;
        }
    }
}
