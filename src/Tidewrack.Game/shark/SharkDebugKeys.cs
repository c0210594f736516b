using System.Numerics;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Sharks;

/// <summary>
/// J sends the shark at the raft with a raft attack allowed at once, for trying the shark out without waiting 250
/// seconds. Only with --debug, and only on the room's master, whose shark decides (the shark switches this off on the
/// other peers).
/// </summary>
public sealed class SharkDebugKeys : Component
{
    /// <summary>How far from the raft's block the shark starts its run.</summary>
    public float runUp = 7f;

    private Shark? _shark;
    private UiEventSystem? _ui;

    protected override void Wake()
    {
        _shark = Get<Shark>();
        _ui = UiSystem.Of(Runtime).Events;
    }

    protected override void Tick()
    {
        if (_shark is null || !PlayerDebugKeys.AreOn(Runtime) || _ui?.IsTyping == true || !Runtime.Input.WasKeyPressed(Key.J))
        {
            return;
        }

        Provoke();
    }

    /// <summary>Puts the shark a run away from a foundation block of the raft, heading for it, allowed to bite.</summary>
    public void Provoke()
    {
        if (_shark is null || SharkStatics.Of(Runtime).sharkDie)
        {
            return;
        }

        var block = FirstFoundation();
        if (block is null)
        {
            return;
        }

        var at = new Vector3(block.Position.X, Shark.RoamHeight, block.Position.Z);
        var from = at + new Vector3(runUp, 0f, 0f);
        _shark.Transform.SetPositionAndRotation(from, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f));
        _shark.Idle();
        _shark.newWaypointlocation = at;
        var statics = SharkStatics.Of(Runtime);
        statics.canAttack = true;
        _shark.attackTimer = 0f;
    }

    private Transform? FirstFoundation()
    {
        var raft = Runtime.Objects.FindWithTag("Raft")?.Transform;
        if (raft is null)
        {
            return null;
        }

        // The separate blocks (child 0) are there even while the merged raft is shown.
        Transform? best = null;
        foreach (var block in raft.ChildCount > 0 ? raft.GetChild(0).Children : [])
        {
            if (block.Object.CompareTag("Foundation") && (best is null || block.Position.X > best.Position.X))
            {
                best = block;
            }
        }

        return best;
    }
}
