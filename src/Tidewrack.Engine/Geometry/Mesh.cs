using System.Numerics;
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Engine.Geometry;

/// <summary>
/// Triangle geometry in managed memory: positions, normals, texture coordinates, optional vertex colours,
/// and one index list per sub-mesh (one material each). Physics, mesh merging and drawing all read it;
/// the window uploads it to the GPU when first drawn and again after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    private int[][] _subMeshes;

    public Mesh(string name, Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Colour[]? colours = null)
        : this(name, positions, [indices], normals, uvs, colours)
    {
    }

    public Mesh(string name, Vector3[] positions, int[][] subMeshes, Vector3[]? normals = null, Vector2[]? uvs = null, Colour[]? colours = null)
        : this(name, positions, subMeshes, normals, uvs, colours, checkIndices: true)
    {
    }

    private Mesh(string name, Vector3[] positions, int[][] subMeshes, Vector3[]? normals, Vector2[]? uvs, Colour[]? colours, bool checkIndices)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(subMeshes);
        Name = name;
        Positions = positions;
        _subMeshes = subMeshes;
        foreach (var list in checkIndices ? subMeshes : [])
        {
            if (list.Length % 3 != 0)
            {
                throw new ArgumentException("Index lists hold whole triangles.", nameof(subMeshes));
            }

            foreach (var i in list)
            {
                if ((uint)i >= (uint)positions.Length)
                {
                    throw new ArgumentException($"Index {i} is outside the {positions.Length} vertices.", nameof(subMeshes));
                }
            }
        }

        Normals = normals ?? ComputeNormals(positions, subMeshes);
        Uvs = uvs ?? new Vector2[positions.Length];
        Colours = colours;
        if (Normals.Length != positions.Length || Uvs.Length != positions.Length || (colours is not null && colours.Length != positions.Length))
        {
            throw new ArgumentException("Every vertex list must be as long as the positions.");
        }

        Bounds = BoundingBox.Of(positions);
    }

    public string Name { get; set; }

    /// <summary>A mesh whose indices are known to be whole triangles within the vertices (made from checked meshes).</summary>
    internal static Mesh Trusted(string name, Vector3[] positions, int[][] subMeshes, Vector3[] normals, Vector2[] uvs, Colour[]? colours) =>
        new(name, positions, subMeshes, normals, uvs, colours, checkIndices: false);

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public Colour[]? Colours { get; }

    public int VertexCount => Positions.Length;

    public int SubMeshCount => _subMeshes.Length;

    public IReadOnlyList<int[]> SubMeshes => _subMeshes;

    /// <summary>All triangles of every sub-mesh.</summary>
    public int[] Indices => _subMeshes.Length == 1 ? _subMeshes[0] : [.. _subMeshes.SelectMany(s => s)];

    public int TriangleCount => _subMeshes.Sum(s => s.Length) / 3;

    public BoundingBox Bounds { get; private set; }

    /// <summary>Grows when the data changes, so the window uploads it again.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        Bounds = BoundingBox.Of(Positions);
        Version++;
    }

    public int[] GetSubMesh(int index) => _subMeshes[index];

    public static Vector3[] ComputeNormals(Vector3[] positions, int[][] subMeshes)
    {
        var normals = new Vector3[positions.Length];
        foreach (var list in subMeshes)
        {
            for (var t = 0; t < list.Length; t += 3)
            {
                var a = positions[list[t]];
                var b = positions[list[t + 1]];
                var c = positions[list[t + 2]];
                var n = Vector3.Cross(b - a, c - a);
                normals[list[t]] += n;
                normals[list[t + 1]] += n;
                normals[list[t + 2]] += n;
            }
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }

        return normals;
    }
}

public readonly record struct BoundingBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Centre => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public static BoundingBox Of(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0)
        {
            return new BoundingBox(Vector3.Zero, Vector3.Zero);
        }

        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return new BoundingBox(min, max);
    }

    public bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    public BoundingBox Transformed(System.Numerics.Matrix4x4 m)
    {
        Span<Vector3> corners =
        [
            new(Min.X, Min.Y, Min.Z), new(Max.X, Min.Y, Min.Z), new(Min.X, Max.Y, Min.Z), new(Max.X, Max.Y, Min.Z),
            new(Min.X, Min.Y, Max.Z), new(Max.X, Min.Y, Max.Z), new(Min.X, Max.Y, Max.Z), new(Max.X, Max.Y, Max.Z),
        ];
        for (var i = 0; i < corners.Length; i++)
        {
            corners[i] = Vector3.Transform(corners[i], m);
        }

        return Of(corners);
    }
}
