/*
 * Drives sliders, toggles and buttons through simulated mouse input and checks the value, events
 * and look that result. Each test builds its own UiHarness, puts controls on its canvas at known
 * positions, then clicks, drags or moves the mouse and reads the control back. Listeners that
 * collect values into lists show how often an event fired and in what order. The coordinates are
 * screen pixels on a 1280 by 720 surface whose centre is (640, 360), so an expected value can be
 * worked out from a control's place and size.
 */
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.UI;

namespace Tidewrack.Engine.Tests.UI;

public sealed class ControlTests
{
    private static readonly Vector2 Middle = new(640, 360);

    [Fact]
    public void Dragging_a_slider_moves_its_value_its_fill_and_its_handle_with_the_pointer()
    {
        using var ui = new UiHarness();
        // Centred on x = 640 and 400 wide, the track runs from 440 to 840, and without a given
        // range the value goes from 0 to 1.
        var slider = Ui.Slider(ui.Canvas, "sensitivity", UiPlace.Centre(400, 20));
        var values = new List<float>();
        slider.ValueChanged.Add(values.Add);

        // The drag starts at (540 - 440) / 400 = 0.25 and ends at (740 - 440) / 400 = 0.75.
        ui.Drag(new Vector2(540, 360), new Vector2(740, 360));

        Assert.Equal(0.75f, slider.Value, 0.0001f);
        // The first event comes from the pointer's starting point, so the slider takes up the
        // pressed position rather than waiting for movement.
        Assert.Equal(0.25f, values[0], 0.0001f);
        Assert.Equal(0.75f, values[^1], 0.0001f);
        Assert.Equal(0.75f, slider.FillRect!.AnchorMax.X, 0.0001f);
        Assert.Equal(740f, slider.HandleRect!.ScreenRect.Centre.X, 0.01f);
    }

    [Fact]
    public void A_slider_of_whole_numbers_rounds_and_a_press_on_the_track_jumps_there()
    {
        using var ui = new UiHarness();
        var slider = Ui.Slider(ui.Canvas, "count", UiPlace.Centre(400, 20), 0, 10, 0, wholeNumbers: true);

        // The press lands 307 units along the 400-unit track: 307 / 400 * 10 = 7.675, which rounds
        // to 8.
        ui.Click(new Vector2(440 + 307, 360));
        Assert.Equal(8f, slider.Value);

        // The drag ends at x = 100, far left of the track's start at 440, so the value is held at
        // the minimum and does not go negative.
        ui.Drag(new Vector2(700, 360), new Vector2(100, 360));
        Assert.Equal(0f, slider.Value);

        slider.Interactable = false;
        // On a live slider x = 800 would give 9, so a value still at 0 shows the press was
        // ignored.
        ui.Click(new Vector2(800, 360));
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void In_a_toggle_group_turning_one_on_turns_the_others_off_and_the_one_on_stays_on()
    {
        using var ui = new UiHarness();
        var groupObject = Ui.Box(ui.Canvas, "heroes", UiPlace.Fill());
        var group = groupObject.Object.Add(new UiToggleGroup());
        var woman = Ui.Toggle(groupObject, "woman", "Woman", UiPlace.At(UiAnchor.TopLeft, 100, 100, 200, 40), isOn: true, group: group);
        var man = Ui.Toggle(groupObject, "man", "Man", UiPlace.At(UiAnchor.TopLeft, 100, 200, 200, 40), group: group);
        var events = new List<string>();
        woman.ValueChanged.Add(v => events.Add($"woman:{v}"));
        man.ValueChanged.Add(v => events.Add($"man:{v}"));

        ui.Click(new Vector2(200, 220));
        Assert.True(man.IsOn);
        Assert.False(woman.IsOn);
        // The order matters to listeners: the toggle losing its place reports before the new one
        // does, so no listener hears of two being on.
        Assert.Equal(["woman:False", "man:True"], events);
        Assert.True(man.Checkmark!.Enabled);
        Assert.False(woman.Checkmark!.Enabled);

        // Clicking the toggle that is already on changes nothing while the group forbids having
        // none on.
        ui.Click(new Vector2(200, 220));
        Assert.True(man.IsOn);
        Assert.Equal(man, group.ActiveToggle);

        // With switching off allowed, the same click now clears the last toggle and leaves the
        // group empty.
        group.AllowSwitchOff = true;
        ui.Click(new Vector2(200, 220));
        Assert.False(group.AnyOn);
    }

    [Fact]
    public void A_toggle_on_its_own_flips_on_each_click()
    {
        using var ui = new UiHarness();
        var remember = Ui.Toggle(ui.Canvas, "remember", "Remember me", UiPlace.Centre(300, 40));
        var values = new List<bool>();
        remember.ValueChanged.Add(values.Add);

        ui.Click(Middle);
        // The toggle spans x from 490 to 790, so this second click hits another part of the same
        // control and flips it back.
        ui.Click(new Vector2(700, 360));

        Assert.Equal([true, false], values);
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_sits_in_a_disabled_group_does_not_click_and_looks_disabled_caption_and_all()
    {
        using var ui = new UiHarness();
        var panel = Ui.Panel(ui.Canvas, "panel", UiPlace.Fill());
        var button = Ui.Button(panel, "craft", "Craft", UiPlace.Centre(200, 60));
        var clicks = 0;
        button.Clicked.Add(() => clicks++);

        ui.MoveMouse(Middle);
        Assert.Equal(UiControlState.Hovered, button.State);
        // The tint is compared with the button's own Tints, so changing the palette does not break
        // the test.
        Assert.Equal(button.Tints.Hovered, button.TargetGraphic!.StateTint);

        ui.Click(Middle);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        ui.Click(Middle);
        Assert.Equal(UiControlState.Disabled, button.State);
        Assert.Equal(button.Tints.Disabled, button.TargetGraphic.StateTint);
        Assert.Equal(UiButton.DisabledLabelTint, button.Label!.StateTint);

        // Turning the button on again first means that the group alone can block the next click,
        // and the caption must be back to an untinted white.
        button.Interactable = true;
        ui.MoveMouse(Middle);
        Assert.Equal(Colour.White, button.Label.StateTint);
        panel.Object.Get<UiGroup>()!.Interactable = false;
        ui.Click(Middle);
        // The count still stands at 1 from the first click, which proves that neither kind of
        // disabling let a click through.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Replacing_a_buttons_listeners_leaves_only_the_new_one()
    {
        using var ui = new UiHarness();
        var button = Ui.Button(ui.Canvas, "action", "Use", UiPlace.Centre(200, 60));
        var calls = new List<string>();
        button.Clicked.Add(() => calls.Add("eat"));
        // This listener throws on the first click. The exception must end up in the log instead of
        // escaping, or the test would stop at that click.
        button.Clicked.Add(() => throw new InvalidOperationException("broken listener"));

        ui.Click(Middle);
        // Set drops both earlier listeners, so the second click adds "drink" and no further "eat".
        button.Clicked.Set(() => calls.Add("drink"));
        ui.Click(Middle);

        Assert.Equal(["eat", "drink"], calls);
        Assert.Contains(ui.Runtime.Log.History, l => l.Text.Contains("broken listener", StringComparison.Ordinal));
    }
}
