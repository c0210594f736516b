using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Maths;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// Things that drift to the raft: a barrel, a log, a bundle of leaves, what a felled palm leaves, and single items
/// floating as they look in the inventory. Colours in the vertices, one mesh each.
/// </summary>
public static class DebrisModels
{
    public static Mesh Barrel()
    {
        var b = new MeshBuilder();
        var staves = new Colour(0.55f, 0.36f, 0.2f);
        var hoops = new Colour(0.3f, 0.3f, 0.32f);
        b.Add(MeshShapes.Cylinder(0.38f, 1f, 14), Matrix4x4.Identity, 0, staves);
        foreach (var y in (ReadOnlySpan<float>)[-0.34f, 0f, 0.34f])
        {
            b.Add(MeshShapes.Cylinder(0.4f, 0.07f, 14), Matrix4x4.CreateTranslation(0, y, 0), 0, hoops);
        }
        return b.Build("Barrel");
    }

    public static Mesh Log()
    {
        var b = new MeshBuilder();
        var turn = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        b.Add(MeshShapes.Cylinder(0.16f, 1.5f, 10), turn, 0, new Colour(0.45f, 0.3f, 0.17f));
        b.Add(MeshShapes.Cylinder(0.13f, 1.52f, 10), turn, 0, new Colour(0.8f, 0.65f, 0.42f));
        return b.Build("Log");
    }

    public static Mesh Leaves()
    {
        var b = new MeshBuilder();
        Colour[] greens = [new(0.3f, 0.55f, 0.2f), new(0.38f, 0.62f, 0.25f), new(0.25f, 0.48f, 0.18f)];
        for (var i = 0; i < 5; i++)
        {
            var yaw = i * 37f;
            b.AddBox(new Vector3(0, 0.03f * i, 0), new Vector3(0.22f, 0.02f, 1.1f), EulerAngles.ToQuaternion(new Vector3(4f, yaw, 0)), 0, greens[i % greens.Length]);
        }
        b.AddBox(Vector3.Zero, new Vector3(0.1f, 0.12f, 0.1f), Quaternion.Identity, 0, new Colour(0.6f, 0.5f, 0.3f));
        return b.Build("Leaves");
    }

    /// <summary>A felled palm's fronds and two short lengths of its trunk, tied together.</summary>
    public static Mesh PalmResources()
    {
        var b = new MeshBuilder();
        b.Add(Leaves(), Matrix4x4.CreateTranslation(0f, 0.2f, 0f));
        b.Add(Log(), Matrix4x4.CreateScale(0.7f) * Matrix4x4.CreateTranslation(0f, 0f, -0.15f));
        b.Add(Log(), Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(0.05f, 0.1f, 0.15f));
        b.AddBox(new Vector3(0f, 0.08f, 0f), new Vector3(0.08f, 0.36f, 0.5f), Quaternion.Identity, 0, new Colour(0.72f, 0.62f, 0.43f));
        return b.Build("PalmResources");
    }

    /// <summary>An item's own model afloat (the one its icon shows).</summary>
    public static Func<Mesh> Item(string itemName) => () =>
        ItemModels.Find(itemName)?.Mesh ?? throw new KeyNotFoundException($"The item \"{itemName}\" has no model.");
}
