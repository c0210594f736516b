/*
 * Checks the plain geometry behind UI drawing: nine-slice cells, clipping and the outline of a
 * radial fill. NineSlice fills a list of destination and texture rectangles, and Clip then cuts
 * such a list in place, so the two can be chained. RadialOutline returns its own points. No
 * runtime is needed.
 */
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Engine.Tests.Drawing;

public sealed class UiGeometryTests
{
    [Fact]
    public void A_sprite_without_a_border_is_one_stretched_cell()
    {
        var cells = new List<(RectF Dest, RectF Uv)>();
        UiGeometry.NineSlice(new RectF(10, 20, 300, 50), 64, 64, (0, 0, 0, 0), cells);
        Assert.Equal([(new RectF(10, 20, 300, 50), new RectF(0, 0, 1, 1))], cells);
    }

    [Fact]
    public void Nine_slice_corners_keep_their_pixel_size_and_the_middle_stretches()
    {
        var cells = new List<(RectF Dest, RectF Uv)>();
        UiGeometry.NineSlice(new RectF(0, 0, 200, 100), 32, 32, (8, 8, 8, 8), cells);

        Assert.Equal(9, cells.Count);
        // Cells run row by row: 0 is the top left corner, 4 the middle and 8 the bottom right
        // corner.
        Assert.Equal(new RectF(0, 0, 8, 8), cells[0].Dest);
        // 8 of the sprite's 32 pixels are 0.25 of the texture.
        Assert.Equal(new RectF(0, 0, 0.25f, 0.25f), cells[0].Uv);
        // The middle takes what the borders leave: 200 - 16 = 184 by 100 - 16 = 84.
        Assert.Equal(new RectF(8, 8, 184, 84), cells[4].Dest);
        Assert.Equal(new RectF(192, 92, 8, 8), cells[8].Dest);
        // With the right total area, a gap or an overlap between cells would show up.
        Assert.Equal(200f * 100f, cells.Sum(c => c.Dest.Width * c.Dest.Height), 1);
    }

    [Fact]
    public void Borders_shrink_together_in_a_rectangle_smaller_than_they_are()
    {
        var cells = new List<(RectF Dest, RectF Uv)>();
        // Left and right borders want 10 + 10 in a width of 10, so they must shrink to fit or the
        // cells would overrun.
        UiGeometry.NineSlice(new RectF(0, 0, 10, 40), 32, 32, (10, 10, 10, 10), cells);

        Assert.All(cells, c => Assert.True(c.Dest.Right <= 10.0001f));
        Assert.Equal(10f * 40f, cells.Sum(c => c.Dest.Width * c.Dest.Height), 1);
    }

    [Fact]
    public void A_horizontal_fill_cuts_the_cells_and_keeps_their_picture_in_place()
    {
        var cells = new List<(RectF Dest, RectF Uv)> { (new RectF(0, 0, 100, 20), new RectF(0, 0, 1, 1)) };
        // Keeping 25 of 100 units must also cut the texture to 0.25; otherwise the whole picture
        // would be squeezed into the part left.
        UiGeometry.Clip(cells, new RectF(0, 0, 25, 20));
        Assert.Equal([(new RectF(0, 0, 25, 20), new RectF(0, 0, 0.25f, 1))], cells);

        // The cell now ends at 25 and this area starts at 50, so the cell is dropped, not kept
        // with no width.
        UiGeometry.Clip(cells, new RectF(50, 0, 10, 20));
        Assert.Empty(cells);
    }

    /// <summary>
    /// The outline has a start, the corners passed and an end. 0.1 of a turn is 36 degrees, short
    /// of the first corner at 45, so 2 points; half a turn passes two corners, so 4; a full turn
    /// passes four, so 6.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.1f, 2)]
    [InlineData(0.5f, 4)]
    [InlineData(1f, 6)]
    public void A_radial_fill_runs_clockwise_from_the_top_through_the_corners(float amount, int points)
    {
        var rect = new RectF(0, 0, 100, 100);
        var outline = UiGeometry.RadialOutline(rect, amount);
        Assert.Equal(points, outline.Count);
        if (points == 0)
        {
            return;
        }

        Assert.Equal(new Vector2(50, 0), outline[0]);
        if (amount == 0.5f)
        {
            Assert.Equal(new Vector2(100, 0), outline[1]);
            Assert.Equal(new Vector2(100, 100), outline[2]);
            Assert.Equal(50f, outline[^1].X, 3);
            Assert.Equal(100f, outline[^1].Y, 3);
        }

        Assert.All(outline, p => Assert.True(p.X is >= -0.001f and <= 100.001f && p.Y is >= -0.001f and <= 100.001f));
    }
}
