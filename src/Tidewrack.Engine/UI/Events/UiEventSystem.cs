using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.UI;

/// <summary>
/// Turns the frame's mouse and touches into pointer events on UI elements, at the start of each frame.
/// The element under a pointer is the topmost one that catches pointer input, in draw order (canvas sort
/// order, then hierarchy order, later on top); each event goes to the first handler found walking up from it.
/// <list type="bullet">
/// <item>press: to the first <see cref="IPointerPressHandler"/>; it also gives the keyboard focus to the first
/// <see cref="IKeyboardFocusTarget"/> (or takes the focus away when there is none);</item>
/// <item>release: to the object that got the press, wherever the pointer is now;</item>
/// <item>click: when released over the same click handler it was pressed on and no drag began; quick repeated
/// clicks near each other count up (<see cref="UiPointerEvent.ClickCount"/>);</item>
/// <item>drag begin, drag, drag end: to the first <see cref="IDragHandler"/>, once the pointer moved
/// <see cref="DragThreshold"/> pixels; a drag takes the press away from a different pressed object (it gets its
/// release at once), so a button in a scroll list does not fire when the list is dragged;</item>
/// <item>drop: when a drag ends, to the first <see cref="IDropHandler"/> under the pointer, before drag end;</item>
/// <item>enter and leave: to every object on the way up from the element under the pointer (touches only while down).</item>
/// </list>
/// The mouse (left button) is pointer 0 and is ignored while the cursor is captured; touch id n is pointer n + 1.
/// A press ends with its scene: when a scene is unloaded, each held pointer gets its release (and drag end) from
/// the objects it pressed, clicks nothing, and counts as no press in the new scene until it is let go.
/// </summary>
public sealed class UiEventSystem
{
    private const int MouseClickKey = 0;
    private const int TouchClickKey = -1;

    private readonly GameRuntime _runtime;
    private readonly UiSystem _system;
    private readonly Dictionary<int, UiPointerEvent> _pointers = [];
    private readonly Dictionary<int, LastClick> _lastClicks = [];
    private readonly List<SceneObject> _chain = [];
    private readonly List<int> _gone = [];

    internal UiEventSystem(GameRuntime runtime, UiSystem system)
    {
        _runtime = runtime;
        _system = system;
        runtime.Scenes.Unloading += OnSceneUnloading;
    }

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Longest time between two clicks that still count as one double click.</summary>
    public double MultiClickSeconds { get; set; } = 0.35;

    /// <summary>Farthest two clicks of a double click may be apart, in pixels.</summary>
    public float MultiClickDistance { get; set; } = 24f;

    /// <summary>What takes the keyboard now (an input field being typed in), or null.</summary>
    public IKeyboardFocusTarget? Focused { get; private set; }

    /// <summary>True while an element takes the keyboard: game keys should then do nothing.</summary>
    public bool IsTyping => Focused is not null;

    public IEnumerable<UiPointerEvent> Pointers => _pointers.Values;

    public bool IsAnyPointerOverUi => _pointers.Values.Any(p => p.Over is not null);

