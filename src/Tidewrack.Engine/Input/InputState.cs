using System.Numerics;
using System.Text;

namespace Tidewrack.Engine.Input;

/// <summary>A finger on the screen (or the mouse, as pointer 0), in window pixels, y down.</summary>
public readonly record struct PointerPoint(int Id, Vector2 Position, bool Down, bool Pressed, bool Released);

/// <summary>Something that reads the device once per frame and feeds an <see cref="InputState"/> (the window does).</summary>
public interface IInputSource
{
    void Poll(InputState input);
}

/// <summary>
/// Keyboard, mouse and touch state of one runtime for the current frame. Devices (or tests) feed it
/// between frames; at the start of each frame the runtime publishes what was fed as this frame's state,
/// so a press and release between two frames still counts as one press.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _down = [];
    private HashSet<Key> _pendingPressed = [];
    private HashSet<Key> _pendingReleased = [];
    private List<Key> _pendingRepeats = [];
    private readonly StringBuilder _pendingText = new();
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _pendingMousePressed = new bool[3];
    private readonly bool[] _pendingMouseReleased = new bool[3];
    private readonly bool[] _mousePressed = new bool[3];
    private readonly bool[] _mouseReleased = new bool[3];
    private readonly List<(int Id, Vector2 Position)> _touchesFed = [];
    private readonly HashSet<int> _touchesDownBefore = [];
    private HashSet<Key> _pressed = [];
    private HashSet<Key> _released = [];
    private List<Key> _repeats = [];
    private List<PointerPoint> _touches = [];
    private float _pendingWheel;
    private Vector2 _lastMouse;
    private int _settlingFrames;

    public Vector2 MousePosition { get; private set; }

    /// <summary>How far the mouse moved since the previous frame.</summary>
    public Vector2 MouseDelta { get; private set; }

    public float Wheel { get; private set; }

    public string TypedText { get; private set; } = string.Empty;

    /// <summary>Keys pressed this frame, plus keys held long enough to repeat (for text editing).</summary>
    public IReadOnlyList<Key> RepeatedKeys => _repeats;

    public IReadOnlyList<PointerPoint> Touches => _touches;

    public int TouchCount => _touches.Count;

    /// <summary>True while the game keeps the cursor hidden and locked to steer the view.</summary>
    public bool CursorCaptured { get; set; }

    public bool IsKeyDown(Key key) => _down.Contains(key);

    public bool WasKeyPressed(Key key) => _pressed.Contains(key);

    public bool WasKeyReleased(Key key) => _released.Contains(key);

    public bool IsMouseDown(MouseButton button) => _mouseDown[(int)button];

    public bool WasMousePressed(MouseButton button) => _mousePressed[(int)button];

    public bool WasMouseReleased(MouseButton button) => _mouseReleased[(int)button];

    public bool IsShiftDown => IsKeyDown(Key.LeftShift) || IsKeyDown(Key.RightShift);

    public bool IsControlDown => IsKeyDown(Key.LeftControl) || IsKeyDown(Key.RightControl);

    // Feeding, by a device or a test, between frames.
    public void SetKey(Key key, bool down)
    {
        if (down && _down.Add(key))
        {
            _pendingPressed.Add(key);
            _pendingRepeats.Add(key);
        }
        else if (!down && _down.Remove(key))
        {
            _pendingReleased.Add(key);
        }
    }

    /// <summary>A press and release within one frame.</summary>
    public void TapKey(Key key)
    {
        _pendingPressed.Add(key);
        _pendingReleased.Add(key);
        _pendingRepeats.Add(key);
    }

    public void RepeatKey(Key key) => _pendingRepeats.Add(key);

    public void TypeText(string text) => _pendingText.Append(text);

    public void MoveMouse(Vector2 position) => MousePosition = position;

    /// <summary>
    /// The system moves the pointer by itself (capturing the cursor puts it in the middle of the window, releasing it
    /// may put it back where it was, a frame or two later): for the next few frames that is no motion of the mouse.
    /// </summary>
    public void WarpMouse() => _settlingFrames = WarpSettlingFrames;

    /// <summary>Frames after a warp whose pointer jumps are not read as motion.</summary>
    public const int WarpSettlingFrames = 3;

    public void SetMouseButton(MouseButton button, bool down)
    {
        var i = (int)button;
        if (down && !_mouseDown[i])
        {
            _pendingMousePressed[i] = true;
        }
        else if (!down && _mouseDown[i])
        {
            _pendingMouseReleased[i] = true;
        }

        _mouseDown[i] = down;
    }

    public void ScrollWheel(float amount) => _pendingWheel += amount;

    /// <summary>The fingers now on the screen (replaces the previous set).</summary>
    public void SetTouches(IEnumerable<(int Id, Vector2 Position)> touches)
    {
        _touchesFed.Clear();
        _touchesFed.AddRange(touches);
    }

    internal void Latch()
    {
        // Swap rather than copy, so a frame costs no allocation.
        (_pressed, _pendingPressed) = (_pendingPressed, _pressed);
        (_released, _pendingReleased) = (_pendingReleased, _released);
        (_repeats, _pendingRepeats) = (_pendingRepeats, _repeats);
        _pendingPressed.Clear();
        _pendingReleased.Clear();
        _pendingRepeats.Clear();
        TypedText = _pendingText.Length == 0 ? string.Empty : _pendingText.ToString();
        _pendingText.Clear();
        for (var i = 0; i < 3; i++)
        {
            _mousePressed[i] = _pendingMousePressed[i];
            _mouseReleased[i] = _pendingMouseReleased[i];
            _pendingMousePressed[i] = false;
            _pendingMouseReleased[i] = false;
        }

        Wheel = _pendingWheel;
        _pendingWheel = 0;
        if (_settlingFrames > 0)
        {
            _settlingFrames--;
            MouseDelta = Vector2.Zero;
        }
        else
        {
            MouseDelta = MousePosition - _lastMouse;
        }

        _lastMouse = MousePosition;

        if (_touchesFed.Count == 0 && _touches.Count == 0)
        {
            _touchesDownBefore.Clear();
            return;
        }

        var now = new List<PointerPoint>(_touchesFed.Count);
        var ids = new HashSet<int>();
        foreach (var (id, pos) in _touchesFed)
        {
            ids.Add(id);
            now.Add(new PointerPoint(id, pos, true, !_touchesDownBefore.Contains(id), false));
        }

        foreach (var old in _touches)
        {
            if (old.Down && !ids.Contains(old.Id))
            {
                now.Add(old with { Down = false, Pressed = false, Released = true });
            }
        }

        _touchesDownBefore.Clear();
        _touchesDownBefore.UnionWith(ids);
        _touches = now.FindAll(t => t.Down || t.Released);
    }
}
