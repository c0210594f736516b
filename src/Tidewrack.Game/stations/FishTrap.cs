using Tidewrack.Engine.Objects;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Stations;

/// <summary>
/// The fish trap: needs no input and works all the time, a catch every ten steps of 25 seconds. Its calls are not
/// buffered: every peer starts it once it has the owner's values, and taking the fish starts it again at once. It has no volume
/// to switch: the fish shows in the trap when the catch is in.
/// </summary>
public sealed class FishTrap : WorkStation
{
    public SceneObject? fishObject;

    protected override float StepSeconds => 25f;

    protected override RpcTarget Delivery => RpcTarget.All;

    protected override bool TogglesVolume => false;

    /// <summary>Only a take of a catch that is in empties the trap, and the trap starts again at once.</summary>
    public override void SwitchState(bool switcher)
    {
        if (!switcher && IsReady)
        {
            Send(OffCall, switcher);
            Send("Switch", true, 0f);
        }
    }

    protected override void SetUp() => fishObject?.SetActive(false);

    /// <summary>Every peer starts the trap once it has the owner's values (the owner on its first frame), from where it was or from the start.</summary>
    protected override void Resume() => Send("Switch", true, ImWorking ? WorkProgress : 0f);

    protected override void Finished() => fishObject?.SetActive(true);

    protected override void Emptied(bool switcher) => fishObject?.SetActive(false);

    protected override void ShowState()
    {
        if (!ImWorking || WorkProgress < 1f)
        {
            fishObject?.SetActive(false);
        }
    }
}
