using System.Numerics;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Drawing;

/// <summary>
/// Light from far away (the sun) shining along its object's forward (+Z). The first running one lights the
/// scene and places the sun in the sky; the ambient colour is in the runtime's <see cref="RenderSettings"/>.
/// </summary>
public sealed class DirectionalLight : Component
{
    public Colour Colour { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    /// <summary>The unit direction the light travels in (from the sun toward the scene).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    /// <summary>Points the light so that it travels along <paramref name="direction"/>.</summary>
    public void ShineAlong(Vector3 direction) => Transform.Rotation = Maths.MathUtil.LookRotation(direction, MathF.Abs(Vector3.Normalize(direction).Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);

    protected override void OnEnabled() => Runtime.Drawing.Add(this);

    protected override void OnDisabled() => Runtime.Drawing.Remove(this);
}
