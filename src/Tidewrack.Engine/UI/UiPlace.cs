using System.Numerics;

namespace Tidewrack.Engine.UI;

/// <summary>
/// A placement for a new element, in one expression: anchors, pivot, anchored position and size delta as
/// <see cref="UiRect"/> takes them (canvas units, y down).
/// </summary>
public readonly record struct UiPlace(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 SizeDelta)
{
    /// <summary>
    /// A fixed-size element at one of the parent's nine points, pivoted at the same point, moved by (x, y):
    /// <c>At(UiAnchor.TopRight, -20, 20, 120, 40)</c> sits 20 units in from the top right corner.
    /// </summary>
    public static UiPlace At(UiAnchor anchor, float x, float y, float width, float height)
    {
        var p = anchor.ToFraction();
        return new UiPlace(p, p, p, new Vector2(x, y), new Vector2(width, height));
    }

    public static UiPlace Centre(float width, float height, float x = 0f, float y = 0f) =>
        At(UiAnchor.Centre, x, y, width, height);

    /// <summary>Stretched over the whole parent, inset on every side.</summary>
    public static UiPlace Fill(float inset = 0f) => Fill(inset, inset, inset, inset);

    public static UiPlace Fill(float left, float top, float right, float bottom) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2((left - right) / 2f, (top - bottom) / 2f), new Vector2(-(left + right), -(top + bottom)));

    /// <summary>A strip across the top of the parent, <paramref name="height"/> tall, <paramref name="y"/> down from the top.</summary>
    public static UiPlace Top(float height, float y = 0f, float sideInset = 0f) =>
        new(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(-2f * sideInset, height));

    /// <summary>A strip across the bottom of the parent, <paramref name="height"/> tall, <paramref name="y"/> up from the bottom.</summary>
    public static UiPlace Bottom(float height, float y = 0f, float sideInset = 0f) =>
        new(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -y), new Vector2(-2f * sideInset, height));

    /// <summary>A full-height strip along the left side, <paramref name="width"/> wide.</summary>
    public static UiPlace Left(float width, float x = 0f, float endInset = 0f) =>
        new(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(width, -2f * endInset));

    /// <summary>A full-height strip along the right side, <paramref name="width"/> wide.</summary>
    public static UiPlace Right(float width, float x = 0f, float endInset = 0f) =>
        new(new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), new Vector2(-x, 0f), new Vector2(width, -2f * endInset));

    /// <summary>Anchors as fractions of the parent (left, top, right, bottom), no offsets: the element follows the parent's size.</summary>
    public static UiPlace Fractions(float left, float top, float right, float bottom) =>
        new(new Vector2(left, top), new Vector2(right, bottom), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    public void ApplyTo(UiRect rect)
    {
        rect.AnchorMin = AnchorMin;
        rect.AnchorMax = AnchorMax;
        rect.Pivot = Pivot;
        rect.AnchoredPosition = Position;
        rect.SizeDelta = SizeDelta;
    }
}
