/*
 * Grows a networked palm by scaling its model in timed steps, keeping the growing flag, progress
 * and hit points in the object's IBlockValues. Starting and felling go out as buffered "Switch"
 * and "CutTree" calls, whose handlers do the work on the peers that receive them. The owner starts
 * growth from Begin, while another peer waits for its first streamed state and resumes from the
 * values it read.
 */
using System.Collections;
using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Routines;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Sea;

/// <summary>
/// A palm on the island that grows to its full size and stays (tagged "PalmIsland"); no axe fells it. It starts nearly
/// grown and is full two steps of 15 seconds later.
/// </summary>
public sealed class IslandPalm : NetworkBehaviour
{
    /// <summary>
    /// Added to the scale once per StepSeconds: from 0, about 200 steps or 50 minutes; from 0.995,
    /// two steps.
    /// </summary>
    public const float Step = 0.005f;
    public const float StepSeconds = 15f;
    public const string GrownTag = "PalmIsland";

    /// <summary>Where a felled palm's resources would be put.</summary>
    public Transform? palmPosition;

    public Transform? palmObj;

    public IBlockValues? craftedItem;

    private static readonly NetValueType[] Layout = [NetValueType.Bool, NetValueType.Float, NetValueType.Int];

    private RoutineCopies? _copies;
    private bool _hasOwnersValues;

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

    /// <summary>As a planter palm's: at 0 or less the palm would fall; nothing but its own routine sets it.</summary>
    public int TreeHp
    {
        get => craftedItem?.SomeIntValue ?? 0;
        set
        {
            if (craftedItem is not { } values)
            {
                // With no value store there is nothing to lower, so the palm isn't felled either.
                return;
            }

            values.SomeIntValue = value;
            if (values.SomeIntValue <= 0)
            {
                Identity?.Call("CutTree", RpcTarget.AllBuffered, false);
            }
        }
    }

    public override IReadOnlyList<NetValueType> StateLayout => Layout;

    public RoutineCopies Copies => _copies ??= new RoutineCopies(this, "Switch", Growing.MaxCopies);

    /// <summary>Starts the palm nearly grown.</summary>
    public void Init(bool switcher) => Identity?.Call("Switch", RpcTarget.AllBuffered, switcher, 0.995f);

    public void SwitchState(bool switcher)
    {
        // IsGrowing stays true once the palm is full, so this restarts only a palm that was cut or
        // switched off, and from zero.
        if (switcher && !IsGrowing)
        {
            Identity?.Call("Switch", RpcTarget.AllBuffered, true, 0f);
        }
    }

    public override void WriteState(StateWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        // The order must match Layout and ReadState: bool, float, int.
        writer.Write(IsGrowing);
        writer.Write(WorkProgress);
        writer.Write(TreeHp);
    }

    public override void ReadState(StateReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        IsGrowing = reader.ReadBool();
        var progress = reader.ReadFloat();
        // Math.Clamp lets NaN through, so it is replaced first. The limit is above 1 because a
        // finished palm holds about 1.005.
        WorkProgress = float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, 2f);
        if (craftedItem is { } values)
        {
            // Written straight to the store, since the TreeHp setter would send "CutTree" for a
            // streamed value of 0 or less.
            values.SomeIntValue = reader.ReadInt();
        }

        if (!_hasOwnersValues)
        {
            _hasOwnersValues = true;
            Resume();
        }
    }

    protected override void RegisterRemoteCalls(RemoteCallTable calls)
    {
        ArgumentNullException.ThrowIfNull(calls);
        calls.AddWithOptionalLast<bool, float, int>("Switch", 0, (switcher, progress, _, _) =>
        {
            // Before the owner's values arrive, a peer only notes the flag; growing now would use
            // the call's progress instead of the streamed one.
            if (_hasOwnersValues || IsMine)
            {
                Copies.Start(Switch(switcher, float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, 2f)));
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
        // Hidden until the growth routine gives it a size.
        Scale(0f);
    }

    protected override void Begin()
    {
        if (IsMine)
        {
            Resume();
        }
    }

    private void Resume()
    {
        // Progress of 0.1 or less counts as not started and begins again at 0.995. A full palm
        // resends about 1.005, which skips the growth loop.
        if (IsGrowing && WorkProgress > 0.1f)
        {
            Identity?.Call("Switch", RpcTarget.AllBuffered, true, WorkProgress);
        }
        else
        {
            Init(true);
        }
    }

    public void CutTree(bool switcher)
    {
        // Stopped first, or a waiting routine would write its old progress and scale back at its
        // next step.
        Copies.StopAll();
        IsGrowing = switcher;
        WorkProgress = 0f;
        // Only the master leaves a pile, and only while the place has no children.
        if (Network.IsMasterClient && palmPosition is { ChildCount: 0 } place)
        {
            Growing.LeavePile(Network, place);
        }

        Scale(0f);
    }

    private IEnumerator Switch(bool switcher, float progress)
    {
        TreeHp = Growing.FullHp;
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
        // From 0.995 the passes give 1.0 and then 1.005, each followed by a wait.
        while (p <= 1f)
        {
            p += Step;
            Scale(p);
            WorkProgress = p;
            yield return Wait.Seconds(StepSeconds);
        }

        // Takes off the last step's overshoot past full size.
        Scale(1f);
        palmObj?.Object.Tag = GrownTag;
    }

    private void Scale(float scale)
    {
        palmObj?.LocalScale = new Vector3(scale);
    }
}
