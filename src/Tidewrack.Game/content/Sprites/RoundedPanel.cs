using Tidewrack.Engine.Drawing;

namespace Tidewrack.Game.Content.Sprites;

/// <summary>A white rounded rectangle picture with a nine-slice border, tinted for panels and buttons.</summary>
public static class RoundedPanel
{
    public static Sprite Make(int radius = 14)
    {
        var size = (radius * 2) + 4;
        var image = new PixelImage(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance outside the inner rectangle, antialiased over one pixel.
                var dx = Math.Max(0f, Math.Abs(x + 0.5f - (size / 2f)) - ((size / 2f) - radius));
                var dy = Math.Max(0f, Math.Abs(y + 0.5f - (size / 2f)) - ((size / 2f) - radius));
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                var a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                image.SetPixel(x, y, new Colour(1, 1, 1, a));
            }
        }

        var border = radius + 2f;
        return Sprite.FromPixels("Rounded panel", image).WithBorder(border, border, border, border);
    }
}
