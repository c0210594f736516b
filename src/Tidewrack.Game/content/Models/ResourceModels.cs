/*
 * Builds the small item models from boxes, rods, tapers, discs and balls, each added to a
 * MeshBuilder that the caller passes in. All pairs an item's name with its builder and, for some,
 * a viewing angle in degrees. Raw and cooked or empty and filled variants share one builder, and a
 * lambda fixes the colours or the flag that tell them apart. The builders keep no state between
 * calls, so their order does not matter; within one, parts are placed by hand against each other's
 * sizes, so resizing one usually means moving its neighbours.
 */
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Maths;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// Resources, bottles and food as items, each small enough to carry: in the palette of the world they come from,
/// raw things pale or bloody, cooked things browned and marked by the grill.
/// </summary>
public static class ResourceModels
{
    private static readonly Colour Water = new(0.35f, 0.68f, 0.98f);
    /// <summary>
    /// Like Water, this is a full-strength colour: Bottle blends it into the plastic and prints it
    /// unblended as the drop on the label.
    /// </summary>
    private static readonly Colour SeaWater = new(0.10f, 0.45f, 0.52f);
    private static readonly Colour BottleGlass = new(0.78f, 0.88f, 0.92f);
    private static readonly Colour FishSilver = new(0.58f, 0.68f, 0.74f);
    private static readonly Colour FishBack = new(0.26f, 0.44f, 0.56f);
    private static readonly Colour Flesh = new(0.86f, 0.36f, 0.38f);
    private static readonly Colour Fat = new(0.96f, 0.86f, 0.80f);
    private static readonly Colour Bone = new(0.94f, 0.91f, 0.84f);
    private static readonly Colour SharkGrey = new(0.47f, 0.53f, 0.60f);
    private static readonly Colour Crust = new(0.72f, 0.44f, 0.18f);
    private static readonly Colour CrustDark = new(0.50f, 0.28f, 0.12f);
    private static readonly Colour Roast = new(0.58f, 0.32f, 0.15f);
    /// <summary>
    /// Used for grill marks, and for the eyes of a cooked fish.
    /// </summary>
    private static readonly Colour Char = new(0.22f, 0.13f, 0.08f);
    private static readonly Colour PotatoSkin = new(0.76f, 0.58f, 0.34f);
    private static readonly Colour PotatoInside = new(0.98f, 0.88f, 0.52f);
    private static readonly Colour Brass = new(0.85f, 0.66f, 0.28f);
    private static readonly Colour Copper = new(0.72f, 0.42f, 0.24f);

