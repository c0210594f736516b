using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Drawing;

/// <summary>
/// A small light that shines all around its object and fades out at <see cref="Range"/>: a flame or a lamp. It
/// shows only as much as the runtime's <see cref="RenderSettings.LampStrength"/> lets it (little by day, fully at
/// night); the nearest few to a camera light what it draws.
/// </summary>
public sealed class PointLight : Component
{
    public Colour Colour { get; set; } = new(1f, 0.66f, 0.32f);

    public float Intensity { get; set; } = 1f;

    /// <summary>Metres from the light where it has faded to nothing.</summary>
    public float Range { get; set; } = 6f;

    protected override void OnEnabled() => Runtime.Drawing.Add(this);

    protected override void OnDisabled() => Runtime.Drawing.Remove(this);
}
