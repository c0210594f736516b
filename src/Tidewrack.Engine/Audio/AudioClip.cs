namespace Tidewrack.Engine.Audio;

/// <summary>A sound: a file (WAV or OGG, read when first played) or mono samples made in code (-1 to 1).</summary>
public sealed class AudioClip
{
    private AudioClip(string name, string? filePath, float[]? samples, int sampleRate)
    {
        Name = name;
        FilePath = filePath;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public string? FilePath { get; }

    public float[]? Samples { get; }

    public int SampleRate { get; }

    /// <summary>Seconds, for clips made from samples; 0 when only a file is known.</summary>
    public float Length => Samples is null ? 0f : Samples.Length / (float)SampleRate;

    public static AudioClip FromFile(string name, string path) => new(name, path, null, 0);

    public static AudioClip FromSamples(string name, float[] samples, int sampleRate = 22050)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        return new AudioClip(name, null, samples, sampleRate);
    }

    public override string ToString() => Name;
}
