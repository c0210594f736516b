/*
 * Holds a colour as an immutable value of four floats and converts it to and from bytes and text.
 * Construction does not clamp the channels, so values outside 0 to 1 survive until ToBytes limits
 * them. TryParse turns hex digits into a colour through FromBytes, and looks up other text as a
 * name.
 */
using System.Globalization;

namespace Tidewrack.Engine.Drawing;

/// <summary>A colour with straight alpha, each channel 0 to 1.</summary>
public readonly record struct Colour(float R, float G, float B, float A = 1f)
{
    public static readonly Colour White = new(1, 1, 1);
    public static readonly Colour Black = new(0, 0, 0);
    public static readonly Colour Clear = new(0, 0, 0, 0);
    public static readonly Colour Red = new(1, 0, 0);
    public static readonly Colour Green = new(0, 1, 0);
    public static readonly Colour Blue = new(0, 0, 1);
    public static readonly Colour Yellow = new(1, 0.92f, 0.016f);
    public static readonly Colour Grey = new(0.5f, 0.5f, 0.5f);

    public static Colour FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Colour WithAlpha(float a) => this with { A = a };

    public static Colour Lerp(Colour a, Colour b, float t)
    {
        // Keeps the result between a and b; a t of 1.5 gives b.
        t = Math.Clamp(t, 0f, 1f);
        return new Colour(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    public (byte R, byte G, byte B, byte A) ToBytes() =>
        (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>Reads "#rgb", "#rrggbb", "#rrggbbaa" or a plain colour name (red, green, blue, white, black, yellow, grey, orange, cyan, magenta).</summary>
    public static bool TryParse(string text, out Colour colour)
    {
        // Every failing return leaves white in the out value.
        colour = White;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        text = text.Trim().Trim('"');
        if (text.StartsWith('#'))
        {
            var hex = text[1..];
            if (hex.Length == 3)
            {
                // Doubles each digit, so "f80" becomes "ff8800".
                hex = string.Concat(hex.Select(c => new string(c, 2)));
            }

            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            {
                return false;
            }

            if (hex.Length == 6)
            {
                // Moves the six digits up and appends full alpha, so both lengths share the
                // RRGGBBAA layout: 0xFF8800 becomes 0xFF8800FF, read below as 255, 136, 0, 255.
                v = (v << 8) | 0xFF;
            }

            colour = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }

        // The nullable type lets an unknown name be told apart from a real colour.
        Colour? named = text.ToLowerInvariant() switch
        {
            "red" => Red,
            "green" => Green,
            "blue" => Blue,
            "white" => White,
            "black" => Black,
            "yellow" => Yellow,
            "grey" or "gray" => Grey,
            "orange" => new Colour(1f, 0.65f, 0f),
            "cyan" => new Colour(0f, 1f, 1f),
            "magenta" => new Colour(1f, 0f, 1f),
            _ => null,
        };
        if (named is null)
        {
            return false;
        }

        colour = named.Value;
        return true;
    }

    /// <summary>
    /// Clamps while still an int, because casting 306 (from 1.2) straight to byte would wrap to 50.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
