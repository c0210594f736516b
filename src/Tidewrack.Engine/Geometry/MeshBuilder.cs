using System.Numerics;
using System.Runtime.CompilerServices;
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Engine.Geometry;

/// <summary>
/// Merges meshes into one: each added mesh is moved by its transform and its triangles go into the chosen
/// sub-mesh (one per material of the result), optionally tinted through vertex colours. Models built from
/// primitives and combined raft blocks are made this way, so they draw in a few calls. Give the expected sizes
/// up front and the vertices are written straight into the mesh's own arrays; <see cref="Build"/> hands them over
/// and the builder starts empty again.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<IndexList> _subMeshes = [];
    private Vector3[] _positions;
    private Vector3[] _normals;
    private Vector2[] _uvs;
    private Colour[]? _colours;
    private int _count;

    /// <summary>A builder with room for <paramref name="vertices"/> vertices and <paramref name="indices"/> indices in sub-mesh 0.</summary>
    public MeshBuilder(int vertices = 0, int indices = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vertices);
        ArgumentOutOfRangeException.ThrowIfNegative(indices);
        // Every slot below the count is written before it is read and the rest is cut off in Build: no clearing first.
        _positions = GC.AllocateUninitializedArray<Vector3>(vertices);
        _normals = GC.AllocateUninitializedArray<Vector3>(vertices);
        _uvs = GC.AllocateUninitializedArray<Vector2>(vertices);
        if (indices > 0)
        {
            _subMeshes.Add(new IndexList(indices));
        }
    }

    public int VertexCount => _count;

    public int SubMeshCount => _subMeshes.Count;

    /// <summary>Adds <paramref name="mesh"/> (all its sub-meshes) moved by <paramref name="transform"/> into sub-mesh <paramref name="subMesh"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform, int subMesh = 0, Colour? tint = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        while (_subMeshes.Count <= subMesh)
        {
            _subMeshes.Add(new IndexList(0));
        }

        var start = _count;
        var n = mesh.VertexCount;
        Grow(start + n);
        ReadOnlySpan<Vector3> source = mesh.Positions;
        ReadOnlySpan<Vector3> sourceNormals = mesh.Normals;
        var positions = _positions.AsSpan(start, source.Length);
        var normals = _normals.AsSpan(start, sourceNormals.Length);

        // A copy the loops can keep in registers (the parameter is handed on by reference below).
        var m = transform;
        if (IsRigid(transform))
        {
            // A turn and a move keep unit normals unit: no inverse, no square roots. One pass for both.
            for (var i = 0; i < source.Length; i++)
            {
                positions[i] = Vector3.Transform(source[i], m);
                normals[i] = Vector3.TransformNormal(sourceNormals[i], m);
            }
        }
        else
        {
            for (var i = 0; i < source.Length; i++)
            {
                positions[i] = Vector3.Transform(source[i], m);
            }

            // Normals follow the inverse transpose, so scaled boxes keep their faces' normals.
            var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
            for (var i = 0; i < n; i++)
            {
                var normal = Vector3.TransformNormal(sourceNormals[i], normalMatrix);
                var lengthSquared = normal.LengthSquared();
                normals[i] = lengthSquared > 1e-20f ? normal / MathF.Sqrt(lengthSquared) : Vector3.UnitY;
            }
        }

        mesh.Uvs.CopyTo(_uvs, start);
        if (tint is not null || mesh.Colours is not null || _colours is not null)
        {
            AddColours(mesh, start, tint);
        }

        _count = start + n;

        // A mirroring transform turns the winding over; keep the faces facing out.
        var flips = transform.GetDeterminant() < 0;
        var target = _subMeshes[subMesh];
        foreach (var list in mesh.SubMeshes)
        {
            target.Append(list, start, flips);
        }

        return this;
    }

    /// <summary>Adds a box of the given size centred at <paramref name="centre"/>, turned by <paramref name="rotation"/>.</summary>
    public MeshBuilder AddBox(Vector3 centre, Vector3 size, Quaternion rotation, int subMesh = 0, Colour? tint = null) =>
        Add(MeshShapes.Box(size), Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre), subMesh, tint);

    public Mesh Build(string name)
    {
        var subMeshes = new int[Math.Max(1, _subMeshes.Count)][];
        subMeshes[0] = [];
        for (var i = 0; i < _subMeshes.Count; i++)
        {
            subMeshes[i] = _subMeshes[i].ToArray();
        }

        // Every index is a checked mesh's own plus the place its vertices went: no need to check them again.
        var mesh = Mesh.Trusted(name, Exact(_positions), subMeshes, Exact(_normals), Exact(_uvs), _colours is null ? null : Exact(_colours));
        _positions = [];
        _normals = [];
        _uvs = [];
        _colours = null;
        _count = 0;
        _subMeshes.Clear();
        return mesh;
    }

    /// <summary>Whether the matrix only turns and moves: unit, square rows, no mirror.</summary>
    private static bool IsRigid(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        const float tolerance = 1e-5f;
        return MathF.Abs(x.LengthSquared() - 1f) < tolerance && MathF.Abs(y.LengthSquared() - 1f) < tolerance && MathF.Abs(z.LengthSquared() - 1f) < tolerance
            && MathF.Abs(Vector3.Dot(x, y)) < tolerance && MathF.Abs(Vector3.Dot(y, z)) < tolerance && MathF.Abs(Vector3.Dot(z, x)) < tolerance
            && Vector3.Dot(Vector3.Cross(x, y), z) > 0f && m.M14 == 0f && m.M24 == 0f && m.M34 == 0f && m.M44 == 1f;
    }

    private void AddColours(Mesh mesh, int start, Colour? tint)
    {
        if (_colours is null)
        {
            // The first coloured mesh: the vertices before it were plain white (the rest is written as vertices come).
            _colours = GC.AllocateUninitializedArray<Colour>(_positions.Length);
            Array.Fill(_colours, Colour.White, 0, start);
        }

        var colours = _colours.AsSpan(start, mesh.VertexCount);
        if (mesh.Colours is { } own)
        {
            own.CopyTo(colours);
        }
        else
        {
            colours.Fill(Colour.White);
        }

        if (tint is { } t)
        {
            for (var i = 0; i < colours.Length; i++)
            {
                var c = colours[i];
                colours[i] = new Colour(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
            }
        }
    }

    private void Grow(int needed)
    {
        if (needed <= _positions.Length)
        {
            return;
        }

        var size = Math.Max(needed, Math.Max(64, _positions.Length * 2));
        Array.Resize(ref _positions, size);
        Array.Resize(ref _normals, size);
        Array.Resize(ref _uvs, size);
        if (_colours is not null)
        {
            Array.Resize(ref _colours, size);
        }
    }

    /// <summary>The used part of a vertex array; the array itself when it was sized exactly.</summary>
    private T[] Exact<T>(T[] array) => array.Length == _count ? array : array[.._count];

    /// <summary>One sub-mesh's growing index list.</summary>
    private sealed class IndexList(int capacity)
    {
        private int[] _items = GC.AllocateUninitializedArray<int>(capacity);
        private int _count;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Append(int[] triangles, int offset, bool flip)
        {
            if (_count + triangles.Length > _items.Length)
            {
                Array.Resize(ref _items, Math.Max(_count + triangles.Length, _items.Length * 2));
            }

            var into = _items.AsSpan(_count, triangles.Length);
            _count += triangles.Length;
            if (!flip)
            {
                // The common case, several indices at a time.
                ReadOnlySpan<int> from = triangles;
                var by = new Vector<int>(offset);
                var i = 0;
                for (; i <= from.Length - Vector<int>.Count; i += Vector<int>.Count)
                {
                    (new Vector<int>(from[i..]) + by).CopyTo(into[i..]);
                }

                for (; i < from.Length; i++)
                {
                    into[i] = from[i] + offset;
                }

                return;
            }

            for (var t = 0; t + 2 < triangles.Length; t += 3)
            {
                into[t] = triangles[t] + offset;
                into[t + 1] = triangles[flip ? t + 2 : t + 1] + offset;
                into[t + 2] = triangles[flip ? t + 1 : t + 2] + offset;
            }
        }

        public int[] ToArray() => _items.Length == _count ? _items : _items[.._count];
    }
}
