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

    /// <summary>Six planks on three cross beams, lashed at the corners.</summary>
    public static Mesh Floor()
    {
        var b = new MeshBuilder();
        float[] twist = [0.0f, 1.2f, -0.8f, 0.6f, -1.4f, 0.9f];
        const float width = (2f - (5 * 0.025f)) / 6;
        for (var i = 0; i < 6; i++)
        {
            var x = -1f + (width / 2) + (i * (width + 0.025f));
            b.AddBox(new Vector3(x, 0.135f, 0), new Vector3(width, 0.07f, 2f - (i % 3 * 0.02f)), EulerAngles.ToQuaternion(new Vector3(0, twist[i], 0)), 0, Woods[i]);
        }
        foreach (var z in (ReadOnlySpan<float>)[-0.78f, 0f, 0.78f])
        {
            b.AddBox(new Vector3(0, 0.02f, z), new Vector3(2.08f, 0.16f, 0.17f), Quaternion.Identity, 0, Beam);
            b.AddBox(new Vector3(-1f + (width / 2), 0.12f, z), new Vector3(0.08f, 0.12f, 0.2f), Quaternion.Identity, 0, Rope);
            b.AddBox(new Vector3(1f - (width / 2), 0.12f, z), new Vector3(0.08f, 0.12f, 0.2f), Quaternion.Identity, 0, Rope);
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

    /// <summary>A plank chest with a lid and iron bands, standing on a floor block.</summary>
    public static Mesh Chest()
    {
        var b = new MeshBuilder();
        var iron = new Colour(0.32f, 0.33f, 0.35f);
        b.AddBox(new Vector3(0, 0.45f, 0), new Vector3(1.1f, 0.55f, 0.7f), Quaternion.Identity, 0, Woods[3]);
        b.AddBox(new Vector3(0, 0.78f, 0), new Vector3(1.14f, 0.14f, 0.74f), Quaternion.Identity, 0, Woods[1]);
        foreach (var x in (ReadOnlySpan<float>)[-0.35f, 0.35f])
        {
            b.AddBox(new Vector3(x, 0.55f, 0), new Vector3(0.07f, 0.62f, 0.76f), Quaternion.Identity, 0, iron);
        }
        b.AddBox(new Vector3(0, 0.62f, 0.38f), new Vector3(0.14f, 0.16f, 0.04f), Quaternion.Identity, 0, new Colour(0.78f, 0.66f, 0.3f));
        return b.Build("Chest");
    }
}
