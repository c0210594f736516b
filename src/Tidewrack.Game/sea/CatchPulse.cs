using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Sea;

/// <summary>Makes the catch button throb while it is on, so a player sees at once that a fish is biting.</summary>
public sealed class CatchPulse : Component
{
    public float rate = 9f;
    public float depth = 0.09f;

    private UiRect? _rect;

    protected override void Wake() => _rect = Get<UiRect>();

    protected override void Tick()
    {
        if (_rect is not null)
        {
            var s = 1f + (depth * MathF.Abs(MathF.Sin(rate * (float)Runtime.Clock.Time)));
            _rect.Scale = new Vector2(s, s);
        }
    }

    protected override void OnDisabled()
    {
        if (_rect is not null)
        {
            _rect.Scale = Vector2.One;
        }
    }
}
