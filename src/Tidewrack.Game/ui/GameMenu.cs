using Tidewrack.Engine.Input;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The small menu Escape opens over the game: resume, leave the room, quit. The game goes on behind it (the room does
/// not wait); Escape again, or resume, closes it.
/// </summary>
public sealed class GameMenu : Component
{
    /// <summary>The menu's panel, hidden until Escape is pressed.</summary>
    public SceneObject? panel;

    /// <summary>What leaving the room and quitting do (the scene's builder sets them).</summary>
    public Action? leaveRoom;
    public Action? quit;

    public bool IsOpen => panel is { ActiveSelf: true };

    private PlayerUI? _hud;
    private CharacterProperties? _character;

    protected override void Wake()
    {
        _hud = Runtime.Objects.FindComponent<PlayerUI>();
        _character = CharacterProperties.Of(Runtime);
    }

    protected override void Tick()
    {
        // In build mode Escape leaves build mode (building's keys see to it), and the menu stays shut.
        if (!Runtime.Input.WasKeyPressed(Key.Escape) || (!IsOpen && _character is { isBuilding: true }))
        {
            return;
        }

        // The HUD's panels lie over the game: Escape closes the topmost of them (the tooltip, crafting, the inventory) first.
        if (!IsOpen && _hud is { IsDestroyed: false } hud && hud.CloseTopmost())
        {
            return;
        }

        Toggle();
    }

    public void Toggle()
    {
        if (IsOpen)
        {
            Resume();
        }
        else
        {
            Open();
        }
    }

    public void Open()
    {
        panel?.SetActive(true);
        // The menu needs the pointer: a captured cursor is let go.
        Runtime.Input.CursorCaptured = false;
    }

    public void Resume() => panel?.SetActive(false);

    public void LeaveRoom()
    {
        Resume();
        leaveRoom?.Invoke();
    }

    public void Quit()
    {
        Resume();
        if (quit is not null)
        {
            quit();
        }
        else
        {
            Runtime.Quit();
        }
    }
}
