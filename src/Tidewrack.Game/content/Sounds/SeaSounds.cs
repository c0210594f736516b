using static Tidewrack.Game.Content.Sounds.Synth;

namespace Tidewrack.Game.Content.Sounds;

/// <summary>The water's sounds: the sea around the raft and under it, the hook's throw, splash and catch, a stroke, a bottle filled.</summary>
internal static class SeaSounds
{
    /// <summary>
    /// The open sea at a raft: a low wash that swells and ebbs with the waves (two swells, whole numbers of them to a
    /// loop, so it joins), the lap of a wave against the logs now and then, and a deep rumble under it all.
    /// </summary>
    public static float[] Sea()
    {
        const float length = 8f;
        var take = Buffer(length + 0.6f);
        var noise = new Noise(0x51A5EA01);
        var wash = new SoundFilter();
        var lapTone = new SoundFilter();
        var deep = new SoundFilter();
        var soften = new SoundFilter();
        float[] laps = [0.4f, 2.3f, 3.6f, 5.5f, 6.9f];
        for (var i = 0; i < take.Length; i++)
        {
            var t = i / (float)Rate;
            var swell = (0.55f * Wave(t, length / 2f, 0f)) + (0.45f * Wave(t, length / 3f, 0.3f));
            var white = noise.Next();
            var body = wash.LowPass(white, 260f + (900f * swell), 0.6f) * (0.35f + (0.65f * swell * swell));

            var lap = 0f;
            foreach (var at in laps)
            {
                var d = Wrapped(t - at, length);
                lap += Hit(d, 0.16f, 3f);
            }

            var splash = soften.LowPass(lapTone.BandPass(white, 1100f + (500f * swell), 0.9f), 2200f) * lap * 0.45f;
            var rumble = deep.LowPass(white, 90f) * 1.6f;
            take[i] = body + splash + rumble;
        }

        return Loop(take, length, 0.5f);
    }

    /// <summary>Under the surface: a deep, muffled roar that throbs slowly, and a bubble rising now and then.</summary>
    public static float[] Underwater()
    {
        const float length = 6f;
        var take = Buffer(length + 0.5f);
        var noise = new Noise(0x0B0BB1E5);
        var roar = new SoundFilter();
        var under = new SoundFilter();
        (float At, float Pitch)[] bubbles = [(0.5f, 420f), (0.62f, 610f), (1.9f, 350f), (3.1f, 520f), (3.2f, 760f), (4.4f, 470f), (5.3f, 640f)];
        for (var i = 0; i < take.Length; i++)
        {
            var t = i / (float)Rate;
            var throb = 0.6f + (0.25f * Wave(t, length / 2f, 0.1f)) + (0.15f * Wave(t, length / 3f, 0.6f));
            var white = noise.Next();
            var body = roar.LowPass(under.LowPass(white, 320f), 240f, 0.9f) * throb;
            var blips = 0f;
            foreach (var (at, pitch) in bubbles)
            {
                blips += Bubble(Wrapped(t - at, length), pitch) * 0.12f;
            }

            take[i] = body + blips;
        }

        return Loop(take, length, 0.45f);
    }

    /// <summary>The hook flung out: a rush of air that rises and falls, the line whirring after it.</summary>
    public static float[] HookThrow()
    {
        var s = Buffer(0.45f);
        var noise = new Noise(0x7A0717);
        var air = new SoundFilter();
        var air2 = new SoundFilter();
        var line = new SoundFilter();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var k = t / 0.45f;
            var centre = 500f + (1700f * MathF.Sin(MathF.PI * MathF.Min(1f, k * 1.3f)));
            var white = noise.Next();
            var rush = air2.BandPass(air.BandPass(white, centre, 1.2f), centre, 1.2f) * Hump(t, 0f, 0.4f);
            var whirr = line.BandPass(white, 3800f, 3f) * Hump(t, 0.08f, 0.35f) * (0.6f + (0.4f * MathF.Sin(MathF.Tau * 38f * t)));
            s[i] = rush + (0.35f * whirr);
        }

