using Tidewrack.Engine.Animation;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Stations;

/// <summary>
/// A placed chest whose lid opens and closes for everybody. The lid's state is not saved; what the chest holds is the
/// block's string, saved with the raft and streamed by its owner with the lid. A player who opens it sees what it holds
/// beside the backpack (<see cref="ChestPanel"/>).
/// </summary>
public sealed partial class Chest : NetworkBehaviour, IChest
{
    public const string OpenClip = "ChestOpen";
    public const string CloseClip = "ChestClose";

    public ClipPlayer? animation;
    public IBlockValues? craftedItem;

    /// <summary>The lid is open.</summary>
    public bool chestState;

    private static readonly NetValueType[] Layout = [NetValueType.String, NetValueType.Bool];

    public override IReadOnlyList<NetValueType> StateLayout => Layout;

    /// <summary>Opens or closes the lid on every peer (at once on this one); true when it is open now.</summary>
    public bool ChestSwitch()
    {
        Identity?.Call("RpcChest", RpcTarget.All);
        if (chestState)
        {
            panel?.Open(this);
        }

        return chestState;
    }

    /// <summary>On every peer: the lid swings the other way.</summary>
    public void RpcChest()
    {
        animation?.Play(chestState ? CloseClip : OpenClip);
        chestState = !chestState;
        LidChanged?.Invoke(this);
    }

    /// <summary>The lid opened or closed here.</summary>
    public event Action<Chest>? LidChanged;

    public override void WriteState(StateWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(craftedItem?.SomeStringValue ?? "");
        writer.Write(chestState);
    }

    public override void ReadState(StateReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var held = reader.ReadString();
        var open = reader.ReadBool();
        if (craftedItem is { } values && values.SomeStringValue != held)
        {
            values.SomeStringValue = held;
            ContentsChanged();
        }

        if (open != chestState)
        {
            // A late joiner finds the lid as the owner has it, without watching it swing.
            chestState = open;
            if (animation is not null && animation.Play(open ? OpenClip : CloseClip))
            {
                animation.Playing!.Time = animation.Playing.Clip.Length;
            }

            LidChanged?.Invoke(this);
        }
    }

    protected override void RegisterRemoteCalls(RemoteCallTable calls)
    {
        ArgumentNullException.ThrowIfNull(calls);
        calls.Add("RpcChest", _ => RpcChest());
        RegisterStoreCalls(calls);
    }

    protected override void Wake() => craftedItem ??= Object.Get<IBlockValues>();

    protected override void Begin() => panel ??= Runtime.Objects.FindComponent<ChestPanel>();

    partial void RegisterStoreCalls(RemoteCallTable calls);

    partial void ContentsChanged();
}
