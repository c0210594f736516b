using System.Collections;
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Maths;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Engine.Routines;
using Tidewrack.Game.Content.Sounds;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Sea;

/// <summary>
/// What a swing of a tool does, on the character. An axe's blow ("CutTreeHp") and a spear's thrust or a shot ("Attack")
/// go to every peer, and each casts the same ray from its copy of the player's camera: an axe fells a grown palm, a
/// spear or a shot hurts the shark (half the blow, and one hit counted) or another player (0.1 health), with chips,
/// blood or sparks where it lands. The owner streams where its camera looks, so the copies cast from there too. A blow
/// that does not fit the tool the character holds on this peer, comes from someone else than the character's player or
/// comes too soon after the last is ignored.
/// </summary>
public sealed class Tools : NetworkBehaviour, IToolEffects
{
    public const string CutTreeCall = "CutTreeHp";
    public const string AttackCall = "Attack";

    /// <summary>How far an axe reaches from the camera.</summary>
    public const float AxeReach = 5f;

    /// <summary>What a blow with any tool costs a player.</summary>
    public const float PlayerBlow = 0.1f;

    /// <summary>Blows of one character come no closer together than this: a tool's swing takes longer.</summary>
    public const float BlowInterval = 0.25f;

    /// <summary>A camera further from its character than this is taken to be this far (the farthest camera is 3.5 m out).</summary>
    public const float CameraReach = 6f;

    // Authored with the character.
    public Transform? cam;
    public SceneObject? woodSparks;
    public SceneObject? woodHit;
    public SceneObject? bloodHit;
    public SceneObject? sparksHit;

    private IToolUser? _user;
    private float _lastBlow = float.NegativeInfinity;
    private readonly List<RayHit> _hits = [];

    // A copy's last streamed camera, from the character in the world's axes, and its turn.
    private (Vector3 Offset, Quaternion Aim)? _streamed;

    private static readonly IReadOnlyList<NetValueType> Layout = [NetValueType.Vector3, NetValueType.Quaternion];

    public override IReadOnlyList<NetValueType> StateLayout => Layout;

    /// <summary>An axe's blow: every peer looks for a palm where this player looks.</summary>
    public void UseAxe(int dmg) => Identity?.Call(CutTreeCall, RpcTarget.All, dmg);

    /// <summary>A spear's thrust or a shot: every peer looks along this player's view as far as <paramref name="radius"/>.</summary>
    public void UseSpear(int dmg, float radius) => Identity?.Call(AttackCall, RpcTarget.All, dmg, radius);

    protected override void RegisterRemoteCalls(RemoteCallTable calls)
    {
        ArgumentNullException.ThrowIfNull(calls);
        calls.Add<int>(CutTreeCall, (dmg, info) =>
        {
            if (Heeds(info, dmg, null))
            {
                StartRoutine(CutTreeHp(dmg), CutTreeCall);
            }
        });
        calls.Add<int, float>(AttackCall, (dmg, radius, info) =>
        {
            if (Heeds(info, dmg, radius))
            {
                StartRoutine(Attack(dmg, radius), AttackCall);
            }
        });
    }

    protected override void Wake() => _user = Get<IToolUser>();

    /// <summary>
    /// Where the camera is from the character (in the world's axes: a copy's own turn lags the owner's) and how it is
    /// turned.
    /// </summary>
    public override void WriteState(StateWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(cam is null ? Vector3.Zero : cam.Position - Transform.Position);
        writer.Write(cam?.Rotation ?? Quaternion.Identity);
    }

    /// <summary>A copy's camera takes the owner's place and view (no further from the character than a camera goes).</summary>
    public override void ReadState(StateReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var offset = reader.ReadVector3();
        var aim = reader.ReadQuaternion();
        if (IsMine || cam is null || !IsFinite(offset) || !float.IsFinite(aim.X + aim.Y + aim.Z + aim.W) || aim.LengthSquared() < 1e-6f)
        {
            return;
        }

        if (offset.Length() > CameraReach)
        {
            offset = Vector3.Normalize(offset) * CameraReach;
        }

        _streamed = (offset, Quaternion.Normalize(aim));
        PlaceStreamedCamera();
    }

    // The camera hangs under the character, whose copy glides round after the owner's turns: every frame it is put
    // back where the owner's is, so a blow cast between two updates starts there too.
    protected override void LateTick() => PlaceStreamedCamera();

    private void PlaceStreamedCamera()
    {
        if (_streamed is not var (offset, aim) || IsMine || cam is null)
        {
            return;
        }

        cam.SetPositionAndRotation(Transform.Position + offset, aim);
    }

    /// <summary>
    /// Whether this peer takes the blow: sent by the character's own player, with the tool this peer sees in its hand
    /// (an axe of that damage; a spear or the gun of that damage and reach), and not sooner than a swing allows.
    /// </summary>
    private bool Heeds(RemoteCallInfo info, int dmg, float? radius)
    {
        var identity = Identity;
        var held = _user?.HeldTool ?? "";
        var tier = ToolTier.Find(held);
        string? refusal = null;
        if (identity is null || info.SenderActor != identity.Owner)
        {
            refusal = "it is not theirs to swing";
        }
        else if (tier is null || tier.Damage != dmg || (radius is null ? tier.Kind != ToolKind.Axe : tier.Kind is not (ToolKind.Spear or ToolKind.Gun) || tier.Radius != radius))
        {
            refusal = $"it does not fit what they hold ('{held}')";
        }
        else if ((float)Runtime.Clock.Time - _lastBlow < BlowInterval)
        {
            refusal = "it came too soon after the last";
        }

        if (refusal is not null)
        {
            Runtime.Log.Warning($"A blow of {dmg} from player {info.SenderActor} on {Object.Name} was ignored: {refusal}.");
            return false;
        }

        _lastBlow = (float)Runtime.Clock.Time;
        return true;
    }

