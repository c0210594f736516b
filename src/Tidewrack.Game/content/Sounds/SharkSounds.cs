using static Tidewrack.Game.Content.Sounds.Synth;

namespace Tidewrack.Game.Content.Sounds;

/// <summary>
/// The shark's sounds: the chomp of one bite (a dull blow, the snap of the teeth, water after it), the gnawing of wood
/// that loops while it tears at the raft (splintering cracks over a creak), a weapon striking it, and its end.
/// </summary>
internal static class SharkSounds
{
    public static float[] Chomp()
    {
        var s = Buffer(0.42f);
        var noise = new Noise(0x9E3779B9);
        var water = new SoundFilter();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;

            // The blow: a low note that drops in pitch as it dies away.
            var thump = MathF.Sin(MathF.Tau * (95f - (60f * t)) * t) * MathF.Exp(-t * 14f);

            // The teeth: a short bright crack at the start.
            var crack = noise.Next() * MathF.Exp(-t * 120f);

            // The water: a soft rush of low noise after the snap.
            var rush = water.LowPass(noise.Next(), 700f) * Hit(t - 0.03f, 0.03f, 8f);
            s[i] = (0.75f * thump) + (0.45f * crack) + (0.9f * rush);
        }

        return s;
    }

    public static float[] Gnaw()
    {
        const float length = 1.8f;
        var take = Buffer(length + 0.3f);
        var noise = new Noise(0x2545F491);
        var bright = new SoundFilter();

        // Splinters at uneven moments; each a burst of bright noise that dies in a few hundredths.
        float[] cracks = [0.05f, 0.21f, 0.33f, 0.58f, 0.71f, 0.95f, 1.12f, 1.2f, 1.44f, 1.63f];
        for (var i = 0; i < take.Length; i++)
        {
            var t = i / (float)Rate;
            var splinter = 0f;
            foreach (var c in cracks)
            {
                var d = ((t - c) % length + length) % length;
                if (d < 0.08f)
                {
                    splinter += MathF.Exp(-d * 70f);
                }
            }

            // The creak: a rough low tone that swells twice a loop.
            var swell = 0.5f - (0.5f * MathF.Cos(MathF.Tau * 2f * t / length));
            var creak = MathF.Sin(MathF.Tau * 110f * t) * MathF.Sin(MathF.Tau * 3f * t) * swell;
            take[i] = (0.6f * bright.HighPass(noise.Next(), 1800f) * splinter) + (0.18f * creak);
        }

        return Loop(take, length, 0.25f);
    }

    /// <summary>A weapon striking the shark: a wet smack and the water thrown up.</summary>
    public static float[] Hurt()
    {
        var s = Buffer(0.5f);
        var noise = new Noise(0x54A2C);
        var smack = new SoundFilter();
        var spray = new SoundFilter();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var thump = MathF.Sin(MathF.Tau * (85f - (35f * t)) * t) * MathF.Exp(-t * 16f);
            var wet = smack.LowPass(noise.Next(), 1600f) * Hit(t, 0.002f, 30f);
            var water = spray.BandPass(noise.Next(), 900f, 0.9f) * Hit(t - 0.05f, 0.03f, 7f);
            s[i] = thump + (0.9f * wet) + (0.7f * water);
        }

        return s;
    }

    /// <summary>The shark's end: a great splash as it rolls over, and a low rumble going down.</summary>
    public static float[] Die()
    {
        var splash = SeaSounds.BigSplash();
        var s = Buffer(1.5f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var sink = MathF.Sin(MathF.Tau * (60f - (25f * t)) * t) * Hit(t, 0.05f, 2.2f);
            s[i] = (i < splash.Length ? splash[i] * 2.2f : 0f) + (0.6f * sink);
        }

        return s;
    }
}
