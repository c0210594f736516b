using static Tidewrack.Game.Content.Sounds.Synth;

namespace Tidewrack.Game.Content.Sounds;

/// <summary>The player's own sounds: hurt, dying, eating, drinking, coughing, steps on the deck, clothes, a swing.</summary>
internal static class BodySounds
{
    /// <summary>A blow taken: a dull thump and a short voiced "oof" through two mouth formants.</summary>
    public static float[] Hurt()
    {
        var s = Buffer(0.38f);
        var noise = new Noise(0x0F0F);
        var f1 = new SoundFilter();
        var f2 = new SoundFilter();
        var mouth = new SoundFilter();
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var thump = MathF.Sin(MathF.Tau * (105f - (70f * MathF.Min(1f, t * 6f))) * t) * MathF.Exp(-t * 20f);
            var pitch = 150f - (50f * MathF.Min(1f, t / 0.25f));
            phase += pitch / Rate;
            var buzz = (2f * (phase - MathF.Floor(phase + 0.5f))) + (0.08f * noise.Next());
            var voice = mouth.LowPass(f1.BandPass(buzz, 620f - (180f * t), 4f) + (0.6f * f2.BandPass(buzz, 1150f, 5f)), 1900f) * Hit(t - 0.02f, 0.02f, 9f);
            s[i] = (0.9f * thump) + (0.8f * voice);
        }

        return s;
    }

    /// <summary>Dying: a low fall of two tones, a fifth apart, sinking and fading.</summary>
    public static float[] Death()
    {
        const float length = 1.7f;
        var s = Buffer(length);
        var soft = new SoundFilter();
        var a = 0f;
        var b = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var fall = 1f - (0.45f * (t / length));
            a += 220f * fall / Rate;
            b += 330f * fall / Rate;
            var tone = (MathF.Sin(MathF.Tau * a) + (0.6f * MathF.Sin(MathF.Tau * b)) + (0.2f * MathF.Sin(MathF.Tau * 2f * a))) * Hit(t, 0.05f, 1.6f);
            s[i] = soft.LowPass(tone, 1400f - (700f * t / length));
        }

        return s;
    }

    /// <summary>Three bites: a crunch of bright noise with crackles in it, over a soft chew.</summary>
    public static float[] Eat()
    {
        var s = Buffer(0.72f);
        var noise = new Noise(0xEA7);
        var crunch = new SoundFilter();
        var crackle = new SoundFilter();
        float[] bites = [0f, 0.23f, 0.46f];
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var white = noise.Next();
            var v = 0f;
            var c = 0f;
            var chew = 0f;
            foreach (var at in bites)
            {
                v += Hit(t - at, 0.004f, 24f);
                c += Hump(t, at, 0.07f);
                chew += Mode(t - at, 170f, 30f);
            }

            var spark = MathF.Abs(white) > 0.93f ? white : 0f;
            s[i] = (crunch.BandPass(white, 2300f, 0.9f) * v) + (crackle.HighPass(spark, 2500f) * c * 0.8f) + (0.25f * chew);
        }

        return s;
    }

    /// <summary>Three gulps: a throat's low tone sliding up, and a bubble of water with each.</summary>
    public static float[] Drink()
    {
        var s = Buffer(0.82f);
        var noise = new Noise(0xD21C);
        var wet = new SoundFilter();
        var dull = new SoundFilter();
        float[] gulps = [0f, 0.27f, 0.54f];
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var v = 0f;
            var w = 0f;
            foreach (var at in gulps)
            {
                var d = t - at;
                if (d is >= 0f and < 0.2f)
                {
                    var f = 150f + (190f * MathF.Min(1f, d / 0.08f));
                    v += MathF.Sin(MathF.Tau * f * d) * Hit(d, 0.012f, 22f);
                    w += Hit(d - 0.03f, 0.01f, 30f);
                }
            }

            s[i] = v + (dull.LowPass(wet.BandPass(noise.Next(), 600f, 2.5f), 1100f) * w * 0.3f);
        }

        return s;
    }

    /// <summary>The cough of a parched or starving player: two short rough bursts, the second weaker.</summary>
    public static float[] Cough()
    {
        var s = Buffer(0.55f);
        var noise = new Noise(0x2545F491);
        var throat = new SoundFilter();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var envelope = Burst(t, 0.02f, 0.16f) + (0.6f * Burst(t, 0.27f, 0.2f));
            var rough = throat.BandPass(noise.Next(), 900f, 0.8f) * 1.4f;
            var tone = MathF.Sin(MathF.Tau * 180f * t) * 0.35f;
            s[i] = envelope * (rough + tone);
        }

        return s;
    }

    /// <summary>A bare foot on the deck's logs: a short muffled knock.</summary>
    public static float[] Footstep()
    {
        var s = Buffer(0.15f);
        var noise = new Noise(0xF007);
        var soft = new SoundFilter();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var scuff = soft.LowPass(noise.Next(), 750f) * Hit(t, 0.003f, 40f);
            s[i] = (1.2f * scuff) + Mode(t, 148f, 38f, 0.7f) + Mode(t, 390f, 60f, 0.2f);
        }

        return s;
    }

    /// <summary>Putting on a piece of clothing: two rustles of cloth.</summary>
    public static float[] Equip()
    {
        var s = Buffer(0.3f);
        var noise = new Noise(0xC107);
        var cloth = new SoundFilter();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var shape = Hump(t, 0f, 0.14f) + (0.7f * Hump(t, 0.12f, 0.16f));
            s[i] = cloth.BandPass(noise.Next(), 2800f + (800f * MathF.Sin(MathF.Tau * 9f * t)), 0.6f) * shape;
        }

        return s;
    }

    /// <summary>A tool swung through the air.</summary>
    public static float[] Swing()
    {
        var s = Buffer(0.28f);
        var noise = new Noise(0x5719);
        var air = new SoundFilter();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            s[i] = air.BandPass(noise.Next(), 450f + (1400f * MathF.Sin(MathF.PI * t / 0.28f)), 1.8f) * Hump(t, 0f, 0.26f);
        }

        return s;
    }

    private static float Burst(float t, float start, float length)
    {
        var x = (t - start) / length;
        return x is < 0f or > 1f ? 0f : MathF.Sin(MathF.PI * MathF.Sqrt(x)) * (1f - x);
    }
}
