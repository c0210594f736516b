using System.Numerics;

namespace Tidewrack.Engine.Drawing;

/// <summary>
/// What a box mipmap of the sea's swell tile keeps of a wave: the swell's lower levels are drawn from the waves with
/// these shares instead of being averaged from the top level every frame.
/// </summary>
internal static class SwellFilter
{
    // Harmonics of the crest shape exp(sin θ − 1) − mean that the swell's shader sums below the top level.
    private const int Harmonics = 4;

    /// <summary>
    /// How much of each of the first harmonics of a wave is left when <paramref name="texels"/> by
    /// <paramref name="texels"/> texels of <paramref name="texel"/> metres are averaged, as a box mipmap of that level
    /// averages the top level's texels: for a plane wave the average separates into one factor per axis,
    /// sin(n x) / (n sin x) with x half the wave's phase step from one texel to the next along that axis.
    /// </summary>
    public static Vector4 BoxFilter(Vector4 wave, float texel, int texels)
    {
        Span<float> left = stackalloc float[Harmonics];
        var k = 2f * MathF.PI / Math.Max(0.01f, wave.W);
        for (var m = 0; m < Harmonics; m++)
        {
            var stepX = (m + 1) * k * wave.X * texel / 2f;
            var stepZ = (m + 1) * k * wave.Y * texel / 2f;
            left[m] = Average(stepX, texels) * Average(stepZ, texels);
        }

        return new Vector4(left[0], left[1], left[2], left[3]);
    }

    /// <summary>The mean of cos(θ + (2j − n + 1) x) over j below n, as a fraction of cos θ.</summary>
    private static float Average(float x, int n)
    {
        var s = MathF.Sin(x);
        return MathF.Abs(s) < 1e-6f ? MathF.Cos(n * x) / MathF.Cos(x) : MathF.Sin(n * x) / (n * s);
    }
}
