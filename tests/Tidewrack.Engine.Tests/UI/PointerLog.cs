/*
 * Turns the pointer, drag and drop callbacks that reach an object into text lines in a list
 * supplied by the caller, so a test can check which events came and in what order. Press, click
 * and drop also keep one detail of the event beside the line. The lines begin with the owning
 * object's name, so the component must be attached to an object before events arrive.
 */
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Engine.Tests.UI;

/// <summary>Writes down every pointer event it receives, as "name:event".</summary>
internal sealed class PointerLog : Component,
    IPointerEnterHandler, IPointerLeaveHandler, IPointerPressHandler, IPointerReleaseHandler, IPointerClickHandler,
    IDragBeginHandler, IDragHandler, IDragEndHandler, IDropHandler
{
    /// <summary>
    /// The list is kept, not copied: logs on several objects can share it and give one order across
    /// them.
    /// </summary>
    public PointerLog(List<string> into)
    {
        Into = into;
    }

    public List<string> Into { get; }

    public List<int> ClickCounts { get; } = [];

    public List<int> PointerIds { get; } = [];

    public string? DroppedName { get; private set; }

    public void OnPointerEnter(UiPointerEvent e) => Into.Add($"{Object.Name}:enter");

    public void OnPointerLeave(UiPointerEvent e) => Into.Add($"{Object.Name}:leave");

    public void OnPointerPress(UiPointerEvent e)
    {
        PointerIds.Add(e.PointerId);
        Into.Add($"{Object.Name}:press");
    }

    public void OnPointerRelease(UiPointerEvent e) => Into.Add($"{Object.Name}:release");

    public void OnPointerClick(UiPointerEvent e)
    {
        ClickCounts.Add(e.ClickCount);
        Into.Add($"{Object.Name}:click");
    }

    public void OnDragBegin(UiPointerEvent e) => Into.Add($"{Object.Name}:dragbegin");

    public void OnDrag(UiPointerEvent e) => Into.Add($"{Object.Name}:drag");

    public void OnDragEnd(UiPointerEvent e) => Into.Add($"{Object.Name}:dragend");

    public void OnDrop(UiPointerEvent e)
    {
        // Null when the event carries no dragged object; a later drop overwrites the name.
        DroppedName = e.Dragged?.Name;
        Into.Add($"{Object.Name}:drop");
    }
}
