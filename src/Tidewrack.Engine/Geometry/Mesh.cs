using System.Numerics;
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Engine.Geometry;

/// <summary>
/// Triangle geometry in managed memory: positions, normals, texture coordinates, optional vertex colours,
/// and one index list per sub-mesh (one material each). Physics, mesh merging and drawing all read it;
/// the window uploads it to the GPU when first drawn and again after <see cref="MarkChanged"/>.
/// A mesh merged from placed meshes (<see cref="Merge"/>) keeps only its parts: the window merges them straight
/// into the GPU's buffers, and the arrays are made the first time something reads them.
/// </summary>
public sealed class Mesh
{
    private int[][] _subMeshes;
    private Vector3[] _positions;
    private Vector3[] _normals;
    private Vector2[] _uvs;
    private Colour[]? _colours;
    private MeshPlacement[]? _parts;
    private readonly int _vertexCount;
    private readonly int _triangleCount;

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
        _positions = positions;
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

        _normals = normals ?? ComputeNormals(positions, subMeshes);
        _uvs = uvs ?? new Vector2[positions.Length];
        _colours = colours;
        if (_normals.Length != positions.Length || _uvs.Length != positions.Length || (colours is not null && colours.Length != positions.Length))
        {
            throw new ArgumentException("Every vertex list must be as long as the positions.");
        }

        _vertexCount = positions.Length;
        foreach (var list in subMeshes)
        {
            _triangleCount += list.Length / 3;
        }

