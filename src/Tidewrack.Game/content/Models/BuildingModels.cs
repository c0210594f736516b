/*
 * Builds the meshes of the raft's building blocks and decorations. A public method adds one block
 * to the MeshBuilder it is given, as boxes, rods, tapers, discs and balls from ModelKit, and keeps
 * nothing between calls, so it can be handed around as an Action, as BlockItemModels and
 * BlockParts do. Planks, WallBoards, Crate and Corners hold the shapes that several blocks share.
 * Sizes are metres with y up, and many numbers depend on each other, since pieces meet or overlap
 * by a centimetre or two.
 */
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// The raft's building parts beyond the plank floor and wall: reinforced and upper floors, the roof, walls with a
/// window or a door, columns, ladders, spikes, bridges, hoists, fences and the decorations. Built like the floor
/// (a 2 by 2 metre cell, the deck at y = 0.17), colours in the vertices.
/// </summary>
public static class BuildingModels
{
    /// <summary>
    /// Height of the top of a plain floor. Walls stand on it, and the foundation, the bridge and
    /// the hoist's landing are measured from it.
    /// </summary>
    private const float Deck = 0.17f;
    /// <summary>
    /// Plank and PlankPale alternate on neighbouring boards, so that single boards can be told
    /// apart by vertex colour alone.
    /// </summary>
    private static readonly Colour Plank = new(0.76f, 0.53f, 0.30f);
    private static readonly Colour PlankPale = new(0.82f, 0.60f, 0.36f);
    private static readonly Colour Beam = new(0.50f, 0.33f, 0.19f);
    private static readonly Colour Thatch = new(0.80f, 0.68f, 0.36f);
    private static readonly Colour ThatchDark = new(0.66f, 0.54f, 0.26f);
    private static readonly Colour Hazard = new(0.95f, 0.78f, 0.15f);
    private static readonly Colour Terracotta = new(0.76f, 0.40f, 0.24f);

    /// <summary>A deck of planks across the cell at height <paramref name="y"/> (its top), <paramref name="planks"/> of them.</summary>
    internal static void Planks(MeshBuilder b, float y, float size = 2f, int planks = 6, float thickness = 0.07f)
    {
        // The gaps of 0.025 are taken off first, so the planks fill the size exactly: six across 2
        // m are (2 - 0.125) / 6 = 0.3125 wide.
        var width = (size - ((planks - 1) * 0.025f)) / planks;
        for (var i = 0; i < planks; i++)
        {
            // Centre of plank i, counted from the left edge: for the 2 m deck -0.844, then steps
            // of 0.3375 up to 0.844.
            var x = (-size / 2f) + (width / 2f) + (i * (width + 0.025f));
            // The box is centred, so it goes down by half its thickness to put its top at y. The
            // remainder of i by 3 shortens planks by 0, 3 or 6 cm and turns them by -1, 0 or 1
            // degree: uneven to the eye, yet the same on every build.
            ModelKit.Box(b, new Vector3(x, y - (thickness / 2f), 0), new Vector3(width, thickness, size - (i % 3 * 0.03f)), i % 2 == 0 ? Plank : PlankPale, new Vector3(0, (i % 3) - 1f, 0));
        }
    }

