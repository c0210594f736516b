using System.Numerics;
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Engine.Tests.Drawing;

/// <summary>
/// The swell's lower levels are drawn straight from the waves, each averaged as a box mipmap averages the top level:
/// here the shader's sum (its harmonics and their shares, written out again) is held against that average itself.
/// </summary>
public sealed class SwellFilterTests
{
    // 2 I_m(1) / e for m = 1 to 4, as in the swell's shader.
    private static readonly float[] Harmonic = [0.4158230f, 0.0998780f, 0.0163106f, 0.0020139f];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(8)]
    public void A_lower_level_holds_the_average_of_the_top_levels_texels_it_covers(int level)
    {
        const float tile = 64f;
        const float texel = tile / 256;
        var texels = 1 << level;
        var time = 3.7f;
        foreach (var source in new SeaSurface().Waves)
        {
            var wave = source.SnappedTo(tile);
            var w = new Vector4(wave.Direction.X, wave.Direction.Y, wave.Amplitude, wave.Wavelength);
            var filter = SwellFilter.BoxFilter(w, texel, texels);
            foreach (var (a, b) in new[] { (0, 0), (1, 0), (0, 1) })
            {
                // The level's texel (a, b) covers the top level's texels from (a, b) * texels on, centres half a texel in.
                var height = 0f;
                var slope = Vector2.Zero;
                for (var i = 0; i < texels; i++)
                {
                    for (var j = 0; j < texels; j++)
                    {
                        height += wave.Height((((a * texels) + i) + 0.5f) * texel, (((b * texels) + j) + 0.5f) * texel, time, out var s);
                        slope += s;
                    }
                }

                var n = texels * texels;
                var centre = new Vector2((a + 0.5f) * texels * texel, (b + 0.5f) * texels * texel);
                var (shaderHeight, shaderSlope) = Filtered(wave, filter, centre, time);
                Assert.Equal(height / n, shaderHeight, 3e-4f * wave.Amplitude * 10);
                Assert.True(Vector2.Distance(slope / n, shaderSlope) < 2e-3f, $"slope {slope / n} against {shaderSlope} for {wave}");
            }
        }
    }

    /// <summary>What the shader draws at a lower level for one wave.</summary>
    private static (float Height, Vector2 Slope) Filtered(SeaWave wave, Vector4 filter, Vector2 p, float time)
    {
        var k = 2f * MathF.PI / wave.Wavelength;
        var theta = (k * Vector2.Dot(wave.Direction, p)) - (MathF.Sqrt(9.81f * k) * time);
        float[] share = [filter.X, filter.Y, filter.Z, filter.W];
        var a = new float[4];
        for (var m = 0; m < 4; m++)
        {
            a[m] = Harmonic[m] * share[m];
        }

        var height = (a[0] * MathF.Sin(theta)) - (a[1] * MathF.Cos(2 * theta)) - (a[2] * MathF.Sin(3 * theta)) + (a[3] * MathF.Cos(4 * theta));
        var rise = (a[0] * MathF.Cos(theta)) + (2 * a[1] * MathF.Sin(2 * theta)) - (3 * a[2] * MathF.Cos(3 * theta)) - (4 * a[3] * MathF.Sin(4 * theta));
        return (wave.Amplitude * height, wave.Direction * (wave.Amplitude * rise * k));
    }
}
