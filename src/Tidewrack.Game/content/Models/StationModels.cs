using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// The raft's working blocks: the grill, the water filter, the stove, the mill, the sawmill, the fish trap, the palm
/// and potato planters, the standing torch, the water wheel, the catapult, the chest and the debris trap. Each block is
/// a base that stands still and the parts that show what it is doing (the fire, the food, the turning stone, the saw
/// blade, the log, the catch, the palm that grows, the lid), each built around the point it turns or grows about (see
/// <see cref="BlockParts"/>). Built on a 2 by 2 metre cell, standing on the deck (y = 0), colours in the vertices.
/// </summary>
public static class StationModels
{
    public static readonly Colour Stone = Palette.Stone;
    public static readonly Colour StoneDark = new(0.42f, 0.41f, 0.40f);
    public static readonly Colour Clay = new(0.72f, 0.45f, 0.30f);
    public static readonly Colour Ember = new(0.95f, 0.36f, 0.12f);
    public static readonly Colour Soil = new(0.36f, 0.25f, 0.16f);
    public static readonly Colour Tank = new(0.22f, 0.52f, 0.72f);
    public static readonly Colour Wicker = new(0.72f, 0.58f, 0.34f);
    public static readonly Colour Net = new(0.88f, 0.86f, 0.78f);
    public static readonly Colour Beam = new(0.50f, 0.33f, 0.19f);
    public static readonly Colour Plank = new(0.76f, 0.53f, 0.30f);
    public static readonly Colour Scales = new(0.58f, 0.68f, 0.74f);
    public static readonly Colour Glass = new(0.45f, 0.75f, 0.95f);

