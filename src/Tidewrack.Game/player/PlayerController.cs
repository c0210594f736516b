using System.Collections;
using System.Numerics;
using Tidewrack.Engine.Animation;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Engine.Routines;
using Tidewrack.Game.Content.Models;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Sea;
using Tidewrack.Game.TouchControls;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Player;

/// <summary>
/// The character's controller. On the owner's peer it turns the stick, touchpad and jump button into movement,
/// keeps track of ground and water, climbs out onto the raft, and sends the character's state stream. On every
/// peer it runs the remote calls that lie the character in a hammock, put a tool in its hand and show the fishing
/// float, and the action animations other parts of the game ask for.
/// </summary>
public sealed partial class PlayerController : NetworkBehaviour, IHookThrower, IToolUser, IRodUser
{
    public const int NoBed = -9999;

    /// <summary>Seconds between two jumps.</summary>
    public const float JumpCooldown = 1.8f;

    // Authored with the character.
    public CharacterProperties characterProperties = null!;
    public IPlayerHealth? playerStats;
    public LayerMask groundLayers = LayerMask.Of(GameLayers.Default);
    public SceneObject? manObject;
    public SceneObject? womanObject;
    public SceneObject? headMan;
    public SceneObject? headWoman;
    public Transform? worldTarget;

    // Run-time state.
    public ModelAnimator? animator;
    public PlayerMotor? motor;
    public PlayerAnimator? animatorSynch;
    public CameraHandler? cameraHandler;
    public float speed;
    public int skinID;
    public int currentID = -1;
    public bool swimming;
    public SceneObject? tBed;
    public bool inBed;
    public float canJump;
    public int currentDanceStyle = 12;
    public SceneObject? previewTool;

    /// <summary>Another peer's character keeps its own remove mode; the shared record is this peer's player's alone.</summary>
    public bool isRemovingRemote;

    /// <summary>Whether another player on this peer's room is in remove mode (their streams say so).</summary>
    public static bool AnyoneElseRemoving(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return PlayerStatics.Of(runtime).remoteRemovers.Count > 0;
    }

    private float _health = 1f;

    // What this character's owner last asked every peer to show: the tool in hand and the fishing float.
    private string _handSent = "";
    private bool _floatSent;

    // This runtime's controls and character records, taken at wake.
    private MobileInputState _controls = new();
    private PlayerStatics _statics = new();

    private static readonly IReadOnlyList<NetValueType> Layout = [NetValueType.Float, NetValueType.Bool, NetValueType.Bool, NetValueType.Int];

    public float Health
    {
        get => playerStats?.Health ?? _health;
        set
        {
            if (playerStats is not null)
            {
                playerStats.Health = value;
            }
            else
            {
                _health = Math.Clamp(value, 0f, 1f);
            }
        }
    }

    public bool Swimm => swimming;

    public bool Ground => characterProperties.isGround;

    public bool InBed
    {
        get => inBed;
        set
        {
            if (value != inBed)
            {
                PlayerSleep(value);
            }

            inBed = value;
        }
    }

    public override IReadOnlyList<NetValueType> StateLayout => Layout;

    /// <summary>One action of about a second; refused while another action runs, except reeling the rod (7) and throwing the hook (11).</summary>
    public void AnimatorPlay(float state)
    {
        if (state is 11f or 7f || Work == 0f)
        {
            StartRoutine(PlayAnimation(state), "PlayAnimation");
        }
    }

    /// <summary>Starts (or with false stops) a held action; casting the rod (6) shows the float a second later.</summary>
    public void AnimatorPlay(float state, bool val)
    {
        if (animator is null)
        {
            return;
        }

        if (val)
        {
            animator.SetFloat("work", state);
            animator.RestartCurrent(0);
            if (state == 6f)
            {
                RunLater("ActiveFloat", 1f, ActiveFloat);
            }
        }
        else
        {
            animator.SetFloat("work", 0f);
        }
    }

    /// <summary>
    /// A dance button whose dances run from 13 to <paramref name="range"/>: each press plays the next one in turn. The
    /// turn moves on even when the dance is refused because another action is running.
    /// </summary>
    public void DancePlay(int range)
    {
        var used = currentDanceStyle;
        if (used > range || used < 13)
        {
            used = 13;
        }

        currentDanceStyle = used + 1;
        var work = Work;
        if (animator is not null && (work == 0f || (work >= 13f && work <= range)))
        {
            animator.SetFloat("work", used);
            animator.RestartCurrent(0);
        }
    }

