/*
 * Drives FrameCap on a clock that the test alone moves, so waits are checked to six decimals
 * without sleeping. Run adds a frame's work to the clock, notes the moment, then adds the wait
 * AfterFrame returned. The clock belongs to the test object, so a second Run with the same cap
 * carries on where the first ended, and each test starts at 0.
 */
using Tidewrack.Engine.Window;

namespace Tidewrack.Engine.Tests.Window;

public sealed class FrameCapTests
{
    private double _now;

    /// <summary>Runs frames that each take <paramref name="work"/> seconds on a clock only the test moves; the moments the pictures went out.</summary>
    private List<double> Run(FrameCap cap, int frames, double work)
    {
        ref var now = ref _now;
        var shown = new List<double>();
        for (var i = 0; i < frames; i++)
        {
            now += work;
            shown.Add(now);
            now += cap.AfterFrame(now);
        }

        return shown;
    }

    [Fact]
    public void Without_vsync_quick_frames_are_held_to_the_cap_on_a_steady_beat()
    {
        var cap = new FrameCap(60, vsyncAsked: false);
        // Dropping the first of 122 moments leaves 121, which span 120 periods of 1/60 s: 2.0
        // seconds.
        var shown = Run(cap, 122, work: 0.002).Skip(1).ToList();

        Assert.True(cap.Capping);
        Assert.Equal(2.0, shown[^1] - shown[0], 6);
        Assert.All(shown.Zip(shown.Skip(1)), p => Assert.Equal(1.0 / 60, p.Second - p.First, 6));
    }

    [Fact]
    public void Frames_slower_than_the_cap_never_wait_and_a_late_frame_is_not_followed_by_a_burst()
    {
        var cap = new FrameCap(60, vsyncAsked: false);
        var shown = Run(cap, 30, work: 0.03);
        Assert.All(shown.Zip(shown.Skip(1)), p => Assert.Equal(0.03, p.Second - p.First, 6));
        // Thirty frames of 0.03 s leave the clock near 0.9, so 10.0 is far past the beat and earns
        // no wait.
        Assert.Equal(0, cap.AfterFrame(10.0));

        // A frame far behind starts a new beat from where it is: the next quick frame waits a whole period less its work.
        Assert.Equal((1.0 / 60) - 0.002, cap.AfterFrame(10.002), 6);
    }

    [Fact]
    public void No_cap_never_waits()
    {
        var cap = new FrameCap(0, vsyncAsked: false);
        var shown = Run(cap, 100, work: 0.001);

        Assert.False(cap.Capping);
        // A hundred moments have 99 gaps; the added 0.001 is the first frame's own work, which
        // makes 0.1.
        Assert.Equal(0.1, shown[^1] - shown[0] + 0.001, 6);
    }

    [Fact]
    public void Asked_for_vsync_that_holds_the_frames_is_left_alone()
    {
        var cap = new FrameCap(60, vsyncAsked: true, displayHz: 60);
        var shown = Run(cap, 200, work: 1.0 / 60);

        Assert.False(cap.VsyncMissing);
        Assert.False(cap.Capping);
        Assert.Equal(199.0 / 60, shown[^1] - shown[0], 6);
    }

    [Fact]
    public void Asked_for_vsync_that_the_display_does_not_give_turns_the_cap_on_within_a_second()
    {
        var cap = new FrameCap(60, vsyncAsked: true, displayHz: 60);
        var shown = Run(cap, FrameCap.Watched + 1, work: 0.001);
        Assert.True(cap.VsyncMissing);
        Assert.True(cap.Capping);

        shown = Run(cap, 61, work: 0.001);
        Assert.Equal(1.0, shown[^1] - shown[0], 6);
    }

    [Fact]
    public void A_slow_start_does_not_pass_for_vsync_and_quick_frames_later_still_turn_the_cap_on()
    {
        var cap = new FrameCap(60, vsyncAsked: true, displayHz: 144);
        // Frames of 0.05 s are slower than a 144 Hz display, so their pace cannot show that vsync
        // is missing.
        Run(cap, 100, work: 0.05);
        Assert.False(cap.VsyncMissing);

        Run(cap, FrameCap.Watched, work: 0.001);
        Assert.True(cap.VsyncMissing);
    }
}
