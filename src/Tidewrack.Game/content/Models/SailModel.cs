using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Maths;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// A makeshift mast: a pole stepped on the deck (y = 0.17), a yard near the top, a patched canvas sail bellied by the
/// wind toward +Z and a small pennant. Colours in the vertices, one mesh.
/// </summary>
public static class SailModel
{
    public const float MastHeight = 3.4f;

    public static Mesh Build()
    {
        var b = new MeshBuilder();
        var pole = new Colour(0.46f, 0.3f, 0.17f);
        var canvas = new Colour(0.93f, 0.89f, 0.8f);
        var patch = new Colour(0.84f, 0.78f, 0.66f);
        const float deck = 0.17f;

        b.AddBox(new Vector3(0, deck + (MastHeight / 2), 0), new Vector3(0.12f, MastHeight, 0.12f), Quaternion.Identity, 0, pole);
        b.AddBox(new Vector3(0, deck + MastHeight - 0.35f, 0.08f), new Vector3(2.2f, 0.08f, 0.08f), Quaternion.Identity, 0, pole);
        b.AddBox(new Vector3(0, deck + 0.95f, 0.08f), new Vector3(1.9f, 0.07f, 0.07f), Quaternion.Identity, 0, pole);

        // Three vertical panels, the middle one furthest out, so the sail reads as filled by the wind.
        var top = deck + MastHeight - 0.4f;
        var bottom = deck + 1.0f;
        var height = top - bottom;
        float[] xs = [-0.68f, 0f, 0.68f];
        float[] belly = [0.2f, 0.3f, 0.2f];
        float[] turn = [-14f, 0f, 14f];
        for (var i = 0; i < 3; i++)
        {
            b.AddBox(new Vector3(xs[i], bottom + (height / 2), belly[i]), new Vector3(0.7f, height, 0.03f),
                EulerAngles.ToQuaternion(new Vector3(0, turn[i], 0)), 0, i == 1 ? canvas : patch);
        }

        b.AddBox(new Vector3(0.24f, deck + MastHeight - 0.08f, 0), new Vector3(0.42f, 0.2f, 0.02f), Quaternion.Identity, 0, new Colour(0.84f, 0.33f, 0.24f));
        return b.Build("Sail");
    }
}
