/*
 * Turns one table of garments into geometry in two ways: For picks the rows for a body, whose
 * pieces CharacterModel.Build hangs on live bones, and ItemModels draws the pieces as a single
 * mesh for an item's picture. A row's Pieces function takes the body's proportions and returns
 * pieces that name a bone and hold a drawing callback, so nothing is drawn until Paint or LayOut
 * runs it. Callbacks draw in their bone's own space, which is why LayOut shifts each result to the
 * bone's rest position. For also adds hair to the woman's head clothes, so that hair reaches her
 * body but not the pictures.
 */
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using static Tidewrack.Game.Content.Models.CharacterModel;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// The clothes a castaway can wear, by item name: each a set of pieces on the character's bones, cut to the body that
/// wears it. Unisex clothes are on both bodies, the others on their hero's only. An item's picture is its pieces laid
/// out as worn on an unseen body: his, or hers for her own clothes and for the unisex ones cut differently for her.
/// A head piece on her keeps a little of her hair showing, since it hides her hair.
/// </summary>
public static class ClothingModels
{
    private static readonly Colour Olive = new(0.42f, 0.44f, 0.28f);
    private static readonly Colour Rubber = new(0.95f, 0.76f, 0.18f);
    /// <summary>
    /// Shared by the captain's cap, the sailor shirt and the sea coat, so a change here recolours
    /// all three.
    /// </summary>
    private static readonly Colour Navy = new(0.16f, 0.22f, 0.36f);
    private static readonly Colour Fur = new(0.66f, 0.58f, 0.48f);
    private static readonly Colour Lens = new(0.45f, 0.72f, 0.82f);


    /// <summary>
    /// The name in a row becomes both the clothing object's name and the picture's name, so it has
    /// to match the item. The flag after the wearer only decides whether ItemModels(true) makes a
    /// second picture. The different cut itself comes from the builder testing p.Man, so a garment
    /// needs both.
    /// </summary>
    private static readonly Clothing[] All =
    [
        new("Hat", Wearer.Both, false, Place.Head, p => [On(Head, StrawHat)]),
        new("Helmet", Wearer.Both, false, Place.Head, p => [On(Head, ScrapHelmet)]),
        new("SunHat", Wearer.Woman, false, Place.Head, p => [On(Head, SunHat)]),
        new("CaptainCap", Wearer.Man, false, Place.Head, p => [On(Head, CaptainCap)]),
        new("Glasses", Wearer.Both, false, Place.Face, p => [On(Head, Sunglasses)]),
        new("Goggles", Wearer.Woman, false, Place.Face, p => [On(Head, DivingMask)]),
        new("EyePatch", Wearer.Man, false, Place.Face, p => [On(Head, EyePatch)]),
        new("Shirt", Wearer.Both, true, Place.Body, LinenShirt),
        new("Vest", Wearer.Both, true, Place.Body, LeatherVest),
        new("SailorShirt", Wearer.Woman, false, Place.Body, SailorShirt),
        new("Coat", Wearer.Man, false, Place.Body, SeaCoat),
        new("Backpack", Wearer.Both, false, Place.Back, p => [On(Chest, b => Backpack(b, p)), On(Chest, b => Straps(b, p, Palette.Leather), inPicture: false)]),
        new("Basket", Wearer.Woman, false, Place.Back, p => [On(Chest, b => Basket(b, p)), On(Chest, b => Straps(b, p, Palette.Rope), inPicture: false)]),
        new("Cape", Wearer.Man, false, Place.Back, p => [On(Chest, b => Cape(b, p))]),
        new("Pants", Wearer.Both, true, Place.Legs, Jeans),
        new("LeafSkirt", Wearer.Woman, false, Place.Legs, p => [On(Hips, b => LeafSkirt(b, p))]),
        new("CargoPants", Wearer.Man, false, Place.Legs, CargoPants),
        new("Boots", Wearer.Both, false, Place.Feet, p => [On(FootL, Boot), On(FootR, Boot)]),
        new("Sandals", Wearer.Woman, false, Place.Feet, p => [On(FootL, Sandal), On(FootR, Sandal)]),
        new("SeaBoots", Wearer.Man, false, Place.Feet, p => [On(FootL, b => SeaBootFoot(b)), On(FootR, b => SeaBootFoot(b)), On(LowerLegL, b => SeaBootLeg(b, p)), On(LowerLegR, b => SeaBootLeg(b, p))]),
    ];

    /// <summary>
    /// Both puts a garment in either body's list. It is also pictured on his body, except in the
    /// pass for her own cuts, whereas a Woman garment is pictured on hers.
    /// </summary>
    internal enum Wearer
    {
        Both,
        Man,
        Woman,
    }

    /// <summary>Where on the body a garment is worn.</summary>
    internal enum Place
    {
        /// <summary>
        /// The one place with a rule of its own beyond the viewing angle: For adds HairUnderHat to
        /// these garments on the woman. Things worn on the face get no such piece, so they leave
        /// her normal hair alone.
        /// </summary>
        Head,
        Face,
        Body,
        Back,
        Legs,
        Feet,
    }

    /// <summary>The item pictures: everyone's (<paramref name="woman"/> false), or her cut of the clothes cut differently for her.</summary>
    public static IEnumerable<ItemModel> ItemModels(bool woman) =>
        All.Where(c => !woman || c.WomansCut).Select(c => new ItemModel(c.Name, b => LayOut(b, c, man: !woman && c.Wearer != Wearer.Woman), View(c.Place)));

