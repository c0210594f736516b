namespace Tidewrack.Engine.UI;

// Components implement these to receive pointer events. The event system finds, walking up from the element
// under the pointer, the first object with a running component of the interface, and calls every such
// component on that object. Enter and leave go to every object on the way up.

/// <summary>The pointer came over the element or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(UiPointerEvent e);
}

/// <summary>The pointer left the element and all of its children.</summary>
public interface IPointerLeaveHandler
{
    void OnPointerLeave(UiPointerEvent e);
}

/// <summary>A button went down or a finger touched over the element.</summary>
public interface IPointerPressHandler
{
    void OnPointerPress(UiPointerEvent e);
}

/// <summary>The pointer pressed on this element went up (wherever it is now).</summary>
public interface IPointerReleaseHandler
{
    void OnPointerRelease(UiPointerEvent e);
}

/// <summary>Pressed and released over the same element without dragging; see <see cref="UiPointerEvent.ClickCount"/>.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(UiPointerEvent e);
}

/// <summary>The pointer pressed on the element moved further than the drag threshold.</summary>
public interface IDragBeginHandler
{
    void OnDragBegin(UiPointerEvent e);
}

/// <summary>The pointer moved while dragging the element; the element that has this gets the drag.</summary>
public interface IDragHandler
{
    void OnDrag(UiPointerEvent e);
}

/// <summary>The drag of the element ended (after any drop).</summary>
public interface IDragEndHandler
{
    void OnDragEnd(UiPointerEvent e);
}

/// <summary>A drag ended over this element; <see cref="UiPointerEvent.Dragged"/> is what was dragged.</summary>
public interface IDropHandler
{
    void OnDrop(UiPointerEvent e);
}

/// <summary>The mouse wheel turned over the element (<see cref="UiPointerEvent.Wheel"/>, positive away from the player).</summary>
public interface IWheelHandler
{
    void OnWheel(UiPointerEvent e);
}

/// <summary>An element that takes the keyboard (input fields). A press on it gives it the focus; a press anywhere else takes it away.</summary>
public interface IKeyboardFocusTarget
{
    /// <summary>False while it cannot take the focus (not interactable).</summary>
    bool CanTakeFocus { get; }

    void OnFocusGained();

    void OnFocusLost();
}
