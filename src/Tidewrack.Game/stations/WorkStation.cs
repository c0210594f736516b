using System.Collections;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Engine.Routines;
using Tidewrack.Game.Content.Sounds;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Stations;

/// <summary>
/// A placed block that turns one input into a product over time. Its state lives in the block's generic values (the
/// working flag, the progress, for the grill the food), so it is saved with the raft. Work is started by the timer
/// routine "Switch" and reset by the station's off call, both run by every peer; the block's owner streams the values
/// to the others. Every peer runs its own copy of each routine it is sent (a restored station gets one resume from
/// each peer), each counting from the progress it was started with; the progress holds whatever was written last, and
/// on the other peers the owner's stream overwrites it.
/// <para>
/// A peer that has the block before the owner's values (a late joiner, replaying the room's buffered calls) takes the
/// calls that come first as what happened before it came: they set the station's state, and start no copy that would
/// run late, behind everybody, writing old progress. Its resume waits for the owner's values and starts from them, so
/// its copy, which every peer runs, is the one that finishes first everywhere: each peer offers the take at the same
/// moment.
/// </para>
/// </summary>
public abstract class WorkStation : NetworkBehaviour, IWorkStation
{
    /// <summary>What one step adds to the progress.</summary>
    public const float Step = 0.1f;

    /// <summary>Copies of the routine one station runs at most; a flood of calls starts no more.</summary>
    public const int MaxCopies = 32;

    /// <summary>The block's generic values.</summary>
    public IBlockValues? craftedItem;

    /// <summary>The station's interaction volume, switched off and on again so that a player standing in it meets it anew.</summary>
    public ColliderShape? _collider;

    private static readonly NetValueType[] Layout = [NetValueType.Bool, NetValueType.Float];

    private RoutineCopies? _copies;
    private bool _hasOwnersValues;

    /// <summary>The station holds an input (working, ready or finished): the block's bool.</summary>
    public bool ImWorking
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

    /// <summary>From 0 in steps of 0.1 to just above 1: the block's float.</summary>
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

    /// <summary>The copies of "Switch" this peer runs.</summary>
    public RoutineCopies Copies => _copies ??= new RoutineCopies(this, "Switch", MaxCopies);

    /// <summary>Seconds of one step.</summary>
    protected abstract float StepSeconds { get; }

    /// <summary>The sawmill waits before each addition; the others add, then wait.</summary>
    protected virtual bool WaitsFirst => false;

    /// <summary>The name of the call that empties the station.</summary>
    protected virtual string OffCall => "Off";

    /// <summary>Stations send their calls to every peer, buffered for late joiners (the fish trap does not buffer).</summary>
    protected virtual RpcTarget Delivery => RpcTarget.AllBuffered;

    /// <summary>Whether the station switches its volume (the fish trap does not).</summary>
    protected virtual bool TogglesVolume => true;

    public override IReadOnlyList<NetValueType> StateLayout => Layout;

    /// <summary>
    /// The action button: a start on an empty station, or emptying a ready one after its product was taken. A start
    /// on a busy station and a take from one that is not done are refused (nothing is reset, nothing is started).
    /// </summary>
    public virtual void SwitchState(bool switcher)
    {
        if (switcher && !ImWorking)
        {
            Send("Switch", true, 0f);
        }
        else if (!switcher && IsReady)
        {
            Send(OffCall, false);
        }
    }

    /// <summary>Ready to give its product: working and at least at 1.</summary>
    public bool IsReady => ImWorking && WorkProgress >= 1f;

    /// <summary>Empty and untouched: the put button's condition.</summary>
    public bool IsIdle => !ImWorking && WorkProgress == 0f;

    public override void WriteState(StateWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(ImWorking);
        writer.Write(WorkProgress);
    }

    public override void ReadState(StateReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var working = reader.ReadBool();
        var progress = Sane(reader.ReadFloat());
        var changed = working != ImWorking || progress != WorkProgress;
        ImWorking = working;
        WorkProgress = progress;
        if (ReadMore(reader) || changed)
        {
            ShowState();
        }

        if (!_hasOwnersValues)
        {
            // This peer's first frame with the owner's values: now it picks the work up where the owner has it.
            _hasOwnersValues = true;
            Resume();
        }
    }

    /// <summary>This peer holds the owner's values: it is the owner, or the owner's stream has reached it.</summary>
    public bool HasOwnersValues => _hasOwnersValues || IsMine;

    /// <summary>Reads what this station streams after the two shared values; true when it changed something.</summary>
    protected virtual bool ReadMore(StateReader reader) => false;

    protected override void RegisterRemoteCalls(RemoteCallTable calls)
    {
        ArgumentNullException.ThrowIfNull(calls);
        calls.AddWithOptionalLast<bool, float, int>("Switch", 0, (switcher, progress, type, _) => StartSwitch(switcher, progress, type));
        calls.Add<bool>(OffCall, (switcher, _) => Off(switcher));
    }

