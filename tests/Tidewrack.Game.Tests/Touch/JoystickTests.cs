/*
 * Tests the on-screen stick from the finger or key to the axes the game reads and the knob the
 * player sees. Each test makes its own ControlsFixture, puts a finger down, and moves it with a
 * second Touch, because the first frame of contact reports no movement. Positions are window
 * pixels with y growing downwards, while the axes count up as positive, so the sign of y flips
 * between them.
 */
using System.Numerics;
using Tidewrack.Game.TouchControls;

namespace Tidewrack.Game.Tests.Touch;

public sealed class JoystickTests
{
    [Fact]
    public void The_first_touch_reports_nothing_even_off_centre()
    {
        using var f = new ControlsFixture();

        f.Touch(f.StickCentre + new Vector2(40, -25));

        Assert.Equal(Vector2.Zero, f.Run(() => MobileInput.GetAxis("Joystick")));
        Assert.True(f.Stick.touchDown);
    }

    /// <summary>
    /// Third row: (-120, 400) has length about 417.6, so its direction with y flipped is (-0.287,
    /// -0.958), and sensitivity 2 makes that (-0.575, -1.916).
    /// </summary>
    [Theory]
    [InlineData(300f, 0f, 1f)]
    [InlineData(250f, -250f, 1f)]
    [InlineData(-120f, 400f, 2f)]
    public void A_finger_beyond_the_border_gives_a_unit_direction_times_the_sensitivity(float dx, float dy, float sensitivity)
    {
        using var f = new ControlsFixture();
        f.Stick.sensitivity = sensitivity;
        var centre = f.StickCentre;

        // This touch just takes hold of the stick; the next one gives the direction.
        f.Touch(centre + new Vector2(5, 0));
        f.Touch(centre + new Vector2(dx, dy));

        var axes = f.Run(() => MobileInput.GetAxis("Joystick"));
        var expected = Vector2.Normalize(new Vector2(dx, -dy)) * sensitivity;
        Assert.Equal(expected.X, axes.X, 2);
        Assert.Equal(expected.Y, axes.Y, 2);
        // The knob stops at the border however far the finger goes, and the dot product below
        // shows that it sits on the finger's side of the centre.
        Assert.Equal(f.Stick.BorderRadius, Vector2.Distance(f.KnobCentre, centre), 2);
        Assert.True(Vector2.Dot(f.KnobCentre - centre, new Vector2(dx, dy)) > 0f);
    }

    [Fact]
    public void A_finger_inside_the_border_gives_its_share_of_the_radius_with_up_positive()
    {
        using var f = new ControlsFixture();
        var centre = f.StickCentre;
        var r = f.Stick.BorderRadius;

        f.Touch(centre);
        // Half the radius upwards is a smaller window y and must read as +0.5.
        f.Touch(centre - new Vector2(0, r / 2));

        var axes = f.Run(() => MobileInput.GetAxis("Joystick"));
        Assert.Equal(0f, axes.X, 3);
        Assert.Equal(0.5f, axes.Y, 2);
        Assert.Equal(centre - new Vector2(0, r / 2), f.KnobCentre);
    }

    [Fact]
    public void Lifting_the_finger_zeroes_the_axes_and_puts_the_knob_back()
    {
        using var f = new ControlsFixture();
        var centre = f.StickCentre;
        f.Touch(centre);
        f.Touch(centre + new Vector2(200, 0));

        f.Lift();

        Assert.Equal(Vector2.Zero, f.Run(() => MobileInput.GetAxis("Joystick")));
        Assert.Equal(centre, f.KnobCentre);
        Assert.Equal(ETouchPhase.NoTouch, f.Run(() => MobileInput.GetTouchPhase("Joystick")));
    }

    [Fact]
    public void With_axes_lag_an_axis_approaches_its_target_and_snaps_once_both_agree_to_two_decimals()
    {
        using var f = new ControlsFixture();
        f.Stick.axesLag = true;
        var centre = f.StickCentre;
        f.Touch(centre);
        f.Touch(centre + new Vector2(300, 0));
        // The frame that moved the finger has already taken one lagged step, so the first value is
        // above zero.
        var values = new List<float> { f.Stick.axisX.value };

        // Stops on reaching exactly 1, and gives up after 120 frames, two seconds of game time.
        for (var i = 0; i < 120 && values[^1] != 1f; i++)
        {
            f.Frame();
            values.Add(f.Stick.axisX.value);
        }

        Assert.True(values[0] is > 0f and < 0.5f, $"first step {values[0]}");
        Assert.Equal(1f, values[^1]);
        // The last value before the snap already rounds near 1.00, so the jump to the target is at
        // most 0.01.
        Assert.True(values[^2] is >= 0.99f and < 1f, $"before the snap {values[^2]}");
        Assert.All(values.Zip(values.Skip(1)), p => Assert.True(p.Second >= p.First));
    }

    [Fact]
    public void The_arrow_keys_and_WASD_push_the_stick_and_move_its_knob()
    {
        using var f = new ControlsFixture();
        var centre = f.StickCentre;

        f.Runtime.Input.SetKey(Engine.Input.Key.W, true);
        f.Frame();
        // A key behaves like a finger here: the first frame takes hold of the stick and reads
        // zero, the second gives the push.
        Assert.Equal(Vector2.Zero, f.Run(() => MobileInput.GetAxis("Joystick")));
        f.Frame();
        Assert.Equal(new Vector2(0, 1), f.Run(() => MobileInput.GetAxis("Joystick")));
        Assert.Equal(centre.Y - f.Stick.BorderRadius, f.KnobCentre.Y, 2);

        f.Runtime.Input.SetKey(Engine.Input.Key.Right, true);
        f.Frame();
        var diagonal = f.Run(() => MobileInput.GetAxis("Joystick"));
        // Up and right together are scaled to length 1, so each axis is 1/√2, kept as 0.707, and a
        // diagonal is no faster than a straight push.
        Assert.Equal(0.707f, diagonal.X, 3);
        Assert.Equal(0.707f, diagonal.Y, 3);

        f.Runtime.Input.SetKey(Engine.Input.Key.W, false);
        f.Runtime.Input.SetKey(Engine.Input.Key.Right, false);
        f.Frame();
        Assert.Equal(Vector2.Zero, f.Run(() => MobileInput.GetAxis("Joystick")));
        Assert.Equal(centre, f.KnobCentre);
    }
}
