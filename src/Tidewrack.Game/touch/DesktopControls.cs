using System.Numerics;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.TouchControls;

/// <summary>
/// What a desktop player expects, fed through the same on-screen controls the touch screen uses:
/// W/A/S/D and the arrow keys push the stick (its knob moves as a finger would move it), the mouse drags the
/// touchpad while the right button is held or while the cursor is captured (<see cref="captureKey"/> toggles,
/// Escape releases), and keys click buttons (Space clicks "Jump"). Nothing here answers the game directly.
/// </summary>
public sealed class DesktopControls : Component
{
    /// <summary>Pointer ids of the keyboard and the mouse when they stand in for a finger.</summary>
    public const int KeyboardPointer = 1000;

    public const int MousePointer = 1001;

    public string joystickName = "Joystick";

    public string touchpadName = "Touchpad";

    public Key captureKey = Key.Tab;

    /// <summary>Which key clicks which button; later screens add theirs.</summary>
    public Dictionary<Key, string> buttonKeys = new() { [Key.Space] = "Jump" };

    private readonly HashSet<Key> _held = [];
    private Vector2 _mousePoint;
    private MobileInputState? _controls;

    protected override void Wake() => _controls = MobileInputState.Of(Runtime);

    protected override void Tick()
    {
        var input = Runtime.Input;
        var typing = UiSystem.Of(Runtime).Events.IsTyping;
        if (!typing && input.WasKeyPressed(captureKey))
        {
            input.CursorCaptured = !input.CursorCaptured;
        }
        else if (input.WasKeyPressed(Key.Escape))
        {
            input.CursorCaptured = false;
        }

        Steer(Find<Joystick>(joystickName), typing ? Vector2.Zero : KeyDirection(input));
        Look(Find<Touchpad>(touchpadName), input);
        foreach (var (key, name) in buttonKeys)
        {
            Press(Find<MobileButton>(name), key, input, typing);
        }
    }

    private static Vector2 KeyDirection(InputState input)
    {
        var x = (Held(input, Key.D, Key.Right) ? 1f : 0f) - (Held(input, Key.A, Key.Left) ? 1f : 0f);
        var y = (Held(input, Key.W, Key.Up) ? 1f : 0f) - (Held(input, Key.S, Key.Down) ? 1f : 0f);
        return new Vector2(x, y);
    }

    private static bool Held(InputState input, Key a, Key b) => input.IsKeyDown(a) || input.IsKeyDown(b);

    /// <summary>The keys hold the stick just beyond its border in their direction, as a finger pushing it fully.</summary>
    private static void Steer(Joystick? stick, Vector2 direction)
    {
        if (stick is null || !stick.IsRunning || (stick.touchDown && stick.touchId != KeyboardPointer))
        {
            return;
        }

        if (direction == Vector2.Zero)
        {
            if (stick.touchDown)
            {
                stick.ControlReset();
            }

            return;
        }

        stick.touchId = KeyboardPointer;
        stick.UpdatePosition(stick.Centre + (Vector2.Normalize(direction) * (stick.BorderRadius + 1f)));
    }

    /// <summary>The mouse moves a point the touchpad follows; a still mouse reports no movement at once.</summary>
    private void Look(Touchpad? pad, InputState input)
    {
        if (pad is null || !pad.IsRunning || (pad.touchDown && pad.touchId != MousePointer))
        {
            return;
        }

        var looking = input.CursorCaptured || input.IsMouseDown(MouseButton.Right);
        if (!looking)
        {
            if (pad.touchDown)
            {
                pad.ControlReset();
            }

            return;
        }

        if (!pad.touchDown)
        {
            _mousePoint = UICamera.FromWindow(input.MousePosition, Runtime.Screen);
            pad.touchId = MousePointer;
            pad.UpdatePosition(_mousePoint);
            return;
        }

        _mousePoint += new Vector2(input.MouseDelta.X, -input.MouseDelta.Y);
        pad.UpdatePosition(_mousePoint);
    }

    private void Press(MobileButton? button, Key key, InputState input, bool typing)
    {
        if (button is null || !button.IsRunning)
        {
            return;
        }

        var down = !typing && (input.IsKeyDown(key) || input.WasKeyPressed(key));
        if (down && !_held.Contains(key) && !button.touchDown)
        {
            _held.Add(key);
            button.touchId = KeyboardPointer;
            button.UpdatePosition(button.baseRect is null ? Vector2.Zero : UICamera.FromWindow(button.baseRect.ScreenRect.Centre, Runtime.Screen));
        }

        var up = input.WasKeyReleased(key) || !input.IsKeyDown(key);
        if (_held.Contains(key) && up)
        {
            _held.Remove(key);
            if (button.touchDown && button.touchId == KeyboardPointer)
            {
                button.ControlReset();
                if (!typing)
                {
                    button.Click();
                }
            }
        }
    }

    private T? Find<T>(string name)
        where T : ControllerBase
    {
        if (_controls is not { isActive: true } controls)
        {
            return null;
        }

        foreach (var c in controls.allControllers)
        {
            if (c is T t && string.Equals(c.identifier, name, StringComparison.Ordinal))
            {
                return t;
            }
        }

        return null;
    }
}
