using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Sharks;

/// <summary>
/// A little foam where the dorsal fin cuts the surface: while the fin's tip stands out of the water and the body is under
/// it, and the shark is moving, a small splash is thrown at the waterline every few tenths of a second.
/// </summary>
public sealed class FinWake : Component
{
    public float every = 0.28f;

    private static readonly BurstStyle Foam = new(7, 0.7f, 0.9f, 70f, 0.6f, 1.6f, 0.07f, new Colour(0.95f, 0.98f, 1f, 0.85f), new Colour(0.85f, 0.93f, 0.97f, 0f), false);

    private ParticleBurst? _burst;
    private Transform? _root;
    private Vector3 _last;
    private float _next;

    protected override void Wake()
    {
        var foam = Runtime.CreateObject("FinFoam", Transform);
        _burst = foam.Add(new ParticleBurst { Style = Foam, PlayOnEnable = false });
        _root = Transform.Parent;
    }

    protected override void Tick()
    {
        var now = (float)Runtime.Clock.Time;
        if (_burst is null || _root is null || now < _next)
        {
            return;
        }

        _next = now + every;
        var tip = Transform.Position;
        var moved = Vector3.DistanceSquared(tip, _last) > 0.01f;
        _last = tip;
        if (!moved || tip.Y <= 0.02f || _root.Position.Y >= 0f)
        {
            return;
        }

        _burst.Transform.Position = new Vector3(tip.X, 0.02f, tip.Z);
        _burst.Transform.Rotation = Quaternion.Identity;
        _burst.Play();
    }
}
