using Tidewrack.Engine.Drawing;

namespace Tidewrack.Engine.Window;

/// <summary>
/// Turns a mesh picture drawn at a multiple of its size into the icon: each block of pixels averaged into one (so
/// edges are smooth), then a line of the outline colour laid under the shape's rim, so that it stands out on any
/// background. Plain arithmetic on pixels, without the GPU.
/// </summary>
internal static class PictureFinish
{
    /// <param name="big">RGBA rows of the drawn picture, <paramref name="bigSize"/> square.</param>
    /// <param name="factor">How many times larger than the icon the picture was drawn.</param>
    /// <param name="flipRows">The rows run bottom up (as read back from the GPU).</param>
    public static PixelImage Finish(byte[] big, int bigSize, int factor, Colour outline, bool flipRows)
    {
        ArgumentNullException.ThrowIfNull(big);
        ArgumentOutOfRangeException.ThrowIfLessThan(factor, 1);
        if (big.Length != bigSize * bigSize * 4 || bigSize % factor != 0)
        {
            throw new ArgumentException("The picture's pixels do not match its size.", nameof(big));
        }

        var size = bigSize / factor;
        var colour = new float[size * size * 3];
        var alpha = new float[size * size];
        var weight = 1f / (factor * factor);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < factor; sy++)
                {
                    var row = (y * factor) + sy;
                    if (flipRows)
                    {
                        row = bigSize - 1 - row;
                    }

                    for (var sx = 0; sx < factor; sx++)
                    {
                        var i = ((row * bigSize) + (x * factor) + sx) * 4;
                        var pa = big[i + 3] / 255f;
                        r += big[i] / 255f * pa;
                        g += big[i + 1] / 255f * pa;
                        b += big[i + 2] / 255f * pa;
                        a += pa;
                    }
                }

                var o = (y * size) + x;
                colour[(o * 3) + 0] = r * weight;
                colour[(o * 3) + 1] = g * weight;
                colour[(o * 3) + 2] = b * weight;
                alpha[o] = a * weight;
            }
        }

        var ring = outline.A > 0f ? Ring(alpha, size) : null;
        var image = new PixelImage(size, size);
        var rgba = image.Rgba;
        for (var o = 0; o < alpha.Length; o++)
        {
            // The shape (premultiplied) over the outline.
            var a = alpha[o];
            var under = ring is null ? 0f : ring[o] * outline.A * (1f - a);
            var outA = a + under;
            if (outA <= 1e-4f)
            {
                continue;
            }

            var i = o * 4;
            rgba[i] = ToByte((colour[(o * 3) + 0] + (outline.R * under)) / outA);
            rgba[i + 1] = ToByte((colour[(o * 3) + 1] + (outline.G * under)) / outA);
            rgba[i + 2] = ToByte((colour[(o * 3) + 2] + (outline.B * under)) / outA);
            rgba[i + 3] = ToByte(outA);
        }

        return image;
    }

    /// <summary>
    /// How much of the shape is near each pixel: the most within one pixel (a 3 by 3 square), or half the most
    /// within two (5 by 5), which keeps the line soft. Both squares are taken a row and then a column at a time.
    /// </summary>
    private static float[] Ring(float[] alpha, int size)
    {
        var near = Spread(alpha, size, 1);
        var far = Spread(alpha, size, 2);
        for (var i = 0; i < near.Length; i++)
        {
            near[i] = MathF.Max(near[i], far[i] * 0.5f);
        }

        return near;
    }

    /// <summary>The most of <paramref name="values"/> within <paramref name="reach"/> pixels along both axes.</summary>
    private static float[] Spread(float[] values, int size, int reach)
    {
        var rows = new float[values.Length];
        for (var y = 0; y < size; y++)
        {
            var row = y * size;
            for (var x = 0; x < size; x++)
            {
                var most = 0f;
                for (var nx = Math.Max(0, x - reach); nx <= Math.Min(size - 1, x + reach); nx++)
                {
                    most = MathF.Max(most, values[row + nx]);
                }

                rows[row + x] = most;
            }
        }

        var result = new float[values.Length];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var most = 0f;
                for (var ny = Math.Max(0, y - reach); ny <= Math.Min(size - 1, y + reach); ny++)
                {
                    most = MathF.Max(most, rows[(ny * size) + x]);
                }

                result[(y * size) + x] = most;
            }
        }

        return result;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