    protected override void Wake()
    {
        craftedItem ??= Object.Get<IBlockValues>();
        if (TogglesVolume)
        {
            _collider ??= FindVolume(Object);
        }

        SetUp();
    }

    /// <summary>The owner's first frame: a station restored working picks up where it was (the others wait for the owner's values).</summary>
    protected override void Begin()
    {
        if (IsMine)
        {
            Resume();
        }
    }

    /// <summary>A working station picks up where it is.</summary>
    protected virtual void Resume()
    {
        if (ImWorking)
        {
            Send("Switch", true, WorkProgress);
        }
    }

    /// <summary>Hides what only shows while working; the clips stand still.</summary>
    protected virtual void SetUp()
    {
    }

    /// <summary>The routine's start on this peer, after the flags are set: show what the station is doing.</summary>
    protected virtual void Started(bool switcher, float progress, int type)
    {
    }

    /// <summary>The progress passed 1 and the routine ends.</summary>
    protected virtual void Finished() => ToggleVolume();

    /// <summary>The off call, while the volume is off: the station shows it is empty.</summary>
    protected virtual void Emptied(bool switcher)
    {
    }

    /// <summary>
    /// After the owner's stream changed the values here: what the station shows follows them, whatever a copy of the
    /// routine on this peer last did (a late joiner replays old starts).
    /// </summary>
    protected virtual void ShowState()
    {
    }

    /// <summary>The off call: the station is emptied on every peer.</summary>
    public void Off(bool switcher)
    {
        // The work that was taken ends here; a copy left running would show it finishing again.
        Copies.StopAll();
        SetVolume(false);
        ImWorking = switcher;
        WorkProgress = 0f;
        ClearKind();
        Emptied(switcher);
        SetVolume(true);
    }

    /// <summary>The grill forgets its food with the other values.</summary>
    protected virtual void ClearKind()
    {
    }

    /// <summary>The kind of product the routine was started for, set at its start; only the grill keeps one.</summary>
    protected virtual void SetKind(int type)
    {
    }

    protected void Send(string method, params object[] args) => Identity?.Call(method, Delivery, args);

    /// <summary>Switches the interaction volume off and on again: whoever stands in it is offered the station's action anew.</summary>
    protected void ToggleVolume()
    {
        SetVolume(false);
        SetVolume(true);
    }

    private void SetVolume(bool on)
    {
        if (_collider is { IsDestroyed: false } collider)
        {
            collider.Enabled = on;
        }
    }

    private void StartSwitch(bool switcher, float progress, int type)
    {
        if (!HasOwnersValues)
        {
            // Before the owner's values: what happened before this peer came, its state only.
            Start(switcher, progress, type, history: true);
            return;
        }

        Copies.Start(Switch(switcher, Sane(progress), type));
    }

    /// <summary>The routine's start: the flags, the kind, what the station shows, and a fresh start offered anew.</summary>
    private void Start(bool switcher, float progress, int type, bool history)
    {
        var wasWorking = ImWorking;
        if (ImWorking != switcher)
        {
            ImWorking = switcher;
        }

        SetKind(type);
        Started(switcher, progress, type);
        if (switcher && !wasWorking && !history)
        {
            // A player who stood at the empty station no longer sees its put button.
            ToggleVolume();
        }
    }

    private IEnumerator Switch(bool switcher, float progress, int type)
    {
        Start(switcher, progress, type, history: false);
        var p = progress;
        if (WaitsFirst)
        {
            while (p <= 1f)
            {
                yield return Wait.Seconds(StepSeconds);
                p = Progress(p, p + Step);
            }
        }
        else
        {
            while (p <= 1f)
            {
                p = Progress(p, p + Step);
                yield return Wait.Seconds(StepSeconds);
            }
        }

        Finished();
    }

    /// <summary>
    /// The work's new progress; the moment this peer's run reaches the end (the product ready to take) rings, so one
    /// restored already done rings nothing.
    /// </summary>
    private float Progress(float before, float p)
    {
        WorkProgress = p;
        if (before < 1f && p >= 1f)
        {
            GameSound.PlayAt(Runtime, SoundNames.StationDone, Transform.Position);
        }

        return p;
    }

    /// <summary>A progress from the wire or a stream: never NaN, never below 0, never far above the end.</summary>
    protected static float Sane(float progress) => float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, 2f);

    /// <summary>The interaction volume under a block: the collider on the interaction layer.</summary>
    public static ColliderShape? FindVolume(SceneObject block)
    {
        ArgumentNullException.ThrowIfNull(block);
        foreach (var child in block.Transform.Children)
        {
            if (child.Object.Layer == GameLayers.Interaction && child.Object.Get<ColliderShape>() is { } volume)
            {
                return volume;
            }
        }

        return null;
    }
}
