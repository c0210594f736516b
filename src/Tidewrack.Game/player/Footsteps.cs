using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Content.Sounds;
using Tidewrack.Game.Platform.Network;

namespace Tidewrack.Game.Player;

/// <summary>
/// The character's steps, on every peer, from how it moves: a step on the deck every stride while it walks, a stroke
/// every few metres while it swims, and a splash as it goes into the sea. The player hears their own in both ears,
/// the others' from where they are.
/// </summary>
public sealed class Footsteps : Component
{
    /// <summary>Metres between steps on the deck, and between strokes in the water.</summary>
    public const float Stride = 0.8f;
    public const float Stroke = 1.7f;

    /// <summary>Feet above this height are out of the water; below <see cref="WetBelow"/> the character swims.</summary>
    public const float DryAbove = -0.6f;
    public const float WetBelow = -0.9f;

    /// <summary>Faster than this up or down, the character is jumping or falling, not walking.</summary>
    public const float Airborne = 2.2f;

    private Vector3? _last;
    private float _walked;
    private bool _wet;

    /// <summary>Steps, strokes and splashes heard so far (for tests).</summary>
    public int Steps { get; private set; }

    public int Strokes { get; private set; }

    public int Splashes { get; private set; }

    protected override void LateTick()
    {
        var now = Transform.Position;
        var dt = Runtime.Clock.FrameTime;
        if (_last is not { } last || dt <= 0f)
        {
            _last = now;
            _wet = now.Y < WetBelow;
            return;
        }

        _last = now;
        var moved = new Vector3(now.X - last.X, 0f, now.Z - last.Z).Length();
        if (moved > 3f)
        {
            // Put somewhere else at once (a climb, a respawn): no steps on the way.
            _walked = 0f;
            return;
        }

        var wasWet = _wet;
        _wet = now.Y < WetBelow || (_wet && now.Y < DryAbove);
        if (_wet && !wasWet)
        {
            Splashes++;
            GameSound.PlayAt(Runtime, SoundNames.BigSplash, now with { Y = 0f });
            _walked = 0f;
            return;
        }

        if (!_wet && MathF.Abs(now.Y - last.Y) / dt > Airborne)
        {
            return;
        }

        _walked += moved;
        var every = _wet ? Stroke : Stride;
        if (_walked < every)
        {
            return;
        }

        _walked -= every;
        if (_wet)
        {
            Strokes++;
            Heard(SoundNames.Swim, now);
        }
        else
        {
            Steps++;
            Heard(SoundNames.Footstep, now);
        }
    }

    private void Heard(string sound, Vector3 at)
    {
        if (Get<NetworkIdentity>() is not { ViewId: not 0 } identity || identity.IsMine)
        {
            GameSound.Play(Runtime, sound);
        }
        else
        {
            GameSound.PlayAt(Runtime, sound, at);
        }
    }
}
