using System.Numerics;

namespace Tidewrack.Engine.Drawing;

/// <summary>
/// The small ripples laid over the drawn sea: a square picture whose red and green hold the surface's slope
/// along X and Z (0.5 is flat, 0 and 1 are -<see cref="MaxSlope"/> and +<see cref="MaxSlope"/>), made of many
/// short waves that each repeat a whole number of times across it, so it tiles without seams.
/// </summary>
public static class SeaRipples
{
    public const float MaxSlope = 0.6f;

    public static PixelImage Build(int size = 256, int waves = 24, uint seed = 0x9E3779B9u)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var state = seed == 0 ? 1u : seed;
        float Next()
        {
            // xorshift32: a fixed picture for a fixed seed, independent of any runtime's random source.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state & 0xFFFFFF) / (float)0x1000000;
        }

        var list = new List<(Vector2 K, float Amplitude, float Phase)>();
        for (var i = 0; i < waves; i++)
        {
            // Turns across the picture: from 3 (long ripples) to about a tenth of the size (short ones).
            var turns = 3f + (Next() * Next() * size * 0.1f);
            var angle = Next() * 2f * MathF.PI;
            var k = new Vector2(MathF.Round(MathF.Cos(angle) * turns), MathF.Round(MathF.Sin(angle) * turns));
            if (k == Vector2.Zero)
            {
                k = Vector2.UnitX;
            }

            var kl = k.Length();

            // Shorter ripples are lower, so every one tilts the surface about as much.
            list.Add((k * (2f * MathF.PI / size), 1f / kl, Next() * 2f * MathF.PI));
        }

        var slopes = new Vector2[size * size];
        var max = 1e-6f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var s = Vector2.Zero;
                foreach (var (k, a, phase) in list)
                {
                    s += k * (a * MathF.Cos((k.X * x) + (k.Y * y) + phase));
                }

                slopes[(y * size) + x] = s;
                max = MathF.Max(max, MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
            }
        }

        var image = new PixelImage(size, size);
        for (var i = 0; i < slopes.Length; i++)
        {
            var s = slopes[i] / max;
            image.Rgba[(i * 4) + 0] = Encode(s.X);
            image.Rgba[(i * 4) + 1] = Encode(s.Y);
            image.Rgba[(i * 4) + 2] = 128;
            image.Rgba[(i * 4) + 3] = 255;
        }

        return image;
    }

    private static byte Encode(float v) => (byte)Math.Clamp((int)MathF.Round((v * 0.5f + 0.5f) * 255f), 0, 255);
}
