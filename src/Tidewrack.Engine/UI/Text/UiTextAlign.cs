namespace Tidewrack.Engine.UI;

/// <summary>Where text sits in its element's rectangle.</summary>
public enum UiTextAlign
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

/// <summary>What happens to text that does not fit its rectangle.</summary>
public enum UiTextOverflow
{
    /// <summary>Drawn anyway, past the rectangle.</summary>
    Visible,

    /// <summary>Cut at the rectangle's edges.</summary>
    Clip,

    /// <summary>Only the lines that fit in height are drawn (at least one).</summary>
    Truncate,

    /// <summary>Like <see cref="Truncate"/>, and a line cut short (in width or by the height) ends with "…".</summary>
    Ellipsis,
}
