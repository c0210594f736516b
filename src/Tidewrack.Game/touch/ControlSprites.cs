using System.Numerics;
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Game.TouchControls;

/// <summary>The pictures of the controls, drawn in code: the stick's ring, its knob and the jump button.</summary>
public static class ControlSprites
{
    private const int Size = 128;

    public static Sprite Ring() => Draw("StickRing", (d, _) => Band(d, 0.80f, 0.97f) + (0.25f * Band(d, 0f, 0.80f)));

    public static Sprite Knob() => Draw("StickKnob", (d, _) => Band(d, 0f, 0.97f));

    /// <summary>A disc with an upward arrow cut out of it.</summary>
    public static Sprite JumpButton() => Draw("JumpButton", (d, p) => Band(d, 0f, 0.97f) * (1f - (0.85f * Arrow(p))));

    private static Sprite Draw(string name, Func<float, Vector2, float> coverage)
    {
        var image = new PixelImage(Size, Size);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Four samples per pixel keep the edges smooth.
                var sum = 0f;
                for (var s = 0; s < 4; s++)
                {
                    var p = new Vector2(((x + 0.25f + (0.5f * (s % 2))) / Size * 2f) - 1f, ((y + 0.25f + (0.5f * (s / 2))) / Size * 2f) - 1f);
                    sum += Math.Clamp(coverage(p.Length(), p), 0f, 1f);
                }

                image.SetPixel(x, y, Colour.White.WithAlpha(sum / 4f));
            }
        }

        return Sprite.FromPixels(name, image);
    }

    private static float Band(float d, float inner, float outer) => d >= inner && d <= outer ? 1f : 0f;

    private static float Arrow(Vector2 p)
    {
        // Head: a triangle above the centre; shaft: a bar below it (y grows downward in the picture).
        var head = p.Y >= -0.55f && p.Y <= -0.05f && MathF.Abs(p.X) <= (p.Y + 0.55f) * 0.9f;
        var shaft = p.Y > -0.05f && p.Y <= 0.5f && MathF.Abs(p.X) <= 0.14f;
        return head || shaft ? 1f : 0f;
    }
}