    public void AutoHookAnimation()
    {
        if (animator is not null)
        {
            animator.SetFloat("work", 12f);
            animator.RestartCurrent(0);
        }
    }

    /// <summary>
    /// Shows the tool of an item in the hand on every peer (also later ones); an empty name with false puts it away.
    /// A call that would leave the hand as it is sends nothing: every one sent stays in the room's replay for later peers.
    /// </summary>
    public void ChangeTool(string name, bool state)
    {
        var hand = state ? name ?? "" : "";
        if (hand == _handSent)
        {
            return;
        }

        _handSent = hand;
        Send("RpcChangeTool", name ?? "", state, skinID);
    }

    /// <summary>Hides the fishing float on every peer; nothing is sent while it is hidden already.</summary>
    public void DectiveFloat()
    {
        if (!_floatSent)
        {
            return;
        }

        _floatSent = false;
        Send("RpcFloatChange", false, skinID);
    }

    /// <summary>The tool this character was last told to hold ("" for none).</summary>
    public string ToolInHand => _handSent;

    /// <summary>The tool this peer shows in the character's hand (its item name), "" for none: what every peer's blows are checked against.</summary>
    public string HeldTool => previewTool is { ActiveSelf: true, IsDestroyed: false } tool ? tool.Name : "";

    public void ClimbUp()
    {
        animator?.SetBool("climb", false);
        motor?.Climb(Vector3.Zero);
    }

    public void ResetPosition(Vector3 pos) => motor?.PositionReset(pos);

    /// <summary>Shows the man (1) or the woman (anything else) and hands the shown model's animator to the camera and the stream.</summary>
    public void Init(int id)
    {
        manObject?.SetActive(id == 1);
        womanObject?.SetActive(id != 1);
        animator = (id == 1 ? manObject : womanObject)?.Get<ModelAnimator>();
        cameraHandler?.CurrentAnimator = animator;
        animatorSynch?.CurrentAnimator = animator;
        currentID = id;
    }

    public override void WriteState(StateWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(Health);
        writer.Write(characterProperties.isRemoving);
        writer.Write(inBed);
        writer.Write(skinID);
    }

    public override void ReadState(StateReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        Health = reader.ReadFloat();
        isRemovingRemote = reader.ReadBool();
        var removers = _statics.remoteRemovers;
        if (isRemovingRemote)
        {
            removers.Add(this);
        }
        else
        {
            removers.Remove(this);
        }

        inBed = reader.ReadBool();
        skinID = reader.ReadInt();
        if (skinID != currentID)
        {
            Init(skinID);
        }
    }

    protected override void RegisterRemoteCalls(RemoteCallTable calls)
    {
        ArgumentNullException.ThrowIfNull(calls);
        calls.Add<bool, int>("RpcGoBed", (state, bedId, _) => StartRoutine(RpcGoBed(state, bedId), "RpcGoBed"));
        calls.Add<string, bool, int>("RpcChangeTool", (name, state, skin, _) => RpcChangeTool(name, state, skin));
        calls.Add<bool, int>("RpcFloatChange", (val, skin, _) => RpcFloatChange(val, skin));
    }

    protected override void Wake()
    {
        characterProperties ??= CharacterProperties.Of(Runtime);
        playerStats ??= Object.Get<IPlayerHealth>();
        motor = Get<PlayerMotor>();
        animatorSynch = Get<PlayerAnimator>();
        cameraHandler = Transform.ChildCount > 1 ? Transform.GetChild(1).Object.Get<CameraHandler>() : null;
        _controls = MobileInputState.Of(Runtime);
        _statics = PlayerStatics.Of(Runtime);
        if (_statics.LocalPlayer is null && IsMine)
        {
            _statics.localPlayer = Object;
        }
    }

    protected override void OnDestroyed() => _statics.remoteRemovers.Remove(this);

    protected override void Begin()
    {
        if (IsMine && Network.LocalPlayer?.TryGet("Skin", out var skin) == true && skin.Type == NetValueType.Int)
        {
            skinID = skin.AsInt();
        }

        Init(skinID);

        // Only the owner says where its character sleeps: a copy starting on a peer that joins later would wake it.
        if (IsMine)
        {
            PlayerSleep(inBed);
        }
    }

