using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Sounds;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Sea;

/// <summary>
/// The player's hook, on the character: hold the hook's button to charge a throw (the power bar fills at 0.7 a
/// second, up to 10), let go to throw the head along the camera's forward plus up, hold again to reel it in at 7 units
/// a second (with automatic reeling on, a landed hook reels itself at 5). Back at the hand it is reset and can be
/// thrown again; switching to another item resets it at once. The six tiers' heads are networked objects of the
/// player's, made the first time a tier is taken in hand; the owner streams what the others need to show the hook
/// fly with its line and the debris ride on it.
/// </summary>
public sealed class Hook : NetworkBehaviour
{
    /// <summary>Charge a second while the button is held.</summary>
    public const float ChargeRate = 7f;

    public const float MaxPower = 10f;

    /// <summary>The weakest throw: a short tap still throws this hard.</summary>
    public const float MinPower = 2f;

    /// <summary>Reel speeds, units a second: the button held, and automatic reeling.</summary>
    public const int HandReel = 7;

    public const int AutoReel = 5;

    /// <summary>Closer than this the head is back at the hand.</summary>
    public const float AtHand = 0.1f;

    private const int LinePoints = 10;

    private static readonly IReadOnlyList<NetValueType> Layout = [NetValueType.Bool, NetValueType.Bool, NetValueType.Bool, NetValueType.Bool, NetValueType.Bool];

    // Authored with the character.
    public IHookThrower? playerController;
    public Transform? tCamera;
    public LineDrawer? linerenderer;
    public Transform?[] manHolders = new Transform?[HookCatalogue.Tiers];
    public Transform?[] womanHolders = new Transform?[HookCatalogue.Tiers];

    // Given by the HUD of the local player.
    public SceneObject? hookButton;
    public UiImage? powerImage;
    public HookHandler? hookHandler;

    // Run-time state.
    public bool hooking;
    public SceneObject?[] hook = new SceneObject?[HookCatalogue.Tiers];
    public Vector3 originalPos;
    public Vector3 originalRot;
    public float hookPower;
    public bool cantHook;
    public int hookID;
    public ColliderShape? currentCollider;
    public Body? currentRigidbody;
    public bool autoAnimation;

    /// <summary>Which body holds the hook: the man's hand (skin 1) or the woman's.</summary>
    public bool man;

    private readonly HookModel?[] _models = new HookModel?[HookCatalogue.Tiers];
    private readonly bool[] _asked = new bool[HookCatalogue.Tiers];
    private FloatShared _shared = new();
    private bool _leftHand;
    private float _sinceThrow;

    // Another player's hook, as this peer sees it: out of the hand, and above the water.
    private bool _seenOut;
    private bool _seenAbove;

    /// <summary>How hard the last throw was (never below <see cref="MinPower"/>).</summary>
    public float LastThrowPower { get; private set; }

    /// <summary>Times the automatic reeling pose was started (once a throw at most).</summary>
    public int AutoAnimations { get; private set; }

    public bool Hooking
    {
        get => hooking;
        set
        {
            if (value && !hooking)
            {
                _shared.hookSpeed = HandReel;
            }

            hooking = value;
            playerController?.AnimatorPlay(12f, value);
        }
    }

    /// <summary>The tier thrown, 0 to 5; a hook that is out comes back first when the tier changes.</summary>
    public int HookID
    {
        get => hookID;
        set
        {
            var id = Math.Clamp(value, 0, HookCatalogue.Tiers - 1);
            if (cantHook && id != hookID)
            {
                ResetHook();
            }

            hookID = id;
            Cache();
            EnsureModel(id);
        }
    }

    /// <summary>Where the head of the current tier rests in the shown body's hand.</summary>
    public Transform? Holder => HolderOf(hookID);

    /// <summary>The head of the current tier, once it exists.</summary>
    public HookModel? Current => _models[hookID] is { IsDestroyed: false } model ? model : null;

