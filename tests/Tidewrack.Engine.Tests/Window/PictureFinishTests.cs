using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Window;

namespace Tidewrack.Engine.Tests.Window;

public sealed class PictureFinishTests
{
    private static readonly Colour Ink = new(0f, 0f, 1f, 0.8f);

    /// <summary>An 8 by 8 picture, rows bottom up as the GPU reads them, clear but for an opaque red 2 by 2 block in its bottom left corner.</summary>
    private static byte[] RedCorner()
    {
        var big = new byte[8 * 8 * 4];
        foreach (var (x, row) in new[] { (0, 0), (1, 0), (0, 1), (1, 1) })
        {
            var i = ((row * 8) + x) * 4;
            big[i] = 255;
            big[i + 3] = 255;
        }

        return big;
    }

    [Fact]
    public void A_picture_drawn_twice_as_large_is_halved_turned_upright_and_ringed_with_its_outline()
    {
        var icon = PictureFinish.Finish(RedCorner(), 8, 2, Ink, flipRows: true);

        Assert.Equal((4, 4), (icon.Width, icon.Height));
        Assert.Equal(Colour.FromBytes(255, 0, 0), icon.GetPixel(0, 3));

        // Beside the shape: the outline's colour at its own strength; far from it: nothing.
        var ring = icon.GetPixel(1, 3);
        Assert.Equal((0, 0, 255, 204), ring.ToBytes());
        Assert.Equal(0, icon.GetPixel(3, 0).A);
    }

    [Fact]
    public void A_pixel_half_covered_by_the_shape_is_half_seen_and_keeps_the_shapes_colour_without_an_outline()
    {
        var big = RedCorner();
        big[3] = 0;
        big[(8 * 4) + 3] = 0;

        var icon = PictureFinish.Finish(big, 8, 2, Colour.Clear, flipRows: true);

        var edge = icon.GetPixel(0, 3);
        Assert.Equal(128, edge.ToBytes().A);
        Assert.Equal(255, edge.ToBytes().R);
        Assert.Equal(0, icon.GetPixel(1, 3).A);
    }

    [Fact]
    public void Pixels_that_do_not_match_the_size_are_refused() =>
        Assert.Throws<ArgumentException>(() => PictureFinish.Finish(new byte[10], 8, 2, Ink, flipRows: false));
}
