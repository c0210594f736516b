using System.Numerics;
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Game.Content.Sprites;

/// <summary>
/// The HUD's pictures, drawn in code (white, to be tinted): the four survival values' signs (a heart, a drop, a bowl,
/// a moon), a disc, the sign of a rewarded video, a rounded slot and a rounded bar.
/// </summary>
public static class HudSprites
{
    private const int IconSize = 64;

    public static Sprite Heart() => Draw("Heart", IconSize, p =>
    {
        // Two lobes and a point below them (y grows downward).
        var lobes = Disc(p, new Vector2(-0.36f, -0.22f), 0.42f) || Disc(p, new Vector2(0.36f, -0.22f), 0.42f);
        var point = p.Y >= -0.2f && p.Y <= 0.82f && MathF.Abs(p.X) <= (0.82f - p.Y) * 0.78f;
        return lobes || point;
    });

    public static Sprite Drop() => Draw("Drop", IconSize, p =>
        Disc(p, new Vector2(0f, 0.3f), 0.55f) || (p.Y >= -0.85f && p.Y <= 0.3f && MathF.Abs(p.X) <= (p.Y + 0.85f) * 0.48f));

    public static Sprite Bowl() => Draw("Bowl", IconSize, p =>
    {
        var bowl = p.Y >= 0f && Disc(p, new Vector2(0f, 0f), 0.85f);
        var rim = MathF.Abs(p.Y + 0.02f) <= 0.08f && MathF.Abs(p.X) <= 0.95f;
        var steam = MathF.Abs(p.X - (0.12f * MathF.Sin(p.Y * 9f))) <= 0.08f && p.Y is >= -0.85f and <= -0.2f;
        return bowl || rim || steam;
    });

    public static Sprite Moon() => Draw("Moon", IconSize, p =>
        Disc(p, Vector2.Zero, 0.8f) && !Disc(p, new Vector2(0.38f, -0.28f), 0.62f));

    /// <summary>A plain round disc.</summary>
    public static Sprite Circle() => Draw("Circle", IconSize, p => Disc(p, Vector2.Zero, 0.96f));

    /// <summary>A screen with a play mark: the sign of a reward that asks for a video first.</summary>
    public static Sprite Video() => Draw("Video", IconSize, p =>
    {
        var q = Vector2.Max(Vector2.Abs(p) - new Vector2(0.62f, 0.4f), Vector2.Zero);
        var screen = q.Length() <= 0.3f;
        var play = p.X >= -0.28f && p.X <= 0.36f && MathF.Abs(p.Y) <= (0.36f - p.X) * 0.62f;
        return screen && !play;
    });

    /// <summary>A rounded square with a soft rim, nine-sliced so it stretches to any slot.</summary>
    public static Sprite Slot() => Rounded("Slot", 48, 0.3f, rim: true).WithBorder(14, 14, 14, 14);

    /// <summary>A rounded bar end to end, nine-sliced.</summary>
    public static Sprite Bar() => Rounded("Bar", 32, 0.5f, rim: false).WithBorder(10, 10, 10, 10);

    private static Sprite Rounded(string name, int size, float radius, bool rim) => Draw(name, size, p =>
    {
        var q = Vector2.Max(Vector2.Abs(p) - new Vector2(1f - radius), Vector2.Zero);
        return q.Length() <= radius;
    }, rim ? p =>
    {
        var q = Vector2.Max(Vector2.Abs(p) - new Vector2(0.7f), Vector2.Zero);
        return q.Length() <= 0.22f ? 0.55f : 1f;
    }
    : null);

    private static bool Disc(Vector2 p, Vector2 centre, float radius) => Vector2.DistanceSquared(p, centre) <= radius * radius;

    private static Sprite Draw(string name, int size, Func<Vector2, bool> inside, Func<Vector2, float>? shade = null)
    {
        var image = new PixelImage(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Four samples per pixel keep the edges smooth.
                var sum = 0f;
                var centre = new Vector2(((x + 0.5f) / size * 2f) - 1f, ((y + 0.5f) / size * 2f) - 1f);
                for (var s = 0; s < 4; s++)
                {
                    var p = new Vector2(((x + 0.25f + (0.5f * (s % 2))) / size * 2f) - 1f, ((y + 0.25f + (0.5f * (s / 2))) / size * 2f) - 1f);
                    sum += inside(p) ? 1f : 0f;
                }

                var alpha = sum / 4f * (shade?.Invoke(centre) ?? 1f);
                image.SetPixel(x, y, Colour.White.WithAlpha(alpha));
            }
        }

        return Sprite.FromPixels(name, image);
    }
}