    /// <summary>An axe's blow at a grown palm (a model whose tag holds "Palm") within reach.</summary>
    private IEnumerator CutTreeHp(int dmg)
    {
        PlaceStreamedCamera();
        if (cam is null || !Runtime.Physics.RayCast(cam.Position, cam.Forward, AxeReach, LayerMask.Of(GameLayers.Default), out var hit)
            || !hit.Object.Tag.Contains("Palm", StringComparison.Ordinal))
        {
            yield break;
        }

        if (hit.Object.GetInParents<IFellable>() is not { } palm)
        {
            yield return Wait.Seconds(1f);
            Hide(woodHit);
            Hide(woodSparks);
            yield break;
        }

        palm.TreeHp -= dmg;
        Place(woodHit, hit, 0.001f);
        Place(woodSparks, hit, 0.01f);
        yield return Wait.Seconds(0.4f);
        Show(woodHit);
        Show(woodSparks);
        GameSound.PlayAt(Runtime, SoundNames.Chop, hit.Point);
        yield return Wait.Seconds(1f);
        Hide(woodHit);
        Hide(woodSparks);
    }

    /// <summary>A thrust or a shot along the view, as far as <paramref name="radius"/>, at the shark, a player or anything else on their layer.</summary>
    private IEnumerator Attack(int dmg, float radius)
    {
        PlaceStreamedCamera();
        if (cam is null || Nearest(cam.Position, cam.Forward, radius) is not { } hit)
        {
            yield break;
        }

        var tag = hit.Object.Tag;
        if (tag.Contains("Shark", StringComparison.Ordinal))
        {
            if (hit.Object.GetInParents<ISharkHealth>() is not { } shark)
            {
                yield break;
            }

            Place(bloodHit, hit, 0.001f);
            yield return Wait.Seconds(0.65f);
            Show(bloodHit);
            shark.Health = shark.Health - (dmg / 2);
            shark.DmgCount = shark.DmgCount + 1;
            yield return Wait.Seconds(1.5f);
            Hide(bloodHit);
        }
        else if (tag.Contains("Player", StringComparison.Ordinal))
        {
            if (hit.Object.GetInParents<IToolUser>() is not { } player)
            {
                yield return Wait.NextFrame;
                yield break;
            }

            Place(bloodHit, hit, 0.001f);
            yield return Wait.Seconds(0.65f);
            Show(bloodHit);
            player.Health -= PlayerBlow;
            GameSound.PlayAt(Runtime, SoundNames.Hurt, hit.Point);
            yield return Wait.Seconds(1.5f);
            Hide(bloodHit);
        }
        else
        {
            Place(sparksHit, hit, 0.001f);
            yield return Wait.Seconds(0.65f);
            Show(sparksHit);
            GameSound.PlayAt(Runtime, SoundNames.Strike, hit.Point);
            yield return Wait.Seconds(1.5f);
            Hide(sparksHit);
        }
    }

    /// <summary>The nearest solid thing on the characters' layer along the ray, leaving out the one who swings.</summary>
    private RayHit? Nearest(Vector3 origin, Vector3 direction, float reach)
    {
        _hits.Clear();
        Runtime.Physics.RayCastAll(origin, direction, reach, LayerMask.Of(GameLayers.Players), _hits);
        RayHit? best = null;
        foreach (var hit in _hits)
        {
            if (!hit.Object.Transform.IsChildOf(Transform) && (best is null || hit.Distance < best.Value.Distance))
            {
                best = hit;
            }
        }

        return best;
    }

    /// <summary>An effect where the ray landed, a little off the surface, its up along the surface's normal.</summary>
    private static void Place(SceneObject? effect, RayHit hit, float offset)
    {
        if (effect is null)
        {
            return;
        }

        var normal = hit.Normal.LengthSquared() > 1e-8f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        effect.Transform.SetPositionAndRotation(hit.Point + (normal * offset), FromUp(normal));
    }

    /// <summary>Shows an effect; one still showing throws its burst again.</summary>
    private static void Show(SceneObject? effect)
    {
        if (effect is null)
        {
            return;
        }

        if (effect.ActiveSelf)
        {
            effect.Get<ParticleBurst>()?.Play();
        }

        effect.SetActive(true);
    }

    private static void Hide(SceneObject? effect) => effect?.SetActive(false);

    /// <summary>The turn that takes the world's up onto <paramref name="normal"/>.</summary>
    private static Quaternion FromUp(Vector3 normal)
    {
        var d = Vector3.Dot(Vector3.UnitY, normal);
        if (d > 0.99999f)
        {
            return Quaternion.Identity;
        }

        if (d < -0.99999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        var c = Vector3.Cross(Vector3.UnitY, normal);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
