using System.Numerics;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Content.Models;

/// <summary>Makes a flame breathe: its size wavers a little, never twice the same.</summary>
public sealed class Flicker : Component
{
    private float _phase;

    protected override void Begin() => _phase = Runtime.Random.Range(0f, 10f);

    protected override void Tick()
    {
        var t = (float)Runtime.Clock.Time + _phase;
        var s = 1f + (0.12f * MathF.Sin(t * 17f)) + (0.07f * MathF.Sin(t * 29f));
        Transform.LocalScale = new Vector3(s, 1f + ((s - 1f) * 1.6f), s);
    }
}
