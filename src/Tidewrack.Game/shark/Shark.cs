using System.Collections;
using System.Numerics;
using Tidewrack.Engine.Animation;
using Tidewrack.Engine.Audio;
using Tidewrack.Engine.Maths;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Routines;
using Tidewrack.Game.Content.Animation;
using Tidewrack.Game.Content.Sounds;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Sea;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Sharks;

/// <summary>
/// The shark. The room's master runs its decisions: it roams between random waypoints around where its last target was,
/// dives under what it bumps into, charges a player who stays in the target zone, and every 250 seconds may bite the
/// raft's foundations until a block breaks or the players have hit it five times. Weapons hurt it on every peer; below 0
/// health it dies, sinks, leaves a piece of meat and comes back 20 seconds later. Its place reaches the other peers
/// through the object's own replication, its state through the stream.
/// </summary>
public sealed partial class Shark : NetworkBehaviour, ISharkHealth
{
    public const string TemplateName = "Shark";
    public const string DieCall = "RpcSharkDie";
    public const string DamageCall = "RpcDamage";
    public const string LootCall = "RpcSharkLoot";
    public const string MeatTemplate = "Prefabs/Items/SharkMeat";

    /// <summary>Seconds counted toward the next raft attack.</summary>
    public const float RaftAttackEvery = 250f;

    /// <summary>Seconds a target must stay chosen before the charge.</summary>
    public const float ChargeAfter = 5f;

    /// <summary>Seconds from death to coming back.</summary>
    public const float RespawnAfter = 20f;

    /// <summary>More hits than this since the last retreat make the shark retreat.</summary>
    public const int HitsBeforeRetreat = 4;

    /// <summary>Roaming depth, the depth it dives to under an obstacle, the depth it sinks to dead and where it comes back.</summary>
    public const float RoamHeight = -0.2f;
    public const float DiveHeight = -1f;
    public const float SinkHeight = -2f;

    // Authored with the template.
    public float defaultSpeed = 1.9f;
    public SceneObject? woodParticle;
    public Component? componentDisable;

    // Run-time state.
    public float currentSpeed;
    public float attackTimer;
    public float attackTimer2;
    public bool isPlayerAttack;
    public bool isObstacle;
    public Vector3 newWaypointlocation;
    public Vector3 lastPlayerPosition;
    public ModelAnimator? animator;
    public AudioSource? audioSource;
    public Transform? target;

    private SharkStatics _statics = new();

    // The peers whose "RpcSharkDie" this death has heeded (one each): a peer that keeps sending it gets no more meat.
    private readonly HashSet<int> _deathsHeard = [];

    // The health last seen, to flinch when it drops, whoever lowered it.
    private float _seenHealth = SharkStatics.FullHealth;
    private float _hurtUntil;
    private int _dying;

    private static readonly IReadOnlyList<NetValueType> Layout =
    [
        NetValueType.Float, NetValueType.Bool, NetValueType.Bool, NetValueType.Float,
        NetValueType.Int, NetValueType.Bool, NetValueType.Bool, NetValueType.Bool,
    ];

    public override IReadOnlyList<NetValueType> StateLayout => Layout;

    /// <summary>The shark's health (one value per peer); below 0 while alive, this peer says it died.</summary>
    public float Health
    {
        get => _statics.health;
        set
        {
            _statics.health = value;
            if (value < 0f && !_statics.sharkDie)
            {
                Identity?.Call(DieCall, RpcTarget.All);
            }
        }
    }

    /// <summary>Hits since the last retreat; the fifth sends every peer the retreat.</summary>
    public int DmgCount
    {
        get => _statics.dmgCount;
        set
        {
            _statics.dmgCount = value;
            if (value > HitsBeforeRetreat && !_statics.sharkDie)
            {
                Identity?.Call(DamageCall, RpcTarget.All);
            }
        }
    }

    /// <summary>The point of the character the shark is after, or none; choosing one centres the roaming on it.</summary>
    public Transform? Target
    {
        get => target is { Object.IsDestroyed: false } t ? t : null;
        set
        {
            target = value;
            if (value is null)
            {
                attackTimer2 = 0f;
                _statics.canAttack = false;
                attackTimer = 0f;
                isPlayerAttack = false;
            }
            else
            {
                lastPlayerPosition = value.Position;
            }
        }
    }

    /// <summary>The state the model shows: 0 swimming, 1 attacking, 2 dying.</summary>
    public float SharkState
    {
        get => animator?.GetFloat(SharkAnimations.State) ?? 0f;
        private set => animator?.SetFloat(SharkAnimations.State, value);
    }

    /// <summary>How many dying routines this peer runs now (one per "RpcSharkDie" heeded).</summary>
    public int DyingRoutines => _dying;

    /// <summary>Whether the wood chips fly (the shark is tearing at the raft).</summary>
    public bool WoodShown => woodParticle?.ActiveSelf == true;

