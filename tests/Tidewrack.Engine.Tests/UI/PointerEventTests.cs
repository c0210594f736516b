/*
 * Tests how mouse and touch input finds its element and becomes enter, press, drag, drop, release,
 * click and leave events. The harness moves a pointer over elements at known places, and
 * PointerLog components write "name:event" entries to a shared list, so the tests can check both
 * who got an event and in what order. The press target and drag target kept on the pointer decide
 * where later events go, even after it has moved off the element. Small handler components at the
 * end of the class act on events where a log is not enough.
 */
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.UI;

namespace Tidewrack.Engine.Tests.UI;

public sealed class PointerEventTests
{
    private static readonly Vector2 Middle = new(640, 360);

    [Fact]
    public void A_click_reaches_the_topmost_element_that_catches_pointer_input()
    {
        using var ui = new UiHarness();
        var log = new List<string>();
        var below = Ui.Image(ui.Canvas, "below", UiPlace.Centre(300, 300), Colour.Red);
        below.Object.Add(new PointerLog(log));
        var top = Ui.Image(ui.Canvas, "top", UiPlace.Centre(200, 200), Colour.Green);
        top.Object.Add(new PointerLog(log));
        var glass = Ui.Image(ui.Canvas, "glass", UiPlace.Centre(250, 250), Colour.Blue);
        // The glass lies above the green image, so it would take the click if it still caught
        // input.
        glass.CatchesInput = false;
        glass.Object.Add(new PointerLog(log));
        // The caption is made last and covers the screen, yet text lets the pointer through and
        // its log must stay silent.
        Ui.Text(ui.Canvas, "caption", "over everything", UiPlace.Fill()).Object.Add(new PointerLog(log));

        ui.Click(Middle);

        // Enter events are left out because this test is about who receives the press, the release
        // and the click.
        Assert.Equal(["top:press", "top:release", "top:click"], log.Where(e => !e.EndsWith("enter", StringComparison.Ordinal)));
        Assert.DoesNotContain(log, e => e.StartsWith("below:", StringComparison.Ordinal) && !e.EndsWith("enter", StringComparison.Ordinal));
    }

    [Fact]
    public void The_canvas_with_the_higher_sort_order_is_on_top_whatever_was_made_first()
    {
        using var ui = new UiHarness();
        var log = new List<string>();
        // The overlay is made before the HUD and placed at the same spot, so its win can come from
        // the sort order and not from creation order.
        var overlay = Ui.Canvas(ui.Runtime, "overlay", sortOrder: 10);
        Ui.Image(overlay, "overlayPanel", UiPlace.Centre(100, 100), Colour.Black).Object.Add(new PointerLog(log));
        var hud = Ui.Canvas(ui.Runtime, "hud", sortOrder: 0);
        Ui.Image(hud, "hudPanel", UiPlace.Centre(100, 100), Colour.White).Object.Add(new PointerLog(log));

        ui.Click(Middle);

        Assert.Contains("overlayPanel:click", log);
        Assert.DoesNotContain("hudPanel:click", log);
    }

    [Fact]
    public void An_event_goes_to_the_first_handler_found_walking_up_from_the_element_hit()
    {
        using var ui = new UiHarness();
        var log = new List<string>();
        var card = Ui.Image(ui.Canvas, "card", UiPlace.Centre(300, 300), Colour.White);
        card.Object.Add(new PointerLog(log));
        // The icon has no handler of its own, so events on it must climb to the card.
        var icon = Ui.Image(card, "icon", UiPlace.Centre(50, 50), Colour.Red);

        ui.Click(Middle);

        Assert.Equal(["card:enter", "card:press", "card:release", "card:click"], log);
        // Over still names the icon, the element really hit, although the card handled the events.
        Assert.Equal(icon.Object, ui.System.Events.GetPointer(0)!.Over);
    }

    [Fact]
    public void A_drag_dropped_on_another_element_raises_the_drop_there_with_the_dragged_element()
    {
        using var ui = new UiHarness();
        var log = new List<string>();
        var slot = Ui.Image(ui.Canvas, "slot", UiPlace.At(UiAnchor.TopLeft, 600, 100, 100, 100), Colour.Grey);
        var slotLog = slot.Object.Add(new PointerLog(log));
        var item = Ui.Image(ui.Canvas, "item", UiPlace.At(UiAnchor.TopLeft, 100, 100, 80, 80), Colour.Red);
        item.Object.Add(new PointerLog(log));
        // The item is drawn above the slot and follows the pointer. Unless it stops catching input
        // during the drag, the pointer would hit the item itself at the end and the slot would get
        // no drop.
        item.Object.Add(new FollowPointer());

        ui.Drag(new Vector2(140, 140), new Vector2(650, 150));

        Assert.Equal("item", slotLog.DroppedName);
        // Drag steps and enters are filtered out, which leaves the order that matters: the drop
        // arrives before the drag ends, so the source can react to it in its end handler.
        var order = log.Where(e => e is "item:dragbegin" or "slot:drop" or "item:dragend").ToList();
        Assert.Equal(["item:dragbegin", "slot:drop", "item:dragend"], order);
        Assert.DoesNotContain("item:click", log);
    }

