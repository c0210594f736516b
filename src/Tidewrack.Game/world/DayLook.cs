using System.Numerics;
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Game.World;

/// <summary>
/// How the world looks at one hour: the sky, the light that lights it (the sun by day, the moon by night), the
/// ambient light, the fog, the sea's water and how much the flames show. A value: working it out allocates nothing.
/// </summary>
public readonly record struct DayLook(
    Colour Zenith,
    Colour Horizon,
    Colour Glow,
    Colour Light,
    float LightIntensity,
    Colour AmbientSky,
    Colour AmbientGround,
    Colour SeaDeep,
    Colour SeaScatter,
    Colour Clouds,
    float Lamps)
{
    /// <summary>The unit direction toward the light of this look's hour (the sun, or the moon once the sun is down).</summary>
    public Vector3 TowardLight { get; init; }

    /// <summary>The sun is down and the light is the moon's.</summary>
    public bool Moonlit { get; init; }

    /// <summary>The fog melts the far sea into the horizon.</summary>
    public Colour Fog => Horizon;

    public static DayLook Lerp(in DayLook a, in DayLook b, float t) => new(
        Colour.Lerp(a.Zenith, b.Zenith, t),
        Colour.Lerp(a.Horizon, b.Horizon, t),
        Colour.Lerp(a.Glow, b.Glow, t),
        Colour.Lerp(a.Light, b.Light, t),
        a.LightIntensity + ((b.LightIntensity - a.LightIntensity) * t),
        Colour.Lerp(a.AmbientSky, b.AmbientSky, t),
        Colour.Lerp(a.AmbientGround, b.AmbientGround, t),
        Colour.Lerp(a.SeaDeep, b.SeaDeep, t),
        Colour.Lerp(a.SeaScatter, b.SeaScatter, t),
        Colour.Lerp(a.Clouds, b.Clouds, t),
        a.Lamps + ((b.Lamps - a.Lamps) * t));
}
