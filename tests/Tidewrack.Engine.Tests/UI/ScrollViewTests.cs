/*
 * Tests scrolling by wheel, by drag and by setting the position, along with the clipping and hit
 * testing that go with it. RoomList builds the common vertical list of ten buttons and runs one
 * frame so that the rectangles are laid out; the sideways test builds its own view. Positions are
 * checked in screen pixels, and as a fraction of the scroll range, which is the content's length
 * less the view's: 636 - 300 = 336 for the list.
 */
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.UI;

namespace Tidewrack.Engine.Tests.UI;

public sealed class ScrollViewTests
{
    // The view is 400 by 300 at (440, 210); ten rows of 60 with 4 between make 636 of content.
    private static (UiScrollView View, List<UiButton> Rows, List<string> Clicked) RoomList(UiHarness ui)
    {
        var view = Ui.ScrollView(ui.Canvas, "rooms", UiPlace.Centre(400, 300));
        // Without this the list could glide on after a drag and the exact positions would not
        // hold; the glide test turns it back on.
        view.Inertia = false;
        var clicked = new List<string>();
        var rows = new List<UiButton>();
        for (var i = 0; i < 10; i++)
        {
            var row = Ui.Button(view.Content!, $"room{i}", $"Room {i}", UiPlace.Top(60));
            var name = row.Object.Name;
            row.Clicked.Add(() => clicked.Add(name));
            rows.Add(row);
        }

        // Rows have their final rectangles only after a layout, and the tests read them straight
        // away.
        ui.Frame();
        return (view, rows, clicked);
    }

    [Fact]
    public void The_content_is_drawn_inside_a_clip_of_the_viewport()
    {
        using var ui = new UiHarness();
        var (view, rows, _) = RoomList(ui);

        var push = ui.Commands.ToList().FindIndex(c => c.Kind == UiDrawKind.PushClip);
        var pop = ui.Commands.ToList().FindIndex(c => c.Kind == UiDrawKind.PopClip);
        Assert.Equal(new RectF(440, 210, 400, 300), ui.Commands[push].Rect);
        Assert.Equal(view.Viewport!.ScreenRect, ui.Commands[push].Rect);
        var rowDraws = ui.Commands.Select((c, i) => (c, i)).Where(x => x.c.Kind == UiDrawKind.Text && x.c.Text!.StartsWith("Room", StringComparison.Ordinal)).ToList();
        Assert.Equal(10, rowDraws.Count);
        // Rows below the viewport are still drawn, ten texts in all; being between push and pop is
        // what hides them.
        Assert.All(rowDraws, x => Assert.InRange(x.i, push + 1, pop - 1));
        Assert.Equal(636, view.Content!.Size.Y, 0.01f);
        Assert.Equal(new RectF(440, 210, 400, 60), rows[0].Rect.ScreenRect);
    }

    [Fact]
    public void Rows_outside_the_viewport_do_not_catch_the_pointer()
    {
        using var ui = new UiHarness();
        var (_, rows, clicked) = RoomList(ui);

        // Row 4 runs from 466 to 526, past the viewport's bottom at 510.
        Assert.True(rows[4].Rect.ScreenRect.Contains(new Vector2(640, 520)));
        // This point is inside row 4 but below the viewport, so it must not click; the next one,
        // at 500, is inside both and gives the single entry.
        ui.Click(new Vector2(640, 520));
        ui.Click(new Vector2(640, 500));

        Assert.Equal(["room4"], clicked);
    }

    [Fact]
    public void The_wheel_scrolls_and_the_content_stops_at_either_end()
    {
        using var ui = new UiHarness();
        var (view, rows, _) = RoomList(ui);

        ui.MoveMouse(new Vector2(640, 360));
        ui.Input.ScrollWheel(-2);
        ui.Frame();
        // One notch moves the content 40 pixels: two take the first row from 210 to 130. The
        // position counts down from 1 at the top, so 80 of 336 leaves about 0.762.
        Assert.Equal(130, rows[0].Rect.ScreenRect.Y, 0.01f);
        Assert.Equal(1f - (80f / 336f), view.VerticalPosition, 0.001f);

        // Fifty notches ask for 2000 pixels, far beyond the range, so the content has to stop with
        // its last row on the viewport's bottom at 510.
        ui.Input.ScrollWheel(-50);
        ui.Frame();
        Assert.Equal(510, rows[9].Rect.ScreenRect.Bottom, 0.01f);
        Assert.Equal(0f, view.VerticalPosition, 0.001f);

        ui.Input.ScrollWheel(50);
        ui.Frame();
        Assert.Equal(210, rows[0].Rect.ScreenRect.Y, 0.01f);
        Assert.Equal(1f, view.VerticalPosition, 0.001f);
    }