    /// <summary>A ring of stones round a bed of coals, a grate on four legs above it.</summary>
    public static void GrillBase(MeshBuilder b)
    {
        for (var i = 0; i < 9; i++)
        {
            var a = i * MathF.Tau / 9f;
            ModelKit.Ball(b, new Vector3(MathF.Cos(a) * 0.42f, 0.1f, MathF.Sin(a) * 0.42f), new Vector3(0.14f, 0.11f, 0.12f), i % 2 == 0 ? Stone : StoneDark, new Vector3(0, a * 57f, 0), 6, 4);
        }

        ModelKit.Disc(b, new Vector3(0, 0.08f, 0), 0.26f, 0.05f, Palette.Dark, 10);
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5f;
            ModelKit.Ball(b, new Vector3(MathF.Cos(a) * 0.13f, 0.12f, MathF.Sin(a) * 0.13f), new Vector3(0.07f, 0.04f, 0.05f), new Colour(0.22f, 0.2f, 0.19f), new Vector3(0, a * 57f, 0), 5, 3);
        }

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
    }

    /// <summary>Flames licking up from glowing coals; built about the middle of the coal bed.</summary>
    public static void Fire(MeshBuilder b) => Fire(b, 1f);

    /// <summary>A smaller fire, for under a tank or in an oven's mouth.</summary>
    public static void SmallFire(MeshBuilder b) => Fire(b, 0.6f);

    private static void Fire(MeshBuilder b, float size)
    {
        ModelKit.Ball(b, new Vector3(0, 0.04f * size, 0), new Vector3(0.19f, 0.05f, 0.19f) * size, Ember, null, 8, 4);
        ModelKit.Ball(b, new Vector3(0, 0.15f * size, 0), new Vector3(0.09f, 0.18f, 0.09f) * size, Palette.Flame);
        ModelKit.Ball(b, new Vector3(0.08f, 0.11f, 0.05f) * size, new Vector3(0.055f, 0.12f, 0.055f) * size, Palette.Flame);
        ModelKit.Ball(b, new Vector3(-0.07f, 0.1f, -0.05f) * size, new Vector3(0.05f, 0.1f, 0.05f) * size, Palette.Flame);
        ModelKit.Ball(b, new Vector3(0, 0.11f * size, 0), new Vector3(0.05f, 0.1f, 0.05f) * size, Palette.FlameCore);
    }

    /// <summary>A fish lying on its side, built about its middle.</summary>
    public static void Fish(MeshBuilder b) => Fish(b, Scales, new Colour(0.82f, 0.86f, 0.88f));

    /// <summary>A fish browned on the grill.</summary>
    public static void FishOnGrill(MeshBuilder b) => Fish(b, new Colour(0.66f, 0.52f, 0.36f), new Colour(0.78f, 0.66f, 0.5f));

    private static void Fish(MeshBuilder b, Colour back, Colour belly)
    {
        ModelKit.Ball(b, Vector3.Zero, new Vector3(0.2f, 0.05f, 0.075f), back);
        ModelKit.Ball(b, new Vector3(0.02f, -0.008f, 0), new Vector3(0.16f, 0.035f, 0.07f), belly);
        ModelKit.Box(b, new Vector3(-0.24f, 0, 0), new Vector3(0.08f, 0.02f, 0.13f), back, new Vector3(0, 45f, 0));
        ModelKit.Ball(b, new Vector3(0.15f, 0.03f, 0.035f), 0.012f, Palette.Dark);
    }

    /// <summary>A steak with its bone, built about its middle.</summary>
    public static void Meat(MeshBuilder b)
    {
        ModelKit.Ball(b, Vector3.Zero, new Vector3(0.17f, 0.045f, 0.12f), new Colour(0.66f, 0.28f, 0.2f), new Vector3(0, 20f, 0));
        ModelKit.Ball(b, new Vector3(0.02f, 0.02f, 0.01f), new Vector3(0.12f, 0.03f, 0.08f), new Colour(0.78f, 0.4f, 0.3f), new Vector3(0, 20f, 0));
        ModelKit.Rod(b, new Vector3(-0.02f, 0.03f, -0.02f), new Vector3(0.2f, 0.03f, 0.06f), 0.018f, Palette.White, 5);
    }

    /// <summary>Two potatoes side by side.</summary>
    public static void Potatoes(MeshBuilder b)
    {
        var skin = new Colour(0.74f, 0.56f, 0.32f);
        ModelKit.Ball(b, new Vector3(-0.07f, 0, 0), new Vector3(0.09f, 0.06f, 0.07f), skin, new Vector3(0, 25f, 0));
        ModelKit.Ball(b, new Vector3(0.09f, 0, 0.03f), new Vector3(0.08f, 0.055f, 0.065f), Shade(skin, 0.92f), new Vector3(0, -15f, 0));
    }

    /// <summary>A slab of grey-skinned shark meat.</summary>
    public static void SharkSteak(MeshBuilder b)
    {
        ModelKit.Box(b, Vector3.Zero, new Vector3(0.3f, 0.06f, 0.16f), new Colour(0.86f, 0.62f, 0.58f), new Vector3(0, 12f, 0));
        ModelKit.Box(b, new Vector3(0, 0.004f, -0.075f), new Vector3(0.3f, 0.062f, 0.02f), new Colour(0.45f, 0.5f, 0.55f), new Vector3(0, 12f, 0));
    }

    /// <summary>A blue tank on legs with a cloth-covered funnel on top and a tap, a fire dish between the legs.</summary>
    public static void FilterBase(MeshBuilder b)
    {
        foreach (var (x, z) in BuildingModels.Corners(0.25f))
        {
            ModelKit.Rod(b, new Vector3(x, 0, z), new Vector3(x, 0.4f, z), 0.035f, Beam, 5);
        }

        ModelKit.Disc(b, new Vector3(0, 0.03f, 0), 0.2f, 0.05f, Palette.Iron, 10);
        ModelKit.Box(b, new Vector3(0, 0.42f, 0), new Vector3(0.65f, 0.05f, 0.65f), Plank);
        ModelKit.Rod(b, new Vector3(0, 0.45f, 0), new Vector3(0, 1.05f, 0), 0.28f, Tank, 12);
        ModelKit.Rod(b, new Vector3(0, 0.6f, 0), new Vector3(0, 0.66f, 0), 0.29f, Palette.Steel, 12);
        ModelKit.Rod(b, new Vector3(0, 0.9f, 0), new Vector3(0, 0.96f, 0), 0.29f, Palette.Steel, 12);
        ModelKit.Taper(b, new Vector3(0, 1.05f, 0), new Vector3(0, 1.35f, 0), 0.1f, 0.34f, Palette.Iron, 12);
        ModelKit.Disc(b, new Vector3(0, 1.34f, 0), 0.32f, 0.03f, Palette.Linen, 12);
        ModelKit.Disc(b, new Vector3(0, 1.36f, 0), 0.18f, 0.02f, new Colour(0.2f, 0.5f, 0.6f), 10);
        ModelKit.Rod(b, new Vector3(0, 0.55f, 0.27f), new Vector3(0, 0.55f, 0.4f), 0.03f, Palette.Steel, 6);
        ModelKit.Rod(b, new Vector3(0, 0.55f, 0.4f), new Vector3(0, 0.47f, 0.4f), 0.025f, Palette.Steel, 6);
    }

    /// <summary>A bottle standing under the tap, its foot at the origin.</summary>
    public static void Bottle(MeshBuilder b)
    {
        ModelKit.Rod(b, Vector3.Zero, new Vector3(0, 0.24f, 0), 0.07f, Glass, 8);
        ModelKit.Taper(b, new Vector3(0, 0.24f, 0), new Vector3(0, 0.32f, 0), 0.07f, 0.03f, Glass, 8);
        ModelKit.Rod(b, new Vector3(0, 0.32f, 0), new Vector3(0, 0.37f, 0), 0.032f, Palette.Red, 6);
    }

    /// <summary>A clay oven: a dome with a dark mouth and a chimney.</summary>
    public static void StoveBase(MeshBuilder b)
    {
        ModelKit.Box(b, new Vector3(0, 0.15f, 0), new Vector3(1.1f, 0.3f, 1f), StoneDark);
        ModelKit.Ball(b, new Vector3(0, 0.3f, 0), new Vector3(0.5f, 0.55f, 0.45f), Clay, null, 12, 8);
        ModelKit.Ball(b, new Vector3(0, 0.45f, 0.36f), new Vector3(0.22f, 0.2f, 0.12f), Palette.Dark, null, 8, 6);
        ModelKit.Rod(b, new Vector3(0.15f, 0.6f, -0.15f), new Vector3(0.15f, 1.15f, -0.15f), 0.09f, StoneDark, 8);
        ModelKit.Rod(b, new Vector3(0.15f, 1.1f, -0.15f), new Vector3(0.15f, 1.18f, -0.15f), 0.11f, Stone, 8);
    }

    /// <summary>A hand mill's stand: the lower millstone on a table, a sack of flour beside it.</summary>
    public static void MillBase(MeshBuilder b)
    {
        foreach (var (x, z) in BuildingModels.Corners(0.3f))
        {
            ModelKit.Box(b, new Vector3(x, 0.25f, z), new Vector3(0.1f, 0.5f, 0.1f), Beam);
        }

        ModelKit.Box(b, new Vector3(0, 0.52f, 0), new Vector3(0.8f, 0.06f, 0.8f), Plank);
        ModelKit.Disc(b, new Vector3(0, 0.62f, 0), 0.36f, 0.14f, StoneDark, 14);
        ModelKit.Ball(b, new Vector3(0, 0.7f, 0.37f), new Vector3(0.12f, 0.04f, 0.06f), Palette.White);
        ModelKit.Ball(b, new Vector3(-0.55f, 0.22f, 0.3f), new Vector3(0.18f, 0.22f, 0.15f), Palette.Canvas, null, 8, 6);
    }

    /// <summary>The upper millstone with its crank, built about its middle: it turns about the vertical.</summary>
    public static void MillStone(MeshBuilder b)
    {
        ModelKit.Disc(b, Vector3.Zero, 0.34f, 0.14f, Stone, 14);
        ModelKit.Disc(b, new Vector3(0, 0.08f, 0), 0.07f, 0.03f, Palette.Dark, 8);
        for (var i = 0; i < 4; i++)
        {
            var a = (i * MathF.Tau / 4f) + 0.4f;
            ModelKit.Box(b, new Vector3(MathF.Cos(a) * 0.2f, 0.071f, MathF.Sin(a) * 0.2f), new Vector3(0.16f, 0.005f, 0.02f), StoneDark, new Vector3(0, -a * 57.3f, 0));
        }

        ModelKit.Rod(b, new Vector3(0.24f, 0.07f, 0), new Vector3(0.24f, 0.35f, 0), 0.035f, Palette.WoodPale, 6);
        ModelKit.Ball(b, new Vector3(0.24f, 0.37f, 0), 0.05f, Palette.WoodDark);
    }

    /// <summary>A saw bench: a table on four legs with a slot for the blade, a crank wheel at its side.</summary>
    public static void SawmillBase(MeshBuilder b)
    {
        foreach (var (x, z) in new[] { (-0.7f, -0.35f), (0.7f, -0.35f), (-0.7f, 0.35f), (0.7f, 0.35f) })
        {
            ModelKit.Box(b, new Vector3(x, 0.3f, z), new Vector3(0.1f, 0.6f, 0.1f), Beam);
        }

        ModelKit.Box(b, new Vector3(0, 0.63f, 0), new Vector3(1.6f, 0.07f, 0.85f), Plank);
        ModelKit.Box(b, new Vector3(0, 0.668f, 0), new Vector3(0.8f, 0.006f, 0.05f), Palette.Dark);
        ModelKit.Box(b, new Vector3(-0.45f, 0.675f, -0.2f), new Vector3(0.9f, 0.02f, 0.04f), Palette.Iron);
        ModelKit.Disc(b, new Vector3(0.8f, 0.45f, -0.45f), 0.25f, 0.05f, Beam, 12, new Vector3(90f, 0, 0));
        ModelKit.Rod(b, new Vector3(0.8f, 0.45f, -0.45f), new Vector3(0.8f, 0.45f, -0.55f), 0.03f, Palette.Iron, 6);
        ModelKit.Rod(b, new Vector3(0.8f, 0.45f, -0.55f), new Vector3(0.8f, 0.7f, -0.6f), 0.02f, Palette.Iron, 5);
    }

    /// <summary>A toothed blade standing in the plane of the cut, built about its axle: it turns about the axle.</summary>
    public static void SawBlade(MeshBuilder b)
    {
        ModelKit.Disc(b, Vector3.Zero, 0.36f, 0.02f, Palette.Steel, 18, new Vector3(90f, 0, 0));
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.Tau / 16f;
            var at = new Vector3(MathF.Cos(a) * 0.37f, MathF.Sin(a) * 0.37f, 0);
            ModelKit.Box(b, at, new Vector3(0.06f, 0.06f, 0.02f), Palette.Iron, new Vector3(0, 0, (a * 57.3f) + 45f));
        }

        ModelKit.Disc(b, Vector3.Zero, 0.06f, 0.04f, Palette.Dark, 8, new Vector3(90f, 0, 0));
    }

    /// <summary>A barked log lying along the bench, built about its middle.</summary>
    public static void SawLog(MeshBuilder b)
    {
        ModelKit.Rod(b, new Vector3(-0.32f, 0, 0), new Vector3(0.32f, 0, 0), 0.12f, Palette.Bark, 8);
        ModelKit.Disc(b, new Vector3(0.322f, 0, 0), 0.1f, 0.01f, Palette.WoodPale, 8, new Vector3(0, 0, 90f));
        ModelKit.Disc(b, new Vector3(-0.322f, 0, 0), 0.1f, 0.01f, Palette.WoodPale, 8, new Vector3(0, 0, 90f));
    }

    /// <summary>The cut planks stacked on the far end of the bench, built about the stack's foot.</summary>
    public static void SawWood(MeshBuilder b)
    {
        var pale = new Colour(0.83f, 0.68f, 0.48f);
        for (var i = 0; i < 4; i++)
        {
            ModelKit.Box(b, new Vector3(0, 0.02f + (i * 0.042f), (i % 2 == 0 ? -0.02f : 0.02f)), new Vector3(0.42f, 0.04f, 0.13f), i % 2 == 0 ? pale : Shade(pale, 0.9f), new Vector3(0, i * 4f, 0));
        }
    }

    /// <summary>A wicker cage with a funnel mouth, hung from a rope with a float.</summary>
    public static void FishTrapBase(MeshBuilder b)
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

        ModelKit.Taper(b, new Vector3(0, 0.35f, 0.55f), new Vector3(0, 0.35f, 0.3f), 0.28f, 0.08f, Wicker, 10);
        ModelKit.Disc(b, new Vector3(0, 0.35f, -0.57f), 0.13f, 0.04f, Wicker, 10, new Vector3(90f, 0, 0));
        ModelKit.Rod(b, new Vector3(0, 0.67f, 0), new Vector3(0.2f, 1.1f, 0.1f), 0.015f, Palette.Rope, 4);
        ModelKit.Ball(b, new Vector3(0.2f, 1.12f, 0.1f), new Vector3(0.1f, 0.08f, 0.1f), Palette.Red);
        ModelKit.Ball(b, new Vector3(0.2f, 1.05f, 0.1f), new Vector3(0.1f, 0.06f, 0.1f), Palette.White);
    }

    /// <summary>A planter box of sand.</summary>
    public static void PalmTreeBase(MeshBuilder b) => Planter(b, Palette.Sand);

    /// <summary>
    /// A grown palm about its foot: a ringed trunk that bends as it rises, a crown of drooping fronds and coconuts. A
    /// young palm is the same tree scaled down.
    /// </summary>
    public static void Palm(MeshBuilder b)
    {
        var last = Vector3.Zero;
        const int rings = 7;
        for (var i = 1; i <= rings; i++)
        {
            var t = i / (float)rings;
            var next = new Vector3(0.35f * t * t, 3.0f * t, 0.1f * t * t);
            var r0 = 0.13f - (0.05f * (t - (1f / rings)));
            ModelKit.Taper(b, last, next, r0, r0 - 0.012f, i % 2 == 0 ? Palette.Bark : Palette.BarkDark, 7);
            last = next;
        }

        for (var i = 0; i < 8; i++)
        {
            var a = (i * MathF.Tau / 8f) + 0.2f;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var mid = last + (dir * 0.7f) + new Vector3(0, 0.22f, 0);
            var tip = last + (dir * 1.35f) - new Vector3(0, 0.35f, 0);
            var leaf = i % 2 == 0 ? Palette.Leaf : Palette.LeafDark;
            ModelKit.Taper(b, last, mid, 0.1f, 0.16f, leaf, 4);
            ModelKit.Taper(b, mid, tip, 0.16f, 0.01f, leaf, 4);
        }

        ModelKit.Ball(b, last + new Vector3(0.09f, -0.12f, 0.1f), 0.1f, Palette.Coconut);
        ModelKit.Ball(b, last + new Vector3(-0.1f, -0.13f, 0.04f), 0.1f, Palette.Coconut);
        ModelKit.Ball(b, last + new Vector3(0.02f, -0.15f, -0.1f), 0.09f, Palette.Coconut);
    }

    /// <summary>A planter box of dark soil.</summary>
    public static void PotatoTreeBase(MeshBuilder b) => Planter(b, Soil);

    /// <summary>Three potato plants in flower and a potato dug up at the edge, about the soil's middle.</summary>
    public static void PotatoCrop(MeshBuilder b)
    {
        foreach (var (x, z) in new[] { (-0.3f, -0.2f), (0.25f, -0.15f), (0f, 0.25f) })
        {
            for (var i = 0; i < 6; i++)
            {
                var a = (i * MathF.Tau / 6f) + x;
                var tip = new Vector3(x + (MathF.Cos(a) * 0.22f), 0.34f + (i % 2 * 0.08f), z + (MathF.Sin(a) * 0.22f));
                ModelKit.Taper(b, new Vector3(x, 0.02f, z), tip, 0.03f, 0.01f, Palette.LeafDark, 4);
                ModelKit.Ball(b, tip, new Vector3(0.09f, 0.035f, 0.07f), i % 2 == 0 ? Palette.Leaf : new Colour(0.36f, 0.62f, 0.28f), new Vector3(0, a * 57f, 0), 6, 4);
            }

            ModelKit.Ball(b, new Vector3(x, 0.44f, z), 0.035f, Palette.White);
        }

        ModelKit.Ball(b, new Vector3(0.38f, 0.04f, 0.38f), new Vector3(0.09f, 0.06f, 0.07f), new Colour(0.76f, 0.58f, 0.34f));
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

    /// <summary>A torch on a post: a tripod of sticks, an iron bowl on top.</summary>
    public static void TorchBase(MeshBuilder b)
    {
        for (var i = 0; i < 3; i++)
        {
            var a = i * MathF.Tau / 3f;
            ModelKit.Rod(b, new Vector3(MathF.Cos(a) * 0.3f, 0, MathF.Sin(a) * 0.3f), new Vector3(0, 1.2f, 0), 0.035f, Palette.Bark, 5);
        }

        ModelKit.Rod(b, new Vector3(0, 1.15f, 0), new Vector3(0, 1.25f, 0), 0.08f, Palette.Rope, 8);
        ModelKit.Taper(b, new Vector3(0, 1.22f, 0), new Vector3(0, 1.4f, 0), 0.1f, 0.18f, Palette.Iron, 10);
        ModelKit.Disc(b, new Vector3(0, 1.38f, 0), 0.15f, 0.03f, new Colour(0.2f, 0.17f, 0.15f), 10);
    }

    /// <summary>A tall flame, built about its foot.</summary>
    public static void Flame(MeshBuilder b)
    {
        ModelKit.Ball(b, new Vector3(0, 0.12f, 0), new Vector3(0.13f, 0.2f, 0.13f), Palette.Flame);
        ModelKit.Ball(b, new Vector3(0.05f, 0.2f, 0.03f), new Vector3(0.06f, 0.12f, 0.06f), Palette.Flame);
        ModelKit.Ball(b, new Vector3(0, 0.09f, 0), new Vector3(0.07f, 0.12f, 0.07f), Palette.FlameCore);
    }

    /// <summary>Two trestles and a lamp post; the wheel turns between them and lights the lamp.</summary>
    public static void WaterWheelBase(MeshBuilder b)
    {
        var axle = new Vector3(0, 0.65f, 0);
        foreach (var x in (ReadOnlySpan<float>)[-0.45f, 0.45f])
        {
            ModelKit.Rod(b, new Vector3(x, 0, -0.4f), axle + new Vector3(x, 0.05f, 0), 0.04f, Palette.Bark, 5);
            ModelKit.Rod(b, new Vector3(x, 0, 0.4f), axle + new Vector3(x, 0.05f, 0), 0.04f, Palette.Bark, 5);
        }

        ModelKit.Rod(b, new Vector3(0.45f, 0.7f, 0), new Vector3(0.45f, 1.45f, 0), 0.03f, Palette.Bark, 5);
        ModelKit.Box(b, new Vector3(0.45f, 1.45f, 0), new Vector3(0.2f, 0.03f, 0.2f), Palette.Iron);
        ModelKit.Box(b, new Vector3(0.45f, 1.66f, 0), new Vector3(0.2f, 0.03f, 0.2f), Palette.Iron);
        ModelKit.Taper(b, new Vector3(0.45f, 1.67f, 0), new Vector3(0.45f, 1.74f, 0), 0.1f, 0.02f, Palette.Iron, 6);
        foreach (var (x, z) in BuildingModels.Corners(0.085f))
        {
            ModelKit.Rod(b, new Vector3(0.45f + x, 1.45f, z), new Vector3(0.45f + x, 1.66f, z), 0.01f, Palette.Iron, 4);
        }
    }

    /// <summary>The paddle wheel on its axle, built about the axle: it turns about x.</summary>
    public static void Wheel(MeshBuilder b)
    {
        ModelKit.Rod(b, new Vector3(-0.45f, 0, 0), new Vector3(0.45f, 0, 0), 0.05f, Palette.Iron, 8);
        foreach (var x in (ReadOnlySpan<float>)[-0.2f, 0.2f])
        {
            ModelKit.Disc(b, new Vector3(x, 0, 0), 0.62f, 0.05f, Beam, 16, new Vector3(0, 0, 90f));
            ModelKit.Disc(b, new Vector3(x * 1.05f, 0, 0), 0.52f, 0.06f, Palette.Dark, 16, new Vector3(0, 0, 90f));
        }

        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f;
            var dir = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
            ModelKit.Rod(b, Vector3.Zero, dir * 0.58f, 0.025f, Beam, 4);
            ModelKit.Box(b, dir * 0.62f, new Vector3(0.5f, 0.04f, 0.22f), Plank, new Vector3(-(a * 57.3f) + 90f, 0, 0));
        }
    }

    /// <summary>The lamp's glowing heart.</summary>
    public static void LampLight(MeshBuilder b) => ModelKit.Ball(b, Vector3.Zero, new Vector3(0.06f, 0.08f, 0.06f), Palette.FlameCore);

    /// <summary>The catapult's footing: a round platform the frame turns on.</summary>
    public static void CatapultBase(MeshBuilder b)
    {
        ModelKit.Disc(b, new Vector3(0, 0.05f, 0), 0.8f, 0.1f, Beam, 12);
        ModelKit.Disc(b, new Vector3(0, 0.105f, 0), 0.2f, 0.01f, Palette.Iron, 8);
    }

    /// <summary>The frame that turns: two skids, two A-frames and the axle the arm swings on.</summary>
    public static void CatapultFrame(MeshBuilder b)
    {
        foreach (var x in (ReadOnlySpan<float>)[-0.5f, 0.5f])
        {
            ModelKit.Box(b, new Vector3(x, 0.16f, 0), new Vector3(0.14f, 0.12f, 1.5f), Plank);
        }

        ModelKit.Box(b, new Vector3(0, 0.16f, -0.55f), new Vector3(1.1f, 0.1f, 0.12f), Plank);
        foreach (var x in (ReadOnlySpan<float>)[-0.45f, 0.45f])
        {
            ModelKit.Rod(b, new Vector3(x, 0.16f, -0.45f), new Vector3(x, 0.9f, 0f), 0.05f, Palette.Bark, 5);
            ModelKit.Rod(b, new Vector3(x, 0.16f, 0.45f), new Vector3(x, 0.9f, 0f), 0.05f, Palette.Bark, 5);
        }

        ModelKit.Rod(b, new Vector3(-0.5f, 0.9f, 0f), new Vector3(0.5f, 0.9f, 0f), 0.05f, Palette.Iron, 6);
        ModelKit.Box(b, new Vector3(0, 0.3f, 0.62f), new Vector3(0.7f, 0.12f, 0.1f), Palette.WoodDark);
    }

    /// <summary>The throwing arm, built about its axle: a beam with a wide scoop at its front end and a weight behind.</summary>
    public static void CatapultArm(MeshBuilder b)
    {
        var scoop = new Vector3(0, -0.55f, 0.82f);
        ModelKit.Rod(b, new Vector3(0, 0.28f, -0.42f), scoop, 0.055f, Palette.WoodPale, 6);
        ModelKit.Box(b, scoop + new Vector3(0, -0.03f, 0.08f), new Vector3(0.62f, 0.05f, 0.5f), Palette.WoodDark);
        ModelKit.Box(b, scoop + new Vector3(0, 0.05f, 0.33f), new Vector3(0.62f, 0.14f, 0.04f), Palette.WoodDark);
        ModelKit.Box(b, new Vector3(0, 0.36f, -0.52f), new Vector3(0.3f, 0.3f, 0.3f), StoneDark);
    }

    /// <summary>A chest's body: a box of boards with iron bands and a hasp, open at the top.</summary>
    public static void ChestBase(MeshBuilder b)
    {
        var iron = new Colour(0.32f, 0.33f, 0.35f);
        b.AddBox(new Vector3(0, 0.45f, 0), new Vector3(1.1f, 0.55f, 0.7f), Quaternion.Identity, 0, Shade(Plank, 0.86f));
        b.AddBox(new Vector3(0, 0.72f, 0), new Vector3(1.0f, 0.01f, 0.6f), Quaternion.Identity, 0, new Colour(0.3f, 0.2f, 0.12f));
        foreach (var x in (ReadOnlySpan<float>)[-0.35f, 0.35f])
        {
            b.AddBox(new Vector3(x, 0.45f, 0), new Vector3(0.07f, 0.56f, 0.72f), Quaternion.Identity, 0, iron);
        }

        b.AddBox(new Vector3(0, 0.62f, 0.36f), new Vector3(0.14f, 0.16f, 0.04f), Quaternion.Identity, 0, Palette.Gold);
    }

    /// <summary>The chest's lid, built about its hinge at the back edge: it swings up about x.</summary>
    public static void ChestLid(MeshBuilder b)
    {
        var iron = new Colour(0.32f, 0.33f, 0.35f);
        b.AddBox(new Vector3(0, 0.07f, 0.37f), new Vector3(1.14f, 0.14f, 0.74f), Quaternion.Identity, 0, Shade(Plank, 0.92f));
        foreach (var x in (ReadOnlySpan<float>)[-0.35f, 0.35f])
        {
            b.AddBox(new Vector3(x, 0.07f, 0.37f), new Vector3(0.07f, 0.15f, 0.76f), Quaternion.Identity, 0, iron);
        }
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
    }

    private static Colour Shade(Colour c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
