using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Maths;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// The placed raft blocks, one mesh each with its colours in the vertices, so that the raft's static blocks merge into
/// one mesh per material. A block is 2 by 2 metres; its deck at y = 0.17, like the floor model.
/// </summary>
public static class RaftBlockModels
{
    private static readonly Colour[] Woods =
    [
        new(0.78f, 0.55f, 0.32f), new(0.70f, 0.48f, 0.27f), new(0.82f, 0.60f, 0.36f),
        new(0.66f, 0.45f, 0.26f), new(0.76f, 0.52f, 0.29f), new(0.72f, 0.50f, 0.30f),
    ];

    private static readonly Colour Beam = new(0.5f, 0.33f, 0.19f);
    private static readonly Colour Rope = new(0.8f, 0.7f, 0.5f);
    private static readonly Colour GapShade = new(0.27f, 0.18f, 0.1f);
    private static readonly Colour Underside = new(0.52f, 0.36f, 0.21f);

    /// <summary>
    /// Six planks on three cross beams, lashed at the corners. Low-poly for rafts of thousands: every plank ends within a
    /// few centimetres of the tile's edge and every beam at it, so next to another floor the ends meet and the combiner
    /// leaves them out (the seam between the two shows as a dark line); faces nothing can see are not made (the planks'
    /// sides in the gaps, where a dark floor under the deck shows instead; the beams' tops; the lashings below the
    /// deck). 86 triangles alone, 46 in the middle of a raft. From far away the raft draws <see cref="Mesh.Far"/>
    /// instead: the planks' tops over the dark floor and the underside, 16 triangles.
    /// </summary>
    public static Mesh Floor()
    {
        var floor = Floor(far: false);
        floor.Far = Floor(far: true);
        return floor;
    }

    private static Mesh Floor(bool far)
    {
        var b = new MeshBuilder();
        const float gap = 0.025f;
        const float width = (2f - (5 * gap)) / 6;
        const float deckBottom = 0.1f;
        const float deckTop = 0.17f;
        var deck = new Vector3(0, (deckBottom + deckTop) / 2, 0);
        // Each plank a little short of the tile, some more than others, so the ends of two floors meet unevenly.
        float[] shortBy = [0.02f, 0.04f, 0.03f, 0.04f, 0.02f, 0.03f];
        float[] shift = [0f, -0.005f, 0.005f, 0.005f, 0f, -0.005f];
        for (var i = 0; i < 6; i++)
        {
            var x = -1f + (width / 2) + (i * (width + gap));
            var faces = far ? BoxFace.Top : BoxFace.Top | BoxFace.Front | BoxFace.Back | (i == 0 ? BoxFace.Left : BoxFace.None) | (i == 5 ? BoxFace.Right : BoxFace.None);
            ModelKit.BoxFaces(b, deck with { X = x, Z = shift[i] }, new Vector3(width, deckTop - deckBottom, 2f - shortBy[i]), Woods[i], faces);
        }

        // What the gaps show from above, and the deck's underside seen from under the water.
        ModelKit.BoxFaces(b, new Vector3(0, deckBottom, 0), new Vector3(2f, 0f, 2f), GapShade, BoxFace.Top);
        ModelKit.BoxFaces(b, new Vector3(0, deckBottom, 0), new Vector3(2f, 0f, 2f), Underside, BoxFace.Bottom);
        if (far)
        {
            return b.Build("Floor, far");
        }

        foreach (var z in (ReadOnlySpan<float>)[-0.78f, 0f, 0.78f])
        {
            ModelKit.BoxFaces(b, new Vector3(0, 0.02f, z), new Vector3(2f, 0.16f, 0.17f), Beam, BoxFace.Bottom | BoxFace.Front | BoxFace.Back | BoxFace.Left | BoxFace.Right);
            foreach (var x in (ReadOnlySpan<float>)[-1f + (width / 2), 1f - (width / 2)])
            {
                ModelKit.BoxFaces(b, new Vector3(x, deckTop + 0.01f, z), new Vector3(0.08f, 0f, 0.2f), Rope, BoxFace.Top);
            }
        }

        return b.Build("Floor");
    }

    /// <summary>A wall of upright boards along the block's +Z edge, with a rail on top.</summary>
    public static Mesh Wall()
    {
        var b = new MeshBuilder();
        for (var i = 0; i < 7; i++)
        {
            var x = -0.86f + (i * 0.287f);
            var height = 1.1f + (i % 2 * 0.06f);
            b.AddBox(new Vector3(x, 0.17f + (height / 2), 0.92f), new Vector3(0.26f, height, 0.08f), Quaternion.Identity, 0, Woods[i % Woods.Length]);
        }
        b.AddBox(new Vector3(0, 1.05f, 0.86f), new Vector3(2f, 0.1f, 0.06f), Quaternion.Identity, 0, Beam);
        b.AddBox(new Vector3(0, 0.45f, 0.86f), new Vector3(2f, 0.1f, 0.06f), Quaternion.Identity, 0, Beam);
        return b.Build("Wall");
    }
}
