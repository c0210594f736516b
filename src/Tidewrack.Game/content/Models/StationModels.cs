using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// The raft's working blocks: the grill, the water filter, the stove, the mill, the sawmill, the fish trap, the palm
/// and potato planters, the standing torch, the water wheel, the catapult and the debris trap. Each shows at a glance
/// what it does (fire under a grate, a tank with a funnel, a saw blade, a turning wheel). Built on a 2 by 2 metre cell,
/// standing on the deck (y = 0), colours in the vertices.
/// </summary>
public static class StationModels
{
    private static readonly Colour Stone = Palette.Stone;
    private static readonly Colour StoneDark = new(0.42f, 0.41f, 0.40f);
    private static readonly Colour Clay = new(0.72f, 0.45f, 0.30f);
    private static readonly Colour Ember = new(0.95f, 0.36f, 0.12f);
    private static readonly Colour Soil = new(0.36f, 0.25f, 0.16f);
    private static readonly Colour Tank = new(0.22f, 0.52f, 0.72f);
    private static readonly Colour Wicker = new(0.72f, 0.58f, 0.34f);
    private static readonly Colour Net = new(0.88f, 0.86f, 0.78f);
    private static readonly Colour Beam = new(0.50f, 0.33f, 0.19f);
    private static readonly Colour Plank = new(0.76f, 0.53f, 0.30f);

    /// <summary>A ring of stones round the embers, a grate on top and a fish on it.</summary>
    public static void Grill(MeshBuilder b)
    {
        for (var i = 0; i < 9; i++)
        {
            var a = i * MathF.Tau / 9f;
            ModelKit.Ball(b, new Vector3(MathF.Cos(a) * 0.42f, 0.1f, MathF.Sin(a) * 0.42f), new Vector3(0.14f, 0.11f, 0.12f), i % 2 == 0 ? Stone : StoneDark, new Vector3(0, a * 57f, 0), 6, 4);
        }

        Embers(b, new Vector3(0, 0.08f, 0), 0.26f);
        foreach (var x in (ReadOnlySpan<float>)[-0.4f, 0.4f])
        {
            ModelKit.Rod(b, new Vector3(x, 0.05f, -0.4f), new Vector3(x, 0.42f, -0.4f), 0.02f, Palette.Dark, 4);
            ModelKit.Rod(b, new Vector3(x, 0.05f, 0.4f), new Vector3(x, 0.42f, 0.4f), 0.02f, Palette.Dark, 4);
        }

        for (var i = 0; i < 6; i++)
        {
            var z = -0.35f + (i * 0.14f);
            ModelKit.Rod(b, new Vector3(-0.42f, 0.42f, z), new Vector3(0.42f, 0.42f, z), 0.012f, Palette.Iron, 4);
        }

        ModelKit.Box(b, new Vector3(0, 0.42f, 0), new Vector3(0.9f, 0.02f, 0.03f), Palette.Iron);
        ModelKit.Ball(b, new Vector3(0.05f, 0.48f, 0.02f), new Vector3(0.25f, 0.06f, 0.09f), new Colour(0.72f, 0.44f, 0.18f));
        ModelKit.Box(b, new Vector3(-0.26f, 0.48f, 0.02f), new Vector3(0.08f, 0.02f, 0.12f), new Colour(0.5f, 0.28f, 0.12f), new Vector3(0, 0, 90f));
    }