    /// <summary>A plain crate: what an item without a model of its own shows.</summary>
    public static readonly ItemModel Crate = new("Crate", b =>
    {
        ModelKit.Box(b, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), Palette.Wood);
        // The band is 0.52 wide against the crate's 0.5, so it stands 0.01 proud on each side and
        // its faces do not coincide with the crate's.
        ModelKit.Box(b, Vector3.Zero, new Vector3(0.52f, 0.08f, 0.52f), Palette.WoodDark);
    });

    /// <summary>
    /// Each read creates the models anew, unlike Crate, which is made once; keep the result if the
    /// same instances are needed again. Crate is not in this list, so a caller that wants it as a
    /// fallback must name it.
    /// </summary>
    public static IEnumerable<ItemModel> All =>
    [
        new("Leaves", Fronds, new Vector3(-65f, 50f, 0f)),
        new("Wood", Planks),
        new("Scrap", Scrap),
        new("Log", DebrisModels.Log, new Vector3(-15f, 25f, 35f)),
        new("Rope", RopeCoil, new Vector3(-50f, 10f, 0f)),
        new("Skin", RolledHide, new Vector3(-25f, 25f, 0f)),
        new("Seed", SproutingCoconut),
        new("Potato", b => Potato(b, PotatoSkin)),
        new("Flour", Sack),
        new("Bob", b => Bottle(b, null), new Vector3(-10f, 25f, -25f)),
        new("BobSea", b => Bottle(b, SeaWater), new Vector3(-10f, 25f, -25f)),
        new("BobNormal", b => Bottle(b, Water), new Vector3(-10f, 25f, -25f)),
        new("Fish", b => Fish(b, FishSilver, FishBack, cooked: false), FishSide),
        new("FishCooked", b => Fish(b, Crust, CrustDark, cooked: true), FishSide),
        new("Meat", b => Drumstick(b, Flesh, Fat), new Vector3(-20f, 20f, 0f)),
        new("MeatCooked", b => Drumstick(b, Roast, CrustDark), new Vector3(-20f, 20f, 0f)),
        new("SharkMeat", b => Steak(b, cooked: false), new Vector3(-50f, 20f, 0f)),
        new("SharkCooked", b => Steak(b, cooked: true), new Vector3(-50f, 20f, 0f)),
        new("Bullets", Cartridges, new Vector3(-15f, 20f, 0f)),
        new("Bread", Loaf),
        new("PotatoCooked", BakedPotato, new Vector3(-40f, 20f, 0f)),
    ];

    /// <summary>Side on, head to the left, a little from above.</summary>
    private static Vector3 FishSide => new(-15f, 90f, 0f);

    /// <summary>
    /// Two planks lie along Z and two lie across them along X, stacked without a gap: the lower
    /// pair fills y 0 to 0.08, the upper 0.08 to 0.16.
    /// </summary>
    private static void Planks(MeshBuilder b)
    {
        // One colour per plank, indexed by the loop below, so the array and the loop's bound of 4
        // must change together.
        Colour[] woods = [Palette.WoodPale, Palette.Wood, new(0.78f, 0.58f, 0.36f), Palette.WoodPale];
        for (var i = 0; i < 4; i++)
        {
            // Integer division puts planks 0 and 1 in the lower layer and 2 and 3 in the upper.
            var layer = i / 2;
            // Gives -0.1 for even planks and 0.1 for odd ones; with planks 0.18 wide that leaves a
            // gap of 0.02 between the two.
            var x = ((i % 2) - 0.5f) * 0.2f;
            // The same offset serves as X in the lower layer and as Z in the upper, where the
            // planks' long side also changes axis.
            var centre = layer == 0 ? new Vector3(x, 0.04f, 0f) : new Vector3(0f, 0.12f, x);
            var size = layer == 0 ? new Vector3(0.18f, 0.08f, 0.9f) : new Vector3(0.9f, 0.08f, 0.18f);
            // Yaws of -4.5, -1.5, 1.5 and 4.5 degrees keep the stack from looking machine-laid.
            ModelKit.Box(b, centre, size, woods[i], new Vector3(0f, (i - 1.5f) * 3f, 0f));
        }

        // Nail heads.
        ModelKit.Box(b, new Vector3(-0.3f, 0.165f, -0.1f), new Vector3(0.025f, 0.01f, 0.025f), Palette.Iron);
        // Each nail is 0.01 high and centred at 0.165, so it rests on the upper planks' top at
        // 0.16; z of -0.1 and 0.1 gives each upper plank one.
        ModelKit.Box(b, new Vector3(0.3f, 0.165f, 0.1f), new Vector3(0.025f, 0.01f, 0.025f), Palette.Iron);
    }

    /// <summary>
    /// Loose pieces overlap in one heap; the gear's disc, teeth and hub share the centre (-0.08,
    /// -0.06) in X and Z and have to be moved together.
    /// </summary>
    private static void Scrap(MeshBuilder b)
    {
        // A dented sheet, a pipe, a gear and a few bolts.
        ModelKit.Box(b, new Vector3(0f, 0.05f, 0f), new Vector3(0.5f, 0.03f, 0.38f), Palette.Rust, new Vector3(8f, 20f, -6f));
        ModelKit.Box(b, new Vector3(0.12f, 0.09f, 0.05f), new Vector3(0.22f, 0.03f, 0.2f), Palette.Iron, new Vector3(-14f, -30f, 10f));
        ModelKit.Rod(b, new Vector3(-0.28f, 0.1f, 0.18f), new Vector3(0.2f, 0.16f, -0.2f), 0.045f, Palette.Steel, 8);
        // A collar on the pipe's end: it starts at the same point as the pipe and is 0.01 larger
        // in radius, so it wraps around it.
        ModelKit.Rod(b, new Vector3(-0.28f, 0.1f, 0.18f), new Vector3(-0.25f, 0.1f, 0.16f), 0.055f, Palette.Iron, 8);
        ModelKit.Disc(b, new Vector3(-0.08f, 0.2f, -0.06f), 0.11f, 0.04f, Palette.Iron, 12, new Vector3(10f, 0f, 8f));
        for (var i = 0; i < 8; i++)
        {
            // Eight teeth at steps of an eighth of a turn, 45 degrees.
            var a = i * MathF.Tau / 8f;
            // A tooth is 0.04 wide and centred 0.12 out, so it reaches from 0.10 to 0.14 and bites
            // 0.01 into the disc of radius 0.11. The angle is in radians for the sine and cosine
            // but has to be given to the box in degrees.
            ModelKit.Box(b, new Vector3(-0.08f + (MathF.Cos(a) * 0.12f), 0.2f, -0.06f + (MathF.Sin(a) * 0.12f)), new Vector3(0.04f, 0.04f, 0.04f), Palette.Iron, new Vector3(0f, -a * 180f / MathF.PI, 0f));
        }

        // The hub sits 0.025 above the gear's centre, so it shows on top of the disc instead of
        // being buried in it.
        ModelKit.Disc(b, new Vector3(-0.08f, 0.225f, -0.06f), 0.035f, 0.02f, Palette.Dark, 8);
        ModelKit.Box(b, new Vector3(0.22f, 0.08f, 0.14f), new Vector3(0.05f, 0.05f, 0.05f), Palette.Steel);
        ModelKit.Box(b, new Vector3(0.28f, 0.08f, 0.02f), new Vector3(0.05f, 0.05f, 0.05f), Palette.Steel);
    }

    /// <summary>
    /// Three level rings stacked on each other, not a true spiral; each is a closed polygon of
    /// short rods, 42 rods in all.
    /// </summary>
    private static void RopeCoil(MeshBuilder b)
    {
        // An even count lets the two alternating colours meet correctly where the ring closes; an
        // odd one would put two equal pieces side by side.
        const int around = 14;
        for (var turn = 0; turn < 3; turn++)
        {
            // Radii run 0.26, 0.24, 0.22. The loose end below starts at x 0.22, y 0.11, which is
            // the top ring's radius and height, so it has to follow any change here.
            var radius = 0.26f - (turn * 0.02f);
            // The step of 0.055 is less than a rod's thickness of 0.068, so the rings press into
            // each other and no gap shows.
            var y = turn * 0.055f;
            for (var i = 0; i < around; i++)
            {
                var a0 = i * MathF.Tau / around;
                // The next piece starts at this same angle, so neighbours share an end point; the
                // last one ends at a full turn and closes the ring.
                var a1 = (i + 1) * MathF.Tau / around;
                var colour = i % 2 == 0 ? Palette.Rope : new Colour(0.72f, 0.62f, 0.43f);
                ModelKit.Rod(b, new Vector3(MathF.Cos(a0) * radius, y, MathF.Sin(a0) * radius), new Vector3(MathF.Cos(a1) * radius, y, MathF.Sin(a1) * radius), 0.034f, colour, 6);
            }
        }

        // The loose end trailing off.
        ModelKit.Rod(b, new Vector3(0.22f, 0.11f, 0f), new Vector3(0.42f, 0.02f, 0.18f), 0.032f, Palette.Rope, 6);
        // A knot at the loose end: the ball is centred on that rod's end point and is a little
        // thicker than the rod.
        ModelKit.Ball(b, new Vector3(0.42f, 0.02f, 0.18f), 0.04f, new Colour(0.72f, 0.62f, 0.43f));
    }

    /// <summary>Three palm fronds fanned out and tied at their stems.</summary>
    private static void Fronds(MeshBuilder b)
    {
        // The yaw is in degrees, and each frond turns about the origin, so the three cross there
        // and spread at both ends.
        foreach (var (yaw, colour) in new[] { (-28f, Palette.Leaf), (0f, Palette.LeafDark), (28f, new Colour(0.38f, 0.62f, 0.28f)) })
        {
            var turn = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f);
            var stem = Vector3.Transform(new Vector3(0, 0, -0.4f), turn);
            var tip = Vector3.Transform(new Vector3(0, 0.02f, 0.45f), turn);
            ModelKit.Rod(b, stem, tip, 0.014f, Palette.Bark, 4);
            // Runs from 1 to 8 of 9 steps, which leaves the stem's two ends bare.
            for (var i = 1; i < 9; i++)
            {
                var t = i / 9f;
                var at = Vector3.Lerp(stem, tip, t);
                // Half a sine wave plus a minimum: about 0.11 beside either end and 0.24 near the
                // middle, which gives the frond its leaf-shaped outline.
                var length = 0.2f * MathF.Sin(t * MathF.PI) + 0.04f;
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    // The leaflet points outwards and also 0.55 of its length towards the tip. The
                    // offset is turned by the frond's yaw because at is already in turned
                    // coordinates.
                    var end = at + Vector3.Transform(new Vector3(side * length, 0, length * 0.55f), turn);
                    // Three sides are enough for such thin leaflets, of which the fronds have 48.
                    ModelKit.Taper(b, at, end, 0.032f, 0.006f, colour, 3);
                }
            }
        }

        ModelKit.Rod(b, new Vector3(0, 0, -0.3f), new Vector3(0, 0, -0.24f), 0.045f, Palette.Rope, 6);
    }

    /// <summary>A hide rolled up and tied with two cords, its end curling open.</summary>
    private static void RolledHide(MeshBuilder b)
    {
        var hide = new Colour(0.66f, 0.50f, 0.34f);
        var inside = new Colour(0.84f, 0.72f, 0.56f);
        ModelKit.Rod(b, new Vector3(-0.32f, 0f, 0f), new Vector3(0.32f, 0f, 0f), 0.14f, hide, 10);
        // The quarter turn about Z points the disc's axis along the roll. This disc and the next
        // two step outwards by 0.006 while they shrink, so each shows in front of the larger one
        // and the alternating colours read as rolled layers.
        ModelKit.Disc(b, new Vector3(0.322f, 0f, 0f), 0.12f, 0.01f, inside, 10, new Vector3(0, 0, 90f));
        ModelKit.Disc(b, new Vector3(0.328f, 0f, 0f), 0.07f, 0.01f, hide, 10, new Vector3(0, 0, 90f));
        ModelKit.Disc(b, new Vector3(0.334f, 0f, 0f), 0.03f, 0.01f, inside, 8, new Vector3(0, 0, 90f));
        foreach (var x in (ReadOnlySpan<float>)[-0.17f, 0.17f])
        {
            // The cord's radius of 0.148 lifts it 0.008 off the hide's 0.14; at an equal radius
            // the two surfaces would coincide.
            ModelKit.Rod(b, new Vector3(x - 0.025f, 0f, 0f), new Vector3(x + 0.025f, 0f, 0f), 0.148f, Palette.Rope, 10);
        }

        // The loose edge lying out in front, with its darker rim.
        ModelKit.Box(b, new Vector3(0f, -0.125f, 0.2f), new Vector3(0.62f, 0.025f, 0.26f), hide, new Vector3(-8f, 0, 0));
        // The rim has the same tilt of -8 degrees as the loose edge and lies at its outer end, z
        // 0.33, so the two must be changed together.
        ModelKit.Box(b, new Vector3(0f, -0.13f, 0.33f), new Vector3(0.6f, 0.02f, 0.04f), new Colour(0.50f, 0.36f, 0.22f), new Vector3(-8f, 0, 0));
    }

    private static void SproutingCoconut(MeshBuilder b)
    {
        ModelKit.Ball(b, Vector3.Zero, new Vector3(0.2f, 0.18f, 0.2f), Palette.Coconut, segments: 10, rings: 8);
        // Angles in radians, about a third of a turn apart.
        foreach (var a in (ReadOnlySpan<float>)[0f, 2.1f, 4.2f])
        {
            // At 0.06 from the axis the shell is about 0.172 high, so a spot centred at 0.165 with
            // a half height of 0.015 just breaks the surface.
            ModelKit.Ball(b, new Vector3(MathF.Cos(a) * 0.06f, 0.165f, MathF.Sin(a) * 0.06f), new Vector3(0.025f, 0.015f, 0.025f), Palette.Dark);
        }

        // The sprout: a short stem and two leaves.
        ModelKit.Taper(b, new Vector3(0.02f, 0.15f, 0f), new Vector3(0.05f, 0.36f, 0f), 0.025f, 0.014f, Palette.Leaf);
        // The leaves are centred 0.11 to either side of the stem's top at x 0.05 and are 0.12 long
        // from the centre, so both reach back to it; they tilt opposite ways.
        ModelKit.Ball(b, new Vector3(-0.06f, 0.38f, 0f), new Vector3(0.12f, 0.02f, 0.045f), Palette.Leaf, new Vector3(0f, 0f, 25f));
        ModelKit.Ball(b, new Vector3(0.16f, 0.4f, 0f), new Vector3(0.12f, 0.02f, 0.045f), Palette.LeafDark, new Vector3(0f, 0f, -30f));
    }

    /// <summary>
    /// Two overlapping balls of one colour make an uneven lump; the dark spots are placed by hand
    /// near its surface and would sink or float if the balls changed size.
    /// </summary>
    private static void Potato(MeshBuilder b, Colour skin)
    {
        ModelKit.Ball(b, Vector3.Zero, new Vector3(0.26f, 0.17f, 0.19f), skin, new Vector3(0f, 0f, 12f), 10, 8);
        ModelKit.Ball(b, new Vector3(0.16f, 0.04f, 0.02f), new Vector3(0.12f, 0.12f, 0.13f), skin, null, 8, 6);
        foreach (var (x, y, z) in new[] { (-0.1f, 0.12f, 0.1f), (0.05f, 0.15f, -0.06f), (0.2f, 0.1f, 0.09f), (-0.2f, 0.02f, -0.1f) })
        {
            ModelKit.Ball(b, new Vector3(x, y, z), 0.018f, CrustDark);
        }
    }

    private static void BakedPotato(MeshBuilder b)
    {
        // Split open on the grill: a browned skin, the steaming yellow inside and a pat of butter.
        ModelKit.Ball(b, Vector3.Zero, new Vector3(0.28f, 0.14f, 0.2f), Roast, null, 10, 8);
        // The top of the filling reaches 0.16, just over the skin's 0.14, so it shows as an
        // opening in a browned rim.
        ModelKit.Ball(b, new Vector3(0f, 0.1f, 0f), new Vector3(0.22f, 0.06f, 0.12f), PotatoInside, null, 10, 6);
        // Centred at the filling's top, so the butter is half sunk into it.
        ModelKit.Box(b, new Vector3(0.02f, 0.16f, 0f), new Vector3(0.08f, 0.03f, 0.07f), new Colour(1f, 0.95f, 0.6f), new Vector3(0f, 20f, 0f));
        foreach (var x in (ReadOnlySpan<float>)[-0.16f, 0.16f])
        {
            ModelKit.Box(b, new Vector3(x, 0.02f, 0.19f), new Vector3(0.03f, 0.08f, 0.02f), Char);
        }
    }

    private static void Sack(MeshBuilder b)
    {
        // A full sack tied at the neck, flour heaped at its foot, a wheat ear printed on it.
        var sack = new Colour(0.74f, 0.64f, 0.46f);
        ModelKit.Box(b, new Vector3(0f, 0.2f, 0f), new Vector3(0.36f, 0.36f, 0.26f), sack);
        // Shares the box's centre but reaches 0.03 to 0.05 further on each axis, so the sides
        // bulge while the box still gives the sack its corners.
        ModelKit.Ball(b, new Vector3(0f, 0.2f, 0f), new Vector3(0.21f, 0.23f, 0.16f), sack, null, 10, 8);
        // Widens upwards from 0.05 to 0.11, so the cloth flares out above the cord.
        ModelKit.Taper(b, new Vector3(0f, 0.4f, 0f), new Vector3(0f, 0.54f, 0f), 0.05f, 0.11f, sack, 8);
        ModelKit.Rod(b, new Vector3(0f, 0.42f, 0f), new Vector3(0f, 0.46f, 0f), 0.065f, Palette.Rope, 8);
        // The flour's radius of 0.1 keeps it inside the mouth, which is 0.11 at this height.
        ModelKit.Ball(b, new Vector3(0f, 0.54f, 0f), new Vector3(0.1f, 0.03f, 0.1f), Palette.White);
        ModelKit.Ball(b, new Vector3(-0.14f, 0.02f, 0.2f), new Vector3(0.12f, 0.04f, 0.08f), Palette.White);
        ModelKit.Rod(b, new Vector3(0f, 0.1f, 0.135f), new Vector3(0f, 0.3f, 0.135f), 0.01f, Palette.Leather, 4);
        for (var i = 0; i < 3; i++)
        {
            // Three rows of grains at 0.2, 0.245 and 0.29; the two in a row mirror each other in x
            // and in tilt.
            var y = 0.2f + (i * 0.045f);
            ModelKit.Ball(b, new Vector3(-0.03f, y, 0.135f), new Vector3(0.028f, 0.016f, 0.01f), Palette.Leather, new Vector3(0f, 0f, 30f));
            ModelKit.Ball(b, new Vector3(0.03f, y, 0.135f), new Vector3(0.028f, 0.016f, 0.01f), Palette.Leather, new Vector3(0f, 0f, -30f));
        }
    }

    /// <summary>A plastic bottle with a cap and a label; <paramref name="water"/> fills it, none leaves it empty.</summary>
    private static void Bottle(MeshBuilder b, Colour? water)
    {
        // The match succeeds only for a bottle with water and unwraps the colour. The plastic then
        // goes four fifths of the way to it, so with Water the red falls from 0.78 to about 0.44,
        // and no separate water shape is needed.
        var glass = water is { } w ? Colour.Lerp(BottleGlass, w, 0.8f) : BottleGlass;
        ModelKit.Rod(b, new Vector3(0f, 0f, 0f), new Vector3(0f, 0.42f, 0f), 0.13f, glass, 12);
        ModelKit.Taper(b, new Vector3(0f, 0.42f, 0f), new Vector3(0f, 0.56f, 0f), 0.13f, 0.045f, water is null ? BottleGlass : glass, 12);
        ModelKit.Rod(b, new Vector3(0f, 0.56f, 0f), new Vector3(0f, 0.64f, 0f), 0.05f, Palette.Red, 10);
        // The label is 0.004 wider in radius than the bottle, which keeps it visible around the
        // outside.
        ModelKit.Rod(b, new Vector3(0f, 0.15f, 0f), new Vector3(0f, 0.3f, 0f), 0.134f, water is null ? Palette.Linen : Palette.White, 12);
        // This match needs a new name because w is still in scope here.
        if (water is { } fill)
        {
            // A drop printed on the label says what the bottle holds.
            ModelKit.Ball(b, new Vector3(0f, 0.22f, 0.135f), new Vector3(0.03f, 0.04f, 0.01f), fill);
            // Starts at 0.245, inside the ball that ends at 0.26, and narrows almost to nothing,
            // which turns the round blob into a drop.
            ModelKit.Taper(b, new Vector3(0f, 0.245f, 0.135f), new Vector3(0f, 0.285f, 0.135f), 0.022f, 0.002f, fill, 6);
        }
        else
        {
            // An empty bottle shows its bottom through the clear plastic and a little air inside.
            ModelKit.Rod(b, new Vector3(0f, 0.02f, 0f), new Vector3(0f, 0.05f, 0f), 0.132f, new Colour(0.62f, 0.74f, 0.80f), 12);
        }
    }

    /// <summary>
    /// The colours come from the caller, while the flag adds what colour alone cannot: charred eyes
    /// and grill bars.
    /// </summary>
    private static void Fish(MeshBuilder b, Colour belly, Colour back, bool cooked)
    {
        // Along +Z, head first; seen side on.
        ModelKit.Ball(b, Vector3.Zero, new Vector3(0.09f, 0.16f, 0.36f), belly, null, 10, 8);
        // Raised by 0.06 and nearly as wide as the belly, so it covers the upper half and leaves
        // the lower one in the belly's colour.
        ModelKit.Ball(b, new Vector3(0f, 0.06f, -0.02f), new Vector3(0.085f, 0.1f, 0.3f), back, null, 10, 6);
        ModelKit.Box(b, new Vector3(0f, 0f, -0.42f), new Vector3(0.02f, 0.22f, 0.12f), back, new Vector3(-30f, 0f, 0f));
        // The same box as the one before, tilted the other way about the same centre; together
        // they make the forked tail.
        ModelKit.Box(b, new Vector3(0f, 0f, -0.42f), new Vector3(0.02f, 0.22f, 0.12f), back, new Vector3(30f, 0f, 0f));
        ModelKit.Box(b, new Vector3(0f, 0.17f, -0.02f), new Vector3(0.015f, 0.08f, 0.16f), back, new Vector3(20f, 0f, 0f));
        foreach (var x in (ReadOnlySpan<float>)[-0.07f, 0.07f])
        {
            ModelKit.Ball(b, new Vector3(x, 0.03f, 0.24f), 0.028f, cooked ? Char : Palette.White);
            ModelKit.Ball(b, new Vector3(x * 1.15f, 0.03f, 0.245f), 0.014f, Palette.Dark);
        }

        if (cooked)
        {
            foreach (var z in (ReadOnlySpan<float>)[-0.18f, 0f, 0.18f])
            {
                foreach (var x in (ReadOnlySpan<float>)[-0.082f, 0.082f])
                {
                    // The bars reach x 0.092, just past the body's half width of 0.09, so they
                    // show on both flanks, three on each.
                    ModelKit.Box(b, new Vector3(x, 0f, z), new Vector3(0.02f, 0.2f, 0.03f), Char, new Vector3(25f, 0f, 0f));
                }
            }
        }
    }

    /// <summary>
    /// The raw and the cooked piece have the same shape; edge colours the upper part, as fat when
    /// raw and as dark crust when cooked.
    /// </summary>
    private static void Drumstick(MeshBuilder b, Colour meat, Colour edge)
    {
        ModelKit.Ball(b, Vector3.Zero, new Vector3(0.22f, 0.19f, 0.2f), meat, new Vector3(0f, 0f, -20f), 10, 8);
        ModelKit.Ball(b, new Vector3(-0.05f, 0.08f, 0.03f), new Vector3(0.16f, 0.12f, 0.16f), edge, new Vector3(0f, 0f, -20f), 8, 6);
        // The bone starts inside the meat, whose half length is 0.22, so no gap shows where it
        // comes out.
        ModelKit.Rod(b, new Vector3(0.12f, -0.06f, 0f), new Vector3(0.4f, -0.2f, 0f), 0.045f, Bone, 8);
        ModelKit.Ball(b, new Vector3(0.42f, -0.17f, 0.03f), 0.055f, Bone);
        // With the ball before it this forms the two-knobbed end of the bone, one above its end
        // point and one below.
        ModelKit.Ball(b, new Vector3(0.42f, -0.24f, -0.02f), 0.055f, Bone);
    }

    /// <summary>
    /// The outer ball is the skin or crust and the inner one the cut face.
    /// </summary>
    private static void Steak(MeshBuilder b, bool cooked)
    {
        var face = cooked ? Roast : Flesh;
        ModelKit.Ball(b, Vector3.Zero, new Vector3(0.3f, 0.08f, 0.22f), cooked ? CrustDark : SharkGrey, new Vector3(0f, 15f, 0f), 12, 6);
        // Smaller but 0.04 higher, so it rises through the outer ball and leaves a rim around it;
        // both have the same yaw, which keeps that rim even.
        ModelKit.Ball(b, new Vector3(0f, 0.04f, 0.01f), new Vector3(0.26f, 0.06f, 0.18f), face, new Vector3(0f, 15f, 0f), 12, 6);
        ModelKit.Ball(b, new Vector3(0.02f, 0.07f, 0.02f), new Vector3(0.06f, 0.03f, 0.05f), cooked ? CrustDark : Fat);
        if (cooked)
        {
            for (var i = -2; i <= 2; i++)
            {
                // Five parallel bars from x -0.18 to 0.18, turned 40 degrees so they cross the
                // steak diagonally.
                ModelKit.Box(b, new Vector3(i * 0.09f, 0.095f, 0f), new Vector3(0.025f, 0.01f, 0.3f), Char, new Vector3(0f, 40f, 0f));
            }
        }
    }

    /// <summary>
    /// Three upright rounds in a staggered row, each stacked from rim, case and bullet; every part
    /// starts at the height where the one below ends.
    /// </summary>
    private static void Cartridges(MeshBuilder b)
    {
        foreach (var (x, z) in new[] { (-0.1f, 0.04f), (0.0f, -0.06f), (0.1f, 0.05f) })
        {
            ModelKit.Rod(b, new Vector3(x, 0f, z), new Vector3(x, 0.02f, z), 0.045f, Brass, 10);
            ModelKit.Rod(b, new Vector3(x, 0.02f, z), new Vector3(x, 0.24f, z), 0.04f, Brass, 10);
            // Starts at 0.036, inside the case's 0.04, which leaves a small step at the case's
            // mouth.
            ModelKit.Taper(b, new Vector3(x, 0.24f, z), new Vector3(x, 0.36f, z), 0.036f, 0.008f, Copper, 10);
        }
    }

    private static void Loaf(MeshBuilder b)
    {
        ModelKit.Ball(b, Vector3.Zero, new Vector3(0.36f, 0.16f, 0.2f), Crust, null, 12, 8);
        // The paler top is narrower but reaches 0.18 against the crust's 0.16, so the darker crust
        // remains visible around the sides.
        ModelKit.Ball(b, new Vector3(0f, 0.04f, 0f), new Vector3(0.32f, 0.14f, 0.17f), new Colour(0.80f, 0.54f, 0.24f), null, 12, 8);
        for (var i = -1; i <= 1; i++)
        {
            // Three slanted slashes at x -0.14, 0 and 0.14, close to the loaf's top at 0.18.
            ModelKit.Box(b, new Vector3(i * 0.14f, 0.17f, 0f), new Vector3(0.03f, 0.02f, 0.24f), new Colour(0.96f, 0.86f, 0.6f), new Vector3(0f, 25f, 0f));
        }
    }

    /// <summary>A mesh placed as given: for parts that are meshes of their own.</summary>
    internal static void Put(MeshBuilder b, Mesh mesh, Vector3 at, Vector3 euler) =>
        b.Add(mesh, Matrix4x4.CreateFromQuaternion(EulerAngles.ToQuaternion(euler)) * Matrix4x4.CreateTranslation(at));
}
