using System.Numerics;

namespace Tidewrack.Engine.Drawing;

/// <summary>The sky painted by cameras that clear to it: a gradient from the horizon to the zenith and a sun.</summary>
public sealed class SkySettings
{
    public Colour Zenith { get; set; } = new(0.22f, 0.47f, 0.82f);

    public Colour Horizon { get; set; } = new(0.74f, 0.84f, 0.92f);

    /// <summary>Below the horizon (seen only where nothing covers it).</summary>
    public Colour Below { get; set; } = new(0.16f, 0.33f, 0.45f);

    public Colour SunColour { get; set; } = new(1f, 0.95f, 0.82f);

    /// <summary>How much of the sky the drifting clouds cover, 0 (clear) to 1 (overcast).</summary>
    public float CloudCover { get; set; } = 0.5f;

    public Colour CloudColour { get; set; } = new(1f, 0.99f, 0.97f);

    /// <summary>Angular radius of the sun's disc in degrees.</summary>
    public float SunSize { get; set; } = 1.6f;

    /// <summary>Where the sun is when no light is running: the unit direction toward it.</summary>
    public Vector3 FallbackSunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.45f, 0.5f, 0.75f));

    /// <summary>The sky's colour looking along a unit direction, without the sun (what the sea reflects).</summary>
    public Colour ColourToward(Vector3 direction)
    {
        var y = direction.Y;
        if (y < 0f)
        {
            return Colour.Lerp(Horizon, Below, MathF.Min(1f, -y * 4f));
        }

        var t = MathF.Pow(Math.Clamp(y, 0f, 1f), 0.5f);
        return Colour.Lerp(Horizon, Zenith, t);
    }
}
