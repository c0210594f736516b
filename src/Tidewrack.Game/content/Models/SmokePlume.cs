using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Content.Models;

/// <summary>Smoke that rises from a fire while it burns: a puff now and then, drifting up, spreading and fading.</summary>
public sealed class SmokePlume : Component
{
    /// <summary>Seconds between two puffs.</summary>
    public float interval = 0.35f;

    /// <summary>How a puff looks and moves.</summary>
    public BurstStyle style = Puff;

    public static readonly BurstStyle Puff = new(1, 3.2f, 0.45f, 14f, -0.045f, 0.35f, 0.16f, new Colour(0.78f, 0.76f, 0.74f, 0.5f), new Colour(0.6f, 0.6f, 0.62f, 0f), false);

    private ParticleBurst? _burst;
    private float _next;

    public ParticleBurst? Burst => _burst;

    protected override void Wake()
    {
        _burst = Object.Get<ParticleBurst>() ?? Object.Add(new ParticleBurst { PlayOnEnable = false });
        _burst.Style = style;
    }

    protected override void OnEnabled() => _next = 0f;

    protected override void Tick()
    {
        _next -= Runtime.Clock.FrameTime;
        if (_next <= 0f && _burst is { } burst)
        {
            burst.Play();
            _next = interval;
        }
    }
}