    /// <summary>Planks on drums and steel edges: heavier than a floor, and the shark's teeth find less to bite.</summary>
    public static void Foundation(MeshBuilder b)
    {
        foreach (var x in (ReadOnlySpan<float>)[-0.55f, 0.55f])
        {
            ModelKit.Rod(b, new Vector3(x, -0.05f, -0.9f), new Vector3(x, -0.05f, 0.9f), 0.3f, Palette.Plastic, 10);
            foreach (var z in (ReadOnlySpan<float>)[-0.6f, 0f, 0.6f])
            {
                // Hoops are 1 cm wider in radius than the drum, so they stand out from it and do
                // not share its surface.
                ModelKit.Rod(b, new Vector3(x, -0.05f, z - 0.03f), new Vector3(x, -0.05f, z + 0.03f), 0.31f, Palette.Steel, 10);
            }
        }

        // The top lies at 0.27, a step of 0.1 above a plain floor.
        Planks(b, Deck + 0.1f);
        foreach (var z in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Centred at 0.21 and 0.12 high, the edge spans 0.15 to 0.27 and ends flush with the
            // planks. The length of 2.06 lets the four beams overlap at the corners.
            ModelKit.Box(b, new Vector3(0, Deck + 0.04f, z), new Vector3(2.06f, 0.12f, 0.08f), Palette.Iron);
        }

        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            ModelKit.Box(b, new Vector3(x, Deck + 0.04f, 0), new Vector3(0.08f, 0.12f, 2.06f), Palette.Iron);
        }
    }

    /// <summary>A deck raised on four corner posts: the floor of a second storey.</summary>
    public static void UpperFloor(MeshBuilder b)
    {
        foreach (var (x, z) in Corners(0.9f))
        {
            ModelKit.Rod(b, new Vector3(x, 0, z), new Vector3(x, 1.6f, z), 0.08f, Beam, 6);
        }

        foreach (var z in (ReadOnlySpan<float>)[-0.8f, 0f, 0.8f])
        {
            // Joists reach from 1.54 to 1.66. The planks below are 0.07 thick with their top at
            // 1.73, so they rest exactly on 1.66; change one height and the others must move too.
            ModelKit.Box(b, new Vector3(0, 1.6f, z), new Vector3(2.06f, 0.12f, 0.14f), Beam);
        }

        Planks(b, 1.73f);
    }

    /// <summary>A pitched roof of leaf thatch on four poles.</summary>
    public static void Roof(MeshBuilder b)
    {
        foreach (var (x, z) in Corners(0.9f))
        {
            ModelKit.Rod(b, new Vector3(x, 0, z), new Vector3(x, 1.9f, z), 0.06f, Palette.Bark, 6);
        }

        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            for (var row = 0; row < 4; row++)
            {
                // Runs 0, 0.25, 0.5, 0.75 from the ridge down, so row 0 is centred at x = 0.15, y
                // = 2.45 and row 3 at x = 0.825, y = 2.0.
                var t = row / 4f;
                var centre = new Vector3(side * (0.15f + (t * 0.9f)), 2.45f - (t * 0.6f), 0);
                // A row lies 0.225 further out and 0.15 lower than the last, a slope of about 34
                // degrees, which is the roll given here; the sign of side mirrors it. Rows are
                // 0.27 apart along the slope and 0.4 long, so they overlap like thatch. Change the
                // pitch above and this angle must change with it.
                ModelKit.Box(b, centre, new Vector3(0.4f, 0.1f, 2.3f), row % 2 == 0 ? Thatch : ThatchDark, new Vector3(0, 0, -side * 34f));
            }
        }

        // The ridge pole covers the line where the two top rows meet and sticks out 5 cm past the
        // thatch at both ends.
        ModelKit.Rod(b, new Vector3(0, 2.58f, -1.2f), new Vector3(0, 2.58f, 1.2f), 0.06f, Palette.Bark, 6);
    }

    /// <summary>A plank wall along the cell's +Z edge with a window and its two shutters open.</summary>
    public static void WallWindow(MeshBuilder b)
    {
        // Places are about 0.287 apart, and the one at x = 0 is left out for the window.
        WallBoards(b, [-0.86f, -0.573f, -0.287f, 0.287f, 0.573f, 0.86f]);
        // Closes the wall from the deck (0.17) up to 0.63; the next box closes it from 1.2. With
        // the sill's top at 0.68 that leaves an opening 0.52 high, the height of the shutters.
        ModelKit.Box(b, new Vector3(0, 0.4f, 0.92f), new Vector3(0.58f, 0.46f, 0.08f), Plank);
        ModelKit.Box(b, new Vector3(0, 1.25f, 0.92f), new Vector3(0.58f, 0.1f, 0.08f), Plank);
        ModelKit.Box(b, new Vector3(0, 0.65f, 0.9f), new Vector3(0.66f, 0.06f, 0.14f), Beam);
        foreach (var x in (ReadOnlySpan<float>)[-0.5f, 0.5f])
        {
            // x * 60 gives -30 and 30 degrees, so the shutters mirror each other. They hang
            // outside the boards, whose outer face is at z = 0.96.
            ModelKit.Box(b, new Vector3(x, 0.93f, 1.05f), new Vector3(0.04f, 0.52f, 0.28f), PlankPale, new Vector3(0, x * 60f, 0));
        }
    }

    /// <summary>A plank wall with a doorway and its door standing open.</summary>
    public static void WallDoor(MeshBuilder b)
    {
        // The three middle places are left out, which leaves a gap of 0.886 between the boards;
        // the jambs below cover the cut edges and narrow it to 0.78.
        WallBoards(b, [-0.86f, -0.573f, 0.573f, 0.86f]);
        ModelKit.Box(b, new Vector3(0, 1.35f, 0.92f), new Vector3(0.86f, 0.3f, 0.08f), Plank);
        foreach (var x in (ReadOnlySpan<float>)[-0.43f, 0.43f])
        {
            ModelKit.Box(b, new Vector3(x, 0.75f, 0.9f), new Vector3(0.08f, 1.3f, 0.12f), Beam);
        }

        // The leaf is 0.7 long in z because it stands open, away from the wall on its outer side.
        // The handle sits near its far end, at z = 1.45.
        ModelKit.Box(b, new Vector3(-0.62f, 0.7f, 1.25f), new Vector3(0.06f, 1.1f, 0.7f), PlankPale, new Vector3(0, -10f, 0));
        ModelKit.Box(b, new Vector3(-0.58f, 0.7f, 1.45f), new Vector3(0.1f, 0.06f, 0.06f), Palette.Iron);
    }

    /// <summary>
    /// Boards and two cross rails common to the walls with an opening. The caller makes the opening
    /// by leaving out board centres, then frames it.
    /// </summary>
    private static void WallBoards(MeshBuilder b, ReadOnlySpan<float> xs)
    {
        foreach (var x in xs)
        {
            // Height varies between 1.32 and 1.38 by position, with no random numbers: x = 0.86
            // gives 8.6 % 2 = 0.6 and so 1.338. Abs gives boards at x and -x the same height.
            var height = 1.32f + (MathF.Abs(x * 10f) % 2f * 0.03f);
            // Raised by half its height, so that the foot stays on the deck however tall the board
            // is.
            ModelKit.Box(b, new Vector3(x, Deck + (height / 2f), 0.92f), new Vector3(0.26f, height, 0.08f), x > 0 ? Plank : PlankPale);
        }

        ModelKit.Box(b, new Vector3(0, 1.45f, 0.86f), new Vector3(2f, 0.1f, 0.06f), Beam);
        ModelKit.Box(b, new Vector3(0, 0.32f, 0.86f), new Vector3(2f, 0.1f, 0.06f), Beam);
    }

    /// <summary>A log post on a cell corner, lashed at its foot and head.</summary>
    public static void Column(MeshBuilder b)
    {
        ModelKit.Box(b, new Vector3(0, 0.05f, 0), new Vector3(0.4f, 0.1f, 0.4f), Beam);
        ModelKit.Taper(b, new Vector3(0, 0.1f, 0), new Vector3(0, 2.2f, 0), 0.13f, 0.11f, Palette.Bark, 8);
        foreach (var y in (ReadOnlySpan<float>)[0.3f, 2.0f])
        {
            // The radius of 0.14 is just over the trunk's widest 0.13, so the rope shows at the
            // foot as well as at the thinner head.
            ModelKit.Rod(b, new Vector3(0, y, 0), new Vector3(0, y + 0.1f, 0), 0.14f, Palette.Rope, 8);
        }

        // The pale cut face is a little narrower than the trunk's 0.11 at the top, which leaves a
        // rim of bark.
        ModelKit.Disc(b, new Vector3(0, 2.2f, 0), 0.105f, 0.01f, Palette.WoodPale, 8);
    }

    public static void Ladder(MeshBuilder b)
    {
        foreach (var x in (ReadOnlySpan<float>)[-0.3f, 0.3f])
        {
            // The rails lean 0.1 in z over their height of 2.2; the rungs below repeat that lean.
            ModelKit.Rod(b, new Vector3(x, 0, 0.8f), new Vector3(x, 2.2f, 0.9f), 0.045f, Palette.Bark, 6);
        }

        for (var i = 0; i < 6; i++)
        {
            // Share of the rail's height, from 0.095 to 0.889: rungs run from y = 0.21 to 1.96,
            // about 0.35 apart, clear of both ends.
            var t = (i + 0.6f) / 6.3f;
            var y = t * 2.2f;
            // Same lean as the rails, or the rungs would drift off them towards the top.
            var z = 0.8f + (t * 0.1f);
            ModelKit.Rod(b, new Vector3(-0.33f, y, z), new Vector3(0.33f, y, z), 0.035f, PlankPale, 6);
            // Short, thicker rods round x = -0.3 and 0.3 are the lashings where rung and rail
            // cross.
            ModelKit.Rod(b, new Vector3(-0.33f, y, z), new Vector3(-0.27f, y, z), 0.05f, Palette.Rope, 6);
            ModelKit.Rod(b, new Vector3(0.27f, y, z), new Vector3(0.33f, y, z), 0.05f, Palette.Rope, 6);
        }
    }

    /// <summary>Sharpened stakes crossed in pairs on a beam at the raft's edge, leaning out over the water.</summary>
    public static void Spikes(MeshBuilder b)
    {
        ModelKit.Box(b, new Vector3(0, 0.1f, 0.7f), new Vector3(2f, 0.16f, 0.2f), Beam);
        for (var i = 0; i < 5; i++)
        {
            // Five pairs 0.4 apart. A head is 0.2 to the side of its pair's centre, so the heads
            // of neighbouring pairs meet.
            var x = -0.8f + (i * 0.4f);
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Foot and head lie on opposite sides of x, which makes the two stakes of a pair
                // cross.
                var foot = new Vector3(x - (side * 0.12f), 0.1f, 0.7f);
                var head = new Vector3(x + (side * 0.2f), 0.95f, 1.25f);
                ModelKit.Rod(b, foot, head, 0.045f, Palette.Bark, 6);
                // The point carries on along the stake's own line for 22% of its length, about
                // 0.23, and starts at the stake's radius, so no step shows. It ends near z = 1.37,
                // beyond the cell's edge at 1.
                ModelKit.Taper(b, head, head + ((head - foot) * 0.22f), 0.045f, 0.002f, side > 0 ? Palette.Iron : Palette.WoodPale, 6);
            }

            // The lashing sits just above the crossing, which is at about y = 0.42, z = 0.91.
            ModelKit.Rod(b, new Vector3(x, 0.45f, 0.9f), new Vector3(x, 0.52f, 0.95f), 0.055f, Palette.Rope, 6);
        }
    }

    /// <summary>A narrow walkway of planks between posts, with rope hand lines.</summary>
    public static void Bridge(MeshBuilder b)
    {
        for (var i = 0; i < 8; i++)
        {
            var z = -0.95f + (i * 0.27f);
            // Half a sine over the eight planks: 0 at i = 0 and i = 7, almost 0.05 at the middle
            // two. The ends stay level with the deck's height where the bridge meets its
            // neighbours.
            var sag = 0.05f * MathF.Sin(i / 7f * MathF.PI);
            ModelKit.Box(b, new Vector3(0, Deck - sag, z), new Vector3(0.9f, 0.05f, 0.2f), i % 2 == 0 ? Plank : PlankPale, new Vector3(0, (i % 3) - 1f, 0));
        }

        foreach (var x in (ReadOnlySpan<float>)[-0.5f, 0.5f])
        {
            ModelKit.Rod(b, new Vector3(x, 0, -1f), new Vector3(x, 1f, -1f), 0.05f, Palette.Bark, 6);
            ModelKit.Rod(b, new Vector3(x, 0, 1f), new Vector3(x, 1f, 1f), 0.05f, Palette.Bark, 6);
            // Two straight rods that meet at z = 0, 0.1 lower than at the posts, stand for a slack
            // rope.
            ModelKit.Rod(b, new Vector3(x, 0.9f, -1f), new Vector3(x, 0.8f, 0f), 0.02f, Palette.Rope, 4);
            ModelKit.Rod(b, new Vector3(x, 0.8f, 0f), new Vector3(x, 0.9f, 1f), 0.02f, Palette.Rope, 4);
            ModelKit.Rod(b, new Vector3(x, Deck, -1f), new Vector3(x, Deck - 0.05f, 1f), 0.02f, Palette.Rope, 4);
        }
    }

    /// <summary>A post with a boom, a pulley at the boom's end and a crate on the line; a crank wheel at the foot.</summary>
    public static void Hoist(MeshBuilder b)
    {
        ModelKit.Box(b, new Vector3(-0.5f, 0.06f, 0), new Vector3(0.7f, 0.12f, 0.7f), Beam);
        ModelKit.Rod(b, new Vector3(-0.5f, 0.1f, 0), new Vector3(-0.5f, 2.3f, 0), 0.08f, Palette.Bark, 8);
        ModelKit.Rod(b, new Vector3(-0.6f, 2.2f, 0), new Vector3(0.75f, 2.2f, 0), 0.07f, Beam, 6);
        ModelKit.Rod(b, new Vector3(-0.5f, 1.5f, 0), new Vector3(0.1f, 2.2f, 0), 0.045f, Beam, 6);
        // Pitched by 90 degrees so that the pulley stands upright with its axle along z.
        ModelKit.Disc(b, new Vector3(0.7f, 2.08f, 0), 0.13f, 0.06f, Palette.Iron, 12, new Vector3(90f, 0, 0));
        ModelKit.Disc(b, new Vector3(0.7f, 2.08f, 0), 0.05f, 0.08f, Palette.Dark, 8, new Vector3(90f, 0, 0));
        // The ropes leave the pulley at its rim: 0.7 + 0.13 = 0.83 on the load's side and 0.7 -
        // 0.13 = 0.57 on the crank's. Move or resize the pulley and both must follow.
        ModelKit.Rod(b, new Vector3(0.83f, 2.08f, 0), new Vector3(0.83f, 1.05f, 0), 0.018f, Palette.Rope, 4);
        ModelKit.Rod(b, new Vector3(0.57f, 2.08f, 0), new Vector3(-0.45f, 0.6f, 0.12f), 0.018f, Palette.Rope, 4);
        // Hangs under the rope at the same x; half of 0.46 puts its top at 1.03, and the iron
        // fitting covers the rope's end at 1.05.
        Crate(b, new Vector3(0.83f, 0.8f, 0), 0.46f, 10f);
        ModelKit.Rod(b, new Vector3(0.83f, 1.05f, 0), new Vector3(0.83f, 1.1f, 0), 0.05f, Palette.Iron, 6);
        ModelKit.Disc(b, new Vector3(-0.5f, 0.6f, 0.12f), 0.2f, 0.04f, Palette.WoodDark, 10, new Vector3(90f, 0, 0));
        ModelKit.Rod(b, new Vector3(-0.5f, 0.6f, 0.1f), new Vector3(-0.5f, 0.6f, 0.25f), 0.03f, Palette.Iron, 6);
    }

    /// <summary>The landing a hoist lifts to: a deck with a rail on three sides and a hatch marked in yellow.</summary>
    public static void HoistArea(MeshBuilder b)
    {
        Planks(b, Deck);
        // Its top is 1.5 cm above the planks and the yellow marks rise another 1.5 cm, so that no
        // two faces lie in one plane. The marks are centred on the hatch's corners, at half of
        // 0.9.
        ModelKit.Box(b, new Vector3(0, Deck + 0.005f, 0), new Vector3(0.9f, 0.02f, 0.9f), Palette.WoodDark);
        foreach (var (x, z) in Corners(0.45f))
        {
            ModelKit.Box(b, new Vector3(x, Deck + 0.02f, z), new Vector3(0.22f, 0.02f, 0.22f), Hazard);
        }

        foreach (var (x, z) in Corners(0.95f))
        {
            ModelKit.Rod(b, new Vector3(x, 0, z), new Vector3(x, 1.1f, z), 0.05f, Beam, 6);
        }

        // Rails at both x edges and at +Z; the -Z side stays open as the way off.
        ModelKit.Rod(b, new Vector3(-0.95f, 1.05f, -0.95f), new Vector3(-0.95f, 1.05f, 0.95f), 0.035f, Beam, 6);
        ModelKit.Rod(b, new Vector3(0.95f, 1.05f, -0.95f), new Vector3(0.95f, 1.05f, 0.95f), 0.035f, Beam, 6);
        ModelKit.Rod(b, new Vector3(-0.95f, 1.05f, 0.95f), new Vector3(0.95f, 1.05f, 0.95f), 0.035f, Beam, 6);
    }

    /// <summary>Posts and two rails along the cell's edge.</summary>
    public static void Fence(MeshBuilder b)
    {
        foreach (var x in (ReadOnlySpan<float>)[-0.95f, 0f, 0.95f])
        {
            ModelKit.Box(b, new Vector3(x, 0.55f, 0), new Vector3(0.12f, 1.1f, 0.12f), Palette.Bark);
            ModelKit.Box(b, new Vector3(x, 1.12f, 0), new Vector3(0.15f, 0.05f, 0.15f), Palette.BarkDark);
        }

        foreach (var y in (ReadOnlySpan<float>)[0.4f, 0.85f])
        {
            // The rails are fixed to the +Z face of the posts, sunk 1 cm into them, and run the
            // full 2 m of the cell.
            ModelKit.Box(b, new Vector3(0, y, 0.07f), new Vector3(2f, 0.1f, 0.04f), PlankPale);
        }
    }

    public static void Table(MeshBuilder b)
    {
        // The top is at 0.8, with the planks' underside at 0.74; the legs reach 0.76 and so end
        // inside the wood. BlockParts puts its mug, plate and other things at 0.83, which has to
        // move with this height.
        Planks(b, 0.8f, 1.1f, 4, 0.06f);
        foreach (var (x, z) in Corners(0.45f))
        {
            ModelKit.Box(b, new Vector3(x, 0.38f, z), new Vector3(0.08f, 0.76f, 0.08f), Beam);
        }

        ModelKit.Box(b, new Vector3(0, 0.25f, 0), new Vector3(0.9f, 0.05f, 0.05f), Beam);
        ModelKit.Rod(b, new Vector3(0.25f, 0.8f, 0.1f), new Vector3(0.25f, 0.9f, 0.1f), 0.05f, Palette.Coconut, 8);
    }

    public static void Chair(MeshBuilder b)
    {
        // The seat is at 0.48, and the legs end inside it at 0.46. The back stands at -Z, so the
        // chair faces +Z.
        Planks(b, 0.48f, 0.5f, 3, 0.05f);
        foreach (var (x, z) in Corners(0.21f))
        {
            ModelKit.Box(b, new Vector3(x, 0.23f, z), new Vector3(0.06f, 0.46f, 0.06f), Beam);
        }

        foreach (var x in (ReadOnlySpan<float>)[-0.21f, 0.21f])
        {
            ModelKit.Box(b, new Vector3(x, 0.75f, -0.22f), new Vector3(0.06f, 0.55f, 0.06f), Beam);
        }

        ModelKit.Box(b, new Vector3(0, 0.85f, -0.23f), new Vector3(0.5f, 0.18f, 0.04f), PlankPale);
        ModelKit.Box(b, new Vector3(0, 0.62f, -0.23f), new Vector3(0.5f, 0.08f, 0.04f), Plank);
    }

    /// <summary>A pole with a flag in the wind: red and white stripes over a knot of rope.</summary>
    public static void Flag(MeshBuilder b)
    {
        ModelKit.Box(b, new Vector3(0, 0.05f, 0), new Vector3(0.4f, 0.1f, 0.4f), Beam);
        ModelKit.Rod(b, new Vector3(0, 0, 0), new Vector3(0, 2.4f, 0), 0.035f, Palette.WoodPale, 6);
        ModelKit.Ball(b, new Vector3(0, 2.42f, 0), 0.05f, Palette.Gold);
        const int strips = 6;
        for (var i = 0; i < strips; i++)
        {
            // Strips are 0.16 wide but 0.15 apart, so they overlap and the cloth has no slits when
            // they turn.
            var x = 0.06f + (i * 0.15f);
            // Depends on the strip alone and not on time: the ripple is fixed in the mesh.
            var wave = MathF.Sin(i * 1.1f) * 0.06f;
            for (var band = 0; band < 3; band++)
            {
                var y = 2.25f - (band * 0.17f);
                // The bands are 0.17 high and 0.17 apart, so they touch. The cosine, the slope of
                // the sine above, turns a strip most where the wave passes through the middle and
                // hardly at all at its crests.
                ModelKit.Box(b, new Vector3(x, y, wave), new Vector3(0.16f, 0.17f, 0.02f), band == 1 ? Palette.White : Palette.Red, new Vector3(0, MathF.Cos(i * 1.1f) * 20f, 0));
            }
        }
    }

    /// <summary>A clay pot of greens with a few flowers.</summary>
    public static void FlowerPot(MeshBuilder b)
    {
        ModelKit.Taper(b, Vector3.Zero, new Vector3(0, 0.4f, 0), 0.2f, 0.27f, Terracotta, 10);
        ModelKit.Taper(b, new Vector3(0, 0.36f, 0), new Vector3(0, 0.44f, 0), 0.29f, 0.29f, new Colour(0.66f, 0.33f, 0.2f), 10);
        // The earth lies at 0.42, just under the rim's top at 0.44, and leaves and stems start
        // from it.
        ModelKit.Disc(b, new Vector3(0, 0.42f, 0), 0.25f, 0.02f, Palette.BarkDark, 10);
        for (var i = 0; i < 7; i++)
        {
            // Seven leaves 51.4 degrees apart. As seven is odd, the first and the last are
            // neighbours of the same shade and height.
            var a = i * MathF.Tau / 7f;
            var tip = new Vector3(MathF.Cos(a) * 0.32f, 0.75f + (i % 2 * 0.12f), MathF.Sin(a) * 0.32f);
            ModelKit.Taper(b, new Vector3(0, 0.42f, 0), tip, 0.06f, 0.01f, i % 2 == 0 ? Palette.Leaf : Palette.LeafDark, 4);
        }

        foreach (var (x, z, colour) in new[] { (0.12f, 0.05f, Palette.Coral), (-0.1f, 0.12f, Palette.Gold), (0f, -0.14f, Palette.White) })
        {
            // A stem starts at half the flower's distance from the centre, so the three fan out as
            // they rise.
            ModelKit.Rod(b, new Vector3(x * 0.5f, 0.42f, z * 0.5f), new Vector3(x, 0.95f, z), 0.012f, Palette.LeafDark, 4);
            ModelKit.Ball(b, new Vector3(x, 0.97f, z), 0.07f, colour);
            ModelKit.Ball(b, new Vector3(x, 0.99f, z), 0.03f, Palette.Gold);
        }
    }

    /// <summary>Crates and a barrel stacked together.</summary>
    public static void Crates(MeshBuilder b)
    {
        Crate(b, new Vector3(-0.3f, 0.3f, 0.1f), 0.6f, 8f);
        Crate(b, new Vector3(0.35f, 0.25f, -0.15f), 0.5f, -12f);
        // Stands on the larger crate: its underside is at 0.85 - 0.24 = 0.61, just where that
        // crate's battens end. Its top at 1.09 carries the bottle from BlockParts.
        Crate(b, new Vector3(-0.15f, 0.85f, 0.05f), 0.48f, 20f);
        // The barrel runs from 0.5, the top of the box drawn last, to 1.2, where BlockParts sets
        // the lantern.
        ModelKit.Rod(b, new Vector3(0.45f, 0.5f, 0.45f), new Vector3(0.45f, 1.2f, 0.45f), 0.25f, new Colour(0.55f, 0.36f, 0.2f), 12);
        foreach (var y in (ReadOnlySpan<float>)[0.6f, 1.1f])
        {
            ModelKit.Rod(b, new Vector3(0.45f, y, 0.45f), new Vector3(0.45f, y + 0.05f, 0.45f), 0.265f, Palette.Iron, 12);
        }

        ModelKit.Box(b, new Vector3(0.45f, 0.25f, 0.45f), new Vector3(0.5f, 0.5f, 0.5f), PlankPale);
    }

    /// <summary>A crate of <paramref name="size"/> with corner battens, turned by <paramref name="yaw"/>.</summary>
    internal static void Crate(MeshBuilder b, Vector3 centre, float size, float yaw)
    {
        var turn = new Vector3(0, yaw, 0);
        ModelKit.Box(b, centre, new Vector3(size), Plank, turn);
        // A belt round the middle and, in the next call, an upright band, both 4% larger than the
        // crate, so they stand out by 2% a side: 1.2 cm on a crate of 0.6. All three boxes share
        // one centre and turn, or the bands would cut through the sides.
        ModelKit.Box(b, centre, new Vector3(size * 1.04f, size * 0.16f, size * 1.04f), Beam, turn);
        ModelKit.Box(b, centre, new Vector3(size * 0.16f, size * 1.04f, size * 1.04f), Beam, turn);
    }

    /// <summary>
    /// The four points (±d, ±d), where d is the distance from the centre along either axis and not
    /// the full width.
    /// </summary>
    internal static (float X, float Z)[] Corners(float d) => [(-d, -d), (d, -d), (-d, d), (d, d)];
}