    public override IReadOnlyList<NetValueType> StateLayout => Layout;

    /// <summary>The tool switch put a hook in the hand: its tier and the body holding it.</summary>
    public void SetTier(int id, bool manBody)
    {
        if (manBody != man && !cantHook)
        {
            man = manBody;
            for (var i = 0; i < _models.Length; i++)
            {
                Rest(i);
            }
        }

        man = manBody;
        HookID = id;
    }

    /// <summary>The local player's HUD: the hook's button, its handler and the power bar.</summary>
    public void AttachButton(SceneObject button, UiImage? power)
    {
        ArgumentNullException.ThrowIfNull(button);
        hookButton = button;
        powerImage = power;
        hookHandler = button.Get<HookHandler>();
        hookHandler?.HookComponent = this;
    }

    /// <summary>Takes a head of its tier into this hand; the first one of a tier stays, any other is ignored.</summary>
    public void Adopt(HookModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var tier = model.tier;
        if (tier < 0 || tier >= _models.Length || (_models[tier] is { IsDestroyed: false } held && held != model))
        {
            return;
        }

        _models[tier] = model;
        hook[tier] = model.Object;
        model.holder = this;
        Rest(tier);
        if (tier == hookID)
        {
            Cache();
        }
    }

    /// <summary>A head went (its player left, or it was destroyed).</summary>
    public void Forget(HookModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (model.tier < 0 || model.tier >= _models.Length || _models[model.tier] != model)
        {
            return;
        }

        _models[model.tier] = null;
        hook[model.tier] = null;
        _asked[model.tier] = false;
        if (model.tier == hookID)
        {
            cantHook = false;
            linerenderer?.Enabled = false;
            Cache();
        }
    }

    /// <summary>Brings a thrown hook back into the hand; nothing unless it is out.</summary>
    public void ResetHook()
    {
        if (!cantHook)
        {
            return;
        }

        hooking = false;
        _shared.hookSpeed = 0;
        linerenderer?.Enabled = false;
        cantHook = false;
        autoAnimation = false;
        playerController?.AnimatorPlay(0f, false);
        if (Current is not { } model)
        {
            return;
        }

        currentCollider?.IsTrigger = true;
        currentRigidbody?.IsKinematic = true;
        if (Holder is { } holder)
        {
            model.Transform.SetParent(holder, keepWorldPose: false);
            model.Transform.LocalPosition = originalPos;
            model.Transform.LocalEulerAngles = originalRot;
            model.Float?.tPlayer = ReelTarget(holder);
        }

        model.Float?.ResetLanding(model.restTag);
        model.Identity?.syncTransform = false;
    }

    public override void WriteState(StateWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        var model = Current?.Object;
        writer.Write(model?.ActiveSelf ?? false);
        writer.Write(linerenderer?.Enabled ?? false);
        writer.Write(currentRigidbody?.IsKinematic ?? true);
        writer.Write(currentCollider?.IsTrigger ?? true);
        writer.Write(model is not null && model.Transform.Parent is null);
    }

    /// <summary>
    /// A copy shows the owner's hook: the head shown or not, the line, its trigger, and out of the hand (following the
    /// streamed place, kinematic so it never falls away from it) or back in it.
    /// </summary>
    public override void ReadState(StateReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var shown = reader.ReadBool();
        var line = reader.ReadBool();
        _ = reader.ReadBool();
        var trigger = reader.ReadBool();
        var isOut = reader.ReadBool();
        linerenderer?.Enabled = line;
        if (Current is not { } model)
        {
            return;
        }

        model.Object.SetActive(shown);
        currentCollider?.IsTrigger = trigger;
        currentRigidbody?.IsKinematic = true;
        var t = model.Transform;
        if (isOut && t.Parent is not null)
        {
            t.SetParent(null, keepWorldPose: true);
            if (model.Identity is { } identity)
            {
                identity.ForgetPlace();
                identity.syncTransform = true;
            }
        }
        else if (!isOut && t.Parent is null)
        {
            Rest(hookID);
        }

        if (isOut && !_seenOut)
        {
            GameSound.PlayAt(Runtime, SoundNames.HookThrow, t.Position);
            _seenAbove = true;
        }

        _seenOut = isOut;
    }

