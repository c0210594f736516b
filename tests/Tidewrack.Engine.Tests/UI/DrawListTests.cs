/*
 * Checks the list of draw commands the UI produces for a frame: their order, kind, colour,
 * rectangle and fill. Each test builds elements on the harness canvas, runs one frame and then
 * reads ui.Commands, which must not be read before that frame. Later commands paint over earlier
 * ones, so a position in the list stands for depth on screen. Some expected numbers combine two
 * settings, such as a colour's alpha and the alpha of its group.
 */
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.UI;

namespace Tidewrack.Engine.Tests.UI;

public sealed class DrawListTests
{
    [Fact]
    public void Canvases_draw_by_sort_order_and_elements_in_hierarchy_order()
    {
        using var ui = new UiHarness();
        // The overlay is created and filled before the HUD image, so drawing in creation order
        // would put red first and fail.
        var overlay = Ui.Canvas(ui.Runtime, "overlay", sortOrder: 5);
        Ui.Image(overlay, "dialog", UiPlace.Centre(100, 100), Colour.Red);
        var hud = Ui.Image(ui.Canvas, "hud", UiPlace.Fill(), Colour.Blue);
        Ui.Image(hud, "bar", UiPlace.Top(20), Colour.Green);
        // An inactive object must add no command, so black is absent from the expected colours.
        Ui.Image(ui.Canvas, "gone", UiPlace.Fill(), Colour.Black).Object.SetActive(false);

        ui.Frame();

        // Within the lower canvas the parent comes before its child, blue then green, and the
        // canvas with sort order 5 follows as a whole.
        Assert.Equal([Colour.Blue, Colour.Green, Colour.Red], ui.Commands.Select(c => c.Colour));
    }

    [Fact]
    public void A_panel_that_asks_for_it_blurs_what_is_behind_it_before_it_is_drawn()
    {
        using var ui = new UiHarness();
        var panel = Ui.Panel(ui.Canvas, "settings", UiPlace.Centre(400, 300), blurBehind: true);
        panel.BlurStrength = 2f;

        ui.Frame();

        // The blur has to come first: it works on what is already drawn, and the panel's own
        // rectangle then goes on top of the result.
        Assert.Equal([UiDrawKind.Blur, UiDrawKind.Rect], ui.Commands.Select(c => c.Kind));
        Assert.Equal(panel.Rect.ScreenRect, ui.Commands[0].Rect);
        // A blur command carries its strength in FillAmount, the field that fills use for their
        // amount.
        Assert.Equal(2f, ui.Commands[0].FillAmount);
    }

    [Fact]
    public void A_text_with_a_shadow_draws_a_faded_dark_copy_under_itself_moved_by_the_offset()
    {
        using var ui = new UiHarness();
        var label = Ui.Text(ui.Canvas, "feed", "Rope +1", UiPlace.Centre(400, 40), 26, UiTextAlign.Centre, Colour.White);
        label.Shadow = new Colour(0, 0, 0, 0.6f);
        label.ShadowOffset = new System.Numerics.Vector2(3, 2);
        label.Object.Add(new UiGroup { Alpha = 0.5f });

        ui.Frame();

        var texts = ui.Commands.Where(c => c.Kind == UiDrawKind.Text).ToArray();
        Assert.Equal(2, texts.Length);
        // The group's alpha applies to the shadow as well: 0.6 * 0.5 = 0.3. The shadow is first in
        // the list so that the text covers it.
        Assert.Equal(new Colour(0, 0, 0, 0.3f), texts[0].Colour);
        Assert.Equal(0.5f, texts[1].Colour.A);
        // The last argument is the number of decimal places compared, not the offset; the offset
        // is the 3 added to X.
        Assert.Equal(texts[1].Rect.X + 3, texts[0].Rect.X, 3);
        Assert.Equal(texts[1].Rect.Y + 2, texts[0].Rect.Y, 3);
    }

    [Fact]
    public void A_group_fades_everything_in_it()
    {
        using var ui = new UiHarness();
        var panel = Ui.Panel(ui.Canvas, "panel", UiPlace.Fill(), Colour.White);
        Ui.Image(panel, "icon", UiPlace.Centre(10, 10), new Colour(1, 0, 0, 0.5f));
        panel.Object.Get<UiGroup>()!.Alpha = 0.5f;

        ui.Frame();

        // Alphas multiply: the panel gives 1 * 0.5 = 0.5 and the icon 0.5 * 0.5 = 0.25.
        Assert.Equal([0.5f, 0.25f], ui.Commands.Select(c => c.Colour.A));
    }

    /// <summary>
    /// A quarter of the 200-unit bar is 50. The horizontal bar keeps its left edge at 100, while
    /// the vertical one keeps its bottom edge at 300 and so starts at y = 250.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 100, 100, 50, 200)]
    [InlineData(FillMethod.Vertical, 100, 250, 200, 50)]
    public void A_plain_colour_bar_filled_part_way_is_cut_to_its_amount(FillMethod fill, float x, float y, float w, float h)
    {
        using var ui = new UiHarness();
        var bar = Ui.Image(ui.Canvas, "health", UiPlace.At(UiAnchor.TopLeft, 100, 100, 200, 200), Colour.Red);
        bar.Fill = fill;
        bar.FillAmount = 0.25f;

        ui.Frame();

        Assert.Equal(new RectF(x, y, w, h), ui.Commands.Single().Rect);
    }

    [Fact]
    public void A_sprite_and_a_radial_fill_are_handed_to_the_renderer_with_the_amount()
    {
        using var ui = new UiHarness();
        // The sprite is twice as wide as it is high, which the expected rectangle below depends
        // on.
        var icon = Sprite.FromPixels("icon", PixelImage.Solid(4, 2, Colour.White));
        var image = Ui.Image(ui.Canvas, "charge", UiPlace.At(UiAnchor.TopLeft, 0, 0, 100, 100), Colour.White, icon);
        image.Fill = FillMethod.Radial;
        image.FillAmount = 0.3f;
        image.PreserveAspect = true;
        var ring = Ui.Image(ui.Canvas, "ring", UiPlace.At(UiAnchor.TopLeft, 200, 0, 100, 100), Colour.White);
        ring.Fill = FillMethod.Radial;
        ring.FillAmount = 0.6f;

        ui.Frame();

        var drawn = ui.Commands[0];
        Assert.Equal(UiDrawKind.Image, drawn.Kind);
        Assert.Same(icon, drawn.Sprite);
        Assert.Equal((FillMethod.Radial, 0.3f), (drawn.Fill, drawn.FillAmount));
        // Keeping the 2:1 shape inside a 100 by 100 box gives 100 by 50, centred with 25 left
        // above and below. The radial amount does not cut the rectangle.
        Assert.Equal(new RectF(0, 25, 100, 50), drawn.Rect);
        // Without a sprite the command is a plain Rect, yet it still carries the radial method and
        // amount instead of being cut like a straight bar.
        Assert.Equal((UiDrawKind.Rect, FillMethod.Radial, 0.6f), (ui.Commands[1].Kind, ui.Commands[1].Fill, ui.Commands[1].FillAmount));
    }
}