    public UiPointerEvent? GetPointer(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    /// <summary>Whether the pointer is over an element that catches input (the game should then not react to it).</summary>
    public bool IsPointerOverUi(int pointerId = 0) => _pointers.TryGetValue(pointerId, out var p) && p.Over is not null;

    /// <summary>
    /// Whether the pointer is down and its press is not the game view's: it began on a UI element, or in a scene
    /// that has been unloaded since (camera and touch steering ignore such drags).
    /// </summary>
    public bool PressStartedOverUi(int pointerId = 0) =>
        _pointers.TryGetValue(pointerId, out var p) && ((p.IsDown && p.PressedOverUi) || p.HeldFromOldScene);

    /// <summary>The topmost element at a screen point that catches pointer input, or null.</summary>
    public SceneObject? HitTest(Vector2 position) => _system.HitTest(position);

    public void SetFocus(IKeyboardFocusTarget? target)
    {
        if (ReferenceEquals(Focused, target))
        {
            return;
        }

        var old = Focused;
        Focused = target;
        if (old is not null)
        {
            Guard(old, static f => f.OnFocusLost());
        }

        if (target is not null && ReferenceEquals(Focused, target))
        {
            Guard(target, static f => f.OnFocusGained());
        }
    }

    public void ClearFocus() => SetFocus(null);

    internal void Process()
    {
        foreach (var p in _pointers.Values)
        {
            p.Seen = false;
        }

        var input = _runtime.Input;
        if (!input.CursorCaptured)
        {
            ProcessPointer(
                Pointer(0),
                input.MousePosition,
                input.WasMousePressed(MouseButton.Left),
                input.WasMouseReleased(MouseButton.Left),
                input.Wheel);
        }

        foreach (var touch in input.Touches)
        {
            ProcessPointer(Pointer(touch.Id + 1), touch.Position, touch.Pressed, touch.Released, 0f);
        }

        _gone.Clear();
        foreach (var (id, p) in _pointers)
        {
            if (!p.Seen)
            {
                _gone.Add(id);
            }
        }

        foreach (var id in _gone)
        {
            Cancel(_pointers[id]);
            _pointers.Remove(id);
        }

        if (Focused is Component { IsRunning: false } || Focused is { CanTakeFocus: false })
        {
            ClearFocus();
        }

        if (Focused is not null && input.WasKeyPressed(Key.Tab))
        {
            MoveFocus(input.IsShiftDown ? -1 : 1);
        }
    }

    private UiPointerEvent Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            p = new UiPointerEvent(id);
            _pointers[id] = p;
        }

