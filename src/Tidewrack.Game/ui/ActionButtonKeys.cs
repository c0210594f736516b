using Tidewrack.Engine.Input;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Sea;
using Tidewrack.Game.TouchControls;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The action button on a desktop: E, or the left mouse button anywhere but on the panels (over the view, the look
/// pad or the stick, or while the cursor is captured), holds it down while held and presses it when let go. A hook's
/// button so charges while held and throws when let go, and reels while held again. A block's own button, offered in
/// its place, is pressed at once.
/// </summary>
public sealed class ActionButtonKeys : Component
{
    public Key key = Key.E;
    public UiButton? button;
    public HookHandler? hookHandler;
    public Inventory.Inventory? inventory;

    private bool _down;
    private bool _mouseHeld;

    protected override void Tick()
    {
        var input = Runtime.Input;
        var events = UiSystem.Of(Runtime).Events;
        PressOffered(input, events);
        var shown = button is { IsRunning: true, IsInteractable: true };
        if (!input.IsMouseDown(MouseButton.Left))
        {
            _mouseHeld = false;
        }
        else if (input.WasMousePressed(MouseButton.Left) && shown && MouseActs(input, events))
        {
            _mouseHeld = true;
        }

        var held = shown && !events.IsTyping && (input.IsKeyDown(key) || input.WasKeyPressed(key) || _mouseHeld);
        if (held && !_down)
        {
            _down = true;
            if (hookHandler is { IsRunning: true } handler)
            {
                handler.Press();
            }
        }
        else if (!held && _down)
        {
            _down = false;
            hookHandler?.Release();
            if (shown && !events.IsTyping)
            {
                button!.Click();
            }
        }
    }

    /// <summary>
    /// A block's own button, when the dispatcher offers one instead of the action button. The hammer's buttons are
    /// building's keys' (the left button places, E and Q choose), and the grill's menu of four is the mouse's.
    /// </summary>
    private void PressOffered(InputState input, UiEventSystem events)
    {
        if (inventory?.OfferedButton is not { } offered || offered == button?.Object || events.IsTyping
            || (inventory.hammerBtn is { } hammer && offered == hammer.Object) || (inventory.putCookBtn is { } menu && offered == menu.Object))
        {
            return;
        }

        if (input.WasKeyPressed(key) || (input.WasMousePressed(MouseButton.Left) && MouseActs(input, events)))
        {
            offered.GetInChildren<UiButton>()?.Click();
        }
    }

    /// <summary>
    /// A left press works the button when the cursor is captured (the panels do not see it then), or when it lands on
    /// no panel: on the open view, or on the touch controls that stand for it. On the button itself the button takes
    /// it as a finger would.
    /// </summary>
    private static bool MouseActs(InputState input, UiEventSystem events)
    {
        if (input.CursorCaptured)
        {
            return true;
        }

        var over = events.GetPointer(0)?.Over;
        return over is null || over.GetInParents<ControllerBase>() is not null;
    }
}
