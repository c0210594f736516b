using System.Numerics;
using System.Text;
using Raylib_cs;
using Tidewrack.Engine.Input;

namespace Tidewrack.Engine.Window;

/// <summary>
/// Feeds the runtime's input from the window once per frame: keys (a press and release within one frame still
/// counts), typed characters, the mouse as pointer 0 with its wheel, touch points where the platform has them,
/// and the cursor lock the game asks for with <see cref="InputState.CursorCaptured"/>.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private readonly StringBuilder _typed = new();
    private readonly List<(int Id, Vector2 Position)> _touches = [];
    private bool _captured;

    public void Poll(InputState input)
    {
        foreach (var (key, code) in KeyMap.All)
        {
            input.SetKey(key, Raylib.IsKeyDown(code));
            if (Raylib.IsKeyPressedRepeat(code))
            {
                input.RepeatKey(key);
            }
        }

        // Keys pressed and already released since the last frame are only in the queue.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = KeyMap.ToKey((KeyboardKey)code);
            if (key != Key.None && !input.IsKeyDown(key))
            {
                input.TapKey(key);
            }
        }

        _typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= 0x20 && c != 0x7F && c <= 0x10FFFF)
            {
                _typed.Append(char.ConvertFromUtf32(c));
            }
        }

        if (_typed.Length > 0)
        {
            input.TypeText(_typed.ToString());
        }

        input.MoveMouse(Raylib.GetMousePosition());
        input.SetMouseButton(Engine.Input.MouseButton.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetMouseButton(Engine.Input.MouseButton.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetMouseButton(Engine.Input.MouseButton.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.ScrollWheel(wheel);
        }

        // On a desktop the window library reports the mouse as a touch; the mouse is pointer 0 already.
        _touches.Clear();
        var count = Raylib.GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            var position = Raylib.GetTouchPosition(i);
            if (count == 1 && position == Raylib.GetMousePosition())
            {
                continue;
            }

            _touches.Add((id, position));
        }

        input.SetTouches(_touches);

        if (input.CursorCaptured != _captured)
        {
            _captured = input.CursorCaptured;
            if (_captured)
            {
                Raylib.DisableCursor();
            }
            else
            {
                Raylib.EnableCursor();
            }

            // Either moves the pointer by itself: not a move of the player's mouse.
            input.WarpMouse();
        }
    }
}
