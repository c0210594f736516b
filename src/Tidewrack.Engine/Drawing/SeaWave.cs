using System.Numerics;

namespace Tidewrack.Engine.Drawing;

/// <summary>
/// One train of waves on the drawn sea: travelling along <see cref="Direction"/> (in the XZ plane), with a
/// wavelength and a height from trough to crest scale. Waves move at the speed deep water gives their length.
/// </summary>
public readonly record struct SeaWave(Vector2 Direction, float Wavelength, float Amplitude)
{
    public const float Gravity = 9.81f;

    /// <summary>Mean of exp(sin x - 1) over a period: subtracted so that the sea's mean level stays at 0.</summary>
    public const float MeanLift = 0.465759f;

    public static SeaWave Toward(float degrees, float wavelength, float amplitude)
    {
        var r = degrees * MathF.PI / 180f;
        return new SeaWave(new Vector2(MathF.Sin(r), MathF.Cos(r)), wavelength, amplitude);
    }

    public float WaveNumber => 2f * MathF.PI / Math.Max(0.01f, Wavelength);

    /// <summary>
    /// The nearest wave that repeats exactly over a square tile of <paramref name="tileSize"/> metres: its wave
    /// vector is a whole number of turns across the tile on both axes. The drawn sea is made of such waves, so its
    /// surface can be drawn once per frame into a tile and laid out over the whole sea without seams.
    /// </summary>
    public SeaWave SnappedTo(float tileSize)
    {
        var d = Direction.LengthSquared() > 1e-12f ? Vector2.Normalize(Direction) : Vector2.UnitY;
        var turns = tileSize / Math.Max(0.01f, Wavelength);
        var nx = MathF.Round(d.X * turns);
        var nz = MathF.Round(d.Y * turns);
        if (nx == 0f && nz == 0f)
        {
            nz = MathF.Sign(d.Y) == 0 ? 1f : MathF.Sign(d.Y);
        }

        var n = MathF.Sqrt((nx * nx) + (nz * nz));
        return new SeaWave(new Vector2(nx / n, nz / n), tileSize / n, Amplitude);
    }

    /// <summary>Angular frequency from the deep-water relation ω² = g k.</summary>
    public float AngularFrequency => MathF.Sqrt(Gravity * WaveNumber);

    /// <summary>
    /// Height at a point and time. The crest shape exp(sin θ − 1) is sharper than a sine, as real crests are.
    /// Also gives the slope (dh/dx, dh/dz).
    /// </summary>
    public float Height(float x, float z, float time, out Vector2 slope)
    {
        var d = Direction.LengthSquared() > 1e-12f ? Vector2.Normalize(Direction) : Vector2.UnitY;
        var k = WaveNumber;
        var theta = (k * ((d.X * x) + (d.Y * z))) - (AngularFrequency * time);
        var e = MathF.Exp(MathF.Sin(theta) - 1f);
        var dh = Amplitude * e * MathF.Cos(theta) * k;
        slope = new Vector2(d.X * dh, d.Y * dh);
        return Amplitude * (e - MeanLift);
    }
}
