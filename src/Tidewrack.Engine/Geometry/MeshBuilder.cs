using System.Numerics;
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Engine.Geometry;

/// <summary>
/// Merges meshes into one: each added mesh is moved by its transform and its triangles go into the chosen
/// sub-mesh (one per material of the result), optionally tinted through vertex colours. Models built from
/// primitives and combined raft blocks are made this way, so they draw in a few calls.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Colour> _colours = [];
    private readonly List<List<int>> _subMeshes = [];
    private bool _hasColours;

    public int VertexCount => _positions.Count;

    public int SubMeshCount => _subMeshes.Count;

    /// <summary>Adds <paramref name="mesh"/> (all its sub-meshes) moved by <paramref name="transform"/> into sub-mesh <paramref name="subMesh"/>.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform, int subMesh = 0, Colour? tint = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        while (_subMeshes.Count <= subMesh)
        {
            _subMeshes.Add([]);
        }

        // Normals follow the inverse transpose, so scaled boxes keep their faces' normals.
        var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
        var flips = transform.GetDeterminant() < 0;
        var start = _positions.Count;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            _positions.Add(Vector3.Transform(mesh.Positions[i], transform));
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            _normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uvs.Add(mesh.Uvs[i]);
            var c = mesh.Colours?[i] ?? Colour.White;
            if (tint is { } t)
            {
                c = new Colour(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
            }

            _colours.Add(c);
        }

        _hasColours |= tint is not null || mesh.Colours is not null;
        var target = _subMeshes[subMesh];
        foreach (var list in mesh.SubMeshes)
        {
            for (var t = 0; t < list.Length; t += 3)
            {
                // A mirroring transform turns the winding over; keep the faces facing out.
                target.Add(start + list[t]);
                target.Add(start + list[flips ? t + 2 : t + 1]);
                target.Add(start + list[flips ? t + 1 : t + 2]);
            }
        }

        return this;
    }

    /// <summary>Adds a box of the given size centred at <paramref name="centre"/>, turned by <paramref name="rotation"/>.</summary>
    public MeshBuilder AddBox(Vector3 centre, Vector3 size, Quaternion rotation, int subMesh = 0, Colour? tint = null) =>
        Add(MeshShapes.Box(size), Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre), subMesh, tint);

    public Mesh Build(string name)
    {
        var subMeshes = _subMeshes.Count == 0 ? [Array.Empty<int>()] : _subMeshes.Select(s => s.ToArray()).ToArray();
        return new Mesh(name, [.. _positions], subMeshes, [.. _normals], [.. _uvs], _hasColours ? [.. _colours] : null);
    }
}
