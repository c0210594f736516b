using System.Numerics;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Animation;

namespace Tidewrack.Game.Player;

/// <summary>
/// Keys for trying the character out before the HUD and the inventory give these things to the player: L lies down
/// or gets up, T cycles a few tools through the hand, G dances, F swings, H lays a free hammock where the player
/// stands. They are there only when the game runs with --debug (<see cref="Switch"/>). Only the owner's copy has it
/// running; keys are ignored while a text field has the keyboard.
/// </summary>
public sealed class PlayerDebugKeys : Component
{
    public static readonly IReadOnlyList<string> ToolCycle = ["", "Hammer1", "Axe2", "Torch1", "Spear3", "Rog", "Crowbar", "Hook4", "Gun"];

    private PlayerController? _controller;
    private int _tool;

    private UiEventSystem? _ui;

    /// <summary>Whether the debug keys are on in this runtime (the program's --debug).</summary>
    public sealed class Switch
    {
        public bool On { get; init; }
    }

    public static bool AreOn(Tidewrack.Engine.Core.GameRuntime runtime) =>
        runtime is not null && runtime.Statics.TryGet<Switch>(out var s) && s is { On: true };

    protected override void Wake()
    {
        _controller = Get<PlayerController>();
        _ui = UiSystem.Of(Runtime).Events;
    }

    protected override void Tick()
    {
        var input = Runtime.Input;
        if (_controller is null || _ui is null || !AreOn(Runtime) || _ui.IsTyping)
        {
            return;
        }

        if (input.WasKeyPressed(Key.L))
        {
            _controller.InBed = !_controller.InBed;
        }

        if (input.WasKeyPressed(Key.T))
        {
            _tool = (_tool + 1) % ToolCycle.Count;
            var name = ToolCycle[_tool];
            _controller.ChangeTool(name, name.Length > 0);
        }

        if (input.WasKeyPressed(Key.G))
        {
            _controller.DancePlay(DanceClips.Last);
        }

        if (input.WasKeyPressed(Key.F))
        {
            _controller.AnimatorPlay(1f);
        }

        if (input.WasKeyPressed(Key.H) && Runtime.Objects.FindComponent<IRaftBuilder>() is { } world)
        {
            var at = Transform.Position + (Transform.Forward * 1.5f);
            var raft = Runtime.Objects.FindWithTag("Raft")?.Transform;
            var local = raft?.InverseTransformPoint(at) ?? at;
            // On the raft's 2 m grid, on the deck, turned to the nearest quarter.
            var yaw = MathF.Round(Transform.EulerAngles.Y / 90f) * 90f;
            world.CallRpcInstantiate("Hammock", new Vector3(MathF.Round(local.X / 2f) * 2f, 0.2f, MathF.Round(local.Z / 2f) * 2f), new Vector3(0f, yaw, 0f));
        }
    }
}
