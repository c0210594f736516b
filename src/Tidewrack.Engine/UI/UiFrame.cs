using System.Numerics;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Engine.UI;

/// <summary>
/// Where a UI element ended up on screen: its rectangle in screen pixels, the point its pivot sits on, and
/// how many pixels one canvas unit is for its children (the canvas scale times every scale on the way down).
/// </summary>
public readonly record struct UiFrame(RectF Rect, Vector2 Unit, Vector2 PivotPoint)
{
    public static UiFrame Screen(float width, float height) =>
        new(new RectF(0, 0, width, height), Vector2.One, new Vector2(width / 2f, height / 2f));
}
