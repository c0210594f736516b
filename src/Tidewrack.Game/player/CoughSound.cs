/*
 * Synthesises the cough on the first read of Clip: Make shapes seeded noise and a 180 Hz tone with
 * two Burst envelopes, and later reads share that clip.
 */
using Tidewrack.Engine.Audio;

namespace Tidewrack.Game.Player;

/// <summary>The cough of a parched or starving player: two short rough bursts, made once.</summary>
public static class CoughSound
{
    private const int Rate = 22050;

    private static readonly Lazy<AudioClip> Shared = new(Make);

    public static AudioClip Clip => Shared.Value;

    private static AudioClip Make()
    {
        var samples = new float[(int)(Rate * 0.55f)];
        // Must stay nonzero, or the xorshift steps below would yield only zeros.
        uint noise = 0x2545F491;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            // Two bursts: a sharp one and a weaker echo.
            var envelope = Burst(t, 0.02f, 0.16f) + (0.6f * Burst(t, 0.27f, 0.2f));
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            var white = (noise / (float)uint.MaxValue * 2f) - 1f;
            var throat = MathF.Sin(2f * MathF.PI * 180f * t) * 0.35f;
            samples[i] = envelope * ((white * 0.65f) + throat) * 0.5f;
        }

        return AudioClip.FromSamples("Cough", samples, Rate);
    }

    /// <summary>
    /// Silent outside the burst; the square root pulls the peak forward, to about 0.8 near a sixth
    /// of the length, leaving a longer fade.
    /// </summary>
    private static float Burst(float t, float start, float length)
    {
        var x = (t - start) / length;
        return x is < 0f or > 1f ? 0f : MathF.Sin(MathF.PI * MathF.Sqrt(x)) * (1f - x);
    }
}
