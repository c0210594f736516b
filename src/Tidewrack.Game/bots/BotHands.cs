using System.Numerics;
using Tidewrack.Engine.Input;

namespace Tidewrack.Game.Bots;

/// <summary>
/// A bot's keyboard and mouse: it feeds the runtime's input between frames exactly as the window's devices do, so the
/// game's own keys and controls answer it. The mouse steers the view with the cursor captured, as Tab does for a player.
/// </summary>
internal sealed class BotHands(InputState input)
{
    private bool _leftDown;

    public InputState Input { get; } = input;

    public void Hold(Key key) => Input.SetKey(key, true);

    public void Release(Key key) => Input.SetKey(key, false);

    public void Tap(Key key) => Input.TapKey(key);

    public void Type(string text) => Input.TypeText(text);

    /// <summary>Every key and button let go (between activities, so nothing stays held).</summary>
    public void LetGo()
    {
        foreach (var key in new[] { Key.W, Key.A, Key.S, Key.D, Key.E, Key.Space })
        {
            Input.SetKey(key, false);
        }

        if (_leftDown)
        {
            Input.SetMouseButton(MouseButton.Left, false);
            _leftDown = false;
        }
    }

    /// <summary>Moves the mouse by this many pixels (the view follows while the cursor is captured).</summary>
    public void Move(float dx, float dy) => Input.MoveMouse(Input.MousePosition + new Vector2(dx, dy));

    public void PressLeft()
    {
        Input.SetMouseButton(MouseButton.Left, true);
        _leftDown = true;
    }

    public void ReleaseLeft()
    {
        Input.SetMouseButton(MouseButton.Left, false);
        _leftDown = false;
    }
}
