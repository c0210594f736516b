/*
 * Exercises the static MobileInput calls and the stick, pad and button behind them: lookups by
 * name, hiding the registry, axis switches, touch phases and disabled controls. Each test opens a
 * ControlsFixture, which holds a runtime, moves a finger with Touch and Lift, and then makes the
 * static calls inside Run, because MobileInput answers for the runtime that Run belongs to.
 * Results are read either through MobileInput or straight from the fixture's controls. The fixture
 * is disposed with the test, so a changed registry does not carry over to the next one.
 */
using System.Numerics;
using Tidewrack.Engine.Logging;
using Tidewrack.Game.TouchControls;

namespace Tidewrack.Game.Tests.Touch;

public sealed class MobileInputTests
{
    /// <summary>
    /// Each row holds the expected log line, the query and its neutral answer. The queries are
    /// delegates so that they run later, inside the fixture's runtime, and not while the rows are
    /// being built. Answers are compared as boxed objects, so the type must match too: 0f would not
    /// equal an int 0.
    /// </summary>
    public static TheoryData<string, Func<object>, object> UnknownNames => new()
    {
        { "Controller: Nope not found!", () => MobileInput.GetAxis("Nope", EAxisType.Vertical), 0f },
        { "Controller: Nope not found!", () => MobileInput.GetAxis("Nope"), Vector2.Zero },
        { "Controller: Nope not found!", () => MobileInput.GetControllerVisible("Nope"), false },
        { "Controller: Nope not found!", () => MobileInput.GetSensitivity("Nope"), 0f },
        { "Controller: Nope not found!", () => MobileInput.GetEUpdateType("Nope"), EUpdateMode.OFF },
        { "Controller: Nope not found!", () => MobileInput.GetTouchPhase("Nope"), ETouchPhase.NoTouch },
        { "Button: Nope not found!", () => MobileInput.GetButtonClick("Nope"), false },
        { "Button: Nope not found!", () => MobileInput.GetAction("Nope", EActionEvent.Press), false },
    };

    [Theory]
    [MemberData(nameof(UnknownNames))]
    public void A_name_that_matches_nothing_logs_and_gives_the_neutral_value(string message, Func<object> query, object neutral)
    {
        using var f = new ControlsFixture();

        Assert.Equal(neutral, f.Run(query));
        Assert.True(f.Runtime.Log.Contains(message, LogLevel.Error));
        Assert.False(f.Run(() => MobileInput.CheckController("Nope")));
    }

    [Fact]
    public void An_inactive_registry_answers_neutrally_without_logging_except_for_both_axes()
    {
        using var f = new ControlsFixture();
        f.Touch(f.StickCentre);
        f.Touch(f.StickCentre + new Vector2(300, 0));
        f.Run(() =>
        {
            MobileInput.SetActive(false);
            return 0;
        });

        // Hiding the registry let go of the stick; what its axes hold is still answered by the two-axis query.
        Assert.False(f.Stick.touchDown);
        // A value is put on the released axis so that the two queries can be told apart: the
        // one-axis form gives 0 while the two-axis form still gives (0.5, 0).
        f.Stick.axisX.SetValue(0.5f);
        Assert.False(f.Run(() => MobileInput.CheckController("Joystick")));
        Assert.Equal(0f, f.Run(() => MobileInput.GetAxis("Joystick", EAxisType.Horizontal)));
        Assert.False(f.Run(() => MobileInput.GetButton("Nope")));
        Assert.Equal(new Vector2(0.5f, 0), f.Run(() => MobileInput.GetAxis("Joystick")));
        Assert.False(f.Runtime.Log.Contains("not found!"));
        Assert.False(f.Registry.Object.ActiveSelf);

        f.Run(() =>
        {
            MobileInput.SetActive(true);
            return 0;
        });
        Assert.True(f.Registry.Object.ActiveSelf);
        Assert.True(f.Run(() => MobileInput.CheckController("Jump")));
    }