    /// <summary>A blue tank on legs with a cloth-covered funnel on top, a tap and a bottle under it.</summary>
    public static void Filter(MeshBuilder b)
    {
        foreach (var (x, z) in BuildingModels.Corners(0.25f))
        {
            ModelKit.Rod(b, new Vector3(x, 0, z), new Vector3(x, 0.4f, z), 0.035f, Beam, 5);
        }

        ModelKit.Box(b, new Vector3(0, 0.42f, 0), new Vector3(0.65f, 0.05f, 0.65f), Plank);
        ModelKit.Rod(b, new Vector3(0, 0.45f, 0), new Vector3(0, 1.05f, 0), 0.28f, Tank, 12);
        ModelKit.Rod(b, new Vector3(0, 0.6f, 0), new Vector3(0, 0.66f, 0), 0.29f, Palette.Steel, 12);
        ModelKit.Rod(b, new Vector3(0, 0.9f, 0), new Vector3(0, 0.96f, 0), 0.29f, Palette.Steel, 12);
        ModelKit.Taper(b, new Vector3(0, 1.05f, 0), new Vector3(0, 1.35f, 0), 0.1f, 0.34f, Palette.Iron, 12);
        ModelKit.Disc(b, new Vector3(0, 1.34f, 0), 0.32f, 0.03f, Palette.Linen, 12);
        ModelKit.Disc(b, new Vector3(0, 1.36f, 0), 0.18f, 0.02f, new Colour(0.2f, 0.5f, 0.6f), 10);
        ModelKit.Rod(b, new Vector3(0, 0.55f, 0.27f), new Vector3(0, 0.55f, 0.4f), 0.03f, Palette.Steel, 6);
        ModelKit.Rod(b, new Vector3(0, 0.55f, 0.4f), new Vector3(0, 0.47f, 0.4f), 0.025f, Palette.Steel, 6);
        ModelKit.Rod(b, new Vector3(0.0f, 0.0f, 0.42f), new Vector3(0.0f, 0.3f, 0.42f), 0.07f, new Colour(0.45f, 0.75f, 0.95f), 8);
        ModelKit.Rod(b, new Vector3(0.0f, 0.3f, 0.42f), new Vector3(0.0f, 0.36f, 0.42f), 0.03f, Palette.Red, 6);
    }

    /// <summary>A clay oven: a dome with a glowing mouth, a chimney and a loaf on the sill.</summary>
    public static void Stove(MeshBuilder b)
    {
        ModelKit.Box(b, new Vector3(0, 0.15f, 0), new Vector3(1.1f, 0.3f, 1f), StoneDark);
        ModelKit.Ball(b, new Vector3(0, 0.3f, 0), new Vector3(0.5f, 0.55f, 0.45f), Clay, null, 12, 8);
        ModelKit.Ball(b, new Vector3(0, 0.45f, 0.36f), new Vector3(0.22f, 0.2f, 0.12f), Palette.Dark, null, 8, 6);
        ModelKit.Ball(b, new Vector3(0, 0.42f, 0.38f), new Vector3(0.16f, 0.12f, 0.1f), Ember, null, 8, 6);
        ModelKit.Ball(b, new Vector3(0, 0.4f, 0.41f), new Vector3(0.09f, 0.06f, 0.06f), Palette.FlameCore, null, 8, 6);
        ModelKit.Rod(b, new Vector3(0.15f, 0.6f, -0.15f), new Vector3(0.15f, 1.15f, -0.15f), 0.09f, StoneDark, 8);
        ModelKit.Rod(b, new Vector3(0.15f, 1.1f, -0.15f), new Vector3(0.15f, 1.18f, -0.15f), 0.11f, Stone, 8);
        ModelKit.Ball(b, new Vector3(-0.3f, 0.36f, 0.45f), new Vector3(0.14f, 0.06f, 0.08f), new Colour(0.72f, 0.44f, 0.18f));
    }

    /// <summary>A hand mill: two millstones on a wooden stand, a crank on the top stone, a sack of flour beside it.</summary>
    public static void Mill(MeshBuilder b)
    {
        foreach (var (x, z) in BuildingModels.Corners(0.3f))
        {
            ModelKit.Box(b, new Vector3(x, 0.25f, z), new Vector3(0.1f, 0.5f, 0.1f), Beam);
        }

        ModelKit.Box(b, new Vector3(0, 0.52f, 0), new Vector3(0.8f, 0.06f, 0.8f), Plank);
        ModelKit.Disc(b, new Vector3(0, 0.62f, 0), 0.36f, 0.14f, StoneDark, 14);
        ModelKit.Disc(b, new Vector3(0, 0.77f, 0), 0.34f, 0.14f, Stone, 14);
        ModelKit.Disc(b, new Vector3(0, 0.85f, 0), 0.07f, 0.03f, Palette.Dark, 8);
        ModelKit.Rod(b, new Vector3(0.24f, 0.84f, 0), new Vector3(0.24f, 1.12f, 0), 0.035f, Palette.WoodPale, 6);
        ModelKit.Ball(b, new Vector3(0.24f, 1.14f, 0), 0.05f, Palette.WoodDark);
        ModelKit.Ball(b, new Vector3(0, 0.7f, 0.37f), new Vector3(0.12f, 0.04f, 0.06f), Palette.White);
        ModelKit.Ball(b, new Vector3(-0.55f, 0.22f, 0.3f), new Vector3(0.18f, 0.22f, 0.15f), Palette.Canvas, null, 8, 6);
    }