    /// <summary>The clothes the man's (<paramref name="man"/>) or the woman's body carries.</summary>
    internal static IEnumerable<Clothing> For(bool man) =>
        All.Where(c => c.Wearer == Wearer.Both || c.Wearer == (man ? Wearer.Man : Wearer.Woman))
            .Select(c => man || c.Place != Place.Head ? c : c with { Pieces = p => [.. c.Pieces(p), On(Head, HairUnderHat, inPicture: false)] });

    /// <summary>How a garment's picture is turned: hats from a little above, back pieces from behind, shoes from above.</summary>
    private static Vector3 View(Place place) => place switch
    {
        Place.Head => new Vector3(-18f, 30f, 0f),
        Place.Face => new Vector3(-8f, 15f, 0f),
        Place.Back => new Vector3(-10f, 150f, 0f),
        Place.Feet => new Vector3(-25f, 35f, 0f),
        _ => new Vector3(-8f, 25f, 0f),
    };

    /// <summary>
    /// Draws one garment as if worn, without a body. For Shirt, man is true in the general pass and
    /// false in the pass for her cuts; for LeafSkirt it is false even in the general pass, because
    /// only she wears it.
    /// </summary>
    private static void LayOut(MeshBuilder b, Clothing clothing, bool man)
    {
        var p = new BodyProportions(man);
        var rest = RestPose(p);
        // Drops pieces that make sense only on a body, such as the backpack's straps, which would
        // float in front of the pack in a picture.
        foreach (var piece in clothing.Pieces(p).Where(piece => piece.InPicture))
        {
            // Each piece gets a builder of its own, because its callback knows only the bone's
            // space and the finished part must be moved as a whole. Without the move a pair of
            // boots would land on the same spot; with it they stand at x = -HipWidth and
            // +HipWidth. A translation is enough since the rest pose has no rotations.
            var part = new MeshBuilder();
            piece.Parts(part);
            b.Add(part.Build(clothing.Name), Matrix4x4.CreateTranslation(rest[piece.Bone]));
        }
    }

    /// <summary>
    /// Pieces belong in the picture unless the caller says otherwise, so only body-only extras need
    /// to pass inPicture.
    /// </summary>
    private static Piece On(string bone, Action<MeshBuilder> parts, bool inPicture = true) => new(bone, parts, inPicture);

    // Head pieces, on the head bone: the skull's top is near y = 0.25, the eyes at y = 0.135 in front (+Z).
    private static void StrawHat(MeshBuilder b)
    {
        ModelKit.Disc(b, new Vector3(0, 0.19f, 0), 0.2f, 0.015f, Palette.Straw, 12);
        ModelKit.Taper(b, new Vector3(0, 0.19f, 0), new Vector3(0, 0.29f, 0), 0.105f, 0.085f, Palette.Straw, 10);
        // The ribbon has to stay outside the crown it wraps. At y = 0.2 the crown's radius is
        // 0.103 against the ribbon's 0.108, and at 0.235 it is 0.096 against 0.1. Reshaping the
        // crown means adjusting these radii too.
        ModelKit.Taper(b, new Vector3(0, 0.2f, 0), new Vector3(0, 0.235f, 0), 0.108f, 0.1f, Palette.Red, 10);
    }

    private static void ScrapHelmet(MeshBuilder b)
    {
        ModelKit.Ball(b, new Vector3(0, 0.19f, -0.005f), new Vector3(0.122f, 0.095f, 0.132f), Palette.Iron, null, 12, 8);
        ModelKit.Disc(b, new Vector3(0, 0.165f, 0), 0.132f, 0.025f, Palette.Steel, 12);
        ModelKit.Box(b, new Vector3(0, 0.285f, -0.005f), new Vector3(0.03f, 0.025f, 0.2f), Palette.Rust);
        // Eight rivets, 45 degrees apart, on the rim's own radius of 0.132. Sine goes to X and
        // cosine to Z, so i = 0 is at the front and i = 2 on the character's right.
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f;
            ModelKit.Ball(b, new Vector3(MathF.Sin(a) * 0.132f, 0.165f, MathF.Cos(a) * 0.132f), 0.014f, Palette.Dark);
        }

