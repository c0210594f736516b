using Tidewrack.Engine.Objects;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Stations;

/// <summary>
/// A standing torch that players light and put out with the two buttons on the block. Whether it burns is the block's
/// bool, saved with the raft; every peer sends what it holds as a buffered "SwitchLight" on its first frame, so late
/// joiners and a reloaded raft show the saved state.
/// </summary>
public class Torch : NetworkBehaviour
{
    public SceneObject? lightObject;
    public SceneObject? OnBtn;
    public SceneObject? OffBtn;
    public IBlockValues? craftedItem;

    private static readonly NetValueType[] Layout = [NetValueType.Bool];

    /// <summary>The light burns: the block's bool.</summary>
    public bool IsOn => craftedItem?.SomeBoolValue ?? false;

    public override IReadOnlyList<NetValueType> StateLayout => Layout;

    /// <summary>The block's buttons: on (true) or off (false), for everybody.</summary>
    public void LightSwitch(bool switcher) => Identity?.Call("SwitchLight", RpcTarget.AllBuffered, switcher);

    /// <summary>On every peer: the light and the button that fits it.</summary>
    public void SwitchLight(bool switcher)
    {
        if (craftedItem is { } values && values.SomeBoolValue != switcher)
        {
            values.SomeBoolValue = switcher;
        }

        Show(switcher);
        Switched(switcher);
    }

    public override void WriteState(StateWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(IsOn);
    }

    public override void ReadState(StateReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var on = reader.ReadBool();
        if (on != IsOn)
        {
            SwitchLight(on);
        }
    }

    protected override void RegisterRemoteCalls(RemoteCallTable calls)
    {
        ArgumentNullException.ThrowIfNull(calls);
        calls.Add<bool>("SwitchLight", (switcher, _) => SwitchLight(switcher));
    }

    protected override void Wake()
    {
        craftedItem ??= Object.Get<IBlockValues>();
        SetUp();
        Show(IsOn);
    }

    protected override void Begin() => Identity?.Call("SwitchLight", RpcTarget.AllBuffered, IsOn);

    protected virtual void SetUp()
    {
    }

    /// <summary>After a "SwitchLight" on this peer.</summary>
    protected virtual void Switched(bool on)
    {
    }

    protected void Show(bool on)
    {
        lightObject?.SetActive(on);
        OffBtn?.SetActive(on);
        OnBtn?.SetActive(!on);
    }
}
