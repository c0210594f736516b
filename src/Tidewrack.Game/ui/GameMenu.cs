using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Platform.Ads;
using Tidewrack.Game.Player;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Hud;

/// <summary>
/// Escape in the game: it closes the HUD's topmost panel, and with none open it opens this menu (resume, settings,
/// leave the room, quit); Escape again, or resume, closes it. The game goes on behind it: the room does not wait.
/// In build mode Escape leaves build mode instead (building's keys see to it) and the menu stays shut.
/// </summary>
public sealed class GameMenu : Component
{
    /// <summary>The menu draws over the HUD, its panels and the controls.</summary>
    public const int Order = 50;

    /// <summary>The menu's panel, hidden until Escape is pressed.</summary>
    public SceneObject? panel;

    /// <summary>What leaving the room and quitting do (the scene's builder sets them).</summary>
    public Action? leaveRoom;
    public Action? quit;

    public bool IsOpen => panel is { ActiveSelf: true };

    private PlayerUI? _hud;
    private CharacterProperties? _character;
    private UiEventSystem _ui = null!;

    protected override void Wake()
    {
        _hud = Runtime.Objects.FindComponent<PlayerUI>();
        _character = CharacterProperties.Of(Runtime);
        _ui = UiSystem.Of(Runtime).Events;
    }

    protected override void Tick()
    {
        // A rewarded video holds the keyboard: its Escape skips the video, and nothing behind it closes.
        if (!Runtime.Input.WasKeyPressed(Key.Escape) || _ui.Focused is RewardedVideoKeyboard)
        {
            return;
        }

        if (IsOpen)
        {
            Resume();
            return;
        }

        // The HUD's panels lie over the game: the topmost of them goes first (the chat's input with its panel).
        if (_hud is { IsDestroyed: false } hud && hud.CloseTopmost())
        {
            return;
        }

        if (_character is { isBuilding: true } || _ui.IsTyping)
        {
            return;
        }

        Open();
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

    /// <summary>The settings open over the game and the menu makes way for them.</summary>
    public void Settings()
    {
        Resume();
        if (_hud is { IsDestroyed: false } hud && !hud.IsOpen(HudPanel.Settings))
        {
            hud.ShowSettings();
        }
    }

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

    /// <summary>The menu, over everything else of the game's screen: <paramref name="leaveRoom"/> is the scene's way out of the room.</summary>
    public static GameMenu Create(GameRuntime runtime, Action leaveRoom)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = Ui.Canvas(runtime, "GameMenu", Order);
        canvas.ScaleMode = UiScaleMode.FitInside;
        var labels = canvas.Object.Add(new LanguageLabels());
        var shade = Ui.Panel(canvas, "Menu", UiPlace.Fill(), Colour.FromBytes(4, 14, 22, 140), blurBehind: true);
        var card = Ui.Panel(shade, "Card", UiPlace.Centre(400, 404), Colour.FromBytes(10, 30, 44, 235));
        var title = labels.Add(Ui.Text(card, "Title", "", UiPlace.Top(50, 22), 30), "MENUTITLE");
        title.Bold = true;
        var menu = canvas.Object.Add(new GameMenu { panel = shade.Object, leaveRoom = leaveRoom });
        var other = Colour.FromBytes(52, 84, 104);
        labels.Add(Bind(Ui.Button(card, "Resume", " ", UiPlace.Top(58, 92, 40)), menu.Resume), "RESUME");
        labels.Add(Bind(Ui.Button(card, "Settings", " ", UiPlace.Top(58, 166, 40), other), menu.Settings), "SETTINGS");
        labels.Add(Bind(Ui.Button(card, "LeaveRoom", " ", UiPlace.Top(58, 240, 40), other), menu.LeaveRoom), "LEAVEROOM");
        labels.Add(Bind(Ui.Button(card, "Quit", " ", UiPlace.Top(58, 314, 40), other), menu.Quit), "QUITGAME");
        shade.Object.SetActive(false);
        return menu;
    }

    /// <summary>Binds <paramref name="action"/> to the button's clicks; its label, for the text table.</summary>
    private static UiText Bind(UiButton button, Action action)
    {
        button.Clicked.Add(action);
        return button.Label!;
    }
}
