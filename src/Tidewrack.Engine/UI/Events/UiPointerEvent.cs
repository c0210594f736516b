using System.Numerics;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.UI;

/// <summary>
/// One pointer as the event system tracks it, handed to every pointer event. The mouse is pointer 0; each
/// finger on a touch screen is pointer (touch id + 1). Positions are screen pixels, y down.
/// </summary>
public sealed class UiPointerEvent
{
    internal UiPointerEvent(int pointerId)
    {
        PointerId = pointerId;
    }

    public int PointerId { get; }

    public bool IsMouse => PointerId == 0;

    public Vector2 Position { get; internal set; }

    /// <summary>How far the pointer moved since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Game time of the last press.</summary>
    public double PressTime { get; internal set; }

    public bool IsDown { get; internal set; }

    /// <summary>1 for a single click, 2 when it came quickly after a click on the same element, and so on.</summary>
    public int ClickCount { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>The mouse wheel's turn this frame, for wheel events.</summary>
    public float Wheel { get; internal set; }

    /// <summary>The topmost element under the pointer that catches input (null over the game view).</summary>
    public SceneObject? Over { get; internal set; }

    /// <summary>The object that got the press and will get the release; a control may take it over (a touch area a finger slid onto).</summary>
    public SceneObject? PressTarget { get; set; }

    /// <summary>The object that gets the drag events; may be taken over like <see cref="PressTarget"/>.</summary>
    public SceneObject? DragTarget { get; set; }

    /// <summary>The object that would get the click if the pointer is released over it.</summary>
    public SceneObject? ClickTarget { get; internal set; }

    /// <summary>What is being dragged (in drop events: what was dropped).</summary>
    public SceneObject? Dragged => DragTarget;

    /// <summary>True while the pointer is down and its press began over a UI element.</summary>
    public bool PressedOverUi { get; internal set; }

    internal bool ClickEligible { get; set; }

    /// <summary>Still held since before a scene load: the press is over, the pointer only waits to be let go.</summary>
    internal bool HeldFromOldScene { get; set; }

    internal List<SceneObject> Hovered { get; } = [];

    internal bool Seen { get; set; }

    internal bool Known { get; set; }
}
