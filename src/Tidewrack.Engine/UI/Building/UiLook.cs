/*
 * Supplies the colour used when a caller passes none for a panel, button or text, and the fixed
 * colours of parts that take no colour parameter.
 */
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Engine.UI;

/// <summary>The default colours and sizes the builders in <see cref="Ui"/> give new elements.</summary>
public static class UiLook
{
    public static readonly Colour Panel = Colour.FromBytes(16, 32, 44, 225);
    /// <summary>
    /// Also colours the slider's fill, so a change here alters sliders too.
    /// </summary>
    public static readonly Colour Button = Colour.FromBytes(38, 120, 160);
    public static readonly Colour Field = Colour.FromBytes(245, 245, 240);
    public static readonly Colour FieldText = Colour.FromBytes(20, 24, 28);
    public static readonly Colour Placeholder = Colour.FromBytes(120, 125, 130);
    public static readonly Colour Text = Colour.White;
    public static readonly Colour Track = Colour.FromBytes(10, 20, 28, 200);
    public static readonly Colour Accent = Colour.FromBytes(250, 190, 60);
    public static readonly Colour Box = Colour.FromBytes(235, 235, 230);
    public static readonly Colour Check = Colour.FromBytes(38, 120, 160);

    /// <summary>
    /// Must stay const, because the builders use it as a default parameter value.
    /// </summary>
    public const float FontSize = 24f;
}