    [Fact]
    public void Setting_an_axis_of_an_unknown_type_changes_nothing_and_logs()
    {
        using var f = new ControlsFixture();

        f.Run(() =>
        {
            // No axis is named by 2, so the enum prints as its number in the expected message. The
            // valid call after it shows that the bad one does not throw and stops nothing that
            // follows.
            MobileInput.SetAxisEnable("Joystick", (EAxisType)2, false);
            MobileInput.SetAxisInverse("Joystick", EAxisType.Vertical, true);
            return 0;
        });

        Assert.True(f.Stick.axisX.enabled);
        Assert.True(f.Stick.axisY.enabled);
        Assert.True(f.Run(() => MobileInput.GetAxisInverse("Joystick", EAxisType.Vertical)));
        Assert.True(f.Runtime.Log.Contains("Axis: 2 not found!", LogLevel.Error));
    }

    [Fact]
    public void Without_refreshes_the_phase_shows_began_and_ended_and_with_them_it_follows_the_finger()
    {
        using var f = new ControlsFixture();
        f.Run(() =>
        {
            MobileInput.SetEUpdateType("Touchpad", EUpdateMode.OFF);
            return 0;
        });

        // With updates OFF the phase is set by the touch and the lift alone, so Began is still
        // there to read after the touch has been handled.
        f.Touch(new Vector2(900, 300));
        Assert.Equal(ETouchPhase.Began, f.Pad.touchPhase);
        f.Lift();
        Assert.Equal(ETouchPhase.Ended, f.Pad.touchPhase);

        // With updates on, the phase is worked out again within the same call: the first touch
        // already reads Moved, the same point again reads Stationary, and a lift ends at NoTouch
        // instead of Ended.
        f.Pad.updateMode = EUpdateMode.Late;
        f.Touch(new Vector2(900, 300));
        Assert.Equal(ETouchPhase.Moved, f.Pad.touchPhase);
        f.Touch(new Vector2(900, 300));
        Assert.Equal(ETouchPhase.Stationary, f.Pad.touchPhase);
        f.Lift();
        Assert.Equal(ETouchPhase.NoTouch, f.Pad.touchPhase);
    }

    [Fact]
    public void Disabling_a_held_control_lets_go_and_hiding_it_clears_its_pictures()
    {
        using var f = new ControlsFixture();
        f.Touch(f.StickCentre);
        f.Touch(f.StickCentre + new Vector2(300, 0));

        f.Run(() =>
        {
            MobileInput.SetControllerEnable("Joystick", false);
            MobileInput.SetControllerVisible("Joystick", false);
            return 0;
        });

        Assert.False(f.Stick.touchDown);
        Assert.Equal(Vector2.Zero, f.Run(() => MobileInput.GetAxis("Joystick")));
        Assert.Equal(0f, f.Stick.joystickImage!.Colour.A);
        Assert.Equal(0f, f.Stick.backgroundImage!.Colour.A);
        f.Run(() =>
        {
            MobileInput.SetControllerActive("Jump", false);
            return 0;
        });
        // The expected alpha is half of 165/255, about 0.324. A button made inactive is dimmed and
        // stays on screen, unlike the hidden stick above, whose pictures drop to 0.
        Assert.Equal(165f / 255f / 2f, f.Jump.baseImage!.Colour.A, 3);
    }

    [Fact]
    public void Each_runtime_has_its_own_registry()
    {
        using var first = new ControlsFixture();
        using var second = new ControlsFixture();

        // Only the first fixture is touched. The same static call then gives (1, 0) or zero
        // depending on whose Run it is made in.
        first.Touch(first.StickCentre);
        first.Touch(first.StickCentre + new Vector2(300, 0));

        Assert.Equal(new Vector2(1, 0), first.Run(() => MobileInput.GetAxis("Joystick")));
        Assert.Equal(Vector2.Zero, second.Run(() => MobileInput.GetAxis("Joystick")));
        Assert.Same(second.Registry, second.Run(() => MobileInput.instance));
    }
}
