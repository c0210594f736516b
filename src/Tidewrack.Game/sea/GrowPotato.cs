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
/// The potato planter: a planted potato grows in steps of 0.005 every 10 seconds, ready to harvest after 2000
/// seconds. Run like a work station: a buffered "Switch" routine on every peer, a resume on the owner's first frame
/// and on each other peer's first frame with the owner's values, the owner's stream; its volume is switched off and on again when the crop is ready or harvested, so that a player
/// standing at it is offered the next action.
/// </summary>
public sealed class GrowPotato : NetworkBehaviour, IWorkStation
{
    public const float Step = 0.005f;
    public const float StepSeconds = 10f;

    /// <summary>Copies of the routine one planter runs at most.</summary>
    public const int MaxCopies = 32;

    /// <summary>The crop's model, scaled with its growth.</summary>
    public Transform? potatoObj;

    public IBlockValues? craftedItem;

    /// <summary>The planter's interaction volume.</summary>
    public ColliderShape? collider;

    private static readonly NetValueType[] Layout = [NetValueType.Bool, NetValueType.Float];

    private RoutineCopies? _copies;
    private bool _hasOwnersValues;

    /// <summary>A potato is planted: the block's bool.</summary>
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

    public bool IsReady => ImWorking && WorkProgress >= 1f;

    public override IReadOnlyList<NetValueType> StateLayout => Layout;

    /// <summary>The copies of "Switch" this peer runs.</summary>
    public RoutineCopies Copies => _copies ??= new RoutineCopies(this, "Switch", MaxCopies);

    /// <summary>
    /// Plants a potato in an empty planter (true) or empties a ripe one after its harvest (false). Planting again over
    /// a growing crop and harvesting one that is not ripe are refused.
    /// </summary>
    public void SwitchState(bool switcher)
    {
        if (switcher ? !ImWorking : IsReady)
        {
            Identity?.Call("Switch", RpcTarget.AllBuffered, switcher, 0f);
        }
    }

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
        var progress = reader.ReadFloat();
        var changed = working != ImWorking || progress != WorkProgress;
        ImWorking = working;
        WorkProgress = float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, 2f);
        if (changed)
        {
            Scale(ImWorking ? Math.Min(WorkProgress, 1.005f) : 0f);
        }

        if (!_hasOwnersValues)
        {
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
            if (!switcher)
            {
                // A harvest ends this peer's growth of the crop that was taken.
                Copies.StopAll();
            }

            // Before the owner's values a call is what happened before this peer came: it sets the state only.
            if (HasOwnersValues)
            {
                Copies.Start(Switch(switcher, float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, 2f)));
            }
            else
            {
                ImWorking = switcher;
            }
        });
    }

    protected override void Wake()
    {
        craftedItem ??= Object.Get<IBlockValues>();
        collider ??= VolumeOf(Object);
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
        if (ImWorking)
        {
            Identity?.Call("Switch", RpcTarget.AllBuffered, true, WorkProgress);
        }
    }

    private IEnumerator Switch(bool switcher, float progress)
    {
        if (ImWorking != switcher)
        {
            ImWorking = switcher;
        }

        if (!switcher)
        {
            WorkProgress = 0f;
            Scale(0f);
            ToggleVolume();
            yield break;
        }

        var p = progress;
        while (p <= 1f)
        {
            p += Step;
            Scale(p);
            WorkProgress = p;
            yield return Wait.Seconds(StepSeconds);
        }

        Scale(1f);
        // A player standing at the planter is offered the harvest without walking away.
        ToggleVolume();
    }

    private void ToggleVolume()
    {
        if (collider is { IsDestroyed: false } volume)
        {
            volume.Enabled = false;
            volume.Enabled = true;
        }
    }

    /// <summary>The crop model at its growth; a planted crop shows at least as a sprout, so a planting is seen at once.</summary>
    private void Scale(float growth)
    {
        potatoObj?.LocalScale = new Vector3(growth > 0f ? Math.Max(growth, Growing.SproutScale) : 0f);
    }

    private static ColliderShape? VolumeOf(SceneObject block)
    {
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