    protected override void Wake() => _shared = FloatShared.Of(Runtime);

    protected override void Begin()
    {
        if (Identity is not { ViewId: not 0 } identity)
        {
            return;
        }

        foreach (var view in Network.Views.Values.ToList())
        {
            if (view != identity && view.Owner == identity.Owner && view.Object.Get<HookModel>() is { holder: null } model)
            {
                Adopt(model);
            }
        }
    }

    protected override void PhysicsTick()
    {
        KeepRestingHeadsInHand();
        if (!OwnsInput || currentRigidbody is null || Current is not { } model || Holder is not { } holder)
        {
            return;
        }

        var dt = Runtime.Clock.FixedStep;
        var atHand = Vector3.Distance(model.Transform.Position, holder.Position) < AtHand;
        if (cantHook)
        {
            // Out of the hand, or out long enough that one caught at once by something right there can come back.
            _sinceThrow += dt;
            _leftHand |= !atHand || _sinceThrow > 0.25f;
        }

        // A hook only just thrown has not come back yet: a weak throw is still that close after its first step.
        if (atHand && !(cantHook && !_leftHand))
        {
            if (hooking && !cantHook)
            {
                if (hookPower == 0f)
                {
                    playerController?.AnimatorPlay(5f, true);
                }

                if (hookPower < MaxPower)
                {
                    hookPower += ChargeRate * dt;
                }

                powerImage?.FillAmount = hookPower / MaxPower;
            }
            else
            {
                if (hookPower > 0f && !cantHook)
                {
                    Throw(model);
                }
                else
                {
                    ResetHook();
                }

                powerImage?.FillAmount = 0f;
                hookPower = 0f;
            }
        }

        if (cantHook)
        {
            if (linerenderer is { Enabled: false } line)
            {
                line.Enabled = true;
            }

            var buttonHidden = hookButton is { } button && !button.ActiveInHierarchy;
            var handlerOff = hookHandler is { } handler && !handler.IsRunning;
            if (buttonHidden || handlerOff)
            {
                ResetHook();
            }
            else if (!autoAnimation && _shared.hookSpeed == AutoReel)
            {
                autoAnimation = true;
                AutoAnimations++;
                playerController?.AutoHookAnimation();
            }
        }
    }

    protected override void LateTick()
    {
        SplashOfCopy();
        if (linerenderer is not { Enabled: true } line || Current is not { } model || Holder is not { } holder)
        {
            return;
        }

        // From the head to the hand, sagging a little towards the water.
        line.WorldSpace = true;
        line.PointCount = LinePoints;
        var from = model.Transform.Position;
        var to = holder.Position;
        var sag = MathF.Min(1.5f, Vector3.Distance(from, to) * 0.06f);
        for (var i = 0; i < LinePoints; i++)
        {
            var k = i / (float)(LinePoints - 1);
            line.SetPoint(i, Vector3.Lerp(from, to, k) - new Vector3(0f, sag * 4f * k * (1f - k), 0f));
        }
    }

    /// <summary>Another player's hook coming down on the water is heard here where it lands (its owner hears its own land).</summary>
    private void SplashOfCopy()
    {
        if (OwnsInput || !_seenOut || Current is not { } model)
        {
            return;
        }

        var p = model.Transform.Position;
        if (_seenAbove && p.Y <= Float.GetWaterLevel(p.X, p.Z) + 0.05f)
        {
            _seenAbove = false;
            GameSound.PlayAt(Runtime, SoundNames.HookSplash, p);
        }
    }

