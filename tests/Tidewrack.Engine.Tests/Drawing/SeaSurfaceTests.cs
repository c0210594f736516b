/*
 * Checks the sea's wave mathematics on the CPU: height, normal, travel speed, tiling and the
 * ripple picture. SeaSurface sums its SeaWave members, so the first tests look at the sum and
 * later ones at a single wave. Time is passed in as an argument, so no frames need to run.
 * SeaRipples is tested by building its picture twice and comparing pixels at the wrap.
 */
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Engine.Tests.Drawing;

public sealed class SeaSurfaceTests
{
    private static SeaSurface NewSea(GameRuntime rt) => rt.CreateObject("sea").Add<SeaSurface>();

    [Fact]
    public void The_drawn_sea_keeps_its_mean_level_at_zero_and_its_waves_within_their_heights()
    {
        using var rt = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        var sea = NewSea(rt);
        // MeanLift is the share of the amplitude taken off to keep the mean at zero, so this is
        // the height reached if all crests met at one point.
        var bound = sea.Waves.Sum(w => w.Amplitude * (1f - SeaWave.MeanLift));
        double sum = 0;
        var n = 0;
        // The two unlike steps give about 23,000 samples over 120 by 120 units, enough for the
        // average to settle near zero.
        for (var x = -60f; x < 60f; x += 0.7f)
        {
            for (var z = -60f; z < 60f; z += 0.9f)
            {
                var h = sea.HeightAt(x, z, 13.7f);
                Assert.InRange(h, -bound - 0.5f, bound);
                sum += h;
                n++;
            }
        }

        Assert.InRange(sum / n, -0.02, 0.02);
    }

    [Fact]
    public void The_normal_matches_the_slope_of_the_height()
    {
        using var rt = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        var sea = NewSea(rt);
        const float e = 0.001f;
        foreach (var (x, z, t) in new[] { (1f, 2f, 0f), (-7.5f, 3.3f, 4.2f), (20f, -11f, 100f) })
        {
            // Central differences estimate the slope from heights alone, independently of
            // NormalAt. A surface with slopes dx and dz has the normal (-dx, 1, -dz) before
            // scaling to unit length.
            var dx = (sea.HeightAt(x + e, z, t) - sea.HeightAt(x - e, z, t)) / (2 * e);
            var dz = (sea.HeightAt(x, z + e, t) - sea.HeightAt(x, z - e, t)) / (2 * e);
            var expected = Vector3.Normalize(new Vector3(-dx, 1, -dz));
            Assert.True(Vector3.Distance(expected, sea.NormalAt(x, z, t)) < 0.01f);
        }
    }

    [Fact]
    public void Waves_move_with_time_and_a_zero_scale_lies_flat()
    {
        using var rt = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        var sea = NewSea(rt);
        Assert.NotEqual(sea.HeightAt(3, 4, 0), sea.HeightAt(3, 4, 1.3f));
        sea.WaveScale = 0;
        Assert.Equal(0f, sea.HeightAt(3, 4, 1.3f));
        Assert.Equal(Vector3.UnitY, sea.NormalAt(3, 4, 1.3f));
    }

    [Fact]
    public void A_wave_travels_at_the_speed_deep_water_gives_its_length()
    {
        var wave = SeaWave.Toward(0f, 10f, 1f);
        var speed = wave.AngularFrequency / wave.WaveNumber;
        // Deep water gives sqrt(g * L / 2 pi); for a length of 10 that is sqrt(15.61), about 3.95
        // units per second.
        Assert.Equal(MathF.Sqrt(9.81f * 10f / (2 * MathF.PI)), speed, 3);

        // The crest moved by speed * t is the same crest.
        Assert.Equal(wave.Height(0, 0, 0, out _), wave.Height(0, speed * 2f, 2f, out _), 3);
    }

    [Theory]
    [InlineData(20f, 19f)]
    [InlineData(-38f, 11.5f)]
    [InlineData(145f, 4.6f)]
    [InlineData(0f, 500f)]
    public void A_wave_fitted_to_the_tile_repeats_across_it_and_stays_close_to_the_wanted_one(float degrees, float wavelength)
    {
        const float tile = 64f;
        var wanted = SeaWave.Toward(degrees, wavelength, 0.2f);
        // To repeat on the tile, a wave needs a whole number of cycles along both X and Z. A
        // length of 19 gives 64 / 19, about 3.4, cycles along its own direction, so both length
        // and direction may have to shift a little.
        var fitted = wanted.SnappedTo(tile);
        foreach (var (x, z) in new[] { (0f, 0f), (3.3f, -7.1f), (50f, 12f) })
        {
            var h = fitted.Height(x, z, 2.5f, out _);
            Assert.Equal(h, fitted.Height(x + tile, z, 2.5f, out _), 3);
            Assert.Equal(h, fitted.Height(x, z - tile, 2.5f, out _), 3);
        }

        Assert.Equal(1f, fitted.Direction.Length(), 4);
        // No wave longer than the tile can repeat across it in its own direction, so the 500 case
        // can't stay near its wanted length and is checked for tiling only.
        if (wavelength < tile)
        {
            Assert.InRange(fitted.Wavelength, wavelength * 0.8f, wavelength * 1.25f);
            // A dot product of 0.9 allows a turn of about 26 degrees.
            Assert.True(Vector2.Dot(fitted.Direction, wanted.Direction) > 0.9f);
        }
    }

    [Fact]
    public void The_ripple_picture_tiles_without_a_seam_and_comes_out_the_same_every_time()
    {
        var a = SeaRipples.Build(64);
        var b = SeaRipples.Build(64);
        Assert.Equal(a.Rgba, b.Rgba);

        // Across the wrap the picture changes no more than between neighbours inside it.
        double inside = 0, across = 0;
        for (var y = 0; y < 64; y++)
        {
            // Columns 31 and 32 are neighbours inside the picture; 63 and 0 meet only when it is
            // tiled.
            inside += Math.Abs(a.GetPixel(31, y).R - a.GetPixel(32, y).R);
            across += Math.Abs(a.GetPixel(63, y).R - a.GetPixel(0, y).R);
        }

        // The fixed part, 0.02 per row, keeps the limit from being too tight where the inner
        // columns happen to differ little.
        Assert.True(across < inside * 2 + 64 * 0.02, $"across {across}, inside {inside}");
    }
}
