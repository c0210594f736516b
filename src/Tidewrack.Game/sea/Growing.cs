using System.Collections;
using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Engine.Routines;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Sea;

/// <summary>
/// A palm on a planter block, or (with <see cref="islandPalm"/>) on the island, where it stands grown from the start
/// and grows again after it is felled. It grows in steps of 0.005 every 25 seconds and can be felled once full (tagged
/// "Palm", which the axe looks for); felled, it leaves one pile of palm resources. Its state lives in the generic
/// values (planted, growth, hit points), run like a work station: a buffered "Switch" routine on every peer, a resume
/// on each peer's first frame, and the owner's stream.
/// </summary>
public sealed class Growing : NetworkBehaviour, IWorkStation, IFellable
{
    public const float Step = 0.005f;
    public const float StepSeconds = 25f;
    public const int FullHp = 100;

    /// <summary>Copies of the routine one palm runs at most; a flood of calls starts no more.</summary>
    public const int MaxCopies = 32;

    /// <summary>Growth from which the palm is full and can be felled.</summary>
    public const float FullAt = 0.99f;

    /// <summary>The smallest a planted palm's or crop's model is shown: the first steps of growth would be too small to see.</summary>
    public const float SproutScale = 0.12f;

    /// <summary>The tag of a full palm, which the axe hits.</summary>
    public const string PalmTag = "Palm";

    /// <summary>The template of the pile a felled palm leaves.</summary>
    public const string PileTemplate = "Prefabs/Items/Palm";

    /// <summary>Where the felled palm's resources are put.</summary>
    public Transform? palmPosition;

    /// <summary>The palm's model, scaled with its growth.</summary>
    public Transform? palmObj;

    public bool islandPalm;

    public IBlockValues? craftedItem;

    private static readonly NetValueType[] Layout = [NetValueType.Bool, NetValueType.Float, NetValueType.Int];

    private ColliderShape? _trunk;
    private RoutineCopies? _copies;
    private bool _hasOwnersValues;

    /// <summary>The palm is planted (growing or grown): the block's bool.</summary>
    public bool IsGrowing
    {
        get => craftedItem?.SomeBoolValue ?? false;
        set
        {
            if (craftedItem is { } values)
            {
                values.SomeBoolValue = value;
            }
        }
    }

    /// <summary>Growth from 0 in steps of 0.005 to just above 1: the block's float.</summary>
    public float WorkProgress
    {
        get => craftedItem?.SomeFloatValue ?? 0f;
        set
        {
            if (craftedItem is { } values)
            {
                values.SomeFloatValue = value;
            }
        }
    }

    /// <summary>The palm's hit points (the block's int); at 0 or less it falls, on every peer that saw it.</summary>
    public int TreeHp
    {
        get => craftedItem?.SomeIntValue ?? 0;
        set
        {
            if (craftedItem is not { } values)
            {
                return;
            }

            values.SomeIntValue = value;
            if (values.SomeIntValue <= 0)
            {
                Identity?.Call("CutTree", RpcTarget.AllBuffered, false);
            }
        }
    }

    bool IWorkStation.ImWorking => IsGrowing;

    /// <summary>The palm is full: it can be felled.</summary>
    public bool IsFull => palmObj is { } palm && palm.Object.CompareTag(PalmTag);

    public override IReadOnlyList<NetValueType> StateLayout => Layout;

    /// <summary>The copies of "Switch" this peer runs.</summary>
    public RoutineCopies Copies => _copies ??= new RoutineCopies(this, "Switch", MaxCopies);

    /// <summary>Plants a palm in an empty planter; anything else changes nothing.</summary>
    public void SwitchState(bool switcher)
    {
        if (switcher && !IsGrowing)
        {
            Identity?.Call("Switch", RpcTarget.AllBuffered, true, 0f);
        }
    }

    public override void WriteState(StateWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(IsGrowing);
        writer.Write(WorkProgress);
        writer.Write(TreeHp);
    }

    /// <summary>The owner's values; the hit points go straight into the block's int (no felling from a stream).</summary>
    public override void ReadState(StateReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var growing = reader.ReadBool();
        var progress = reader.ReadFloat();
        var hp = reader.ReadInt();
        var changed = growing != IsGrowing || progress != WorkProgress;
        IsGrowing = growing;
        WorkProgress = float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, 2f);
        if (craftedItem is { } values)
        {
            values.SomeIntValue = hp;
        }

