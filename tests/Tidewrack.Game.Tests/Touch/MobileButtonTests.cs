/*
 * Tests in which frame a button's down, press, up and click become visible to game code, and when
 * a finger keeps hold of a button. Timing is read from the fixture's probe, which asks MobileInput
 * during each frame; touchDown is read from the control between frames. Frame numbers are worked
 * out from the clock before the input is given.
 */
using Tidewrack.Engine.Input;
using Tidewrack.Game.TouchControls;

namespace Tidewrack.Game.Tests.Touch;

public sealed class MobileButtonTests
{
    [Fact]
    public void A_tap_on_Jump_is_a_click_in_exactly_the_frame_after_it()
    {
        using var f = new ControlsFixture();
        // FrameCount is that of the last frame run, so the coming Touch runs in the next one.
        var pressFrame = f.Runtime.Clock.FrameCount + 1;

        f.Touch(f.JumpCentre);
        f.Lift();
        for (var i = 0; i < 5; i++)
        {
            f.Frame();
        }

        // Pressed in frame p and lifted in p+1, the tap clicks in p+2. The five extra frames would
        // reveal a repeated click.
        Assert.Equal([pressFrame + 2], f.Probe.JumpClickFrames);
    }

    [Fact]
    public void Space_clicks_Jump_once_per_press()
    {
        using var f = new ControlsFixture();
        var input = f.Runtime.Input;

        input.SetKey(Key.Space, true);
        f.Frame();
        Assert.True(f.Run(() => MobileInput.GetButton("Jump")));
        f.Frame();
        // Holding the key is not a click; the click follows the release.
        Assert.Empty(f.Probe.JumpClickFrames);

        input.SetKey(Key.Space, false);
        var releaseFrame = f.Runtime.Clock.FrameCount + 1;
        for (var i = 0; i < 4; i++)
        {
            f.Frame();
        }

        input.TapKey(Key.Space);
        f.Frame();
        f.Frame();

        // The key is released in frame r, and four frames run, r to r+3. The tap then falls in
        // r+4, so its click shows in r+5.
        Assert.Equal([releaseFrame + 1, releaseFrame + 5], f.Probe.JumpClickFrames);
        Assert.False(f.Jump.touchDown);
    }

    [Fact]
    public void Down_and_up_each_show_in_the_one_frame_after_they_happened_and_press_while_held()
    {
        using var f = new ControlsFixture();
        var pressFrame = f.Runtime.Clock.FrameCount + 1;

        f.Touch(f.JumpCentre);
        f.Touch(f.JumpCentre);
        f.Lift();
        f.Frame();
        f.Frame();

        var seen = f.Probe.JumpStates.Where(s => s.Frame >= pressFrame).ToList();
        // The finger lands in p, stays for p+1 and lifts in p+2. Down shows in p+1, press in p and
        // p+1, and up in p+3.
        Assert.Equal([pressFrame + 1], seen.Where(s => s.Down).Select(s => s.Frame));
        Assert.Equal([pressFrame, pressFrame + 1], seen.Where(s => s.Press).Select(s => s.Frame));
        Assert.Equal([pressFrame + 3], seen.Where(s => s.Up).Select(s => s.Frame));
    }

    [Fact]
    public void A_finger_sliding_off_a_button_releases_it_unless_it_may_swipe_out()
    {
        using var f = new ControlsFixture();

        f.Touch(f.JumpCentre);
        // The finger moves 200 pixels up, off the button.
        f.Touch(f.JumpCentre + new System.Numerics.Vector2(0, -200));
        Assert.False(f.Jump.touchDown);
        f.Lift();

        f.Jump.swipeOut = true;
        f.Touch(f.JumpCentre);
        f.Touch(f.JumpCentre + new System.Numerics.Vector2(0, -200));
        Assert.True(f.Jump.touchDown);
        // With swipeOut set, the one finger holds both the button and the touchpad it slid onto,
        // and lifting it must release both.
        Assert.True(f.Pad.touchDown);

        f.Lift();
        Assert.False(f.Jump.touchDown);
        Assert.False(f.Pad.touchDown);
    }
}
