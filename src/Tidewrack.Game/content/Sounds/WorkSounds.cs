using static Tidewrack.Game.Content.Sounds.Synth;

namespace Tidewrack.Game.Content.Sounds;

/// <summary>What making and building sounds like: a thing taken, a craft or a station done, a block laid or pried off, a level, a shot.</summary>
internal static class WorkSounds
{
    /// <summary>Something taken: a soft pop and two rising chime notes.</summary>
    public static float[] Pickup()
    {
        var s = Buffer(0.34f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var pop = MathF.Sin(MathF.Tau * (280f + (2600f * t)) * t) * MathF.Exp(-t * 90f);
            s[i] = (0.6f * pop) + (0.55f * Chime(t - 0.01f, 988f, 16f)) + (0.55f * Chime(t - 0.075f, 1319f, 13f));
        }

        return s;
    }

    /// <summary>A craft done: two knocks of the work, then a bright rising three-note chime.</summary>
    public static float[] CraftDone()
    {
        var s = Buffer(1.4f);
        var noise = new Noise(0xC4AF7);
        float[] work = [0f, 0.12f];
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var knocks = 0f;
            foreach (var at in work)
            {
                var d = t - at;
                knocks += Mode(d, 420f, 34f) + Mode(d, 985f, 55f, 0.45f) + (d >= 0f ? noise.Next() * MathF.Exp(-d * 300f) * 0.4f : 0f);
            }

            var chime = Chime(t - 0.24f, 523.25f, 6f) + Chime(t - 0.32f, 659.25f, 6f) + Chime(t - 0.4f, 783.99f, 5.5f);
            s[i] = (0.55f * knocks) + (0.45f * chime);
        }

        return s;
    }

    /// <summary>A station done: a small bell struck twice, a third higher the second time (a bell's uneven partials).</summary>
    public static float[] StationDone()
    {
        var s = Buffer(1.9f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            s[i] = Bell(t, 1046.5f) + (0.85f * Bell(t - 0.2f, 1318.5f));
        }

        return s;
    }

    /// <summary>A block laid on the raft: a heavy wooden knock.</summary>
    public static float[] BlockPlace()
    {
        var s = Buffer(0.4f);
        var noise = new Noise(0xB10C);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var wood = Mode(t, 190f, 17f) + Mode(t, 432f, 29f, 0.6f) + Mode(t, 871f, 46f, 0.35f) + Mode(t, 1650f, 75f, 0.15f);
            var thud = MathF.Sin(MathF.Tau * (95f - (30f * t)) * t) * MathF.Exp(-t * 22f);
            s[i] = (0.8f * wood) + (0.6f * thud) + (noise.Next() * MathF.Exp(-t * 350f) * 0.5f);
        }

        return s;
    }

    /// <summary>An axe biting into a palm: a hollow knock of wet wood and the chips flying.</summary>
    public static float[] Chop()
    {
        var s = Buffer(0.35f);
        var noise = new Noise(0xC40F);
        var chips = new SoundFilter();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var wood = Mode(t, 310f, 24f) + Mode(t, 655f, 38f, 0.5f) + Mode(t, 1240f, 60f, 0.25f);
            var bite = chips.BandPass(noise.Next(), 2600f, 1.2f) * Hit(t, 0.001f, 45f);
            s[i] = (0.8f * wood) + (0.9f * bite);
        }

        return s;
    }

    /// <summary>A blade or a shot striking something hard: a short bright knock with a ring over it.</summary>
    public static float[] Strike()
    {
        var s = Buffer(0.3f);
        var noise = new Noise(0x57A1);
        var tick = new SoundFilter();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var ring = Mode(t, 1870f, 28f, 0.35f) + Mode(t, 2960f, 40f, 0.2f);
            var knock = Mode(t, 240f, 35f, 0.7f) + (tick.HighPass(noise.Next(), 1500f) * Hit(t, 0.0005f, 90f));
            s[i] = knock + ring;
        }

        return s;
    }

    /// <summary>A block pried off: the wood creaks, cracks free and clatters.</summary>
    public static float[] BlockRemove()
    {
        var s = Buffer(0.6f);
        var noise = new Noise(0xC2EA4);
        var creak = new SoundFilter();
        var crack = new SoundFilter();
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            phase += (85f + (70f * MathF.Min(1f, t / 0.26f))) / Rate;
            var saw = 2f * (phase - MathF.Floor(phase + 0.5f));
            var strain = creak.BandPass(saw, 720f, 6f) * Hump(t, 0f, 0.28f) * (0.7f + (0.3f * MathF.Sin(MathF.Tau * 31f * t)));
            var d = t - 0.26f;
            var snap = d >= 0f ? crack.HighPass(noise.Next(), 1200f) * MathF.Exp(-d * 60f) : 0f;
            var clatter = Mode(d, 305f, 30f, 0.6f) + Mode(d, 722f, 45f, 0.35f) + Mode(t - 0.38f, 520f, 40f, 0.3f);
            s[i] = (0.9f * strain) + snap + clatter;
        }

        return s;
    }

    /// <summary>A new level: a quick climb up a major chord that rings on.</summary>
    public static float[] LevelUp()
    {
        var s = Buffer(1.8f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var v = 0f;
            for (var n = 0; n < notes.Length; n++)
            {
                v += Chime(t - (n * 0.085f), notes[n], n == notes.Length - 1 ? 4f : 6.5f);
            }

            s[i] = v;
        }

        return s;
    }

    /// <summary>A shot: a sharp crack, a low boom and its short echo off the water.</summary>
    public static float[] Shot()
    {
        var s = Buffer(0.7f);
        var noise = new Noise(0x5407);
        var tail = new SoundFilter();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var white = noise.Next();
            var crack = white * Hit(t, 0.0005f, 45f);
            var boom = MathF.Sin(MathF.Tau * (70f - (25f * t)) * t) * MathF.Exp(-t * 11f);
            var echo = tail.LowPass(white, 900f) * Hit(t - 0.06f, 0.02f, 7f) * 0.6f;
            s[i] = crack + (0.9f * boom) + echo;
        }

        return s;
    }

    /// <summary>A struck bell: partials at a bell's uneven ratios, the higher dying sooner.</summary>
    private static float Bell(float t, float f)
    {
        if (t < 0f)
        {
            return 0f;
        }

        var attack = MathF.Min(1f, t / 0.002f);
        return attack * (Mode(t, f, 3.2f) + Mode(t, f * 2.0f, 4.6f, 0.45f) + Mode(t, f * 2.76f, 6f, 0.32f) + Mode(t, f * 4.07f, 8.5f, 0.18f) + Mode(t, f * 5.4f, 11f, 0.1f));
    }
}
