using System.Collections.Concurrent;
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Game.Content.Models;

namespace Tidewrack.Game.Content.Sprites;

/// <summary>
/// The action button's pictures: what the button does, shown by the thing it does it with or to (a tool, the food or
/// bottle that goes in, the product that comes out) from the item icons, and the few signs that are no item, drawn in
/// code in white to be tinted (eating, the hammock, the chest open and shut, turning the ghost).
/// </summary>
public static class ActionSprites
{
    private const int Size = 96;

    private static readonly ConcurrentDictionary<string, Sprite> Hammers = new(StringComparer.Ordinal);

    /// <summary>An item's own icon (the tools, foods, bottles and products).</summary>
    public static Sprite Item(string itemName) => ItemIcons.Icon(itemName, woman: false);

    /// <summary>The hammer of a tier ("Hammer1" to "Hammer3"), pictured like the tools' icons.</summary>
    public static Sprite Hammer(string name) => Hammers.GetOrAdd(name, static n =>
        ToolModels.Hammers.FirstOrDefault(h => h.Name == n) is { } model
            ? Sprite.FromPicture("Icon: " + n, new MeshPicture(model.Mesh, ItemIcons.Size) { Turn = model.Turn })
            : ItemIcons.Icon(n, woman: false));

    /// <summary>A bowl with a spoon standing in it: eat or drink what was chosen.</summary>
    public static Sprite Eating() => Draw("Eating", p =>
    {
        var bowl = p.Y >= 0.05f && Disc(p, new Vector2(0f, 0.05f), 0.78f);
        var rim = MathF.Abs(p.Y - 0.02f) <= 0.07f && MathF.Abs(p.X) <= 0.86f;
        var handle = Segment(p, new Vector2(0.05f, -0.05f), new Vector2(0.55f, -0.82f), 0.07f);
        var scoop = Ellipse(p, new Vector2(0.62f, -0.88f), new Vector2(0.16f, 0.11f));
        return bowl || rim || handle || scoop;
    });

    /// <summary>A hammock slung between two posts, with a moon over it: lie down.</summary>
    public static Sprite Hammock() => Draw("Hammock", p =>
    {
        var posts = (MathF.Abs(p.X + 0.78f) <= 0.07f || MathF.Abs(p.X - 0.78f) <= 0.07f) && p.Y is >= -0.3f and <= 0.85f;
        var sag = 0.15f + (0.42f * (1f - (p.X * p.X / 0.6f)));
        var cloth = MathF.Abs(p.X) <= 0.74f && MathF.Abs(p.Y - sag) <= 0.09f;
        var cords = (Segment(p, new Vector2(-0.76f, -0.2f), new Vector2(-0.7f, 0.18f), 0.04f)) || Segment(p, new Vector2(0.76f, -0.2f), new Vector2(0.7f, 0.18f), 0.04f);
        var moon = Disc(p, new Vector2(0f, -0.55f), 0.3f) && !Disc(p, new Vector2(0.14f, -0.66f), 0.24f);
        return posts || cloth || cords || moon;
    });

    /// <summary>A shut chest: open it.</summary>
    public static Sprite ChestOpen() => Draw("ChestOpen", p =>
    {
        var box = Box(p, new Vector2(0f, 0.28f), new Vector2(0.8f, 0.48f));
        var lid = Box(p, new Vector2(0f, -0.32f), new Vector2(0.8f, 0.16f)) || (p.Y <= -0.32f && Ellipse(p, new Vector2(0f, -0.32f), new Vector2(0.8f, 0.3f)));
        var seam = MathF.Abs(p.Y + 0.12f) <= 0.045f;
        var clasp = Box(p, new Vector2(0f, -0.04f), new Vector2(0.12f, 0.14f));
        return (box || lid) && (!seam || clasp);
    });

    /// <summary>An open chest, its lid thrown back: shut it.</summary>
    public static Sprite ChestClose() => Draw("ChestClose", p =>
    {
        var box = Box(p, new Vector2(0f, 0.4f), new Vector2(0.8f, 0.4f));
        var hollow = Box(p, new Vector2(0f, 0.18f), new Vector2(0.66f, 0.12f));
        var lid = Segment(p, new Vector2(-0.72f, -0.05f), new Vector2(0.5f, -0.82f), 0.13f);
        return (box && !hollow) || lid;
    });

    /// <summary>A round arrow: turn the block about to be placed.</summary>
    public static Sprite Rotate() => Draw("Rotate", p =>
    {
        var r = p.Length();
        var angle = MathF.Atan2(p.Y, p.X);
        var ring = r is >= 0.5f and <= 0.72f && angle is > -2.6f and < 2.2f;
        var tip = new Vector2(MathF.Cos(2.2f), MathF.Sin(2.2f)) * 0.61f;
        var head = Triangle(p, tip + new Vector2(-0.34f, -0.1f), tip + new Vector2(0.22f, -0.2f), tip + new Vector2(0.02f, 0.36f));
        return ring || head;
    });

    private static bool Disc(Vector2 p, Vector2 centre, float radius) => Vector2.DistanceSquared(p, centre) <= radius * radius;

    private static bool Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var q = (p - centre) / radii;
        return q.LengthSquared() <= 1f;
    }

    private static bool Box(Vector2 p, Vector2 centre, Vector2 half) =>
        MathF.Abs(p.X - centre.X) <= half.X && MathF.Abs(p.Y - centre.Y) <= half.Y;

    private static bool Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t)) <= width;
    }

    private static bool Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => ((p.X - b.X) * (a.Y - b.Y)) - ((a.X - b.X) * (p.Y - b.Y));
        var d1 = Side(p, a, b);
        var d2 = Side(p, b, c);
        var d3 = Side(p, c, a);
        var negative = d1 < 0f || d2 < 0f || d3 < 0f;
        var positive = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(negative && positive);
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
                    var p = new Vector2(((x + 0.25f + (0.5f * (s % 2))) / Size * 2f) - 1f, ((y + 0.25f + (0.5f * (s / 2))) / Size * 2f) - 1f);
                    sum += inside(p) ? 1f : 0f;
                }

                image.SetPixel(x, y, Colour.White.WithAlpha(sum / 4f * (shade?.Invoke(centre) ?? 1f)));
            }
        }

        return Sprite.FromPixels("Action: " + name, image);
    }
}
