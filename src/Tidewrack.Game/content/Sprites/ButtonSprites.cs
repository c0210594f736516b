/*
 * Draws white HUD signs from formulas, leaving their colour to a later tint. Each public method
 * hands Draw a test that tells whether a point lies inside its sign, built by joining and cutting
 * the private shape helpers. Points run from -1 to 1 on both axes, with y growing downward. Draw
 * turns the share of each pixel that passes into alpha. Nothing is kept between calls, so each
 * call paints a new image.
 */
using System.Numerics;
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Game.Content.Sprites;

/// <summary>
/// The signs on the HUD's round buttons, drawn in code (white, to be tinted): a backpack, a hammer, a play sign in a
/// frame, a speech bubble, a camera, a gear, a crown and a cross for closing.
/// </summary>
public static class ButtonSprites
{
    private const int Size = 64;

    /// <summary>A round button's face: a disc with a soft rim.</summary>
    public static Sprite Disc() => Draw("ButtonDisc", p => p.Length() <= 0.97f, p => p.Length() >= 0.86f ? 0.7f : 1f);

    public static Sprite Backpack() => Draw("SignBackpack", p =>
    {
        var body = Box(p, new Vector2(0f, 0.12f), new Vector2(0.52f, 0.62f), 0.2f);
        var flap = Box(p, new Vector2(0f, -0.18f), new Vector2(0.56f, 0.2f), 0.15f);
        var handle = Ring(p, new Vector2(0f, -0.52f), 0.2f, 0.07f) && p.Y < -0.5f;
        var pocket = Box(p, new Vector2(0f, 0.38f), new Vector2(0.3f, 0.16f), 0.06f);
        // The slit from y -0.06 to 0.02 parts flap from body along the flap's lower edge (-0.18 +
        // 0.2). The handle is joined after the cuts, so they can't remove it.
        return ((body || flap) && !pocket && !(MathF.Abs(p.Y + 0.02f) < 0.04f && MathF.Abs(p.X) < 0.5f)) || handle;
    });

    public static Sprite Hammer() => Draw("SignHammer", p =>
    {
        // A handle leaning from the bottom left and a head across its top.
        var q = Rotate(p, -0.7f);
        var handle = MathF.Abs(q.X) <= 0.1f && q.Y >= -0.35f && q.Y <= 0.85f;
        var head = Box(q, new Vector2(0.02f, -0.5f), new Vector2(0.48f, 0.17f), 0.04f);
        return handle || head;
    });

    public static Sprite Video() => Draw("SignVideo", p =>
    {
        var frame = Box(p, Vector2.Zero, new Vector2(0.86f, 0.62f), 0.16f) && !Box(p, Vector2.Zero, new Vector2(0.72f, 0.48f), 0.08f);
        // The triangle's half-height shrinks from about 0.35 at x = -0.22 to zero at its tip, x =
        // 0.34.
        var play = p.X >= -0.22f && p.X <= 0.34f && MathF.Abs(p.Y) <= (0.34f - p.X) * 0.62f;
        return frame || play;
    });

    public static Sprite Bubble() => Draw("SignBubble", p =>
    {
        var body = Ellipse(p, new Vector2(0f, -0.1f), new Vector2(0.86f, 0.62f));
        // The tail narrows to a point at (-0.55, 0.85) and starts inside the ellipse, so the two
        // join without a gap.
        var tail = p.Y >= 0.3f && p.Y <= 0.85f && p.X >= -0.55f && p.X <= -0.15f && p.X - (-0.55f) <= (0.85f - p.Y) * 0.8f;
        var dots = Dot(p, new Vector2(-0.38f, -0.1f), 0.1f) || Dot(p, new Vector2(0f, -0.1f), 0.1f) || Dot(p, new Vector2(0.38f, -0.1f), 0.1f);
        return (body || tail) && !dots;
    });

    public static Sprite Camera() => Draw("SignCamera", p =>
    {
        var body = Box(p, new Vector2(0f, 0.1f), new Vector2(0.85f, 0.55f), 0.14f);
        var top = Box(p, new Vector2(-0.2f, -0.5f), new Vector2(0.3f, 0.14f), 0.05f);
        var lens = Ring(p, new Vector2(0f, 0.12f), 0.32f, 0.1f) || Dot(p, new Vector2(0f, 0.12f), 0.12f);
        // The hole's radius 0.42 matches the ring's outer edge (0.32 + 0.1), so the clear band is
        // the one from 0.12 to 0.22.
        return ((body || top) && !Dot(p, new Vector2(0f, 0.12f), 0.42f)) || lens;
    });

