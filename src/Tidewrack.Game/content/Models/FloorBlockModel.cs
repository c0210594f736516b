using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Maths;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// The plank floor block: a 2 by 2 metre deck of six planks (each a slightly different warm wood) nailed on
/// three cross beams, lashed with rope. Its deck is at y = 0.17; the beams ride at the water line.
/// Sub-mesh 0 is the planks, 1 the beams, 2 the rope.
/// </summary>
public static class FloorBlockModel
{
    public const float Size = 2f;
    public const float DeckHeight = 0.17f;

    public static Mesh Build()
    {
        var b = new MeshBuilder();
        Colour[] woods =
        [
            new(0.78f, 0.55f, 0.32f), new(0.70f, 0.48f, 0.27f), new(0.82f, 0.60f, 0.36f),
            new(0.66f, 0.45f, 0.26f), new(0.76f, 0.52f, 0.29f), new(0.72f, 0.50f, 0.30f),
        ];
        float[] lengthTrim = [0.00f, 0.05f, 0.02f, 0.06f, 0.01f, 0.04f];
        float[] shift = [0.00f, -0.03f, 0.02f, 0.01f, -0.02f, 0.03f];
        float[] twist = [0.0f, 1.2f, -0.8f, 0.6f, -1.4f, 0.9f];
        const int planks = 6;
        const float gap = 0.025f;
        var width = (Size - ((planks - 1) * gap)) / planks;
        for (var i = 0; i < planks; i++)
        {
            var x = -Size / 2 + (width / 2) + (i * (width + gap));
            var length = Size - lengthTrim[i];
            var height = 0.07f + (i % 2 * 0.008f);
            var centre = new Vector3(x, 0.1f + (height / 2), shift[i]);
            b.AddBox(centre, new Vector3(width, height, length), EulerAngles.ToQuaternion(new Vector3(0, twist[i], 0)), 0, woods[i]);
        }

        // Cross beams under the planks, darker and weathered.
        float[] beamZ = [-0.78f, 0f, 0.78f];
        foreach (var z in beamZ)
        {
            b.AddBox(new Vector3(0, 0.02f, z), new Vector3(Size + 0.08f, 0.16f, 0.17f), Quaternion.Identity, 1, new Colour(0.5f, 0.33f, 0.19f));
        }

        // Rope lashings where the outer planks cross the beams.
        foreach (var z in beamZ)
        {
            foreach (var x in (ReadOnlySpan<float>)[-Size / 2 + (width / 2), Size / 2 - (width / 2)])
            {
                b.AddBox(new Vector3(x, 0.12f, z), new Vector3(0.08f, 0.12f, 0.2f), Quaternion.Identity, 2, new Colour(0.8f, 0.7f, 0.5f));
            }
        }

        return b.Build("Floor block");
    }

    /// <summary>Materials for the three sub-meshes (the colours are in the vertices).</summary>
    public static Material[] Materials() =>
    [
        new Material("Planks", Colour.White),
        new Material("Beams", Colour.White),
        new Material("Rope", Colour.White),
    ];
}
