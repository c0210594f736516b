using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Game.Sea;

namespace Tidewrack.Game.World;

/// <summary>
/// The day over the raft: 24 hours in <see cref="CycleSeconds"/> of game time, from a bright noon through an orange
/// dusk to a dim blue night a player can still find their way in, and a pink dawn. The look of an hour is blended
/// from a few authored moments; the sun rises in the east, stands high at noon and sets where the open sea's
/// afternoon sun stands, and the moon lights the night from the other side.
/// </summary>
public static class DayCycle
{
    /// <summary>Seconds of game time for a whole day: half an hour.</summary>
    public const float CycleSeconds = 1800f;

    /// <summary>The hour a new room starts at: the middle of the morning.</summary>
    public const float FirstHour = 9f;

    /// <summary>How far the sun's path leans away from straight overhead (its noon stands this far from the zenith).</summary>
    private const float PathLean = 42f * MathF.PI / 180f;

    public const float Noon = 12f;
    public const float Dusk = 17.2f;
    public const float Night = 22f;

    private static readonly (float Hour, DayLook Look)[] Moments =
    [
        (0f, NightLook()),
        (4.6f, NightLook()),
        (5.5f, new DayLook(C(0.1f, 0.13f, 0.3f), C(0.62f, 0.44f, 0.5f), C(0.9f, 0.5f, 0.4f), C(0.62f, 0.66f, 0.9f), 0.12f, C(0.26f, 0.26f, 0.38f), C(0.12f, 0.12f, 0.16f), C(0.02f, 0.07f, 0.13f), C(0.06f, 0.16f, 0.22f), C(0.78f, 0.6f, 0.64f), 0.8f)),
        (6f, new DayLook(C(0.16f, 0.24f, 0.48f), C(0.95f, 0.64f, 0.48f), C(1f, 0.6f, 0.36f), C(1f, 0.62f, 0.45f), 0.05f, C(0.36f, 0.34f, 0.44f), C(0.2f, 0.18f, 0.2f), C(0.03f, 0.1f, 0.18f), C(0.12f, 0.26f, 0.3f), C(1f, 0.76f, 0.66f), 0.5f)),
        (7.2f, new DayLook(C(0.24f, 0.43f, 0.74f), C(0.9f, 0.82f, 0.74f), C(1f, 0.82f, 0.6f), C(1f, 0.86f, 0.7f), 0.8f, C(0.46f, 0.52f, 0.62f), C(0.28f, 0.3f, 0.32f), C(0.03f, 0.16f, 0.27f), C(0.08f, 0.44f, 0.48f), C(1f, 0.94f, 0.88f), 0f)),
        (Noon, new DayLook(C(0.2f, 0.45f, 0.8f), C(0.73f, 0.84f, 0.93f), C(1f, 0.93f, 0.78f), C(1f, 0.95f, 0.86f), 1.05f, C(0.5f, 0.58f, 0.68f), C(0.3f, 0.34f, 0.36f), C(0.03f, 0.18f, 0.29f), C(0.08f, 0.5f, 0.52f), C(1f, 0.99f, 0.97f), 0f)),
        (15.8f, new DayLook(C(0.22f, 0.45f, 0.78f), C(0.78f, 0.83f, 0.88f), C(1f, 0.89f, 0.7f), C(1f, 0.91f, 0.78f), 1f, C(0.5f, 0.56f, 0.64f), C(0.3f, 0.32f, 0.34f), C(0.03f, 0.17f, 0.28f), C(0.08f, 0.48f, 0.5f), C(1f, 0.97f, 0.92f), 0f)),
        (Dusk, new DayLook(C(0.2f, 0.3f, 0.56f), C(0.98f, 0.66f, 0.44f), C(1f, 0.56f, 0.26f), C(1f, 0.64f, 0.4f), 0.78f, C(0.44f, 0.42f, 0.52f), C(0.3f, 0.25f, 0.25f), C(0.04f, 0.12f, 0.22f), C(0.2f, 0.3f, 0.32f), C(1f, 0.76f, 0.6f), 0.45f)),
        (18f, new DayLook(C(0.13f, 0.17f, 0.38f), C(0.82f, 0.46f, 0.4f), C(0.92f, 0.42f, 0.26f), C(0.92f, 0.52f, 0.42f), 0.05f, C(0.32f, 0.3f, 0.42f), C(0.16f, 0.14f, 0.18f), C(0.03f, 0.08f, 0.16f), C(0.12f, 0.18f, 0.24f), C(0.86f, 0.52f, 0.5f), 0.75f)),
        (19.1f, new DayLook(C(0.05f, 0.07f, 0.19f), C(0.27f, 0.25f, 0.4f), C(0.42f, 0.46f, 0.62f), C(0.6f, 0.68f, 0.94f), 0.22f, C(0.22f, 0.24f, 0.36f), C(0.09f, 0.1f, 0.14f), C(0.015f, 0.05f, 0.1f), C(0.03f, 0.12f, 0.17f), C(0.3f, 0.3f, 0.42f), 1f)),
        (20.2f, NightLook()),
        (24f, NightLook()),
    ];

    /// <summary>The hour after <paramref name="seconds"/> more of game time, kept within 0 to 24.</summary>
    public static float Advance(float hour, double seconds) => Wrap(hour + (float)(seconds * 24.0 / CycleSeconds));

    public static float Wrap(float hour)
    {
        if (!float.IsFinite(hour))
        {
            return FirstHour;
        }

        var h = hour % 24f;
        return h < 0f ? h + 24f : h;
    }

    /// <summary>The look of the world at this hour.</summary>
    public static DayLook LookAt(float hour)
    {
        var h = Wrap(hour);
        var i = 1;
        while (i < Moments.Length - 1 && Moments[i].Hour <= h)
        {
            i++;
        }

        var (fromHour, from) = Moments[i - 1];
        var (toHour, to) = Moments[i];
        var t = Math.Clamp((h - fromHour) / Math.Max(0.0001f, toHour - fromHour), 0f, 1f);
        t = t * t * (3f - (2f * t));
        var sun = TowardSun(h);
        var moonlit = sun.Y < 0f;
        return DayLook.Lerp(from, to, t) with { TowardLight = moonlit ? -sun : sun, Moonlit = moonlit };
    }

    /// <summary>
    /// The unit direction toward the sun: on the eastern horizon at six, highest at noon, on the western one (the
    /// open sea's afternoon side) at eighteen, under the sea at night.
    /// </summary>
    public static Vector3 TowardSun(float hour)
    {
        var az = SeaView.SunAzimuth * MathF.PI / 180f;
        var west = new Vector3(MathF.Sin(az), 0f, MathF.Cos(az));
        var south = new Vector3(west.Z, 0f, -west.X);
        var angle = (Wrap(hour) - 6f) / 24f * MathF.Tau;
        var high = (Vector3.UnitY * MathF.Cos(PathLean)) + (south * MathF.Sin(PathLean));
        return Vector3.Normalize((-west * MathF.Cos(angle)) + (high * MathF.Sin(angle)));
    }

    private static DayLook NightLook() => new(
        C(0.025f, 0.04f, 0.11f), C(0.12f, 0.16f, 0.26f), C(0.36f, 0.42f, 0.56f), C(0.62f, 0.72f, 0.96f), 0.3f,
        C(0.19f, 0.22f, 0.32f), C(0.08f, 0.1f, 0.13f), C(0.012f, 0.045f, 0.085f), C(0.025f, 0.1f, 0.15f), C(0.22f, 0.25f, 0.33f), 1f);

    private static Colour C(float r, float g, float b) => new(r, g, b);
}