    [Fact]
    public void A_drag_begins_only_after_the_pointer_moved_past_the_threshold()
    {
        using var ui = new UiHarness();
        var log = new List<string>();
        Ui.Image(ui.Canvas, "panel", UiPlace.Centre(400, 400), Colour.White).Object.Add(new PointerLog(log));

        ui.Press(Middle);
        // Six pixels from the press is still a click in the making; twelve counts as a drag. This
        // keeps a shaky hand from starting drags.
        ui.MoveMouse(Middle + new Vector2(6, 0));
        Assert.DoesNotContain("panel:dragbegin", log);
        ui.MoveMouse(Middle + new Vector2(12, 0));
        Assert.Contains("panel:dragbegin", log);
        ui.Release();

        // A press that became a drag ends with dragend and gives no click, although the pointer is
        // still over the panel.
        Assert.Equal("panel:dragend", log[^1]);
        Assert.DoesNotContain("panel:click", log);
    }

    /// <summary>
    /// The second click counts 2 when it follows 0.1 seconds later at the same spot. A gap of 0.6
    /// seconds or a distance of 60 pixels starts the count again at 1.
    /// </summary>
    [Theory]
    [InlineData(0.1, 0f, new[] { 1, 2 })]
    [InlineData(0.6, 0f, new[] { 1, 1 })]
    [InlineData(0.1, 60f, new[] { 1, 1 })]
    public void Quick_clicks_close_together_count_up_and_slow_or_distant_ones_count_one_each(double gap, float apart, int[] expected)
    {
        using var ui = new UiHarness();
        var log = new List<string>();
        var target = Ui.Image(ui.Canvas, "target", UiPlace.Centre(400, 400), Colour.White).Object.Add(new PointerLog(log));

        ui.Click(Middle);
        ui.Wait(gap);
        // Even 60 pixels away the click stays inside the 400-wide target, so distance is what
        // resets the count, not a change of element.
        ui.Click(Middle + new Vector2(apart, 0));

        Assert.Equal(expected, target.ClickCounts);
    }

    [Fact]
    public void A_third_quick_click_counts_three()
    {
        using var ui = new UiHarness();
        var target = Ui.Image(ui.Canvas, "target", UiPlace.Centre(400, 400), Colour.White).Object.Add(new PointerLog([]));

        ui.Click(Middle);
        ui.Click(Middle);
        ui.Click(Middle);

        // The count goes on past a double click instead of starting over after 2.
        Assert.Equal([1, 2, 3], target.ClickCounts);
    }

    [Fact]
    public void Released_elsewhere_the_press_gets_its_release_but_no_click()
    {
        using var ui = new UiHarness();
        var log = new List<string>();
        var button = Ui.Button(ui.Canvas, "ok", "OK", UiPlace.Centre(200, 60));
        var clicks = 0;
        button.Clicked.Add(() => clicks++);
        // ReleaseLog sits on the button's own object and listens for clicks too, so an unwanted
        // click would show up in the list.
        button.Object.Add(new ReleaseLog(log));

        ui.Press(Middle);
        Assert.Equal(UiControlState.Pressed, button.State);
        // The button covers x 540 to 740 and y 330 to 390, so this point is well outside it.
        ui.MoveMouse(new Vector2(10, 10));
        ui.Release();

        Assert.Equal(0, clicks);
        // The pressed element hears of the release wherever it happens; otherwise the button would
        // stay in its Pressed state.
        Assert.Equal(["ok:release"], log);
        Assert.Equal(UiControlState.Normal, button.State);
    }

    [Fact]
    public void The_game_can_tell_when_a_pointer_is_over_the_ui_or_its_press_began_there()
    {
        using var ui = new UiHarness();
        Ui.Button(ui.Canvas, "jump", "Jump", UiPlace.At(UiAnchor.BottomRight, -20, -20, 100, 100));
        var events = ui.System.Events;
        // The button spans 1160 to 1260 across and 600 to 700 down, so this is its centre.
        var onButton = new Vector2(1210, 650);

        ui.MoveMouse(Middle);
        Assert.False(events.IsPointerOverUi(0));

        ui.Press(onButton);
        Assert.True(events.IsPointerOverUi(0));
        ui.MoveMouse(Middle);
        // The two questions differ here: the pointer has left the UI, but its press still belongs
        // there until the release. A game that asked the first alone would react to a drag that
        // began on a button.
        Assert.False(events.IsPointerOverUi(0));
        Assert.True(events.PressStartedOverUi(0));
        ui.Release();
        Assert.False(events.PressStartedOverUi(0));

        // A press on empty screen must not be counted as the UI's, even though the previous one
        // was.
        ui.Press(Middle);
        Assert.False(events.PressStartedOverUi(0));
        ui.Release();
    }