    /// <summary>Whether the gnawing sound plays.</summary>
    public bool BitingSound => audioSource?.Enabled == true;

    protected override void RegisterRemoteCalls(RemoteCallTable calls)
    {
        ArgumentNullException.ThrowIfNull(calls);
        calls.Add(DieCall, RpcSharkDie);
        calls.Add(DamageCall, info =>
        {
            Runtime.Log.Info($"The shark retreats (player {info.SenderActor} counted the fifth hit).");
            RpcDamage();
        });
        calls.Add<Vector3>(LootCall, RpcSharkLoot);
    }

    protected override void Wake()
    {
        _statics = SharkStatics.Of(Runtime);
        animator = Object.GetInChildren<ModelAnimator>();
        audioSource = Get<AudioSource>();
    }

    protected override void Begin()
    {
        if (Network.IsMasterClient)
        {
            Reset();
            return;
        }

        // What another game left in this peer's values is not this shark's: the master's stream says what is.
        ResetValues();
        if (componentDisable is not null)
        {
            componentDisable.Enabled = false;
        }
    }

    protected override void Tick()
    {
        if (Network.IsMasterClient)
        {
            Step(Runtime.Clock.FrameTime);
        }
    }

    protected override void LateTick()
    {
        // A drop in health, from a weapon here or from the master's stream, makes the body jerk aside.
        var health = _statics.health;
        var now = (float)Runtime.Clock.Time;
        if (health < _seenHealth - 0.01f && !_statics.sharkDie && animator is not null)
        {
            animator.SetFloat(SharkAnimations.Hurt, 1f);
            _hurtUntil = now + SharkAnimations.HurtLength;
            GameSound.PlayAt(Runtime, SoundNames.SharkHurt, Transform.Position);
        }
        else if (_hurtUntil > 0f && now >= _hurtUntil)
        {
            animator?.SetFloat(SharkAnimations.Hurt, 0f);
            _hurtUntil = 0f;
        }

        _seenHealth = health;
    }

    /// <summary>One frame of the master's decisions: move, turn, and unless dying, roam, charge and count toward a raft attack.</summary>
    internal void Step(float dt)
    {
        var position = Transform.Position;
        var goal = isObstacle ? new Vector3(newWaypointlocation.X, DiveHeight, newWaypointlocation.Z) : newWaypointlocation;
        position = MoveTowards(position, goal, currentSpeed * dt);
        Transform.Position = position;

        if (Vector3.DistanceSquared(newWaypointlocation, position) >= 1e-10f)
        {
            var facing = isPlayerAttack && Target is { } t ? new Vector3(t.Position.X, 0.3f, t.Position.Z) : newWaypointlocation;
            var look = facing - position;
            if (look.LengthSquared() > 1e-10f)
            {
                var wanted = MathUtil.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
                Transform.Rotation = Quaternion.Normalize(Quaternion.Slerp(Transform.Rotation, wanted, Math.Clamp(currentSpeed * dt, 0f, 1f)));
            }
        }

        if (_statics.sharkDie)
        {
            return;
        }

        if (Vector3.Distance(newWaypointlocation, position) < 2f && !_statics.isBuildAttack && !isPlayerAttack)
        {
            Idle();
        }

        if (!_statics.isBuildAttack && Target is not null)
        {
            attackTimer2 += dt;
            if (attackTimer2 >= ChargeAfter)
            {
                SharkAttack();
            }
        }

        if (!_statics.canAttack)
        {
            attackTimer += dt;
            if (attackTimer >= RaftAttackEvery)
            {
                _statics.canAttack = true;
                attackTimer = 0f;
            }
        }
    }

    /// <summary>Charges the target: the first call speeds up and shows the attack; each call aims just beside the target.</summary>
    public void SharkAttack()
    {
        if (Target is not { } t)
        {
            return;
        }

        if (!isPlayerAttack)
        {
            SharkState = SharkAnimations.Attacking;
            isPlayerAttack = true;
            currentSpeed += defaultSpeed;
        }

        var at = t.Position;
        newWaypointlocation = new Vector3(at.X, 0.05f, at.Z + 2f);
    }

    /// <summary>Bites the raft where the mouth touched it, when a raft attack is allowed and nothing else is going on.</summary>
    public void AttackRaft()
    {
        if (isPlayerAttack || !_statics.canAttack || _statics.isBuildAttack)
        {
            return;
        }

        currentSpeed = defaultSpeed;
        _statics.isBuildAttack = true;
        newWaypointlocation = Transform.Position + new Vector3(0f, 0.15f, 0f);
        if (!WoodShown)
        {
            woodParticle?.SetActive(true);
            SetBitingSound(true);
            SharkState = SharkAnimations.Attacking;
        }
    }

    /// <summary>Dives under what the shark swam into, unless it is biting the raft.</summary>
    public void CheckObstracle()
    {
        if (!_statics.isBuildAttack)
        {
            isObstacle = true;
        }
    }