        Bounds = BoundingBox.Of(positions);
    }

    private Mesh(string name, MeshPlacement[] parts)
    {
        Name = name;
        _parts = parts;
        _positions = [];
        _normals = [];
        _uvs = [];
        _subMeshes = [[]];
        var bounds = default(BoundingBox);
        for (var i = 0; i < parts.Length; i++)
        {
            var (mesh, transform) = parts[i];
            _vertexCount += mesh.VertexCount;
            _triangleCount += mesh.TriangleCount;
            var placed = mesh.Bounds.Transformed(transform);
            bounds = i == 0 ? placed : new BoundingBox(Vector3.Min(bounds.Min, placed.Min), Vector3.Max(bounds.Max, placed.Max));
        }

        Bounds = bounds;
    }

    public string Name { get; set; }

    /// <summary>
    /// A plainer stand-in the window draws for this mesh where it is part of a merged mesh seen from far away (the
    /// detail it leaves out would be smaller than a pixel there); null: the mesh itself; an empty mesh: nothing.
    /// </summary>
    public Mesh? Far { get; set; }

    /// <summary>A mesh whose indices are known to be whole triangles within the vertices (made from checked meshes).</summary>
    internal static Mesh Trusted(string name, Vector3[] positions, int[][] subMeshes, Vector3[] normals, Vector2[] uvs, Colour[]? colours) =>
        new(name, positions, subMeshes, normals, uvs, colours, checkIndices: false);

    /// <summary>
    /// One mesh of <paramref name="parts"/>, each moved by its transform, all their triangles in sub-mesh 0, as
    /// <see cref="MeshBuilder.Add"/> merges them. The parts are kept as given (the array and the meshes must not change).
    /// </summary>
    public static Mesh Merge(string name, MeshPlacement[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        return new Mesh(name, parts);
    }

    /// <summary>The placed meshes a merged mesh is made of; null for a mesh of its own arrays.</summary>
    public IReadOnlyList<MeshPlacement>? Parts => _parts;

    /// <summary>A merged mesh whose arrays have not been made yet.</summary>
    public bool IsUnmade => _parts is not null && _positions.Length == 0 && _vertexCount > 0;

    public Vector3[] Positions
    {
        get
        {
            Make();
            return _positions;
        }
    }

    public Vector3[] Normals
    {
        get
        {
            Make();
            return _normals;
        }
    }

    public Vector2[] Uvs
    {
        get
        {
            Make();
            return _uvs;
        }
    }

    public Colour[]? Colours
    {
        get
        {
            Make();
            return _colours;
        }
    }

    public int VertexCount => _vertexCount;

    public int SubMeshCount => _subMeshes.Length;

    public IReadOnlyList<int[]> SubMeshes
    {
        get
        {
            Make();
            return _subMeshes;
        }
    }

    /// <summary>All triangles of every sub-mesh.</summary>
    public int[] Indices
    {
        get
        {
            Make();
            return _subMeshes.Length == 1 ? _subMeshes[0] : [.. _subMeshes.SelectMany(s => s)];
        }
    }

    public int TriangleCount => _triangleCount;

    public BoundingBox Bounds { get; private set; }

    /// <summary>Grows when the data changes, so the window uploads it again.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        Make();
        Bounds = BoundingBox.Of(_positions);
        Version++;
    }

    public int[] GetSubMesh(int index)
    {
        Make();
        return _subMeshes[index];
    }

    /// <summary>
    /// The positions and all triangles, for a collider: a merged mesh not made yet gives them from its parts without
    /// making the arrays drawing needs (normals, texture coordinates, colours).
    /// </summary>
    internal (Vector3[] Positions, int[] Indices) Triangles()
    {
        if (!IsUnmade)
        {
            return (Positions, Indices);
        }

        var positions = GC.AllocateUninitializedArray<Vector3>(_vertexCount);
        var indices = GC.AllocateUninitializedArray<int>(_triangleCount * 3);
        var v = 0;
        var k = 0;
        foreach (var (mesh, m) in _parts!)
        {
            var source = mesh.Positions;
            for (var i = 0; i < source.Length; i++)
            {
                positions[v + i] = Vector3.Transform(source[i], m);
            }

            var flip = m.GetDeterminant() < 0;
            foreach (var list in mesh._subMeshes)
            {
                for (var t = 0; t + 2 < list.Length; t += 3)
                {
                    indices[k++] = list[t] + v;
                    indices[k++] = list[flip ? t + 2 : t + 1] + v;
                    indices[k++] = list[flip ? t + 1 : t + 2] + v;
                }
            }

            v += source.Length;
        }

        return (positions, indices);
    }

    /// <summary>Makes a merged mesh's arrays from its parts (once).</summary>
    private void Make()
    {
        if (!IsUnmade)
        {
            return;
        }

        var indices = 0;
        foreach (var (mesh, _) in _parts!)
        {
            indices += mesh.TriangleCount * 3;
        }

        var builder = new MeshBuilder(_vertexCount, indices);
        foreach (var (mesh, transform) in _parts)
        {
            builder.Add(mesh, transform);
        }

        var made = builder.Build(Name);
        _positions = made._positions;
        _normals = made._normals;
        _uvs = made._uvs;
        _colours = made._colours;
        _subMeshes = made._subMeshes;
    }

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

/// <summary>A mesh and where it stands in a merged mesh (row vectors, as System.Numerics composes).</summary>
public readonly record struct MeshPlacement(Mesh Mesh, Matrix4x4 Transform);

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

    /// <summary>The box around this box moved by <paramref name="m"/> (its middle moved, its half sizes through the matrix's magnitudes).</summary>
    public BoundingBox Transformed(System.Numerics.Matrix4x4 m)
    {
        var centre = Vector3.Transform((Min + Max) * 0.5f, m);
        var h = (Max - Min) * 0.5f;
        var half = new Vector3(
            (MathF.Abs(m.M11) * h.X) + (MathF.Abs(m.M21) * h.Y) + (MathF.Abs(m.M31) * h.Z),
            (MathF.Abs(m.M12) * h.X) + (MathF.Abs(m.M22) * h.Y) + (MathF.Abs(m.M32) * h.Z),
            (MathF.Abs(m.M13) * h.X) + (MathF.Abs(m.M23) * h.Y) + (MathF.Abs(m.M33) * h.Z));
        return new BoundingBox(centre - half, centre + half);
    }
}
