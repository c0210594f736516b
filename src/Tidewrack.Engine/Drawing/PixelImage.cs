/*
 * Keeps a picture as one byte array, four bytes a pixel, that SetPixel and GetPixel reach through
 * the same offset formula.
 */
namespace Tidewrack.Engine.Drawing;

/// <summary>An RGBA8 picture in memory (icons, flags, generated textures), row by row from the top.</summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height, byte[]? rgba = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        // Without data the picture starts with every byte zero, which is clear black.
        rgba ??= new byte[width * height * 4];
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("The pixel data does not match the size.", nameof(rgba));
        }

        Width = width;
        Height = height;
        // The caller's array is kept, not copied, so later writes to it show in the picture.
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public void SetPixel(int x, int y, Colour c)
    {
        var (r, g, b, a) = c.ToBytes();
        // With Width 4, pixel (1, 2) starts at byte 36; x must stay below Width, as (4, 0) gives
        // 16, the start of row 1.
        var i = ((y * Width) + x) * 4;
        Rgba[i] = r;
        Rgba[i + 1] = g;
        Rgba[i + 2] = b;
        Rgba[i + 3] = a;
    }

    public Colour GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return Colour.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public static PixelImage Solid(int width, int height, Colour c)
    {
        // The constructor throws on a zero or negative size before the loops run.
        var img = new PixelImage(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                img.SetPixel(x, y, c);
            }
        }

        return img;
    }
}