    /// <summary>This peer runs the hook's button: the character is this player's, or outside any room.</summary>
    private bool OwnsInput => Identity is not { ViewId: not 0 } identity || identity.IsMine;

    private void Throw(HookModel model)
    {
        if (hookPower < MinPower)
        {
            hookPower = MinPower;
        }

        LastThrowPower = hookPower;
        playerController?.AnimatorPlay(11f);
        var t = model.Transform;
        originalPos = t.LocalPosition;
        originalRot = t.LocalEulerAngles;
        t.SetParent(null, keepWorldPose: true);
        t.LocalEulerAngles = new Vector3(80f, 0f, 0f);
        model.Identity?.syncTransform = true;
        var body = currentRigidbody!;
        body.IsKinematic = false;
        var aim = tCamera is { } eye ? eye.Forward + eye.Up : Transform.Forward + Transform.Up;
        body.AddImpulse(hookPower * aim);
        GameSound.Play(Runtime, SoundNames.HookThrow);
        cantHook = true;
        _leftHand = false;
        _sinceThrow = 0f;
    }

    /// <summary>
    /// A head at rest is a kinematic body under the hand. The physics world writes a step's pose back over it after
    /// its character has moved in that step, so while the player falls or swims it would slip off the hand, a little
    /// more each step, and stay hanging in the air: every step it is put back in the hand.
    /// </summary>
    private void KeepRestingHeadsInHand()
    {
        for (var tier = 0; tier < _models.Length; tier++)
        {
            if (_models[tier] is not { IsDestroyed: false } model || (cantHook && tier == hookID))
            {
                continue;
            }

            var t = model.Transform;
            if (t.Parent is not null && t.Parent == HolderOf(tier)
                && (t.LocalPosition != Vector3.Zero || t.LocalRotation != Quaternion.Identity))
            {
                t.LocalPosition = Vector3.Zero;
                t.LocalRotation = Quaternion.Identity;
            }
        }
    }

    /// <summary>Puts a tier's head at rest in its holder in the shown body's hand, as a kinematic trigger.</summary>
    private void Rest(int tier)
    {
        if (_models[tier] is not { IsDestroyed: false } model || HolderOf(tier) is not { } holder || (cantHook && tier == hookID))
        {
            return;
        }

        var t = model.Transform;
        t.SetParent(holder, keepWorldPose: false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        model.Body?.IsKinematic = true;
        model.Collider?.IsTrigger = true;
        model.Float?.tPlayer = ReelTarget(holder);
        model.Float?.ResetLanding(model.restTag);
        model.Identity?.syncTransform = false;
    }

    /// <summary>Where a tier's head rests in the shown body's hand.</summary>
    public Transform? HolderOf(int tier) => (man ? manHolders : womanHolders)[tier];

    /// <summary>The point the head is reeled to: the holder's first child.</summary>
    private static Transform ReelTarget(Transform holder) => holder.ChildCount > 0 ? holder.GetChild(0) : holder;

    private void Cache()
    {
        var model = Current;
        currentCollider = model?.Collider;
        currentRigidbody = model?.Body;
    }

    /// <summary>The owner makes a tier's head the first time the tier is taken in hand.</summary>
    private void EnsureModel(int tier)
    {
        if (!OwnsInput || _models[tier] is { IsDestroyed: false } || _asked[tier])
        {
            return;
        }

        _asked[tier] = true;
        var template = HookCatalogue.Tier(tier).Template;
        var at = HolderOf(tier)?.Position ?? Transform.Position;
        var made = Identity is { ViewId: not 0 } && Network.InRoom
            ? Network.Instantiate(template, at, Quaternion.Identity)
            : Runtime.Spawn(template, at, Quaternion.Identity);
        if (made?.Get<HookModel>() is { } model)
        {
            Adopt(model);
        }
        else
        {
            _asked[tier] = false;
        }
    }
}
