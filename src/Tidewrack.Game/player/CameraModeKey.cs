using Tidewrack.Engine.Input;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Player;

/// <summary>
/// The desktop's way to change the camera: V goes to the next of the four modes (behind, over the shoulder, first
/// person, free orbit), as the HUD's camera button will. Only the owner's copy has it running; ignored while typing.
/// </summary>
public sealed class CameraModeKey : Component
{
    public Key key = Key.V;

    private PlayerController? _controller;
    private UiEventSystem? _ui;

    protected override void Wake()
    {
        _controller = Get<PlayerController>();
        _ui = UiSystem.Of(Runtime).Events;
    }

    protected override void Tick()
    {
        if (_controller is null || _ui is null || _ui.IsTyping || !Runtime.Input.WasKeyPressed(key))
        {
            return;
        }

        var props = _controller.characterProperties;
        CameraMode.Apply(props, (CameraMode.Of(props) + 1) % CameraMode.Count);
    }
}