        // Side straps at 0.112, just outside the man's skull, which is 0.105 wide on each side, so
        // they show on both heads.
        foreach (var x in (ReadOnlySpan<float>)[-0.112f, 0.112f])
        {
            ModelKit.Box(b, new Vector3(x, 0.1f, 0.02f), new Vector3(0.012f, 0.12f, 0.025f), Palette.Leather);
        }
    }

    private static void SunHat(MeshBuilder b)
    {
        ModelKit.Disc(b, new Vector3(0, 0.185f, 0), 0.29f, 0.014f, Palette.Straw, 16);
        ModelKit.Taper(b, new Vector3(0, 0.185f, 0), new Vector3(0, 0.265f, 0), 0.106f, 0.094f, Palette.Straw, 12);
        // As on the straw hat, the ribbon is kept a little wider than the crown, here by between
        // 0.004 and 0.005 along its height.
        ModelKit.Taper(b, new Vector3(0, 0.195f, 0), new Vector3(0, 0.23f, 0), 0.109f, 0.104f, Palette.Coral, 12);
        ModelKit.Ball(b, new Vector3(-0.04f, 0.215f, -0.11f), new Vector3(0.04f, 0.025f, 0.015f), Palette.Coral);
        ModelKit.Ball(b, new Vector3(0.04f, 0.215f, -0.11f), new Vector3(0.04f, 0.025f, 0.015f), Palette.Coral);
        ModelKit.Ball(b, new Vector3(0.095f, 0.225f, 0.05f), 0.03f, Palette.White);
        ModelKit.Ball(b, new Vector3(0.1f, 0.228f, 0.052f), 0.014f, Palette.Gold);
    }

    private static void CaptainCap(MeshBuilder b)
    {
        // The cap is stacked upwards: this band ends at y = 0.215 with radius 0.112, exactly where
        // the navy crown begins, and the crown flares to 0.13 to meet the white top. Change a
        // shared height or radius on both sides of the join.
        ModelKit.Taper(b, new Vector3(0, 0.18f, 0), new Vector3(0, 0.215f, 0), 0.11f, 0.112f, Palette.Dark, 12);
        ModelKit.Taper(b, new Vector3(0, 0.215f, -0.005f), new Vector3(0, 0.27f, -0.01f), 0.112f, 0.13f, Navy, 12);
        ModelKit.Disc(b, new Vector3(0, 0.272f, -0.01f), 0.13f, 0.014f, Palette.White, 12);
        ModelKit.Box(b, new Vector3(0, 0.183f, 0.13f), new Vector3(0.19f, 0.016f, 0.1f), Palette.Dark, new Vector3(-14f, 0, 0));
        ModelKit.Box(b, new Vector3(0, 0.235f, 0.115f), new Vector3(0.06f, 0.04f, 0.012f), Palette.Gold);
        ModelKit.Rod(b, new Vector3(-0.09f, 0.2f, 0.075f), new Vector3(0.09f, 0.2f, 0.075f), 0.006f, Palette.Gold, 4);
    }

    /// <summary>Her hair under a hat: the back and the ponytail.</summary>
    private static void HairUnderHat(MeshBuilder b)
    {
        ModelKit.Box(b, new Vector3(0, 0.1f, -0.07f), new Vector3(0.2f, 0.14f, 0.08f), Palette.HairAuburn);
        // Tops out at y = 0.21, while her full hair reaches 0.265, which keeps it low under a hat.
        // The fringe and the coral hair tie of WomanHair are left out.
        ModelKit.Ball(b, new Vector3(0, 0.15f, -0.025f), new Vector3(0.104f, 0.06f, 0.1f), Palette.HairAuburn);
        ModelKit.Taper(b, new Vector3(0, 0.15f, -0.14f), new Vector3(0, -0.03f, -0.18f), 0.045f, 0.02f, Palette.HairAuburn);
    }

    private static void Sunglasses(MeshBuilder b)
    {
        foreach (var x in (ReadOnlySpan<float>)[-0.042f, 0.042f])
        {
            ModelKit.Box(b, new Vector3(x, 0.135f, 0.12f), new Vector3(0.062f, 0.042f, 0.01f), Palette.Dark);
            // The lens front is at z = 0.128 and the frame's at 0.125, so the lens shows in front
            // of the frame instead of being buried in it.
            ModelKit.Box(b, new Vector3(x, 0.135f, 0.126f), new Vector3(0.05f, 0.03f, 0.004f), new Colour(0.22f, 0.32f, 0.36f));
        }

        ModelKit.Box(b, new Vector3(0, 0.145f, 0.12f), new Vector3(0.03f, 0.01f, 0.01f), Palette.Dark);
        ModelKit.Box(b, new Vector3(-0.1f, 0.14f, 0.06f), new Vector3(0.006f, 0.008f, 0.12f), Palette.Dark);
        ModelKit.Box(b, new Vector3(0.1f, 0.14f, 0.06f), new Vector3(0.006f, 0.008f, 0.12f), Palette.Dark);
    }

    private static void DivingMask(MeshBuilder b)
    {
        ModelKit.Box(b, new Vector3(0, 0.135f, 0.115f), new Vector3(0.185f, 0.07f, 0.03f), Palette.Teal);
        // The pane's front is at z = 0.134 against 0.13 for the teal frame, and it is smaller than
        // the frame, so a rim stays visible around it.
        ModelKit.Box(b, new Vector3(0, 0.137f, 0.128f), new Vector3(0.16f, 0.05f, 0.012f), Lens);
        ModelKit.Box(b, new Vector3(0, 0.1f, 0.13f), new Vector3(0.03f, 0.02f, 0.02f), Palette.Teal);
        Band(b, 0.138f, 0.11f, 0.125f, 0f, Palette.Dark);
    }

    private static void EyePatch(MeshBuilder b)
    {
        // Positive X is the character's right, so the patch covers the right eye, whose centre is
        // at 0.038.
        ModelKit.Ball(b, new Vector3(0.04f, 0.135f, 0.115f), new Vector3(0.038f, 0.032f, 0.012f), Palette.Dark);
        ModelKit.Ball(b, new Vector3(0.04f, 0.14f, 0.124f), 0.008f, Palette.Gold);
        // A tilt of -18 degrees lowers the strap on the right and raises it on the left. It drops
        // to about y = 0.127 beside the patch and climbs to about 0.193 on the other side, passing
        // above the open eye.
        Band(b, 0.16f, 0.108f, 0.123f, -18f, Palette.Dark);
    }

    /// <summary>A strap around the head at height <paramref name="y"/>, tipped by <paramref name="tilt"/> degrees about the front axis.</summary>
    private static void Band(MeshBuilder b, float y, float rx, float rz, float tilt, Colour colour)
    {
        const int segments = 14;
        // CreateRotationZ takes radians, so the tilt in degrees is converted here; -18 becomes
        // about -0.314.
        var turn = Matrix4x4.CreateRotationZ(tilt * MathF.PI / 180f);
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            // Taking the end angle from i + 1 makes neighbouring rods share an end point. The last
            // one, i = 13, ends at a full turn and closes the ring.
            var a1 = (i + 1) * MathF.Tau / segments;
            // The ellipse is turned about its own centre and only then lifted to y. Lifting first
            // would swing the whole strap sideways, by about 0.05 for the eye patch.
            var p0 = Vector3.Transform(new Vector3(MathF.Sin(a0) * rx, 0, MathF.Cos(a0) * rz), turn) + new Vector3(0, y, 0);
            var p1 = Vector3.Transform(new Vector3(MathF.Sin(a1) * rx, 0, MathF.Cos(a1) * rz), turn) + new Vector3(0, y, 0);
            ModelKit.Rod(b, p0, p1, 0.008f, colour, 4);
        }
    }

    // Body pieces: the chest bone's box runs from y = 0 to the chest height, the spine's from 0 to 0.22.
    private static Piece[] LinenShirt(BodyProportions p)
    {
        var her = !p.Man;
        var cloth = Palette.Linen;
        return
        [
            On(Chest, b =>
            {
                // Larger than the bare chest on every axis, with a depth of 0.24 against 0.21. It
                // also clears her swimsuit top at 0.222 and default top at 0.23, so neither shows
                // through the shirt front.
                ModelKit.Box(b, new Vector3(0, p.ChestHeight * 0.5f, 0), new Vector3(p.ChestWidth + 0.03f, p.ChestHeight + 0.02f, 0.24f), cloth);
                ModelKit.Box(b, new Vector3(0, p.ChestHeight + 0.005f, 0.02f), new Vector3(0.14f, 0.04f, 0.2f), Palette.White);
                // Buttons at 0.2, 0.48 and 0.76 of the chest height. Their front at z = 0.126
                // stands 0.006 proud of the cloth.
                for (var i = 0; i < 3; i++)
                {
                    ModelKit.Box(b, new Vector3(0, p.ChestHeight * (0.2f + (i * 0.28f)), 0.122f), new Vector3(0.018f, 0.018f, 0.008f), Palette.Wood);
                }
            }),
            On(Spine, b =>
            {
                if (her)
                {
                    // Her shirt is knotted above the waist.
                    ModelKit.Box(b, new Vector3(0, 0.17f, 0), new Vector3(p.Waist + 0.03f, 0.1f, 0.2f), cloth);
                    // The knot sits at the lower edge of her cloth, which covers y = 0.12 to 0.22
                    // and leaves the belly bare. The two tails hang from it, turned 15 degrees
                    // opposite ways.
                    ModelKit.Ball(b, new Vector3(0.02f, 0.12f, 0.105f), new Vector3(0.04f, 0.035f, 0.025f), cloth);
                    ModelKit.Box(b, new Vector3(-0.01f, 0.07f, 0.105f), new Vector3(0.03f, 0.07f, 0.015f), cloth, new Vector3(0, 0, -15f));
                    ModelKit.Box(b, new Vector3(0.05f, 0.07f, 0.105f), new Vector3(0.03f, 0.07f, 0.015f), cloth, new Vector3(0, 0, 15f));
                }
                else
                {
                    // His shirt runs from y = -0.02 to 0.22, so it reaches past both ends of the
                    // spine's box and overlaps the chest part above.
                    ModelKit.Box(b, new Vector3(0, 0.1f, 0), new Vector3(p.Waist + 0.03f, 0.24f, 0.2f), cloth);
                }
            }),
            On(UpperArmL, b => Sleeve(b, p, cloth, her ? 0.45f : 0.6f)),
            On(UpperArmR, b => Sleeve(b, p, cloth, her ? 0.45f : 0.6f)),
        ];
    }

    private static Piece[] LeatherVest(BodyProportions p)
    {
        var her = !p.Man;
        return
        [
            On(Chest, b =>
            {
                // Two front panels open in a V over a dark lining, the back whole.
                var side = p.ChestWidth * 0.4f;
                // Before tilting, each panel covers 0.1 to 0.5 of the chest width from the centre,
                // leaving a gap of 0.2 between them. The opposite tilts turn that gap into a
                // wedge.
                ModelKit.Box(b, new Vector3(-p.ChestWidth * 0.3f, p.ChestHeight * 0.5f, 0), new Vector3(side, p.ChestHeight + 0.02f, 0.235f), Palette.Leather, new Vector3(0, 0, -7f));
                ModelKit.Box(b, new Vector3(p.ChestWidth * 0.3f, p.ChestHeight * 0.5f, 0), new Vector3(side, p.ChestHeight + 0.02f, 0.235f), Palette.Leather, new Vector3(0, 0, 7f));
                // This box and the next work by depth. The panels reach z = 0.1175 in front, ahead
                // of this dark box at 0.0975. Behind, the leather box reaches -0.12 and covers the
                // dark one at -0.1175, so the back looks whole.
                ModelKit.Box(b, new Vector3(0, p.ChestHeight * 0.5f, -0.01f), new Vector3(p.ChestWidth + 0.025f, p.ChestHeight + 0.02f, 0.215f), Palette.WoodDark);
                ModelKit.Box(b, new Vector3(0, p.ChestHeight * 0.5f, -0.02f), new Vector3(p.ChestWidth + 0.03f, p.ChestHeight + 0.02f, 0.2f), Palette.Leather);
                ModelKit.Box(b, new Vector3(0, p.ChestHeight + 0.01f, -0.01f), new Vector3(p.ChestWidth + 0.04f, 0.035f, 0.23f), Fur);
                if (her)
                {
                    // Laced across the front.
                    for (var i = 0; i < 3; i++)
                    {
                        // Lacing heights at 0.2, 0.45 and 0.7 of the chest height; two thin bars
                        // turned 25 degrees either way make a cross at each.
                        var y = p.ChestHeight * (0.2f + (i * 0.25f));
                        ModelKit.Box(b, new Vector3(0, y, 0.12f), new Vector3(0.09f, 0.01f, 0.008f), Palette.Rope, new Vector3(0, 0, 25f));
                        ModelKit.Box(b, new Vector3(0, y, 0.12f), new Vector3(0.09f, 0.01f, 0.008f), Palette.Rope, new Vector3(0, 0, -25f));
                    }
                }
                else
                {
                    // His vest has two studs on the character's left panel only, where hers is
                    // laced across the gap.
                    ModelKit.Box(b, new Vector3(-p.ChestWidth * 0.18f, p.ChestHeight * 0.75f, 0.12f), new Vector3(0.022f, 0.022f, 0.01f), Palette.Gold);
                    ModelKit.Box(b, new Vector3(-p.ChestWidth * 0.18f, p.ChestHeight * 0.4f, 0.12f), new Vector3(0.022f, 0.022f, 0.01f), Palette.Gold);
                }
            }),
            On(Spine, b => ModelKit.Box(b, new Vector3(0, her ? 0.16f : 0.13f, 0), new Vector3(p.Waist + 0.035f, her ? 0.12f : 0.18f, 0.205f), Palette.Leather)),
        ];
    }

    private static Piece[] SailorShirt(BodyProportions p) =>
    [
        On(Chest, b =>
        {
            ModelKit.Box(b, new Vector3(0, p.ChestHeight * 0.5f, 0), new Vector3(p.ChestWidth + 0.03f, p.ChestHeight + 0.02f, 0.24f), Palette.White);
            for (var i = 0; i < 4; i++)
            {
                // Stripes are full boxes around the shirt, at 0.08, 0.32, 0.56 and 0.8 of the
                // chest height. They are 0.006 larger in width and depth, which leaves 0.003
                // showing on each side; at equal size the faces would coincide and flicker.
                ModelKit.Box(b, new Vector3(0, p.ChestHeight * (0.08f + (i * 0.24f)), 0), new Vector3(p.ChestWidth + 0.036f, 0.03f, 0.246f), Navy);
            }

            ModelKit.Ball(b, new Vector3(0, p.ChestHeight - 0.02f, 0.12f), new Vector3(0.05f, 0.03f, 0.02f), Palette.Red);
            ModelKit.Taper(b, new Vector3(0, p.ChestHeight - 0.03f, 0.125f), new Vector3(0.02f, p.ChestHeight - 0.12f, 0.13f), 0.02f, 0.008f, Palette.Red, 4);
        }),
        On(Spine, b =>
        {
            ModelKit.Box(b, new Vector3(0, 0.14f, 0), new Vector3(p.Waist + 0.03f, 0.16f, 0.2f), Palette.White);
            // Continues the stripes on the waist with the same 0.006 of extra size over the white
            // box.
            ModelKit.Box(b, new Vector3(0, 0.12f, 0), new Vector3(p.Waist + 0.036f, 0.03f, 0.206f), Navy);
        }),
        On(UpperArmL, b => Sleeve(b, p, Navy, 0.35f)),
        On(UpperArmR, b => Sleeve(b, p, Navy, 0.35f)),
    ];

    private static Piece[] SeaCoat(BodyProportions p) =>
    [
        On(Chest, b =>
        {
            ModelKit.Box(b, new Vector3(0, p.ChestHeight * 0.5f, 0), new Vector3(p.ChestWidth + 0.04f, p.ChestHeight + 0.03f, 0.25f), Navy);
            ModelKit.Box(b, new Vector3(0, p.ChestHeight + 0.02f, -0.02f), new Vector3(p.ChestWidth * 0.6f, 0.07f, 0.22f), Navy, new Vector3(-10f, 0, 0));
            // Two columns of three buttons, at 0.15, 0.45 and 0.75 of the chest height, centred
            // just ahead of the coat's front at z = 0.125 so that part of each ball shows.
            foreach (var x in (ReadOnlySpan<float>)[-0.07f, 0.07f])
            {
                for (var i = 0; i < 3; i++)
                {
                    ModelKit.Ball(b, new Vector3(x, p.ChestHeight * (0.15f + (i * 0.3f)), 0.128f), 0.014f, Palette.Gold);
                }
            }
        }),
        On(Spine, b => ModelKit.Box(b, new Vector3(0, 0.1f, 0), new Vector3(p.Waist + 0.05f, 0.24f, 0.215f), Navy)),
        On(Hips, b =>
        {
            // The coat's skirts to the knee, open in front.
            ModelKit.Box(b, new Vector3(0, -0.13f, -0.09f), new Vector3(p.HipWidth * 3.9f, 0.4f, 0.05f), Navy, new Vector3(6f, 0, 0));
            // Each front panel spans 0.5 to 1.9 hip widths from the centre, so the opening between
            // them is one hip width across. The skirts ride on the hips bone and do not bend with
            // the thighs.
            ModelKit.Box(b, new Vector3(-p.HipWidth * 1.2f, -0.13f, 0.09f), new Vector3(p.HipWidth * 1.4f, 0.4f, 0.05f), Navy, new Vector3(-6f, 0, 0));
            ModelKit.Box(b, new Vector3(p.HipWidth * 1.2f, -0.13f, 0.09f), new Vector3(p.HipWidth * 1.4f, 0.4f, 0.05f), Navy, new Vector3(-6f, 0, 0));
            ModelKit.Box(b, new Vector3(0, 0.06f, 0), new Vector3(p.HipWidth * 3.7f, 0.05f, 0.235f), Palette.Leather);
        }),
        On(UpperArmL, b => Sleeve(b, p, Navy, 1.05f)),
        On(UpperArmR, b => Sleeve(b, p, Navy, 1.05f)),
        On(LowerArmL, b => Cuff(b, p, Navy)),
        On(LowerArmR, b => Cuff(b, p, Navy)),
    ];

    /// <summary>
    /// The length is a fraction of the upper arm, so 0.45 stops short of halfway and the coat's
    /// 1.05 passes the elbow to overlap its Cuff piece. The start 0.03 above the joint keeps the
    /// shoulder covered when the arm turns.
    /// </summary>
    private static void Sleeve(MeshBuilder b, BodyProportions p, Colour cloth, float length) =>
        ModelKit.Taper(b, new Vector3(0, 0.03f, 0), new Vector3(0, -p.UpperArm * length, 0), p.Arm * 1.3f, p.Arm * 1.15f, cloth);

    private static void Cuff(MeshBuilder b, BodyProportions p, Colour cloth)
    {
        ModelKit.Taper(b, Vector3.Zero, new Vector3(0, -p.LowerArm * 0.8f, 0), p.Arm * 1.1f, p.Arm * 1.0f, cloth);
        // The gold band overlaps the sleeve's end, from 0.72 to 0.82 of the forearm where the
        // cloth stops at 0.8, and is wider than the cloth so it stays visible.
        ModelKit.Taper(b, new Vector3(0, -p.LowerArm * 0.72f, 0), new Vector3(0, -p.LowerArm * 0.82f, 0), p.Arm * 1.16f, p.Arm * 1.16f, Palette.Gold);
    }

    // Back pieces hang behind the chest bone (-Z).
    private static void Backpack(MeshBuilder b, BodyProportions p)
    {
        // The front face is at z = -0.11, just behind the bare back at -0.105, so the pack does
        // not cut into the body. The pocket, flap and handle are placed from the same chest height
        // factors and need to move with it.
        ModelKit.Box(b, new Vector3(0, p.ChestHeight * 0.45f, -0.19f), new Vector3(0.28f, 0.34f, 0.16f), Palette.Canvas);
        ModelKit.Box(b, new Vector3(0, p.ChestHeight * 0.35f, -0.28f), new Vector3(0.2f, 0.14f, 0.04f), Palette.KhakiDark);
        ModelKit.Box(b, new Vector3(0, p.ChestHeight * 0.45f + 0.16f, -0.2f), new Vector3(0.29f, 0.06f, 0.17f), Palette.KhakiDark);
        ModelKit.Rod(b, new Vector3(0, p.ChestHeight * 0.45f + 0.2f, -0.16f), new Vector3(0, p.ChestHeight * 0.45f + 0.2f, -0.24f), 0.012f, Palette.Leather, 4);
    }

    /// <summary>Shoulder straps over the chest, for what is carried on the back.</summary>
    private static void Straps(MeshBuilder b, BodyProportions p, Colour colour)
    {
        // One box makes a whole strap: it runs through the chest from z = -0.11 to 0.12, beyond
        // the bare chest's 0.105 on both sides, and rises above the shoulders, so it shows in
        // front, on top and behind.
        ModelKit.Box(b, new Vector3(-0.1f, p.ChestHeight * 0.55f, 0.005f), new Vector3(0.03f, p.ChestHeight + 0.04f, 0.23f), colour);
        ModelKit.Box(b, new Vector3(0.1f, p.ChestHeight * 0.55f, 0.005f), new Vector3(0.03f, p.ChestHeight + 0.04f, 0.23f), colour);
    }

    private static void Basket(MeshBuilder b, BodyProportions p)
    {
        var bottom = new Vector3(0, -0.05f, -0.21f);
        var top = new Vector3(0, p.ChestHeight + 0.08f, -0.24f);
        ModelKit.Taper(b, bottom, top, 0.12f, 0.17f, Palette.Straw, 10);
        // Hoops at a quarter, half and three quarters of the height. The basket's radius is 0.12 +
        // 0.05 * t and the hoop's 0.125 + 0.05 * t, so each stands out by the same 0.005.
        // Reshaping the basket means changing this formula as well.
        for (var i = 1; i <= 3; i++)
        {
            var t = i / 4f;
            var at = Vector3.Lerp(bottom, top, t);
            ModelKit.Taper(b, at, at + new Vector3(0, 0.025f, 0), 0.125f + (0.05f * t), 0.125f + (0.05f * t), Palette.Wood, 10);
        }

        ModelKit.Ball(b, top + new Vector3(-0.05f, 0.02f, 0.02f), 0.06f, Palette.Coral);
        ModelKit.Ball(b, top + new Vector3(0.06f, 0.03f, -0.02f), 0.055f, Palette.Gold);
        ModelKit.Ball(b, top + new Vector3(0f, 0.05f, -0.06f), new Vector3(0.08f, 0.03f, 0.04f), Palette.Leaf);
    }

    private static void Cape(MeshBuilder b, BodyProportions p)
    {
        var cloak = new Colour(0.50f, 0.40f, 0.30f);
        // Strips fanning out from the shoulders to a ragged hem.
        const int strips = 7;
        for (var i = 0; i < strips; i++)
        {
            // Runs from -0.5 to 0.5 across the strips, with the middle one at 0. The 1f matters:
            // with whole numbers the division would give 0 for every strip but the last.
            var t = (i / (strips - 1f)) - 0.5f;
            var top = new Vector3(t * (p.ChestWidth + 0.04f), p.ChestHeight, -0.13f);
            // The hem is 0.3 wider than the shoulder line, which spreads the outer strips by 0.15
            // each. Odd strips hang 0.05 lower and use the darker colour, giving the ragged edge.
            var hem = new Vector3(t * (p.ChestWidth + 0.34f), p.ChestHeight - 0.8f - (i % 2 * 0.05f), -0.21f);
            ModelKit.Taper(b, top, hem, 0.045f, 0.07f, i % 2 == 0 ? cloak : new Colour(0.44f, 0.34f, 0.25f), 4);
        }
        for (var i = 0; i < 7; i++)
        {
            var x = ((i / 6f) - 0.5f) * (p.ChestWidth + 0.1f);
            // The fur collar curves round the neck: the middle ball is farthest back at z = -0.06,
            // and the others come forward by a fifth of their distance from the centre.
            ModelKit.Ball(b, new Vector3(x, p.ChestHeight + 0.01f, -0.06f + (MathF.Abs(x) * 0.2f)), 0.055f, Fur);
        }

        // A disc lies flat by default, as the hat brims do, so the clasp is turned 90 degrees
        // about X to face forward.
        ModelKit.Disc(b, new Vector3(0, p.ChestHeight - 0.02f, 0.12f), 0.03f, 0.015f, Palette.Gold, 8, new Vector3(90f, 0, 0));
    }

    // Leg pieces: the hips bone, then each thigh from its top down, then each shin.
    private static Piece[] Jeans(BodyProportions p)
    {
        var her = !p.Man;
        // Only the top of the thigh is slimmer on her; both cuts narrow to 0.95 of the leg at the
        // knee. Her other difference is the rolled hem asked of Shin.
        var slim = her ? 1.08f : 1.2f;
        return
        [
            On(Hips, b =>
            {
                ModelKit.Box(b, new Vector3(0, 0.03f, 0), new Vector3(p.HipWidth * 3.6f, 0.24f, 0.23f), Palette.Denim);
                // The belt is slightly wider and deeper than the denim so it wraps outside it, and
                // the buckle's front at z = 0.125 stands ahead of the belt's 0.1175.
                ModelKit.Box(b, new Vector3(0, 0.135f, 0), new Vector3(p.HipWidth * 3.65f, 0.035f, 0.235f), Palette.Leather);
                ModelKit.Box(b, new Vector3(0, 0.135f, 0.12f), new Vector3(0.04f, 0.03f, 0.01f), Palette.Steel);
            }),
            On(UpperLegL, b => ModelKit.Taper(b, new Vector3(0, 0.03f, 0), new Vector3(0, -p.Thigh - 0.02f, 0), p.Leg * slim, p.Leg * 0.95f, Palette.Denim)),
            On(UpperLegR, b => ModelKit.Taper(b, new Vector3(0, 0.03f, 0), new Vector3(0, -p.Thigh - 0.02f, 0), p.Leg * slim, p.Leg * 0.95f, Palette.Denim)),
            On(LowerLegL, b => Shin(b, p, Palette.Denim, her)),
            On(LowerLegR, b => Shin(b, p, Palette.Denim, her)),
        ];
    }

    private static Piece[] CargoPants(BodyProportions p) =>
    [
        On(Hips, b =>
        {
            ModelKit.Box(b, new Vector3(0, 0.03f, 0), new Vector3(p.HipWidth * 3.6f, 0.24f, 0.23f), Olive);
            ModelKit.Box(b, new Vector3(0, 0.135f, 0), new Vector3(p.HipWidth * 3.65f, 0.035f, 0.235f), Palette.Dark);
            ModelKit.Box(b, new Vector3(0, 0.135f, 0.12f), new Vector3(0.045f, 0.03f, 0.01f), Palette.Gold);
        }),
        On(UpperLegL, b => CargoThigh(b, p, -1f)),
        On(UpperLegR, b => CargoThigh(b, p, 1f)),
        On(LowerLegL, b => Shin(b, p, Olive, false)),
        On(LowerLegR, b => Shin(b, p, Olive, false)),
    ];

    private static void CargoThigh(MeshBuilder b, BodyProportions p, float side)
    {
        ModelKit.Taper(b, new Vector3(0, 0.03f, 0), new Vector3(0, -p.Thigh - 0.02f, 0), p.Leg * 1.25f, p.Leg * 1.0f, Olive);
        // The side is -1 for the left leg and 1 for the right, which puts the pocket on the
        // outside of either thigh. The flap below is set a little farther out and overlaps the
        // pocket's top edge.
        ModelKit.Box(b, new Vector3(side * p.Leg * 1.12f, -p.Thigh * 0.45f, 0), new Vector3(0.04f, 0.14f, 0.11f), new Colour(0.36f, 0.38f, 0.24f));
        ModelKit.Box(b, new Vector3(side * p.Leg * 1.16f, -p.Thigh * 0.45f + 0.06f, 0), new Vector3(0.045f, 0.025f, 0.115f), Palette.KhakiDark);
    }

    private static void Shin(MeshBuilder b, BodyProportions p, Colour cloth, bool rolled)
    {
        // Measured up from the ankle at -Shin: straight legs stop 0.04 above it and rolled ones
        // 0.1 above.
        ModelKit.Taper(b, Vector3.Zero, new Vector3(0, -p.Shin + (rolled ? 0.1f : 0.04f), 0), p.Leg * 0.9f, p.Leg * 0.75f, cloth);
        if (rolled)
        {
            // The turned-up cuff covers 0.16 down to 0.1 above the ankle, ending exactly with the
            // cloth. It is wider there, 0.82 of the leg against 0.75, and paler like the inside of
            // denim.
            ModelKit.Taper(b, new Vector3(0, -p.Shin + 0.16f, 0), new Vector3(0, -p.Shin + 0.1f, 0), p.Leg * 0.82f, p.Leg * 0.82f, new Colour(0.42f, 0.55f, 0.72f));
        }
    }

    private static void LeafSkirt(MeshBuilder b, BodyProportions p)
    {
        // Keep this even: the leaf colours alternate by index, and with an odd count the last leaf
        // and the first would match side by side.
        const int leaves = 14;
        ModelKit.Taper(b, new Vector3(0, 0.09f, 0), new Vector3(0, 0.13f, 0), p.HipWidth * 1.95f, p.HipWidth * 1.95f, Palette.Rope, 12);
        for (var i = 0; i < leaves; i++)
        {
            var a = i * MathF.Tau / leaves;
            // Squeezing Z to 0.75 makes the ring an oval, since hips are wider than they are deep.
            // The leaves start inside the waistband, at 1.85 hip widths against 1.95, and flare to
            // 2.6 at the tips.
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a) * 0.75f);
            var top = (dir * p.HipWidth * 1.85f) + new Vector3(0, 0.1f, 0);
            var tip = (dir * p.HipWidth * 2.6f) + new Vector3(0, -0.28f, 0);
            ModelKit.Taper(b, top, tip, 0.05f, 0.015f, i % 2 == 0 ? Palette.Leaf : Palette.LeafDark, 4);
        }
    }

    // Feet: each foot bone stands at the ankle, the sole about 0.07 below it, the toes forward.
    private static void Boot(MeshBuilder b)
    {
        ModelKit.Box(b, new Vector3(0, -0.035f, 0.05f), new Vector3(0.105f, 0.085f, 0.24f), Palette.Leather);
        // The shaft is on the foot bone although it rises 0.14 above the ankle, so it tilts with
        // the foot and not with the shin.
        ModelKit.Taper(b, new Vector3(0, -0.02f, 0), new Vector3(0, 0.14f, 0), 0.06f, 0.055f, Palette.Leather);
        // The sole spans y = -0.085 to -0.065, so it reaches below the bare foot's -0.07 and hides
        // its underside.
        ModelKit.Box(b, new Vector3(0, -0.075f, 0.05f), new Vector3(0.11f, 0.02f, 0.25f), Palette.Dark);
        ModelKit.Taper(b, new Vector3(0, 0.12f, 0), new Vector3(0, 0.15f, 0), 0.062f, 0.062f, Palette.WoodDark);
    }

    private static void Sandal(MeshBuilder b)
    {
        ModelKit.Box(b, new Vector3(0, -0.074f, 0.05f), new Vector3(0.1f, 0.018f, 0.235f), Palette.Leather);
        // The straps are 0.096 wide against the foot's 0.09, so they show 0.003 on each side of
        // it.
        ModelKit.Box(b, new Vector3(0, -0.05f, 0.11f), new Vector3(0.096f, 0.03f, 0.025f), Palette.Rope);
        ModelKit.Box(b, new Vector3(0, -0.04f, 0.04f), new Vector3(0.096f, 0.05f, 0.025f), Palette.Rope, new Vector3(20f, 0, 0));
        ModelKit.Taper(b, new Vector3(0, -0.01f, -0.01f), new Vector3(0, 0.015f, -0.01f), 0.052f, 0.052f, Palette.Rope);
        ModelKit.Ball(b, new Vector3(0.045f, 0.0f, 0.0f), 0.015f, Palette.Coral);
    }

    private static void SeaBootFoot(MeshBuilder b)
    {
        // Larger than the bare foot box on every axis so no skin comes through. The leg of the
        // boot is a separate piece on the shin bone, which lets it bend at the ankle.
        ModelKit.Box(b, new Vector3(0, -0.03f, 0.05f), new Vector3(0.115f, 0.095f, 0.25f), Rubber);
        ModelKit.Box(b, new Vector3(0, -0.077f, 0.05f), new Vector3(0.12f, 0.02f, 0.26f), Palette.Dark);
    }

    private static void SeaBootLeg(MeshBuilder b, BodyProportions p)
    {
        // Drawn upwards from the ankle, so the first radius is the lower one, and it covers the
        // bottom 65 per cent of the shin. At 0.85 to 1.0 of the leg it is wider than the trouser
        // shins from Shin, so trousers go inside the boots.
        ModelKit.Taper(b, new Vector3(0, -p.Shin, 0), new Vector3(0, -p.Shin * 0.35f, 0), p.Leg * 0.85f, p.Leg * 1.0f, Rubber);
        ModelKit.Taper(b, new Vector3(0, -p.Shin * 0.38f, 0), new Vector3(0, -p.Shin * 0.28f, 0), p.Leg * 1.1f, p.Leg * 1.1f, new Colour(0.85f, 0.66f, 0.12f));
    }

    /// <summary>One piece of a garment: its parts on one bone, and whether it belongs in the item's picture.</summary>
    internal readonly record struct Piece(string Bone, Action<MeshBuilder> Parts, bool InPicture);

    /// <summary>A garment: its item name, who wears it, whether she has a cut of her own, where it is worn, its pieces for a body.</summary>
    internal sealed record Clothing(string Name, Wearer Wearer, bool WomansCut, Place Place, Func<BodyProportions, Piece[]> Pieces);
}
