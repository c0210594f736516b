using Tidewrack.Engine.Audio;

namespace Tidewrack.Game.Content.Sounds;

/// <summary>
/// The shark's sounds, made in code once: the chomp of one bite (a dull blow, the snap of the teeth, water after it)
/// and the gnawing of wood that loops while it tears at the raft (splintering cracks over a creak).
/// </summary>
public static class SharkSounds
{
    private const int Rate = 22050;

    private static readonly Lazy<AudioClip> ChompClip = new(MakeChomp);
    private static readonly Lazy<AudioClip> GnawClip = new(MakeGnaw);

    public static AudioClip Chomp => ChompClip.Value;

    public static AudioClip Gnaw => GnawClip.Value;

    private static AudioClip MakeChomp()
    {
        var samples = new float[(int)(Rate * 0.42f)];
        var noise = new Noise(0x9E3779B9);
        var low = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;

            // The blow: a low note that drops in pitch as it dies away.
            var thump = MathF.Sin(MathF.Tau * (95f - (60f * t)) * t) * MathF.Exp(-t * 14f);

            // The teeth: a short bright crack at the start.
            var crack = noise.Next() * MathF.Exp(-t * 120f);

            // The water: a soft rush of low noise after the snap.
            low += (noise.Next() - low) * 0.08f;
            var water = low * 2.2f * Envelope(t, 0.03f, 0.35f);
            samples[i] = Math.Clamp((0.75f * thump) + (0.45f * crack) + (0.5f * water), -1f, 1f) * 0.8f;
        }

        return AudioClip.FromSamples("SharkChomp", samples, Rate);
    }

    private static AudioClip MakeGnaw()
    {
        const float length = 1.8f;
        var samples = new float[(int)(Rate * length)];
        var noise = new Noise(0x2545F491);

        // Splinters at uneven moments; each a burst of bright noise that dies in a few hundredths.
        float[] cracks = [0.05f, 0.21f, 0.33f, 0.58f, 0.71f, 0.95f, 1.12f, 1.2f, 1.44f, 1.63f];
        var high = 0f;
        var previous = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var splinter = 0f;
            foreach (var c in cracks)
            {
                var d = t - c;
                if (d >= 0f && d < 0.08f)
                {
                    splinter += MathF.Exp(-d * 70f);
                }
            }

            // Bright noise: the difference of successive draws keeps the highs.
            var n = noise.Next();
            high = n - previous;
            previous = n;

            // The creak: a rough low tone that swells twice a loop, so the loop joins without a seam.
            var swell = 0.5f - (0.5f * MathF.Cos(MathF.Tau * 2f * t / length));
            var creak = MathF.Sin(MathF.Tau * 110f * t) * MathF.Sin(MathF.Tau * 3f * t) * swell;
            samples[i] = Math.Clamp((0.5f * high * splinter) + (0.18f * creak), -1f, 1f) * 0.7f;
        }

        return AudioClip.FromSamples("SharkGnaw", samples, Rate);
    }

    /// <summary>Rises over <paramref name="attack"/> seconds, then falls to nothing by <paramref name="end"/>.</summary>
    private static float Envelope(float t, float attack, float end) =>
        t < attack ? t / attack : t > end ? 0f : 1f - ((t - attack) / (end - attack));

    /// <summary>A small fixed noise source, so the sounds are the same on every run.</summary>
    private struct Noise(uint state)
    {
        private uint _state = state;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (float)uint.MaxValue * 2f) - 1f;
        }
    }
}
