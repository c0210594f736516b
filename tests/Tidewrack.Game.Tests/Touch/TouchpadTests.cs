/*
 * Checks how the touchpad turns finger and mouse movement into axis values, and when it lets go.
 * Touch feeds a finger position through the fixture, while the mouse test changes the runtime's
 * input and calls Frame to have it noticed. Values come from the movement since the previous
 * position, so each test sets a starting point first.
 */
using System.Numerics;
using Tidewrack.Engine.Input;
using Tidewrack.Game.TouchControls;

namespace Tidewrack.Game.Tests.Touch;

public sealed class TouchpadTests
{
    private static readonly Vector2 Start = new(900, 300);

    /// <summary>
    /// The third row gives -40 × 0.02 × 1.5 = -1.2 and expects +1.2: the vertical axis has its sign
    /// turned, the horizontal one does not.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 1f, 1f, 0f)]
    [InlineData(-25f, 0f, 1f, -0.5f, 0f)]
    [InlineData(0f, -40f, 1.5f, 0f, 1.2f)]
    public void A_drag_reports_the_movement_times_two_hundredths_and_the_sensitivity(float dx, float dy, float sensitivity, float x, float y)
    {
        using var f = new ControlsFixture();
        f.Pad.sensitivity = sensitivity;

        f.Touch(Start);
        Assert.Equal(Vector2.Zero, f.Run(() => MobileInput.GetAxis("Touchpad")));
        f.Touch(Start + new Vector2(dx, dy));

        var axes = f.Run(() => MobileInput.GetAxis("Touchpad"));
        Assert.Equal(x, axes.X, 3);
        Assert.Equal(y, axes.Y, 3);
    }

    [Fact]
    public void A_finger_that_stops_gives_zero_two_frames_later_and_lifting_it_lets_go()
    {
        using var f = new ControlsFixture();
        f.Touch(Start);
        f.Touch(Start + new Vector2(50, 0));
        Assert.Equal(1f, f.Pad.axisX.value);

        // The first frame without movement keeps the old value; only the second one brings it to
        // zero. The finger still counts as down.
        f.Touch(Start + new Vector2(50, 0));
        Assert.Equal(1f, f.Pad.axisX.value);
        f.Touch(Start + new Vector2(50, 0));
        Assert.Equal(0f, f.Pad.axisX.value);
        Assert.True(f.Pad.touchDown);

        f.Lift();
        Assert.False(f.Pad.touchDown);
    }

    [Fact]
    public void The_mouse_turns_the_view_only_while_the_right_button_is_held_or_the_cursor_is_captured()
    {
        using var f = new ControlsFixture();
        var input = f.Runtime.Input;
        input.MoveMouse(new Vector2(640, 360));
        f.Frame();

        input.MoveMouse(new Vector2(700, 360));
        f.Frame();
        Assert.Equal(Vector2.Zero, f.Run(() => MobileInput.GetAxis("Touchpad")));

        input.SetMouseButton(MouseButton.Right, true);
        f.Frame();
        // From (700, 360) to (725, 340) is 25 right and 20 up the screen, which gives 0.5 and 0.4.
        // Unlike a finger, a mouse that stops reads zero after one frame.
        input.MoveMouse(new Vector2(725, 340));
        f.Frame();
        Assert.Equal(new Vector2(0.5f, 0.4f), f.Run(() => MobileInput.GetAxis("Touchpad")));
        f.Frame();
        Assert.Equal(Vector2.Zero, f.Run(() => MobileInput.GetAxis("Touchpad")));

        input.SetMouseButton(MouseButton.Right, false);
        input.TapKey(Key.Tab);
        f.Frame();
        Assert.True(input.CursorCaptured);
        input.MoveMouse(new Vector2(675, 340));
        f.Frame();
        Assert.Equal(-1f, f.Run(() => MobileInput.GetAxis("Touchpad")).X);

        input.TapKey(Key.Escape);
        f.Frame();
        Assert.False(input.CursorCaptured);
        Assert.False(f.Pad.touchDown);
    }
}