        return s;
    }

    /// <summary>Something small dropping into the sea: the slap on the surface, the water closing over it, a few drops.</summary>
    public static float[] Splash() => SplashOf(0.6f, 0x5B1A54, 1f);

    /// <summary>A body going into the water: a bigger, lower splash with a longer tail.</summary>
    public static float[] BigSplash() => SplashOf(1.1f, 0xB16B1A, 0.55f);

    /// <summary>Debris caught on the hook: a wooden knock and a little water.</summary>
    public static float[] HookCatch()
    {
        var s = Buffer(0.35f);
        var noise = new Noise(0xCA7C4);
        var water = new SoundFilter();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var knock = Mode(t, 260f, 28f) + Mode(t, 612f, 42f, 0.6f) + Mode(t, 1180f, 70f, 0.3f);
            var click = noise.Next() * MathF.Exp(-t * 400f);
            var wet = water.LowPass(noise.Next(), 1400f - (1000f * MathF.Min(1f, t * 4f))) * Hit(t - 0.02f, 0.02f, 9f);
            s[i] = (0.8f * knock) + (0.4f * click) + (0.9f * wet);
        }

        return s;
    }

    /// <summary>An arm pulling through the water: a soft swish with a bubble or two.</summary>
    public static float[] Swim()
    {
        var s = Buffer(0.5f);
        var noise = new Noise(0x5E1A);
        var wash = new SoundFilter();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var body = wash.LowPass(noise.Next(), 500f + (900f * Hump(t, 0f, 0.45f)), 0.8f) * Hump(t, 0f, 0.45f);
            s[i] = body + (0.15f * Bubble(t - 0.18f, 480f)) + (0.1f * Bubble(t - 0.3f, 700f));
        }

        return s;
    }

    /// <summary>A bottle pushed under: water gurgling in, the bubbles rising in pitch as it fills.</summary>
    public static float[] BottleFill()
    {
        const float length = 0.9f;
        var s = Buffer(length);
        var noise = new Noise(0xB0771E);
        var water = new SoundFilter();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var blips = 0f;
            for (var b = 0; b < 11; b++)
            {
                var at = 0.04f + (b * 0.072f);
                blips += Bubble(t - at, 320f + (b * 48f));
            }

            var rush = water.LowPass(noise.Next(), 900f, 0.7f) * Hump(t, 0f, length) * 0.6f;
            s[i] = (0.5f * blips) + rush;
        }

        return s;
    }

    /// <summary>A smooth swell, 0 to 1, repeating every <paramref name="period"/> seconds.</summary>
    private static float Wave(float t, float period, float phase) => 0.5f - (0.5f * MathF.Cos(MathF.Tau * ((t / period) + phase)));

    /// <summary>A time since a moment in a loop, counted round the loop (the take runs on past its end).</summary>
    private static float Wrapped(float d, float length) => ((d % length) + length) % length;

    /// <summary>One bubble: a short tone that slides up as it closes.</summary>
    private static float Bubble(float t, float pitch)
    {
        if (t is < 0f or > 0.09f)
        {
            return 0f;
        }

        var f = pitch * (1f + (6f * t));
        return MathF.Sin(MathF.Tau * f * t) * MathF.Exp(-t * 45f) * MathF.Min(1f, t / 0.003f);
    }

    private static float[] SplashOf(float length, uint seed, float brightness)
    {
        var s = Buffer(length);
        var noise = new Noise(seed);
        var slap = new SoundFilter();
        var body = new SoundFilter();
        var drops = new List<(float At, float Pitch)>();
        var placer = new Noise(seed ^ 0xD809);
        for (var d = 0; d < 9; d++)
        {
            drops.Add((0.08f + (placer.Unit() * length * 0.6f), 900f + (placer.Unit() * 1600f * brightness)));
        }

        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var white = noise.Next();
            var hit = slap.LowPass(white, (700f + (4800f * MathF.Exp(-t * 9f))) * brightness, 0.8f) * Hit(t, 0.004f, 7f / length);
            var closing = body.BandPass(white, 380f, 1.2f) * Hit(t - 0.03f, 0.05f, 5f / length) * 0.8f;
            var dripping = 0f;
            foreach (var (at, pitch) in drops)
            {
                dripping += Bubble(t - at, pitch) * 0.18f;
            }

            s[i] = hit + closing + dripping;
        }

        return s;
    }
}
