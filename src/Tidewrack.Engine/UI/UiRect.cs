using System.Numerics;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Engine.UI;

/// <summary>
/// The rectangle of a UI element, laid out in its parent's rectangle (the canvas for a top element).
/// <para>
/// Convention: like the screen, x grows to the right and y grows <b>downward</b>; (0, 0) is the top left.
/// <see cref="AnchorMin"/> and <see cref="AnchorMax"/> are fractions of the parent's rectangle (0,0 its top left,
/// 1,1 its bottom right) and mark the area the element is laid out against: equal anchors pin the element to a
/// point, different anchors stretch it with the parent. <see cref="Pivot"/> is a fraction of the element's own
/// rectangle; <see cref="AnchoredPosition"/> moves the pivot away from the matching point of the anchor area,
/// and <see cref="SizeDelta"/> is the size beyond the anchor area. Offsets and sizes are in canvas units, which
/// the canvas scales to pixels. A screen area given as fractions (the safe area) becomes anchors directly:
/// see <see cref="SetAnchorsToScreenArea"/>.
/// </para>
/// Children of the element are laid out in its rectangle, in hierarchy order; later children are drawn on top.
/// </summary>
public sealed class UiRect : UiElement
{
    public Vector2 AnchorMin { get; set; } = new(0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Scales the element and everything in it about its pivot (panel animations use it).</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>The element's frame as it is now (rectangle in screen pixels, the unit of its children).</summary>
    public UiFrame Frame => UiFrames.Of(Object);

    /// <summary>The frame of the parent this element is laid out in.</summary>
    public UiFrame ParentFrame => UiFrames.ParentOf(Object);

    /// <summary>The rectangle in screen pixels, y down.</summary>
    public RectF ScreenRect => Frame.Rect;

    /// <summary>The element's size in canvas units, before its own scale.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentFrame;
            return Div(AnchorSpan(parent), parent.Unit) + SizeDelta;
        }
    }

    public void SetSize(float width, float height)
    {
        var parent = ParentFrame;
        SizeDelta = new Vector2(width, height) - Div(AnchorSpan(parent), parent.Unit);
    }

    public void SetWidth(float width) => SetSize(width, Size.Y);

    public void SetHeight(float height) => SetSize(Size.X, height);

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Distances of the element's edges inside the anchor area's edges (left, top, right, bottom).</summary>
    public void SetInsets(float left, float top, float right, float bottom)
    {
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2(
            left + (SizeDelta.X * Pivot.X),
            top + (SizeDelta.Y * Pivot.Y));
    }

    /// <summary>Stretches the element over its parent, inset on every side.</summary>
    public void Fill(float inset = 0f)
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        SetInsets(inset, inset, inset, inset);
    }

    /// <summary>
    /// Anchors the element to an area of the screen (the safe area): the anchors become the area's edges as
    /// fractions of the screen's size, and the offsets zero. Meant for an element directly on a canvas.
    /// </summary>
    public void SetAnchorsToScreenArea(RectF area)
    {
        var w = (float)Runtime.Screen.Width;
        var h = (float)Runtime.Screen.Height;
        SetAnchors(new Vector2(area.X / w, area.Y / h), new Vector2(area.Right / w, area.Bottom / h));
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Changes position and size so that the element covers <paramref name="rect"/> (screen pixels), keeping anchors and pivot.</summary>
    public void SetScreenRect(RectF rect)
    {
        var parent = ParentFrame;
        var u = parent.Unit;
        var pivotPoint = rect.Position + (rect.Size * Pivot);
        var unscaled = Div(rect.Size, Scale);
        var (min, max) = AnchorArea(parent);
        var anchorRef = min + ((max - min) * Pivot);
        SizeDelta = Div(unscaled - (max - min), u);
        AnchoredPosition = Div(pivotPoint - anchorRef, u);
    }

    /// <summary>Moves the element so that its pivot sits on <paramref name="screenPoint"/> (dragging an item with the pointer).</summary>
    public void SetScreenPosition(Vector2 screenPoint)
    {
        var frame = Frame;
        AnchoredPosition += Div(screenPoint - frame.PivotPoint, ParentFrame.Unit);
    }

    /// <summary>Moves the element under another parent; with <paramref name="keepScreenRect"/> it stays where it is on screen.</summary>
    public void SetParent(UiParent parent, bool keepScreenRect)
    {
        var before = ScreenRect;
        Transform.SetParent(parent.Object.Transform, keepWorldPose: false);
        if (keepScreenRect)
        {
            SetScreenRect(before);
        }
    }

    public void SetAsLastSibling() => Transform.SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => Transform.SetSiblingIndex(0);

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>A screen point relative to the element's pivot, in the element's canvas units.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        var frame = Frame;
        return Div(screenPoint - frame.PivotPoint, frame.Unit);
    }

    internal UiFrame Compute(in UiFrame parent)
    {
        var u = parent.Unit;
        var (min, max) = AnchorArea(parent);
        var size = Vector2.Max(Vector2.Zero, (max - min) + (SizeDelta * u));
        var pivotPoint = min + ((max - min) * Pivot) + (AnchoredPosition * u);
        size *= Scale;
        var pos = pivotPoint - (size * Pivot);
        return new UiFrame(new RectF(pos.X, pos.Y, size.X, size.Y), u * Scale, pivotPoint);
    }

    private (Vector2 Min, Vector2 Max) AnchorArea(in UiFrame parent)
    {
        var p = parent.Rect;
        return (p.Position + (AnchorMin * p.Size), p.Position + (AnchorMax * p.Size));
    }

    private Vector2 AnchorSpan(in UiFrame parent)
    {
        var (min, max) = AnchorArea(parent);
        return max - min;
    }

    private static Vector2 Div(Vector2 a, Vector2 b) =>
        new(MathF.Abs(b.X) < 1e-6f ? 0f : a.X / b.X, MathF.Abs(b.Y) < 1e-6f ? 0f : a.Y / b.Y);
}
