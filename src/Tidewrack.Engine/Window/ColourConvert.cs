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

    /// <summary>The colour's light in linear space (our colours are authored as sRGB; gamma 2 as in the shaders).</summary>
    public static Vector3 Linear(this Colour c) => new(c.R * c.R, c.G * c.G, c.B * c.B);
}
