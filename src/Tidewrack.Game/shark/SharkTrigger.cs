using System.Numerics;
using Tidewrack.Engine.Audio;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Content.Animation;
using Tidewrack.Game.Content.Sounds;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Sharks;

/// <summary>
/// The bite volume on the shark's mouth, on every peer. What it swims into decides: a defence (or the raft while no
/// raft attack is allowed) makes the shark dive under it; a foundation block while one is allowed is bitten; a player
/// is bitten whatever else happens. A bite is seen (chips of wood or blood) and heard. What the mouth stays in is bitten
/// again once a lunge (a lunge that does not take the mouth out of the block still bites), and a mouth that slips out
/// and back in within half a lunge does not bite twice.
/// </summary>
public sealed class SharkTrigger : Component
{
    /// <summary>What one bite adds to a foundation block's damage.</summary>
    public const int BiteDamage = 8;

    /// <summary>What one bite costs a player's health.</summary>
    public const float PlayerBite = 0.05f;

    public Shark? shark;

    /// <summary>Plays the chomp of each bite.</summary>
    public AudioSource? chomp;

    /// <summary>A bite sooner than this after the last one on the same thing is a slip of the mouth, not a bite.</summary>
    public const float SameBiteWithin = SharkAnimations.BiteLength / 2f;

    private SharkStatics _statics = new();
    private IRaftBites? _raft;

    // What the mouth touches now or touched within a lunge, whether it is still in, and when it was last bitten.
    private readonly Dictionary<SceneObject, (bool Inside, float Bitten)> _touching = [];
    private readonly List<SceneObject> _scratch = [];

    protected override void Wake()
    {
        _statics = SharkStatics.Of(Runtime);
        _raft = Runtime.Objects.FindComponent<IRaftBites>();
    }

    protected override void TriggerEnter(ColliderShape other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var touched = other.Object;
        var now = (float)Runtime.Clock.Time;
        if (_touching.TryGetValue(touched, out var seen) && now - seen.Bitten < SameBiteWithin)
        {
            _touching[touched] = (true, seen.Bitten);
            return;
        }

        _touching[touched] = (true, now);
        Touch(touched);
    }

    protected override void TriggerExit(ColliderShape other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (_touching.TryGetValue(other.Object, out var seen))
        {
            _touching[other.Object] = (false, seen.Bitten);
        }
    }

    /// <summary>Bites again, once a lunge, what the mouth stays in: the raft while it is biting it, a player always.</summary>
    protected override void Tick()
    {
        if (_touching.Count == 0)
        {
            return;
        }

        var now = (float)Runtime.Clock.Time;
        _scratch.Clear();
        _scratch.AddRange(_touching.Keys);
        foreach (var touched in _scratch)
        {
            var (inside, bitten) = _touching[touched];
            if (touched.IsDestroyed || !touched.ActiveInHierarchy || (!inside && now - bitten >= SameBiteWithin))
            {
                _touching.Remove(touched);
            }
            else if (inside && now - bitten >= SharkAnimations.BiteLength
                && !_statics.sharkDie && ((touched.CompareTag("Foundation") && _statics.isBuildAttack) || touched.CompareTag("Player")))
            {
                _touching[touched] = (true, now);
                Touch(touched);
            }
        }
    }

    protected override void OnDisabled() => _touching.Clear();

    /// <summary>The mouth swam into <paramref name="touched"/>.</summary>
    internal void Touch(SceneObject touched)
    {
        if (shark is null)
        {
            return;
        }

        if (touched.CompareTag("Defence") || ((touched.CompareTag("Foundation") || touched.CompareTag("Trap")) && !_statics.canAttack))
        {
            shark.CheckObstracle();
        }
        else if (touched.CompareTag("Foundation"))
        {
            shark.AttackRaft();
            _raft ??= Runtime.Objects.FindComponent<IRaftBites>();
            _raft?.Bite(touched, BitePoint(), BiteDamage);
            shark.woodParticle?.Get<ParticleBurst>()?.Play();
            Chomp();
        }

        if (touched.CompareTag("Player") && touched.GetInParents<PlayerController>() is { } player)
        {
            player.Health -= PlayerBite;
            ParticleBurst.Spawn(Runtime, BurstKind.Blood, Transform.Position, Vector3.UnitY);
            Chomp();
            GameSound.PlayAt(Runtime, SoundNames.Hurt, player.Transform.Position);
        }
    }

    /// <summary>Just ahead of the mouth, level: inside what it bit rather than at its edge.</summary>
    private Vector3 BitePoint()
    {
        var ahead = shark!.Transform.Forward;
        ahead.Y = 0f;
        return ahead.LengthSquared() > 1e-6f ? Transform.Position + (Vector3.Normalize(ahead) * Content.Models.SharkModel.MouthRadius) : Transform.Position;
    }

    private void Chomp() => chomp?.PlayOneShot(SoundLibrary.Clip(SoundNames.SharkBite));
}
