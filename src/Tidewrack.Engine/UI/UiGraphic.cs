using Tidewrack.Engine.Drawing;

namespace Tidewrack.Engine.UI;

/// <summary>
/// Something a UI element draws (an image, a text). Graphics are also what the pointer hits: a graphic
/// that catches pointer input makes its element a target for pointer events.
/// </summary>
public abstract class UiGraphic : UiElement
{
    /// <summary>The graphic's colour; buttons and the like multiply their state tint over it.</summary>
    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Whether the pointer hits this graphic (a transparent graphic still catches input).</summary>
    public bool CatchesInput { get; set; } = true;

    /// <summary>Set by a control that uses this graphic to show its state (hovered, pressed, disabled).</summary>
    public Colour StateTint { get; set; } = Colour.White;

    /// <summary>The colour as drawn before the group's fade.</summary>
    public Colour DrawnColour => UiColours.Multiply(Colour, StateTint);

    internal abstract void Draw(UiPaintContext context, in UiFrame frame);
}