    [Fact]
    public void Setting_the_vertical_position_to_zero_shows_the_bottom_even_of_rows_added_that_frame()
    {
        using var ui = new UiHarness();
        var (view, _, _) = RoomList(ui);

        var last = Ui.Button(view.Content!, "room10", "Room 10", UiPlace.Top(60));
        // Set before the new row has been laid out. Eleven rows make 700 of content; a position
        // worked out from the old 636 would stop 64 short of the bottom.
        view.VerticalPosition = 0f;
        ui.Frame();

        Assert.Equal(510, last.Rect.ScreenRect.Bottom, 0.01f);
    }

    [Fact]
    public void Dragging_the_list_scrolls_it_and_does_not_click_the_row_it_started_on()
    {
        using var ui = new UiHarness();
        var (_, rows, clicked) = RoomList(ui);

        // The press lands on row 3, which spans 402 to 462. Moving up 150 takes the first row from
        // 210 to 60 and row 3 to 252 to 312, still under the pointer at 300.
        ui.Drag(new Vector2(640, 450), new Vector2(640, 300));

        Assert.Empty(clicked);
        Assert.Equal(60, rows[0].Rect.ScreenRect.Y, 0.01f);
        // The pointer ends over the row it pressed (the list moved under it): hovered, no longer pressed.
        Assert.Equal(UiControlState.Hovered, rows[3].State);
    }

    [Fact]
    public void After_a_quick_drag_the_list_glides_on_and_comes_to_rest()
    {
        using var ui = new UiHarness();
        var (view, rows, _) = RoomList(ui);
        view.Inertia = true;

        // Two steps cover 50 pixels in two frames, so the list is still moving fast at the
        // release.
        ui.Drag(new Vector2(640, 450), new Vector2(640, 400), steps: 2);
        var atRelease = rows[0].Rect.ScreenRect.Y;
        ui.Wait(0.5);
        var later = rows[0].Rect.ScreenRect.Y;
        ui.Wait(3);

        Assert.True(later < atRelease);
        // Half a second is enough to come to rest: three more seconds may shift it by no more than
        // half a pixel.
        Assert.Equal(later, rows[0].Rect.ScreenRect.Y, 0.5f);
        Assert.True(rows[9].Rect.ScreenRect.Bottom >= 510 - 0.01f);
    }

    [Fact]
    public void A_horizontal_view_scrolls_sideways_and_keeps_its_content_in_view()
    {
        using var ui = new UiHarness();
        var view = Ui.ScrollView(ui.Canvas, "strip", UiPlace.Centre(400, 100), vertical: false, horizontal: true);
        view.Inertia = false;
        var content = view.Content!;
        // The list layout is turned off so that the size set by hand on the next line stays as
        // given.
        content.Object.Get<UiVerticalList>()!.Enabled = false;
        UiPlace.At(UiAnchor.TopLeft, 0, 0, 1000, 100).ApplyTo(content);
        ui.Frame();

        ui.MoveMouse(new Vector2(640, 360));
        ui.Input.ScrollWheel(-3);
        ui.Frame();
        // Three notches are 120 pixels; the range is 1000 - 400 = 600, hence 0.2. Sideways, 0 is
        // the start and 1 the end, the other way round from the vertical position.
        Assert.Equal(440 - 120, content.ScreenRect.X, 0.01f);
        Assert.Equal(0.2f, view.HorizontalPosition, 0.001f);

        // Asks for 600 pixels when only 480 are left, so the content's right edge stops at the
        // view's, 440 + 400 = 840.
        ui.Drag(new Vector2(700, 360), new Vector2(100, 360));
        Assert.Equal(840, content.ScreenRect.Right, 0.01f);
        Assert.Equal(1f, view.HorizontalPosition, 0.001f);
        Assert.Equal(310, content.ScreenRect.Y, 0.01f);
    }
}
