namespace Tidewrack.Engine.Drawing;

/// <summary>
/// How a particle burst looks and moves: how many particles, how long they live, how fast and how widely
/// they are thrown (a cone around the object's up axis), how much gravity pulls them, their size and colours.
/// </summary>
public readonly record struct BurstStyle(
    int Count,
    float Lifetime,
    float Speed,
    float SpreadDegrees,
    float Gravity,
    float Drag,
    float Size,
    Colour Start,
    Colour End,
    bool Glow)
{
    public static BurstStyle Of(BurstKind kind) => kind switch
    {
        BurstKind.Splash => new(42, 1.0f, 3.6f, 32f, 1f, 0.4f, 0.08f, new Colour(0.9f, 0.96f, 1f, 0.95f), new Colour(0.75f, 0.88f, 0.95f, 0f), false),
        BurstKind.Blood => new(30, 1.4f, 1.5f, 70f, 0.15f, 2.2f, 0.11f, new Colour(0.55f, 0.02f, 0.03f, 0.9f), new Colour(0.3f, 0f, 0.02f, 0f), false),
        BurstKind.Sparks => new(26, 0.45f, 5.5f, 65f, 0.6f, 1f, 0.035f, new Colour(1f, 0.92f, 0.55f, 1f), new Colour(1f, 0.35f, 0.05f, 0f), true),
        BurstKind.WoodChips => new(16, 0.8f, 2.6f, 55f, 1f, 0.5f, 0.055f, new Colour(0.72f, 0.52f, 0.3f, 1f), new Colour(0.55f, 0.38f, 0.2f, 0f), false),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown burst kind."),
    };
}
