/*
 * Checks how anchors, canvas scaling, parents and automatic layouts turn into rectangles on
 * screen. Places are given in canvas units and ScreenRect is in pixels, so most expected values
 * are the units times the canvas scale factor. The reference size is 1280 by 720, at which the
 * scale is 1. Plain elements are read straight after a change, while the list and grid tests run a
 * frame first so that the layout can place the children and resize itself.
 */
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.UI;

namespace Tidewrack.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// Compares the four numbers with a small tolerance, since scaling leaves rounding errors that
    /// exact float equality would trip over.
    /// </summary>
    private static void Near(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Width, actual.Width, 0.01f);
        Assert.Equal(expected.Height, actual.Height, 0.01f);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    public void Anchors_and_canvas_scaling_give_the_right_rectangles_at_each_window_size(int width, int height, float s)
    {
        using var ui = new UiHarness(width, height);
        // The offset is measured from the top right corner, so the left edge lies 20 + 120 = 140
        // units in from the right side of the window.
        var corner = Ui.Box(ui.Canvas, "corner", UiPlace.At(UiAnchor.TopRight, -20, 20, 120, 40));
        // The four insets are left, top, right and bottom: the width loses 10 + 30 = 40 units and
        // the height 20 + 40 = 60.
        var stretched = Ui.Box(ui.Canvas, "stretched", UiPlace.Fill(10, 20, 30, 40));
        var panel = Ui.Box(ui.Canvas, "panel", UiPlace.Centre(400, 300));
        var child = Ui.Box(panel, "child", UiPlace.At(UiAnchor.BottomLeft, 10, -10, 100, 50));

        Assert.Equal(s, ui.Canvas.ScaleFactor, 0.0001f);
        Near(new RectF(width - (140 * s), 20 * s, 120 * s, 40 * s), corner.ScreenRect);
        Near(new RectF(10 * s, 20 * s, width - (40 * s), height - (60 * s)), stretched.ScreenRect);
        var panelRect = new RectF((width / 2f) - (200 * s), (height / 2f) - (150 * s), 400 * s, 300 * s);
        Near(panelRect, panel.ScreenRect);
        // The child hangs from its parent's bottom left corner: 10 up plus its height of 50 puts
        // its top 60 units above the panel's bottom edge.
        Near(new RectF(panelRect.X + (10 * s), panelRect.Bottom - (60 * s), 100 * s, 50 * s), child.ScreenRect);
        // Size stays in canvas units, so it is the same at both window sizes.
        Assert.Equal(new Vector2(400, 300), panel.Size);
    }

    /// <summary>
    /// The window is 2 times the reference width and 1 times its height. Match 0 takes the width's
    /// ratio and 1 the height's; 0.5 gives the geometric mean, the square root of 2 * 1, not the
    /// average 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1.41421f)]
    public void A_wide_screen_scales_by_width_by_height_or_between_as_the_match_says(float match, float expected)
    {
        using var ui = new UiHarness(2560, 720);
        ui.Canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 0.001f);
    }

    /// <summary>
    /// The smaller ratio wins. For 1024 by 768 these are 0.8 and about 1.07, so the scale is 0.8
    /// and the canvas is 1024 / 0.8 = 1280 by 768 / 0.8 = 960 units.
    /// </summary>
    [Theory]
    [InlineData(960, 540, 0.75f, 1280f, 720f)]
    [InlineData(1024, 768, 0.8f, 1280f, 960f)]
    [InlineData(2560, 720, 1f, 2560f, 720f)]
    public void A_canvas_that_fits_inside_keeps_its_whole_reference_size_on_screen(int width, int height, float scale, float unitsWide, float unitsHigh)
    {
        using var ui = new UiHarness(width, height);
        ui.Canvas.ScaleMode = UiScaleMode.FitInside;
        // The box ends at 1180 + 100 = 1280 and 620 + 100 = 720, the far corner of the reference
        // area, and so is the first thing to be cut off if the scale is too large.
        var corner = Ui.Box(ui.Canvas, "corner", UiPlace.At(UiAnchor.TopLeft, 1180, 620, 100, 100));

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 0.0001f);
        Assert.Equal(new Vector2(unitsWide, unitsHigh), ui.Canvas.Size);
        Assert.True(corner.ScreenRect.Right <= width + 0.01f && corner.ScreenRect.Bottom <= height + 0.01f, "the reference area's far corner is off the screen");
    }

    [Fact]
    public void A_constant_pixel_canvas_ignores_the_screen_size()
    {
        // Under the reference scaling this window would enlarge the box by 1.5, so an unchanged
        // rectangle shows that the mode took effect.
        using var ui = new UiHarness(1920, 1080);
        ui.Canvas.ScaleMode = UiScaleMode.ConstantPixels;
        var box = Ui.Box(ui.Canvas, "box", UiPlace.At(UiAnchor.TopLeft, 10, 10, 100, 100));

        Near(new RectF(10, 10, 100, 100), box.ScreenRect);
    }

    [Fact]
    public void Anchors_set_from_the_safe_area_follow_the_screen_as_fractions()
    {
        using var ui = new UiHarness(1280, 720);
        var hud = Ui.Box(ui.Canvas, "hud", UiPlace.Fill());

        // Pixels become fractions of the screen: 64 / 1280 = 0.05 and (64 + 1152) / 1280 = 0.95,
        // and the same on the vertical axis.
        hud.SetAnchorsToScreenArea(new RectF(64, 36, 1152, 648));

        Assert.Equal(new Vector2(0.05f, 0.05f), hud.AnchorMin);
        Assert.Equal(new Vector2(0.95f, 0.95f), hud.AnchorMax);
        Near(new RectF(64, 36, 1152, 648), hud.ScreenRect);
        // Doubling the window doubles the rectangle without setting the anchors again, because
        // they are stored as fractions.
        ui.Runtime.Screen.Resize(2560, 1440);
        Near(new RectF(128, 72, 2304, 1296), hud.ScreenRect);
    }

    [Fact]
    public void Scale_shrinks_an_element_and_its_children_about_its_pivot()
    {
        using var ui = new UiHarness();
        var panel = Ui.Box(ui.Canvas, "panel", UiPlace.Centre(400, 200));
        var child = Ui.Box(panel, "child", UiPlace.At(UiAnchor.TopLeft, 20, 20, 100, 50));

        panel.Scale = new Vector2(0.5f);

        // The panel's 400 by 200 halves about its centre (640, 360), which gives a left edge of
        // 540 and a top of 310. The child's offset of 20 shrinks to 10 along with its size.
        Near(new RectF(540, 310, 200, 100), panel.ScreenRect);
        Near(new RectF(550, 320, 50, 25), child.ScreenRect);
    }

    [Fact]
    public void Moving_under_another_parent_can_keep_the_element_where_it_is_on_screen()
    {
        using var ui = new UiHarness(1920, 1080);
        var slot = Ui.Box(ui.Canvas, "slot", UiPlace.At(UiAnchor.TopLeft, 100, 100, 80, 80));
        var item = Ui.Box(slot, "item", UiPlace.Fill(4));
        var before = item.ScreenRect;

        // The item filled its slot, so its old anchors would stretch it over the canvas;
        // keepScreenRect must work out a new place that gives the same pixels.
        item.SetParent(ui.Canvas, keepScreenRect: true);
        Near(before, item.ScreenRect);
        Assert.Equal(ui.Canvas.Transform, item.Transform.Parent);

        // The position is in screen pixels and sets the element's centre, even though the canvas
        // scale is 1.5 here.
        item.SetScreenPosition(new Vector2(500, 400));
        Assert.Equal(500, item.ScreenRect.Centre.X, 0.01f);
        Assert.Equal(400, item.ScreenRect.Centre.Y, 0.01f);
    }

    [Fact]
    public void A_vertical_list_stacks_its_active_children_and_grows_to_hold_them()
    {
        using var ui = new UiHarness();
        var list = Ui.Box(ui.Canvas, "list", UiPlace.Top(0));
        var layout = list.Object.Add(new UiVerticalList { Spacing = 5 });
        layout.SetPadding(10);
        var a = Ui.Box(list, "a", UiPlace.Centre(100, 30));
        // At 1000 high, this child would push the rest far down if the list counted inactive
        // children.
        var hidden = Ui.Box(list, "hidden", UiPlace.Centre(100, 1000));
        hidden.Object.SetActive(false);
        var b = Ui.Box(list, "b", UiPlace.Centre(100, 50));
        var line = Ui.Text(list, "line", new string('x', 100), UiPlace.Centre(100, 10), size: 20);
        // The line's own height of 10 is replaced by the height its text needs at the width the
        // list hands it.
        line.FitHeight = true;

        ui.Frame();

        // The text measures 1,100 pixels (approximate measure): one line of 24 in the 1,260 the list gives it.
        Near(new RectF(10, 10, 1260, 30), a.ScreenRect);
        Near(new RectF(10, 45, 1260, 50), b.ScreenRect);
        Near(new RectF(10, 100, 1260, 24), line.Rect.ScreenRect);
        // Padding, three children and two gaps: 10 + 30 + 5 + 50 + 5 + 24 + 10 = 134.
        Assert.Equal(134, list.Size.Y, 0.01f);
    }

    [Fact]
    public void A_grid_fills_rows_of_equal_cells_from_the_top_left()
    {
        using var ui = new UiHarness();
        var grid = Ui.Box(ui.Canvas, "backpack", UiPlace.At(UiAnchor.TopLeft, 100, 100, 280, 10));
        grid.Object.Add(new UiGrid { CellSize = new Vector2(80, 80), Spacing = new Vector2(10, 10), Padding = 5, FitHeight = true });
        // The slots ask for 1 by 1, so the 80 by 80 results must come from the grid's cell size.
        var slots = Enumerable.Range(0, 5).Select(i => Ui.Box(grid, $"slot{i}", UiPlace.Centre(1, 1))).ToList();

        ui.Frame();

        // 270 units inside the padding hold three 80-unit cells 10 apart.
        Near(new RectF(105, 105, 80, 80), slots[0].ScreenRect);
        Near(new RectF(285, 105, 80, 80), slots[2].ScreenRect);
        // Index 4 is the second cell of the second row: 105 + 90 = 195 on both axes.
        Near(new RectF(195, 195, 80, 80), slots[4].ScreenRect);
        // Five slots make two rows: 5 + 80 + 10 + 80 + 5 = 180, which replaces the height of 10
        // given at the start.
        Assert.Equal(180, grid.Size.Y, 0.01f);
    }
}
