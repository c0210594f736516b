using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Drawing;

/// <summary>
/// A short burst of particles thrown from the object's position in a cone around its up axis (turn the object
/// so that up is the hit surface's normal). Plays each time it is enabled, so showing and hiding an effect object
/// replays it. Moves with game time; draws only in a window.
/// </summary>
public sealed class ParticleBurst : Component
{
    private readonly List<Particle> _particles = [];
    private BurstKind _kind = BurstKind.Splash;

    public BurstKind Kind
    {
        get => _kind;
        set
        {
            _kind = value;
            Style = BurstStyle.Of(value);
        }
    }

    public BurstStyle Style { get; set; } = BurstStyle.Of(BurstKind.Splash);

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Destroys the object once the last particle is gone (bursts made with <see cref="Spawn"/>).</summary>
    public bool DestroyWhenDone { get; set; }

    public IReadOnlyList<Particle> Particles => _particles;

    public bool IsPlaying => _particles.Count > 0;

    /// <summary>Makes an object at <paramref name="position"/> that plays one burst and then goes away.</summary>
    public static ParticleBurst Spawn(GameRuntime runtime, BurstKind kind, Vector3 position, Vector3? up = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var obj = runtime.CreateObject($"Burst {kind}");
        obj.Transform.Position = position;
        if (up is { } u && u.LengthSquared() > 1e-8f)
        {
            obj.Transform.Rotation = Maths.MathUtil.LookRotation(Perpendicular(u), u);
        }

        var burst = new ParticleBurst { Kind = kind, DestroyWhenDone = true, PlayOnEnable = false };
        obj.Add(burst);
        burst.Play();
        return burst;
    }

    /// <summary>Throws a new burst (on top of any particles still flying).</summary>
    public void Play()
    {
        var style = Style;
        var random = Runtime.Random;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var spread = Math.Clamp(style.SpreadDegrees, 0f, 180f) * MathF.PI / 180f;
        for (var i = 0; i < style.Count; i++)
        {
            // Even over the cone's cap: cos of the angle drawn uniformly.
            var cosAngle = random.Range(MathF.Cos(spread), 1f);
            var sinAngle = MathF.Sqrt(MathF.Max(0f, 1f - (cosAngle * cosAngle)));
            var around = random.Range(0f, 2f * MathF.PI);
            var local = new Vector3(sinAngle * MathF.Cos(around), cosAngle, sinAngle * MathF.Sin(around));
            var speed = style.Speed * random.Range(0.55f, 1f);
            var velocity = Vector3.Transform(local, rotation) * speed;
            var lifetime = style.Lifetime * random.Range(0.7f, 1f);
            var size = style.Size * random.Range(0.7f, 1.2f);
            _particles.Add(new Particle(origin, velocity, 0f, lifetime, size));
        }
    }

    public void Stop() => _particles.Clear();

    /// <summary>Moves the particles by <paramref name="seconds"/>; the runtime does this every frame.</summary>
    public void Advance(float seconds)
    {
        if (seconds <= 0f || _particles.Count == 0)
        {
            return;
        }

        var style = Style;
        var gravity = new Vector3(0f, -9.81f * style.Gravity, 0f);
        var keep = MathF.Exp(-style.Drag * seconds);
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }

            p.Velocity = (p.Velocity * keep) + (gravity * seconds);
            p.Position += p.Velocity * seconds;
            _particles[i] = p;
        }
    }

    protected override void OnEnabled()
    {
        Runtime.Drawing.Add(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisabled()
    {
        Runtime.Drawing.Remove(this);
        _particles.Clear();
    }

    protected override void Tick()
    {
        var hadParticles = _particles.Count > 0;
        Advance(Runtime.Clock.FrameTime);
        if (hadParticles && _particles.Count == 0 && DestroyWhenDone)
        {
            Object.Destroy();
        }
    }

    private static Vector3 Perpendicular(Vector3 v)
    {
        var other = MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(other, v));
    }
}
