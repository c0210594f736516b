/*
 * Multiplies colours to apply state tints and opacity fades.
 */
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Engine.UI;

internal static class UiColours
{
    public static Colour Multiply(Colour a, Colour b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// RGB stays unscaled; alpha 0.8 faded by 0.5 gives 0.4.
    /// </summary>
    public static Colour Fade(Colour c, float alpha) => c with { A = c.A * alpha };
}