        if (changed && palmObj is not null)
        {
            // What this peer shows follows the owner, whatever an old copy of the routine here did last.
            var scale = IsGrowing ? Math.Min(WorkProgress, 1f) : 0f;
            Scale(scale);
            if (IsGrowing && WorkProgress >= FullAt)
            {
                MakeFull();
            }
        }

        if (!_hasOwnersValues)
        {
            // This peer's first frame with the owner's values (a late joiner): it picks the palm up where the owner has it.
            _hasOwnersValues = true;
            Resume();
        }
    }

    /// <summary>This peer holds the owner's values: it is the owner, or the owner's stream has reached it.</summary>
    public bool HasOwnersValues => _hasOwnersValues || IsMine;

    protected override void RegisterRemoteCalls(RemoteCallTable calls)
    {
        ArgumentNullException.ThrowIfNull(calls);
        calls.AddWithOptionalLast<bool, float, int>("Switch", 0, (switcher, progress, _, _) =>
        {
            // Before the owner's values a call is what happened before this peer came: it sets the state only.
            if (HasOwnersValues)
            {
                Copies.Start(Switch(switcher, Sane(progress)));
            }
            else
            {
                IsGrowing = switcher;
            }
        });
        calls.Add<bool>("CutTree", (switcher, _) => CutTree(switcher));
    }

    protected override void Wake()
    {
        craftedItem ??= Object.Get<IBlockValues>();
        _trunk = palmObj?.Object.Get<ColliderShape>();
        Scale(0f);
    }

    /// <summary>The owner's first frame (the others wait for the owner's values).</summary>
    protected override void Begin()
    {
        if (IsMine)
        {
            Resume();
        }
    }

    private void Resume()
    {
        if (islandPalm && !IsGrowing && WorkProgress < 0.1f)
        {
            // A fresh island palm stands grown from the start; one growing again after a felling goes on growing.
            Identity?.Call("Switch", RpcTarget.AllBuffered, true, 1f);
        }
        else if (IsGrowing)
        {
            Identity?.Call("Switch", RpcTarget.AllBuffered, true, WorkProgress);
        }
    }

    /// <summary>The palm falls on this peer: its resources are left (once, by the master), it shrinks away, and an island palm starts again.</summary>
    public void CutTree(bool switcher)
    {
        // This peer's growth of the palm that fell ends with it; a copy left running would raise it again.
        Copies.StopAll();
        IsGrowing = switcher;
        WorkProgress = 0f;
        if (Network.IsMasterClient && palmPosition is { ChildCount: 0 } place)
        {
            LeavePile(Network, place);
        }

        Scale(0f);
        if (islandPalm)
        {
            SwitchState(true);
        }
    }

    /// <summary>On the master: the pile of a felled palm's resources, made at the place and waiting there, neither falling nor drifting.</summary>
    internal static void LeavePile(NetworkSession network, Transform place)
    {
        var pile = network.Instantiate(PileTemplate, place.Position, Quaternion.Identity);
        if (pile is null)
        {
            return;
        }

        pile.Transform.SetParent(place, keepWorldPose: false);
        pile.Transform.LocalPosition = Vector3.Zero;
        if (pile.Get<Body>() is { } body)
        {
            body.IsKinematic = true;
        }

        if (pile.Get<Float>() is { } floating)
        {
            floating.endlesslive = true;
            floating.Enabled = false;
        }
    }

    private IEnumerator Switch(bool switcher, float progress)
    {
        TreeHp = FullHp;
        if (IsGrowing != switcher)
        {
            IsGrowing = switcher;
        }

        if (!switcher)
        {
            WorkProgress = 0f;
            Scale(0f);
            yield break;
        }

        var p = progress;
        while (true)
        {
            if (p > 1f)
            {
                MakeFull();
                yield break;
            }

            p += Step;
            Scale(p);
            WorkProgress = p;
            if (p >= FullAt)
            {
                MakeFull();
            }

            yield return Wait.Seconds(StepSeconds);
        }
    }

    private void MakeFull()
    {
        Scale(1f);
        palmObj?.Object.Tag = PalmTag;
    }

    /// <summary>The palm's model at its growth; a planted palm shows at least as a sprout, so a planting is seen at once.</summary>
    private void Scale(float growth)
    {
        if (palmObj is null)
        {
            return;
        }

        palmObj.LocalScale = new Vector3(growth > 0f ? Math.Max(growth, SproutScale) : 0f);
        // A seedling's trunk is too thin to stand in anyone's way or to be hit.
        _trunk?.Enabled = growth >= 0.05f;
    }

    private static float Sane(float progress) => float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, 2f);
}