    /// <summary>Back at full health at a random place near the raft, nothing in mind.</summary>
    public void Reset()
    {
        ResetValues();
        attackTimer = 0f;
        Transform.Position = new Vector3(Runtime.Random.Range(-10, 10), SinkHeight, Runtime.Random.Range(-10, 10));
        Idle();
    }

    /// <summary>Chooses a new waypoint around where the last target was, at roaming depth.</summary>
    public void Idle()
    {
        if (WoodShown)
        {
            woodParticle?.SetActive(false);
            SetBitingSound(false);
        }

        isObstacle = false;
        currentSpeed = defaultSpeed;
        SharkState = SharkAnimations.Swimming;
        var r = Runtime.Random.Range(20, 50);
        var u = InsideUnitSphere();
        var w = lastPlayerPosition + (u * r);
        newWaypointlocation = new Vector3(w.X, RoamHeight, w.Z);
    }

    public override void WriteState(StateWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(SharkState);
        writer.Write(isPlayerAttack);
        writer.Write(_statics.isBuildAttack);
        writer.Write(_statics.health);
        writer.Write(_statics.dmgCount);
        writer.Write(_statics.sharkDie);
        writer.Write(WoodShown);
        writer.Write(BitingSound);
    }

    /// <summary>The master's values replace this peer's as they come, without the setters' effects.</summary>
    public override void ReadState(StateReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var state = reader.ReadFloat();
        if (animator is not null)
        {
            SharkState = state;
        }

        isPlayerAttack = reader.ReadBool();
        _statics.isBuildAttack = reader.ReadBool();
        _statics.health = reader.ReadFloat();
        _statics.dmgCount = reader.ReadInt();
        _statics.sharkDie = reader.ReadBool();
        var wood = reader.ReadBool();
        if (wood != WoodShown)
        {
            woodParticle?.SetActive(wood);
        }

        SetBitingSound(reader.ReadBool());
    }

    private void RpcSharkDie(RemoteCallInfo info)
    {
        if (!_deathsHeard.Add(info.SenderActor))
        {
            Runtime.Log.Warning($"Player {info.SenderActor} said again that the shark died; once a death is heeded.");
            return;
        }

        Runtime.Log.Info($"The shark dies (player {info.SenderActor} saw its health go below 0).");
        if (!_statics.sharkDie)
        {
            GameSound.PlayAt(Runtime, SoundNames.SharkDie, Transform.Position);
        }

        _statics.health = 0f;
        _statics.sharkDie = true;
        StartRoutine(Dying());
    }

    private void RpcDamage()
    {
        _statics.dmgCount = 0;
        _statics.canAttack = false;
        attackTimer = 0f;
        isPlayerAttack = false;
        _statics.isBuildAttack = false;
        Idle();
    }

    /// <summary>The master drops the dead shark's meat; only its own call counts (another peer's would make meat from nothing).</summary>
    private void RpcSharkLoot(Vector3 position, RemoteCallInfo info)
    {
        if (!Network.IsMasterClient)
        {
            return;
        }

        if (!info.SentByMaster || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            Runtime.Log.Warning($"Player {info.SenderActor} asked for shark meat; only the room's master drops it.");
            return;
        }

        Network.Instantiate(MeatTemplate, position, Quaternion.Identity);
    }

    /// <summary>Sinks belly up, the master drops the meat, and 20 seconds later the shark comes back.</summary>
    private IEnumerator Dying()
    {
        _dying++;
        var at = Transform.Position;
        newWaypointlocation = new Vector3(at.X, SinkHeight, at.Z);
        SharkState = SharkAnimations.Dying;
        if (Network.IsMasterClient)
        {
            Identity?.Call(LootCall, RpcTarget.Master, Transform.Position);
        }

        yield return Wait.Seconds(RespawnAfter);
        _dying--;
        Reset();
    }

    private void ResetValues()
    {
        isPlayerAttack = false;
        _statics.canAttack = false;
        _statics.sharkDie = false;
        _statics.isBuildAttack = false;
        _statics.health = SharkStatics.FullHealth;
        _statics.dmgCount = 0;
        _seenHealth = SharkStatics.FullHealth;
        _deathsHeard.Clear();
    }

    private void SetBitingSound(bool on)
    {
        if (audioSource is null || audioSource.Enabled == on)
        {
            return;
        }

        audioSource.Enabled = on;
        if (on)
        {
            audioSource.Play();
        }
    }

    /// <summary>A point drawn evenly from inside the unit sphere.</summary>
    private Vector3 InsideUnitSphere()
    {
        var random = Runtime.Random;
        while (true)
        {
            var p = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var off = to - from;
        var distance = off.Length();
        return distance <= maxStep || distance < 1e-9f ? to : from + (off / distance * maxStep);
    }
}