    /// <summary>A saw bench: a toothed blade standing out of a table, a log on it and a crank wheel.</summary>
    public static void Sawmill(MeshBuilder b)
    {
        foreach (var (x, z) in new[] { (-0.7f, -0.35f), (0.7f, -0.35f), (-0.7f, 0.35f), (0.7f, 0.35f) })
        {
            ModelKit.Box(b, new Vector3(x, 0.3f, z), new Vector3(0.1f, 0.6f, 0.1f), Beam);
        }

        ModelKit.Box(b, new Vector3(0, 0.63f, 0), new Vector3(1.6f, 0.07f, 0.85f), Plank);
        ModelKit.Disc(b, new Vector3(0, 0.75f, 0), 0.36f, 0.02f, Palette.Steel, 18, new Vector3(90f, 0, 0));
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.Tau / 16f;
            var at = new Vector3(MathF.Cos(a) * 0.37f, 0.75f + (MathF.Sin(a) * 0.37f), 0);
            if (at.Y > 0.66f)
            {
                ModelKit.Box(b, at, new Vector3(0.06f, 0.06f, 0.02f), Palette.Iron, new Vector3(0, 0, (a * 57.3f) + 45f));
            }
        }

        ModelKit.Disc(b, new Vector3(0, 0.75f, 0), 0.06f, 0.04f, Palette.Dark, 8, new Vector3(90f, 0, 0));
        ModelKit.Rod(b, new Vector3(-0.75f, 0.8f, 0.25f), new Vector3(-0.15f, 0.8f, 0.25f), 0.12f, Palette.Bark, 8);
        ModelKit.Disc(b, new Vector3(-0.15f, 0.8f, 0.25f), 0.1f, 0.01f, Palette.WoodPale, 8, new Vector3(0, 0, 90f));
        ModelKit.Disc(b, new Vector3(0.8f, 0.45f, -0.45f), 0.25f, 0.05f, Beam, 12, new Vector3(90f, 0, 0));
        ModelKit.Rod(b, new Vector3(0.8f, 0.45f, -0.45f), new Vector3(0.8f, 0.45f, -0.55f), 0.03f, Palette.Iron, 6);
        ModelKit.Box(b, new Vector3(0.55f, 0.68f, 0.2f), new Vector3(0.35f, 0.04f, 0.12f), new Colour(0.83f, 0.68f, 0.48f));
    }

    /// <summary>A wicker cage with a funnel mouth, hung from a rope with a float.</summary>
    public static void FishTrap(MeshBuilder b)
    {
        const int ribs = 10;
        var from = new Vector3(0, 0.35f, -0.55f);
        var to = new Vector3(0, 0.35f, 0.55f);
        for (var i = 0; i < ribs; i++)
        {
            var a = i * MathF.Tau / ribs;
            var off = new Vector3(MathF.Cos(a) * 0.32f, MathF.Sin(a) * 0.32f, 0);
            ModelKit.Rod(b, from + (off * 0.6f), to + off, 0.018f, Wicker, 4);
        }

        foreach (var z in (ReadOnlySpan<float>)[-0.3f, 0f, 0.3f, 0.55f])
        {
            var r = z < 0 ? 0.32f - ((-z) * 0.25f) : 0.32f;
            ModelKit.Disc(b, new Vector3(0, 0.35f, z), r + 0.01f, 0.04f, Palette.WoodDark, 14, new Vector3(90f, 0, 0));
        }

        ModelKit.Disc(b, new Vector3(0, 0.35f, 0.56f), 0.26f, 0.03f, Palette.Dark, 12, new Vector3(90f, 0, 0));
        ModelKit.Taper(b, new Vector3(0, 0.35f, 0.55f), new Vector3(0, 0.35f, 0.3f), 0.28f, 0.08f, Wicker, 10);
        ModelKit.Disc(b, new Vector3(0, 0.35f, -0.57f), 0.13f, 0.04f, Wicker, 10, new Vector3(90f, 0, 0));
        ModelKit.Rod(b, new Vector3(0, 0.67f, 0), new Vector3(0.2f, 1.1f, 0.1f), 0.015f, Palette.Rope, 4);
        ModelKit.Ball(b, new Vector3(0.2f, 1.12f, 0.1f), new Vector3(0.1f, 0.08f, 0.1f), Palette.Red);
        ModelKit.Ball(b, new Vector3(0.2f, 1.05f, 0.1f), new Vector3(0.1f, 0.06f, 0.1f), Palette.White);
        ModelKit.Ball(b, new Vector3(0.05f, 0.3f, 0.1f), new Vector3(0.05f, 0.08f, 0.18f), new Colour(0.58f, 0.68f, 0.74f));
    }

    /// <summary>A planter box of sand with a young palm in it.</summary>
    public static void PalmTree(MeshBuilder b)
    {
        Planter(b, Palette.Sand);
        var top = new Vector3(0.12f, 1.35f, 0.05f);
        ModelKit.Taper(b, new Vector3(0, 0.4f, 0), new Vector3(0.06f, 0.9f, 0.02f), 0.09f, 0.075f, Palette.Bark, 7);
        ModelKit.Taper(b, new Vector3(0.06f, 0.9f, 0.02f), top, 0.075f, 0.06f, Palette.BarkDark, 7);
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6f;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var mid = top + (dir * 0.35f) + new Vector3(0, 0.12f, 0);
            var tip = top + (dir * 0.7f) - new Vector3(0, 0.12f, 0);
            var leaf = i % 2 == 0 ? Palette.Leaf : Palette.LeafDark;
            ModelKit.Taper(b, top, mid, 0.07f, 0.09f, leaf, 4);
            ModelKit.Taper(b, mid, tip, 0.09f, 0.01f, leaf, 4);
        }

        ModelKit.Ball(b, top + new Vector3(0.05f, -0.06f, 0.06f), 0.06f, Palette.Coconut);
        ModelKit.Ball(b, top + new Vector3(-0.06f, -0.07f, 0.02f), 0.06f, Palette.Coconut);
    }

    /// <summary>A planter box of dark soil with three potato plants and a potato dug up at the edge.</summary>
    public static void PotatoTree(MeshBuilder b)
    {
        Planter(b, Soil);
        foreach (var (x, z) in new[] { (-0.3f, -0.2f), (0.25f, -0.15f), (0f, 0.25f) })
        {
            for (var i = 0; i < 6; i++)
            {
                var a = (i * MathF.Tau / 6f) + x;
                var tip = new Vector3(x + (MathF.Cos(a) * 0.22f), 0.72f + (i % 2 * 0.08f), z + (MathF.Sin(a) * 0.22f));
                ModelKit.Taper(b, new Vector3(x, 0.4f, z), tip, 0.03f, 0.01f, Palette.LeafDark, 4);
                ModelKit.Ball(b, tip, new Vector3(0.09f, 0.035f, 0.07f), i % 2 == 0 ? Palette.Leaf : new Colour(0.36f, 0.62f, 0.28f), new Vector3(0, a * 57f, 0), 6, 4);
            }

            ModelKit.Ball(b, new Vector3(x, 0.82f, z), 0.035f, Palette.White);
        }

        ModelKit.Ball(b, new Vector3(0.5f, 0.42f, 0.45f), new Vector3(0.09f, 0.06f, 0.07f), new Colour(0.76f, 0.58f, 0.34f));
    }

    private static void Planter(MeshBuilder b, Colour fill)
    {
        foreach (var (x, z, w, d) in new[] { (0f, 0.55f, 1.2f, 0.1f), (0f, -0.55f, 1.2f, 0.1f), (0.55f, 0f, 0.1f, 1.2f), (-0.55f, 0f, 0.1f, 1.2f) })
        {
            ModelKit.Box(b, new Vector3(x, 0.2f, z), new Vector3(w, 0.4f, d), Plank);
            ModelKit.Box(b, new Vector3(x, 0.35f, z), new Vector3(w + 0.02f, 0.06f, d + 0.02f), Beam);
        }

        ModelKit.Box(b, new Vector3(0, 0.3f, 0), new Vector3(1.02f, 0.16f, 1.02f), fill);
    }

    /// <summary>A torch on a post: a tripod of sticks, a bowl of fire on top.</summary>
    public static void Torch(MeshBuilder b)
    {
        for (var i = 0; i < 3; i++)
        {
            var a = i * MathF.Tau / 3f;
            ModelKit.Rod(b, new Vector3(MathF.Cos(a) * 0.3f, 0, MathF.Sin(a) * 0.3f), new Vector3(0, 1.2f, 0), 0.035f, Palette.Bark, 5);
        }

        ModelKit.Rod(b, new Vector3(0, 1.15f, 0), new Vector3(0, 1.25f, 0), 0.08f, Palette.Rope, 8);
        ModelKit.Taper(b, new Vector3(0, 1.22f, 0), new Vector3(0, 1.4f, 0), 0.1f, 0.18f, Palette.Iron, 10);
        ModelKit.Ball(b, new Vector3(0, 1.52f, 0), new Vector3(0.13f, 0.2f, 0.13f), Palette.Flame);
        ModelKit.Ball(b, new Vector3(0, 1.49f, 0), new Vector3(0.07f, 0.12f, 0.07f), Palette.FlameCore);
    }

    /// <summary>A paddle wheel on an axle between two trestles, a lamp on top that it lights.</summary>
    public static void WaterWheel(MeshBuilder b)
    {
        var axle = new Vector3(0, 0.65f, 0);
        ModelKit.Rod(b, axle - new Vector3(0.45f, 0, 0), axle + new Vector3(0.45f, 0, 0), 0.05f, Palette.Iron, 8);
        foreach (var x in (ReadOnlySpan<float>)[-0.2f, 0.2f])
        {
            ModelKit.Disc(b, axle + new Vector3(x, 0, 0), 0.62f, 0.05f, Beam, 16, new Vector3(0, 0, 90f));
            ModelKit.Disc(b, axle + new Vector3(x * 1.05f, 0, 0), 0.52f, 0.06f, Palette.Dark, 16, new Vector3(0, 0, 90f));
        }

        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f;
            var dir = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
            ModelKit.Rod(b, axle, axle + (dir * 0.58f), 0.025f, Beam, 4);
            ModelKit.Box(b, axle + (dir * 0.62f), new Vector3(0.5f, 0.04f, 0.22f), Plank, new Vector3(-(a * 57.3f) + 90f, 0, 0));
        }

        foreach (var x in (ReadOnlySpan<float>)[-0.45f, 0.45f])
        {
            ModelKit.Rod(b, new Vector3(x, 0, -0.4f), axle + new Vector3(x, 0.05f, 0), 0.04f, Palette.Bark, 5);
            ModelKit.Rod(b, new Vector3(x, 0, 0.4f), axle + new Vector3(x, 0.05f, 0), 0.04f, Palette.Bark, 5);
        }

        ModelKit.Rod(b, new Vector3(0.45f, 0.7f, 0), new Vector3(0.45f, 1.45f, 0), 0.03f, Palette.Bark, 5);
        ModelKit.Box(b, new Vector3(0.45f, 1.55f, 0), new Vector3(0.16f, 0.2f, 0.16f), Palette.Iron);
        ModelKit.Ball(b, new Vector3(0.45f, 1.55f, 0), new Vector3(0.065f, 0.085f, 0.065f), Palette.FlameCore);
    }

    /// <summary>A throwing arm on a turning base, its bucket raised and a stone in it.</summary>
    public static void Catapult(MeshBuilder b)
    {
        ModelKit.Disc(b, new Vector3(0, 0.05f, 0), 0.8f, 0.1f, Beam, 12);
        foreach (var z in (ReadOnlySpan<float>)[-0.5f, 0.5f])
        {
            ModelKit.Box(b, new Vector3(0, 0.15f, z), new Vector3(1.5f, 0.12f, 0.14f), Plank);
        }

        foreach (var x in (ReadOnlySpan<float>)[-0.25f, 0.25f])
        {
            ModelKit.Rod(b, new Vector3(x, 0.15f, -0.45f), new Vector3(x, 0.9f, 0f), 0.05f, Palette.Bark, 5);
            ModelKit.Rod(b, new Vector3(x, 0.15f, 0.45f), new Vector3(x, 0.9f, 0f), 0.05f, Palette.Bark, 5);
        }

        ModelKit.Rod(b, new Vector3(-0.3f, 0.9f, 0f), new Vector3(0.3f, 0.9f, 0f), 0.05f, Palette.Iron, 6);
        var pivot = new Vector3(0, 0.9f, 0);
        var bucket = new Vector3(0, 1.55f, 0.55f);
        ModelKit.Rod(b, pivot + new Vector3(0, -0.2f, -0.35f), bucket, 0.05f, Palette.WoodPale, 6);
        ModelKit.Taper(b, bucket - new Vector3(0, 0.08f, 0), bucket + new Vector3(0, 0.08f, 0), 0.1f, 0.18f, Palette.WoodDark, 8);
        ModelKit.Ball(b, bucket + new Vector3(0, 0.12f, 0), 0.11f, Stone);
        ModelKit.Box(b, pivot + new Vector3(0, -0.35f, -0.55f), new Vector3(0.3f, 0.3f, 0.3f), StoneDark);
        ModelKit.Rod(b, new Vector3(0, 0.2f, 0.6f), bucket - new Vector3(0, 0.1f, 0), 0.015f, Palette.Rope, 4);
    }

    /// <summary>A floating frame of logs with a net strung across it, to catch what drifts by.</summary>
    public static void Trap(MeshBuilder b)
    {
        foreach (var (from, to) in new[]
        {
            (new Vector3(-0.9f, 0.1f, -0.9f), new Vector3(0.9f, 0.1f, -0.9f)),
            (new Vector3(-0.9f, 0.1f, 0.9f), new Vector3(0.9f, 0.1f, 0.9f)),
            (new Vector3(-0.9f, 0.1f, -0.9f), new Vector3(-0.9f, 0.1f, 0.9f)),
            (new Vector3(0.9f, 0.1f, -0.9f), new Vector3(0.9f, 0.1f, 0.9f)),
        })
        {
            ModelKit.Rod(b, from, to, 0.1f, Palette.Bark, 8);
        }

        for (var i = 1; i < 7; i++)
        {
            var t = -0.9f + (i * 0.257f);
            ModelKit.Rod(b, new Vector3(t, 0.05f, -0.9f), new Vector3(t, 0.0f, 0.9f), 0.012f, Net, 4);
            ModelKit.Rod(b, new Vector3(-0.9f, 0.05f, t), new Vector3(0.9f, 0.0f, t), 0.012f, Net, 4);
        }

        foreach (var (x, z) in BuildingModels.Corners(0.9f))
        {
            ModelKit.Rod(b, new Vector3(x, 0f, z), new Vector3(x, 0.6f, z), 0.05f, Palette.BarkDark, 5);
            ModelKit.Ball(b, new Vector3(x, 0.6f, z), 0.08f, Palette.Red);
        }

        ModelKit.Ball(b, new Vector3(0.25f, 0.12f, -0.1f), new Vector3(0.2f, 0.04f, 0.1f), Palette.Leaf);
        ModelKit.Rod(b, new Vector3(-0.4f, 0.12f, 0.3f), new Vector3(-0.4f, 0.12f, 0.6f), 0.1f, new Colour(0.55f, 0.36f, 0.2f), 10);
    }

    private static void Embers(MeshBuilder b, Vector3 at, float radius)
    {
        ModelKit.Disc(b, at, radius, 0.05f, Palette.Dark, 10);
        ModelKit.Ball(b, at + new Vector3(0, 0.05f, 0), new Vector3(radius * 0.7f, 0.06f, radius * 0.7f), Ember);
        ModelKit.Ball(b, at + new Vector3(0, 0.15f, 0), new Vector3(0.08f, 0.16f, 0.08f), Palette.Flame);
        ModelKit.Ball(b, at + new Vector3(0.08f, 0.1f, 0.05f), new Vector3(0.05f, 0.1f, 0.05f), Palette.FlameCore);
    }
}
