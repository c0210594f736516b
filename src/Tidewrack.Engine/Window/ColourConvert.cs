using System.Numerics;
using Raylib_cs;
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Engine.Window;

internal static class ColourConvert
{
    public static Color ToColor(this Colour c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    public static Vector3 Rgb(this Colour c) => new(c.R, c.G, c.B);

    /// <summary>The colour's light in linear space (our colours are authored as sRGB).</summary>
    public static Vector3 Linear(this Colour c) => new(MathF.Pow(Math.Max(0, c.R), 2.2f), MathF.Pow(Math.Max(0, c.G), 2.2f), MathF.Pow(Math.Max(0, c.B), 2.2f));
}
