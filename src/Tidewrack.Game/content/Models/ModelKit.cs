using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Maths;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// Low-poly parts for models built in code: boxes, rods between two points, tapered rods, balls and wedges,
/// each painted one colour through the vertices, all added into a <see cref="MeshBuilder"/>.
/// </summary>
public static class ModelKit
{
    public static void Box(MeshBuilder b, Vector3 centre, Vector3 size, Colour colour, Vector3? euler = null) =>
        b.AddBox(centre, size, euler is { } e ? EulerAngles.ToQuaternion(e) : Quaternion.Identity, 0, colour);

    /// <summary>
    /// Only the chosen faces of a box (the others hidden inside the model or by what stands next to it), so a model
    /// drawn thousands of times pays only for what can be seen.
    /// </summary>
    public static void BoxFaces(MeshBuilder b, Vector3 centre, Vector3 size, Colour colour, BoxFace faces)
    {
        var box = MeshShapes.Box(size);
        var all = box.Indices;
        var indices = new List<int>(36);
        for (var f = 0; f < 6; f++)
        {
            // MeshShapes.Box makes its faces in the order of the flags: +X, -X, +Y, -Y, +Z, -Z, six indices each.
            if (((int)faces & (1 << f)) != 0)
            {
                indices.AddRange(all.AsSpan(f * 6, 6));
            }
        }

        b.Add(new Mesh("Box faces", box.Positions, [.. indices], box.Normals, box.Uvs), Matrix4x4.CreateTranslation(centre), 0, colour);
    }

    /// <summary>A round rod from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void Rod(MeshBuilder b, Vector3 from, Vector3 to, float radius, Colour colour, int segments = 6) =>
        Taper(b, from, to, radius, radius, colour, segments);

    /// <summary>A rod whose radius goes from <paramref name="r0"/> at <paramref name="from"/> to <paramref name="r1"/> at <paramref name="to"/>.</summary>
    public static void Taper(MeshBuilder b, Vector3 from, Vector3 to, float r0, float r1, Colour colour, int segments = 6)
    {
        var length = Vector3.Distance(from, to);
        if (length < 1e-5f)
        {
            return;
        }

        var mesh = TaperMesh(r0, r1, length, segments);
        var up = Vector3.Normalize(to - from);
        var turn = FromTo(Vector3.UnitY, up);
        b.Add(mesh, Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(from), 0, colour);
    }

    /// <summary>A ball, squashed or stretched by <paramref name="radii"/>.</summary>
    public static void Ball(MeshBuilder b, Vector3 centre, Vector3 radii, Colour colour, Vector3? euler = null, int segments = 8, int rings = 6)
    {
        var m = Matrix4x4.CreateScale(radii) * Matrix4x4.CreateFromQuaternion(euler is { } e ? EulerAngles.ToQuaternion(e) : Quaternion.Identity) * Matrix4x4.CreateTranslation(centre);
        b.Add(MeshShapes.Sphere(1f, segments, rings), m, 0, colour);
    }

    public static void Ball(MeshBuilder b, Vector3 centre, float radius, Colour colour) => Ball(b, centre, new Vector3(radius), colour);

    /// <summary>A flat disc (a short cylinder) lying in the XZ plane.</summary>
    public static void Disc(MeshBuilder b, Vector3 centre, float radius, float thickness, Colour colour, int segments = 10, Vector3? euler = null)
    {
        var m = Matrix4x4.CreateFromQuaternion(euler is { } e ? EulerAngles.ToQuaternion(e) : Quaternion.Identity) * Matrix4x4.CreateTranslation(centre);
        b.Add(MeshShapes.Cylinder(radius, thickness, segments), m, 0, colour);
    }

    /// <summary>The shortest turn that takes direction <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        a = Vector3.Normalize(a);
        b = Vector3.Normalize(b);
        var d = Vector3.Dot(a, b);
        if (d > 0.99999f)
        {
            return Quaternion.Identity;
        }

        if (d < -0.99999f)
        {
            var axis = MathF.Abs(a.X) < 0.9f ? Vector3.Cross(a, Vector3.UnitX) : Vector3.Cross(a, Vector3.UnitZ);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>A rod along +Y from 0 to <paramref name="length"/>, flat-shaded sides, capped.</summary>
    public static Mesh TaperMesh(float r0, float r1, float length, int segments)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        var slope = (r0 - r1) / length;
        for (var s = 0; s < segments; s++)
        {
            var a0 = 2f * MathF.PI * s / segments;
            var a1 = 2f * MathF.PI * (s + 1) / segments;
            var mid = (a0 + a1) / 2f;
            var n = Vector3.Normalize(new Vector3(MathF.Sin(mid), slope, MathF.Cos(mid)));
            var i = positions.Count;
            positions.Add(new Vector3(MathF.Sin(a0) * r0, 0, MathF.Cos(a0) * r0));
            positions.Add(new Vector3(MathF.Sin(a1) * r0, 0, MathF.Cos(a1) * r0));
            positions.Add(new Vector3(MathF.Sin(a1) * r1, length, MathF.Cos(a1) * r1));
            positions.Add(new Vector3(MathF.Sin(a0) * r1, length, MathF.Cos(a0) * r1));
            normals.AddRange([n, n, n, n]);
            indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }

        foreach (var (y, r, up) in new[] { (0f, r0, -1f), (length, r1, 1f) })
        {
            if (r <= 1e-5f)
            {
                continue;
            }

            var centre = positions.Count;
            positions.Add(new Vector3(0, y, 0));
            normals.Add(new Vector3(0, up, 0));
            for (var s = 0; s < segments; s++)
            {
                var a = 2f * MathF.PI * s / segments;
                positions.Add(new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r));
                normals.Add(new Vector3(0, up, 0));
            }

            for (var s = 0; s < segments; s++)
            {
                var p = centre + 1 + s;
                var q = centre + 1 + ((s + 1) % segments);
                if (up > 0)
                {
                    indices.AddRange([centre, p, q]);
                }
                else
                {
                    indices.AddRange([centre, q, p]);
                }
            }
        }

        return new Mesh("Taper", [.. positions], [.. indices], [.. normals], new Vector2[positions.Count]);
    }
}

/// <summary>Faces of a box, in its own axes.</summary>
[Flags]
public enum BoxFace
{
    None = 0,
    Right = 1,
    Left = 2,
    Top = 4,
    Bottom = 8,
    Front = 16,
    Back = 32,
    All = Right | Left | Top | Bottom | Front | Back,
}