    public static Sprite Gear() => Draw("SignGear", p =>
    {
        var angle = MathF.Atan2(p.Y, p.X);
        // The cosine peaks eight times in a full turn, giving eight teeth. The factor must stay
        // whole, or the pattern breaks where Atan2 jumps from pi to -pi.
        var teeth = MathF.Cos(angle * 8f) > 0.2f ? 0.92f : 0.72f;
        var r = p.Length();
        return r <= teeth && r >= 0.3f;
    });

    public static Sprite Crown() => Draw("SignCrown", p =>
    {
        var band = Box(p, new Vector2(0f, 0.5f), new Vector2(0.78f, 0.16f), 0.04f);
        var body = p.Y >= -0.45f && p.Y <= 0.4f && MathF.Abs(p.X) <= 0.78f;
        var notches = p.Y < -0.45f + (0.5f * (1f - MathF.Abs(MathF.Sin((p.X + 0.78f) / 1.56f * MathF.PI * 2f))));
        var jewels = Dot(p, new Vector2(-0.78f, -0.58f), 0.13f) || Dot(p, new Vector2(0f, -0.72f), 0.13f) || Dot(p, new Vector2(0.78f, -0.58f), 0.13f);
        return band || (body && !notches) || jewels;
    });

    public static Sprite Cross() => Draw("SignCross", p =>
    {
        var a = Rotate(p, MathF.PI / 4f);
        return (MathF.Abs(a.X) <= 0.13f && MathF.Abs(a.Y) <= 0.7f) || (MathF.Abs(a.Y) <= 0.13f && MathF.Abs(a.X) <= 0.7f);
    });

    private static Vector2 Rotate(Vector2 p, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2((p.X * cos) - (p.Y * sin), (p.X * sin) + (p.Y * cos));
    }

    private static bool Dot(Vector2 p, Vector2 centre, float radius) => Vector2.DistanceSquared(p, centre) <= radius * radius;

    /// <summary>
    /// The width counts to each side of the radius, so the band is twice as thick.
    /// </summary>
    private static bool Ring(Vector2 p, Vector2 centre, float radius, float width) => MathF.Abs(Vector2.Distance(p, centre) - radius) <= width;

    private static bool Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var d = (p - centre) / radii;
        return d.LengthSquared() <= 1f;
    }

    /// <summary>A box of half-size <paramref name="half"/> with corners rounded by <paramref name="round"/>.</summary>
    private static bool Box(Vector2 p, Vector2 centre, Vector2 half, float round)
    {
        // Adding the rounding back to the distance keeps the straight edges at the given
        // half-size; only the corners are trimmed to arcs.
        var q = Vector2.Max(Vector2.Abs(p - centre) - half + new Vector2(round), Vector2.Zero);
        return q.Length() <= round;
    }

    private static Sprite Draw(string name, Func<Vector2, bool> inside, Func<Vector2, float>? shade = null)
    {
        var image = new PixelImage(Size, Size);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Four samples per pixel keep the edges smooth.
                var sum = 0f;
                var centre = new Vector2(((x + 0.5f) / Size * 2f) - 1f, ((y + 0.5f) / Size * 2f) - 1f);
                for (var s = 0; s < 4; s++)
                {
                    // The remainder of s picks the column and its whole half the row, giving
                    // offsets of 0.25 and 0.75 within the pixel.
                    var p = new Vector2(((x + 0.25f + (0.5f * (s % 2))) / Size * 2f) - 1f, ((y + 0.25f + (0.5f * (s / 2))) / Size * 2f) - 1f);
                    sum += inside(p) ? 1f : 0f;
                }

                // Three hits of four give alpha 0.75. Shade is read once, at the pixel's centre,
                // and counts as 1 when absent.
                image.SetPixel(x, y, Colour.White.WithAlpha(sum / 4f * (shade?.Invoke(centre) ?? 1f)));
            }
        }

        return Sprite.FromPixels(name, image);
    }
}
