namespace Tidewrack.Engine.Drawing;

/// <summary>
/// Distance fog: a pixel at distance d keeps exp(-(density * d)²) of its own colour and takes the rest from
/// <see cref="Colour"/>.
/// </summary>
public sealed class FogSettings
{
    public bool Enabled { get; set; } = true;

    public Colour Colour { get; set; } = new(0.74f, 0.84f, 0.92f);

    public float Density { get; set; } = 0.0022f;

    /// <summary>How much of the fog colour a point at this distance shows (0 none, 1 only fog).</summary>
    public float AmountAt(float distance)
    {
        if (!Enabled || Density <= 0f)
        {
            return 0f;
        }

        var x = Density * Math.Max(0f, distance);
        return 1f - MathF.Exp(-(x * x));
    }
}
