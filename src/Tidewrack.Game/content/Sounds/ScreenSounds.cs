using static Tidewrack.Game.Content.Sounds.Synth;

namespace Tidewrack.Game.Content.Sounds;

/// <summary>The interface's sounds: clicks, a switch, a panel opening and closing, a refusal.</summary>
internal static class ScreenSounds
{
    /// <summary>A button: a short, soft tick.</summary>
    public static float[] Click()
    {
        var s = Buffer(0.05f);
        var noise = new Noise(0xC11C);
        var edge = new SoundFilter();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var tick = edge.HighPass(noise.Next(), 2000f) * MathF.Exp(-t * 900f);
            s[i] = (0.5f * tick) + Mode(t, 2350f, 130f, 0.6f) + Mode(t, 1180f, 90f, 0.5f);
        }

        return s;
    }

    /// <summary>A switch flipped: two ticks, the second higher.</summary>
    public static float[] Toggle()
    {
        var s = Buffer(0.11f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            s[i] = Mode(t, 1700f, 120f, 0.7f) + Mode(t, 850f, 90f, 0.4f) + Mode(t - 0.045f, 2550f, 130f, 0.7f) + Mode(t - 0.045f, 1275f, 90f, 0.4f);
        }

        return s;
    }

    /// <summary>A panel sliding open: a soft rising swish ending on a light tick.</summary>
    public static float[] PanelOpen() => Swish(600f, 2300f, 0x09E2);

    /// <summary>A panel put away: the swish falling.</summary>
    public static float[] PanelClose() => Swish(2100f, 550f, 0xC705E);

    /// <summary>"Not now": two short low notes, soft rather than harsh.</summary>
    public static float[] Refuse()
    {
        var s = Buffer(0.3f);
        var soft = new SoundFilter();
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            phase += (t < 0.13f ? 220f : 185f) / Rate;
            var saw = 2f * (phase - MathF.Floor(phase + 0.5f));
            var shape = Hump(t, 0f, 0.1f) + Hump(t, 0.13f, 0.13f);
            s[i] = soft.LowPass(saw, 850f, 0.9f) * shape;
        }

        return s;
    }

    private static float[] Swish(float from, float to, uint seed)
    {
        const float length = 0.2f;
        var s = Buffer(length);
        var noise = new Noise(seed);
        var air = new SoundFilter();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var k = t / length;
            var centre = from * MathF.Pow(to / from, k);
            s[i] = (air.BandPass(noise.Next(), centre, 1.6f) * Hump(t, 0f, length * 0.95f)) + Mode(t - (length * 0.75f), to * 1.2f, 90f, 0.15f);
        }

        return s;
    }
}
