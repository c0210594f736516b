namespace Tidewrack.Engine.Randomness;

/// <summary>
/// The runtime's random source. Integer ranges exclude the upper bound, float ranges include both bounds.
/// Seeded per runtime so that tests can fix every draw.
/// </summary>
public sealed class RandomSource(int seed)
{
    private readonly Random _random = new(seed);

    public int Seed { get; } = seed;

    /// <summary>An integer in [min, max), the upper bound excluded; min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max], both bounds included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }

        // Draw over 2^24 + 1 steps so that both ends can come out exactly.
        const int Steps = 1 << 24;
        var k = _random.Next(0, Steps + 1);
        return min + ((max - min) * k / Steps);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    public bool Chance(float probability) => Range(0f, 1f) < probability;
}