    [Fact]
    public void Each_finger_is_its_own_pointer_with_the_touch_id_plus_one()
    {
        using var ui = new UiHarness();
        var log = new List<string>();
        var left = Ui.Image(ui.Canvas, "left", UiPlace.At(UiAnchor.Left, 20, 0, 200, 200), Colour.White).Object.Add(new PointerLog(log));
        var right = Ui.Image(ui.Canvas, "right", UiPlace.At(UiAnchor.Right, -20, 0, 200, 200), Colour.White).Object.Add(new PointerLog(log));

        // SetTouches gives the full set of fingers for the next frame, and a finger that is absent
        // from the next set has been lifted. A frame has to run between sets for each change to be
        // seen.
        ui.Input.SetTouches([(0, new Vector2(100, 360))]);
        ui.Frame();
        ui.Input.SetTouches([(0, new Vector2(100, 360)), (1, new Vector2(1180, 360))]);
        ui.Frame();
        ui.Input.SetTouches([(1, new Vector2(1180, 360))]);
        ui.Frame();
        ui.Input.SetTouches([]);
        ui.Frame();

        // Touch id 0 becomes pointer 1 and id 1 becomes pointer 2, which leaves pointer 0 to the
        // mouse.
        Assert.Equal([1], left.PointerIds);
        Assert.Equal([2], right.PointerIds);
        // The second finger lands while the first is down and neither disturbs the other. Lifting
        // a finger gives release, click and then leave, since a touch does not hover afterwards.
        Assert.Equal(["left:enter", "left:press", "right:enter", "right:press", "left:release", "left:click", "left:leave", "right:release", "right:click", "right:leave"], log);
    }

    [Fact]
    public void A_control_can_take_over_a_pointer_pressed_elsewhere_and_gets_its_release()
    {
        using var ui = new UiHarness();
        var log = new List<string>();
        var button = Ui.Image(ui.Canvas, "button", UiPlace.At(UiAnchor.Left, 0, 0, 200, 200), Colour.White);
        button.Object.Add(new PointerLog(log));
        // The pad fills the right side from x = 680 over the full height. It is fully transparent
        // but still catches the pointer.
        var pad = Ui.Image(ui.Canvas, "pad", UiPlace.At(UiAnchor.Right, 0, 0, 600, 720), Colour.Clear);
        pad.Object.Add(new TakeOver());
        pad.Object.Add(new PointerLog(log));

        ui.Press(new Vector2(100, 360));
        // This move enters the pad and triggers the takeover; the next one moves on within it, so
        // the pad has a drag to receive.
        ui.MoveMouse(new Vector2(1000, 360));
        ui.MoveMouse(new Vector2(1040, 360));
        ui.Release();

        Assert.Equal("button:press", log.First(e => e.EndsWith("press", StringComparison.Ordinal)));
        // The release follows the pointer's current press target, so the button that was pressed
        // first no longer gets one.
        Assert.DoesNotContain("button:release", log);
        Assert.Contains("pad:release", log);
        Assert.Contains("pad:drag", log);
    }

    private sealed class ReleaseLog(List<string> log) : UiElement, IPointerReleaseHandler, IPointerClickHandler
    {
        public void OnPointerRelease(UiPointerEvent e) => log.Add($"{Object.Name}:release");

        public void OnPointerClick(UiPointerEvent e) => log.Add($"{Object.Name}:click");
    }

    /// <summary>Moves its element with the pointer while dragged, and lets the pointer through meanwhile.</summary>
    private sealed class FollowPointer : UiElement, IDragBeginHandler, IDragHandler, IDragEndHandler
    {
        /// <summary>
        /// Needs a UiImage on the same object. Letting the pointer through allows the element
        /// underneath to be found as the drop target.
        /// </summary>
        public void OnDragBegin(UiPointerEvent e) => Object.Get<UiImage>()!.CatchesInput = false;

        public void OnDrag(UiPointerEvent e) => Rect.SetScreenPosition(e.Position);

        /// <summary>
        /// Restores input once the drag is over, or the element could not be picked up a second
        /// time.
        /// </summary>
        public void OnDragEnd(UiPointerEvent e) => Object.Get<UiImage>()!.CatchesInput = true;
    }

    /// <summary>Like a touch area a finger slides onto from a button: it becomes the pointer's pressed and dragged object.</summary>
    private sealed class TakeOver : UiElement, IPointerEnterHandler
    {
        public void OnPointerEnter(UiPointerEvent e)
        {
            // A pointer that is merely hovering has no press to take over, and one pressed on this
            // object already needs no change.
            if (e.IsDown && e.PressTarget != Object)
            {
                e.PressTarget = Object;
                // Both targets are set because the drag and the release are tracked separately:
                // with PressTarget alone the pad would not be the object being dragged.
                e.DragTarget = Object;
            }
        }
    }
}
