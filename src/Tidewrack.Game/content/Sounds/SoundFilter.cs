namespace Tidewrack.Game.Content.Sounds;

/// <summary>
/// A two-pole filter whose cutoff and resonance may change every sample (a sweep stays stable): low, band and high pass
/// at once.
/// </summary>
internal struct SoundFilter
{
    private float _a;
    private float _b;

    public float Low { get; private set; }

    public float Band { get; private set; }

    public float High { get; private set; }

    public void Run(float x, float cutoff, float q = 0.707f)
    {
        var g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 15f, Synth.Rate * 0.45f) / Synth.Rate);
        var k = 1f / MathF.Max(0.1f, q);
        var a1 = 1f / (1f + (g * (g + k)));
        var a2 = g * a1;
        var a3 = g * a2;
        var v3 = x - _b;
        var v1 = (a1 * _a) + (a2 * v3);
        var v2 = _b + (a2 * _a) + (a3 * v3);
        _a = (2f * v1) - _a;
        _b = (2f * v2) - _b;
        Low = v2;
        Band = v1;
        High = x - (k * v1) - v2;
    }

    public float LowPass(float x, float cutoff, float q = 0.707f)
    {
        Run(x, cutoff, q);
        return Low;
    }

    public float BandPass(float x, float cutoff, float q)
    {
        Run(x, cutoff, q);
        return Band;
    }

    public float HighPass(float x, float cutoff, float q = 0.707f)
    {
        Run(x, cutoff, q);
        return High;
    }
}