    protected override void Tick()
    {
        if (!IsMine || animator is null)
        {
            return;
        }

        var stick = _controls.GetAxis("Joystick");
        var f = stick.Y;
        var s = stick.X;
        var props = characterProperties;
        speed = swimming ? props.moveSpeed * 0.7f : f > 0.5f ? props.moveSpeed * 2f : props.moveSpeed;
        var direction = (Transform.Forward * f) + (Transform.Right * s);
        direction = direction.Length() > 1e-5f ? Vector3.Normalize(direction) : Vector3.Zero;
        animator.SetFloat("vertical", f);
        animator.SetFloat("horizontal", s);
        if (direction * speed != Vector3.Zero && Work > 12f)
        {
            animator.SetFloat("work", 0f);
        }

        motor?.Move(direction * speed);
        if (props.freezView)
        {
            motor?.Rotate(_controls.GetAxis("Touchpad").X * props.turnSpeed);
        }

        var now = (float)Runtime.Clock.Time;
        if (_controls.GetButtonClick("Jump") && props.isGround && now > canJump)
        {
            animator.SetBool("jump", true);
            animator.SetFloat("work", 0f);
            props.isJumping = true;
            props.isGround = false;
            motor?.Jump(props.jumpHeight);
            canJump = now + JumpCooldown;
        }
    }

    protected override void ContactBegin(Contact contact)
    {
        if (!IsMine)
        {
            return;
        }

        var other = contact.OtherObject;
        var props = characterProperties;
        if (groundLayers.Contains(other.Layer))
        {
            if (animator is not null)
            {
                animator.SetBool("jump", false);
                animator.SetBool("fly", false);
            }

            props.isGround = true;
            props.isJumping = false;
        }

        if (other.CompareTag("Water") && animator is not null)
        {
            animator.SetBool("water", true);
            animator.SetBool("jump", false);
            animator.SetBool("fly", false);
            props.isJumping = false;
            props.isGround = true;
            swimming = true;
        }

        if (other.CompareTag("Hammock"))
        {
            tBed = other.GetInParents<NetworkIdentity>()?.Object ?? other;
        }

        if (other.CompareTag("Defence") && Health > 0f)
        {
            Health -= 0.02f;
        }

        if (swimming && other.CompareTag("Foundation") && _controls.GetAxis("Joystick").Y > 0.2f && animator is not null)
        {
            animator.SetBool("water", false);
            swimming = false;
            animator.SetBool("climb", true);
            motor?.Climb(worldTarget?.Position ?? Transform.Position);
        }
    }

    protected override void ContactEnd(Contact contact)
    {
        if (!IsMine || animator is null)
        {
            return;
        }

        var other = contact.OtherObject;
        if (other.CompareTag("Water"))
        {
            animator.SetBool("water", false);
            swimming = false;
        }

        if (other.CompareTag("Bang"))
        {
            animator.SetBool("fly", true);
            characterProperties.isGround = false;
        }
    }

    private float Work => animator?.GetFloat("work") ?? 0f;

    private void PlayerSleep(bool state) => Send("RpcGoBed", state, tBed?.Get<NetworkIdentity>() is { ViewId: not 0 } bed ? bed.ViewId : NoBed);

    private void ActiveFloat()
    {
        _floatSent = true;
        Send("RpcFloatChange", true, skinID);
    }

    private void Send(string method, params object[] args) => Identity?.Call(method, RpcTarget.AllBuffered, args);

    private IEnumerator PlayAnimation(float state)
    {
        if (animator is null)
        {
            yield break;
        }

        animator.SetFloat("work", state);
        animator.RestartCurrent(0);
        yield return Wait.Seconds(1f);
        animator?.SetFloat("work", 0f);
    }

    private IEnumerator RpcGoBed(bool state, int bedId)
    {
        var bed = bedId == NoBed ? null : Network.Find(bedId)?.Object;
        animator?.SetBool("sleep", state);
        if (state && bed is not null)
        {
            // The hammock holds the sleeper: nothing under its canvas, so a body left to fall would drop through
            // (into the sea at the raft's edge). Lying along the hammock, the way it was laid.
            motor?.IsKinematic(true);
            var at = bed.Transform.TransformPoint(new Vector3(0f, HammockModel.SleeperHeight, 0f));
            var body = motor?.rb;
            if (body is not null)
            {
                body.Teleport(at, bed.Transform.Rotation);
            }
            else
            {
                Transform.SetPositionAndRotation(at, bed.Transform.Rotation);
            }
        }

        inBed = state;
        yield return Wait.Seconds(1f);

        // Getting up again within the second must not be undone by this call's late step.
        motor?.IsKinematic(inBed);
    }
}
