namespace Tidewrack.Game.Content.Sounds;

/// <summary>
/// The small kit the game's sounds are made with: noise, decaying tones, a filter that can be swept, and the finish
/// every sound gets (levelled to its loudness, peaks held under full scale, no click at either end). All of it runs
/// once at start-up, the same on every run.
/// </summary>
internal static class Synth
{
    public const int Rate = 22050;

    /// <summary>Samples for <paramref name="seconds"/>.</summary>
    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>A tone that starts at once and dies away at <paramref name="decay"/> per second (a struck thing's mode).</summary>
    public static float Mode(float t, float frequency, float decay, float amplitude = 1f) =>
        t < 0f ? 0f : amplitude * MathF.Sin(MathF.Tau * frequency * t) * MathF.Exp(-decay * t);

    /// <summary>Rises over <paramref name="attack"/> seconds, then dies away at <paramref name="decay"/> per second.</summary>
    public static float Hit(float t, float attack, float decay) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-decay * (t - attack));

    /// <summary>0 outside <paramref name="start"/> to <paramref name="start"/> + <paramref name="length"/>, a smooth hump inside.</summary>
    public static float Hump(float t, float start, float length)
    {
        var x = (t - start) / length;
        return x is <= 0f or >= 1f ? 0f : MathF.Sin(MathF.PI * x) * MathF.Sin(MathF.PI * x);
    }

    /// <summary>A bell-like chime: a few partials of <paramref name="frequency"/>, the higher dying sooner.</summary>
    public static float Chime(float t, float frequency, float decay)
    {
        if (t < 0f)
        {
            return 0f;
        }

        var attack = MathF.Min(1f, t / 0.004f);
        return attack * (Mode(t, frequency, decay) + Mode(t, frequency * 2f, decay * 1.6f, 0.32f) + Mode(t, frequency * 3.01f, decay * 2.4f, 0.12f));
    }

    /// <summary>
    /// Levels the sound to <paramref name="loudnessDb"/> (the RMS of its loud part, in dB of full scale), holds its peaks
    /// under full scale, and fades its ends so it starts and stops without a click (a loop keeps its ends).
    /// </summary>
    public static float[] Finish(float[] samples, float loudnessDb, bool loop = false)
    {
        if (!loop)
        {
            Fade(samples, 0.0015f, 0.012f);
        }

        var rms = GatedRms(samples);
        if (rms > 0f)
        {
            var gain = MathF.Pow(10f, loudnessDb / 20f) / rms;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] = Limit(samples[i] * gain);
            }
        }

        return samples;
    }

    /// <summary>
    /// Makes a loop of <paramref name="length"/> seconds from a longer take: its tail is laid over its head with an
    /// equal-power cross-fade, so the loop joins without a seam.
    /// </summary>
    public static float[] Loop(float[] take, float length, float overlap)
    {
        var n = (int)(length * Rate);
        var x = Math.Min((int)(overlap * Rate), take.Length - n);
        var loop = new float[n];
        Array.Copy(take, loop, n);
        for (var i = 0; i < x; i++)
        {
            var k = (i + 0.5f) / x;
            loop[i] = (take[i] * MathF.Sin(k * MathF.PI / 2f)) + (take[n + i] * MathF.Cos(k * MathF.PI / 2f));
        }

        return loop;
    }

    /// <summary>The RMS over 10 ms windows no more than 25 dB below the loudest window: the part that is heard.</summary>
    public static float GatedRms(ReadOnlySpan<float> samples)
    {
        const int window = Rate / 100;
        var count = (samples.Length + window - 1) / window;
        var energies = new double[count];
        var loudest = 0.0;
        for (var w = 0; w < count; w++)
        {
            var e = 0.0;
            var end = Math.Min(samples.Length, (w + 1) * window);
            for (var i = w * window; i < end; i++)
            {
                e += samples[i] * (double)samples[i];
            }

            energies[w] = e / Math.Max(1, end - (w * window));
            loudest = Math.Max(loudest, energies[w]);
        }

        var floor = loudest * Math.Pow(10, -2.5);
        double sum = 0;
        var kept = 0;
        foreach (var e in energies)
        {
            if (e >= floor && e > 0)
            {
                sum += e;
                kept++;
            }
        }

        return kept == 0 ? 0f : (float)Math.Sqrt(sum / kept);
    }

    /// <summary>Soft above 0.8, never reaching 0.98.</summary>
    private static float Limit(float x)
    {
        var a = MathF.Abs(x);
        if (a <= 0.8f)
        {
            return x;
        }

        return MathF.CopySign(0.8f + (0.18f * MathF.Tanh((a - 0.8f) / 0.18f)), x);
    }

    private static void Fade(float[] samples, float inSeconds, float outSeconds)
    {
        var fadeIn = Math.Min(samples.Length / 2, (int)(inSeconds * Rate));
        var fadeOut = Math.Min(samples.Length / 2, (int)(outSeconds * Rate));
        for (var i = 0; i < fadeIn; i++)
        {
            samples[i] *= i / (float)fadeIn;
        }

        for (var i = 0; i < fadeOut; i++)
        {
            samples[samples.Length - 1 - i] *= i / (float)fadeOut;
        }
    }
}
