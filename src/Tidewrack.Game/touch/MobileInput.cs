using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.TouchControls;

/// <summary>
/// The registry of the controls canvas: finds every control under it and answers queries by control name
/// (<see cref="MobileInputState"/>, one per runtime; the static names are in this folder's facades). The game only
/// ever asks the registry ("Joystick", "Touchpad", "Jump"); touches, the mouse and the keyboard all reach it through
/// the same controls.
/// </summary>
public sealed partial class MobileInput : Component
{
    private MobileInputState? _state;

    protected override void Wake()
    {
        // Touches reach the controls through the UI's pointer events.
        _ = UiSystem.Of(Runtime);
        var state = _state = MobileInputState.Of(Runtime);
        state.m_Instance = this;
        state.SetActive(true);
        state.InitControllers();
        foreach (var control in state.m_AllControllers)
        {
            control.OnAwake();
        }
    }

    protected override void OnDisabled() => Forget();

    protected override void OnDestroyed() => Forget();

    private void Forget()
    {
        var state = _state ?? MobileInputState.Of(Runtime);
        if (state.m_Instance == this || state.m_Instance is null)
        {
            state.m_Inited = false;
            state.m_Instance = null;
        }
    }
}
