using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Content.Models;

/// <summary>The soft glow round a flame or a lamp: one glowing spot that stays while the light is shown.</summary>
public sealed class Halo : Component
{
    public Colour colour = new(1f, 0.62f, 0.25f, 0.55f);

    public float size = 1.2f;

    private ParticleBurst? _burst;

    protected override void Wake()
    {
        _burst = Object.Get<ParticleBurst>() ?? Object.Add(new ParticleBurst { PlayOnEnable = false });
        _burst.Style = new BurstStyle(1, float.MaxValue, 0f, 0f, 0f, 0f, size, colour, colour, true);
    }

    protected override void Tick()
    {
        if (_burst is { IsPlaying: false } burst)
        {
            burst.Play();
        }
    }
}
