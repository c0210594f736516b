using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Player;

/// <summary>
/// A name floating in the world over a character: drawn as text where its object appears on the main camera's
/// screen, smaller further away, gone behind the camera or beyond <see cref="range"/>. Empty text draws nothing.
/// </summary>
public sealed class NameTag : Component
{
    public string text = "";
    public Colour colour = new(1f, 0.97f, 0.9f);

    /// <summary>Pixel size at <see cref="referenceDistance"/>; nearer names grow up to <see cref="largest"/>.</summary>
    public float size = 22f;
    public float referenceDistance = 6f;
    public float smallest = 12f;
    public float largest = 28f;
    public float range = 60f;

    protected override void OnEnabled() => NameTagSystem.Of(Runtime).Add(this);

    protected override void OnDisabled() => NameTagSystem.Of(Runtime).Remove(this);
}