        return p;
    }

    private void ProcessPointer(UiPointerEvent e, Vector2 position, bool pressed, bool released, float wheel)
    {
        e.Delta = e.Known ? position - e.Position : Vector2.Zero;
        e.Known = true;
        e.Seen = true;
        e.Position = position;
        var over = _system.HitTest(position);
        e.Over = over;
        UpdateHover(e, over);

        if (pressed)
        {
            Press(e, over);
        }

        if (e.IsDown)
        {
            Move(e);
        }

        if (released && e.IsDown)
        {
            Release(e, over);
        }

        if (released)
        {
            e.HeldFromOldScene = false;
        }

        if (wheel != 0f && over is not null)
        {
            e.Wheel = wheel;
            UiEvents.Send<IWheelHandler>(UiEvents.FindHandler<IWheelHandler>(over), h => h.OnWheel(e));
            e.Wheel = 0f;
        }

        if (!e.IsMouse && released)
        {
            e.Over = null;
            UpdateHover(e, null);
        }
    }

    private void Press(UiPointerEvent e, SceneObject? over)
    {
        e.IsDown = true;
        e.HeldFromOldScene = false;
        e.IsDragging = false;
        e.ClickEligible = true;
        e.PressPosition = e.Position;
        e.PressTime = _runtime.Clock.Time;
        e.PressedOverUi = over is not null;

        SetFocus(FindFocusTarget(over));

        e.PressTarget = UiEvents.FindHandler<IPointerPressHandler>(over);
        e.ClickTarget = UiEvents.FindHandler<IPointerClickHandler>(over);
        e.DragTarget = UiEvents.FindHandler<IDragHandler>(over);
        UiEvents.Send<IPointerPressHandler>(e.PressTarget, h => h.OnPointerPress(e));
    }

    private void Move(UiPointerEvent e)
    {
        if (e.DragTarget is null)
        {
            return;
        }

        if (!e.IsDragging)
        {
            if (Vector2.Distance(e.Position, e.PressPosition) < DragThreshold)
            {
                return;
            }

            e.IsDragging = true;
            e.ClickEligible = false;
            if (e.PressTarget is not null && e.PressTarget != e.DragTarget)
            {
                var pressed = e.PressTarget;
                e.PressTarget = null;
                UiEvents.Send<IPointerReleaseHandler>(pressed, h => h.OnPointerRelease(e));
            }

            UiEvents.Send<IDragBeginHandler>(e.DragTarget, h => h.OnDragBegin(e));
            UiEvents.Send<IDragHandler>(e.DragTarget, h => h.OnDrag(e));
            return;
        }

        if (e.Delta != Vector2.Zero)
        {
            UiEvents.Send<IDragHandler>(e.DragTarget, h => h.OnDrag(e));
        }
    }

    private void Release(UiPointerEvent e, SceneObject? over)
    {
        UiEvents.Send<IPointerReleaseHandler>(e.PressTarget, h => h.OnPointerRelease(e));

        if (e.ClickEligible && e.ClickTarget is { IsDestroyed: false } && UiEvents.FindHandler<IPointerClickHandler>(over) == e.ClickTarget)
        {
            e.ClickCount = CountClick(e, e.ClickTarget);
            UiEvents.Send<IPointerClickHandler>(e.ClickTarget, h => h.OnPointerClick(e));
        }

        if (e.IsDragging)
        {
            UiEvents.Send<IDropHandler>(UiEvents.FindHandler<IDropHandler>(over), h => h.OnDrop(e));
            UiEvents.Send<IDragEndHandler>(e.DragTarget, h => h.OnDragEnd(e));
        }

        e.IsDown = false;
        e.IsDragging = false;
        e.ClickEligible = false;
        e.PressedOverUi = false;
        e.PressTarget = null;
        e.ClickTarget = null;
        e.DragTarget = null;
    }

    private void Cancel(UiPointerEvent e)
    {
        if (e.IsDown)
        {
            Release(e, null);
        }

        e.HeldFromOldScene = false;
        e.Over = null;
        UpdateHover(e, null);
    }

    // Runs before the old scene's objects are destroyed, so the pressed ones still get their release and the
    // hovered ones their leave; the pointer stays held, but the press belongs to the scene that is going.
    private void OnSceneUnloading(string next)
    {
        foreach (var p in _pointers.Values)
        {
            var held = p.IsDown;
            Cancel(p);
            p.HeldFromOldScene = held;
        }

        _lastClicks.Clear();
        ClearFocus();
    }

    private int CountClick(UiPointerEvent e, SceneObject target)
    {
        var key = e.IsMouse ? MouseClickKey : TouchClickKey;
        var now = _runtime.Clock.Time;
        var count = 1;
        if (_lastClicks.TryGetValue(key, out var last) && last.Target == target &&
            now - last.Time <= MultiClickSeconds + 1e-9 && Vector2.Distance(last.Position, e.Position) <= MultiClickDistance)
        {
            count = last.Count + 1;
        }

        _lastClicks[key] = new LastClick(target, now, e.Position, count);
        return count;
    }

    private void UpdateHover(UiPointerEvent e, SceneObject? over)
    {
        _chain.Clear();
        for (var o = over; o is not null; o = o.Transform.Parent?.Object)
        {
            _chain.Add(o);
        }

        var old = e.Hovered;
        for (var i = 0; i < old.Count; i++)
        {
            if (!_chain.Contains(old[i]))
            {
                UiEvents.Send<IPointerLeaveHandler>(old[i], h => h.OnPointerLeave(e));
            }
        }

        for (var i = _chain.Count - 1; i >= 0; i--)
        {
            if (!old.Contains(_chain[i]))
            {
                UiEvents.Send<IPointerEnterHandler>(_chain[i], h => h.OnPointerEnter(e));
            }
        }

        old.Clear();
        old.AddRange(_chain);
    }

    private static IKeyboardFocusTarget? FindFocusTarget(SceneObject? over)
    {
        for (var o = over; o is not null; o = o.Transform.Parent?.Object)
        {
            foreach (var c in o.Components)
            {
                if (c is IKeyboardFocusTarget f && c.IsRunning && f.CanTakeFocus)
                {
                    return f;
                }
            }
        }

        return null;
    }

    private void MoveFocus(int direction)
    {
        var order = _system.FocusOrder;
        var index = Focused is null ? -1 : order.IndexOf(Focused);
        for (var step = 1; step <= order.Count; step++)
        {
            var i = (((index + (direction * step)) % order.Count) + order.Count) % order.Count;
            if (order[i].CanTakeFocus && order[i] is Component { IsRunning: true })
            {
                SetFocus(order[i]);
                return;
            }
        }
    }

    private void Guard(IKeyboardFocusTarget target, Action<IKeyboardFocusTarget> call)
    {
        try
        {
            call(target);
        }
        catch (Exception ex)
        {
            _runtime.Log.Error($"{target.GetType().Name} failed on a focus change: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private readonly record struct LastClick(SceneObject Target, double Time, Vector2 Position, int Count);
}
