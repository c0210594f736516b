using Tidewrack.Engine.Input;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The desktop keys of the HUD's other buttons: Enter opens the chat with its input ready (Enter there sends, and on an
/// empty input closes it), M the rewards, O the settings, P the players' rights (the master's), V the next camera
/// mode. None answers while a text field has the keyboard, while the menu is open or while the player is dead.
/// </summary>
public sealed class PanelKeys : Component
{
    public Key chatKey = Key.Enter;
    public Key rewardKey = Key.M;
    public Key settingsKey = Key.O;
    public Key playersKey = Key.P;
    public Key cameraKey = Key.V;
    public PlayerUI? playerUI;

    private GameMenu? _menu;
    private UiEventSystem _ui = null!;

    protected override void Wake() => _ui = UiSystem.Of(Runtime).Events;

    protected override void Begin() => _menu = Runtime.Objects.FindComponent<GameMenu>();

    protected override void Tick()
    {
        var input = Runtime.Input;
        if (_ui.IsTyping || playerUI is not { IsDeathShown: false } hud || _menu is { IsOpen: true })
        {
            return;
        }

        // Enter in the chat's input belongs to the input, this frame included.
        var chat = hud.chatView;
        if (input.WasKeyPressed(chatKey) && chat?.LastSubmitFrame != Runtime.Clock.FrameCount)
        {
            if (!hud.IsOpen(HudPanel.Chat))
            {
                hud.ShowChat();
            }
            else
            {
                chat?.input?.Focus();
            }
        }
        else if (input.WasKeyPressed(rewardKey))
        {
            hud.ShowRewarding();
        }
        else if (input.WasKeyPressed(settingsKey))
        {
            hud.ShowSettings();
        }
        else if (input.WasKeyPressed(playersKey))
        {
            hud.ToggleAdmin();
        }
        else if (input.WasKeyPressed(cameraKey))
        {
            hud.CameraSwitch();
            hud.settingsView?.Show();
        }
    }
}
