using System.Numerics;

namespace Tidewrack.Engine.UI;

/// <summary>The nine points of a rectangle, for anchoring and pivoting an element at one of them.</summary>
public enum UiAnchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Centre,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

public static class UiAnchorPoints
{
    /// <summary>The point as fractions of the rectangle, (0, 0) the top left, (1, 1) the bottom right.</summary>
    public static Vector2 ToFraction(this UiAnchor anchor) => anchor switch
    {
        UiAnchor.TopLeft => new(0f, 0f),
        UiAnchor.Top => new(0.5f, 0f),
        UiAnchor.TopRight => new(1f, 0f),
        UiAnchor.Left => new(0f, 0.5f),
        UiAnchor.Centre => new(0.5f, 0.5f),
        UiAnchor.Right => new(1f, 0.5f),
        UiAnchor.BottomLeft => new(0f, 1f),
        UiAnchor.Bottom => new(0.5f, 1f),
        _ => new(1f, 1f),
    };
}
