using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Engine.Physics;

/// <summary>
/// A collider made from a mesh's triangles (object space). Static colliders and kinematic bodies may use
/// the triangles as they are (concave, e.g. merged raft floors); a dynamic body always uses the convex hull
/// of the vertices, as the library cannot give a hollow triangle soup mass. <see cref="Convex"/> asks for the
/// hull everywhere. Change the mesh's data, then call <see cref="Refresh"/> (or set <see cref="Mesh"/> again).
/// </summary>
public sealed class ColliderMesh : ColliderShape
{
    private Mesh? _mesh;
    private bool _convex;
    private Prepared? _prepared;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _prepared = null;
            ShapeChanged();
        }
    }

    public bool Convex
    {
        get => _convex;
        set => SetShapeValue(ref _convex, value);
    }

    /// <summary>Makes the collider anew from the mesh's current vertices and triangles.</summary>
    public void Refresh()
    {
        _prepared = null;
        ShapeChanged();
    }

    /// <summary>
    /// Builds the triangles' tree now, before the collider joins the world, which then only takes the tree entry:
    /// the combiner prepares its merged meshes side by side on worker threads. It reads nothing but the mesh, so
    /// it may run on another thread as long as the collider is not yet on an object. A tree prepared for a mesh that
    /// changed since, or for a collider that is placed, scaled or a hull, is not used.
    /// </summary>
    public void Prepare()
    {
        var mesh = _mesh;
        if (mesh is null || mesh.VertexCount < 3 || _convex)
        {
            return;
        }

        var (positions, indices) = mesh.Triangles();
        _prepared = new Prepared(mesh, mesh.Version, new TriangleTree(positions, indices));
    }

    internal override BoundingBox ScaledLocalBounds(Vector3 scale)
    {
        if (_mesh is null || _mesh.VertexCount == 0)
        {
            return default;
        }

        var b = _mesh.Bounds;
        var a = b.Min * scale;
        var c = b.Max * scale;
        return new BoundingBox(Vector3.Min(a, c), Vector3.Max(a, c));
    }

    internal override void MakeParts(Vector3 position, Quaternion rotation, Vector3 scale, bool dynamicHolder, List<RigidBodyShape> into)
    {
        if (_mesh is null || _mesh.VertexCount < 3)
        {
            return;
        }

        var placed = position.LengthSquared() > 0f || !IsIdentity(rotation) || scale != Vector3.One;
        if (!placed && !IsHull(dynamicHolder) && _mesh.IsUnmade)
        {
            // A merged mesh: its parts' triangles straight into the tree, without making the arrays drawing needs.
            var merged = _prepared is { } early && ReferenceEquals(early.Mesh, _mesh) && early.Version == _mesh.Version ? early.Tree : Tree(_mesh);
            _prepared = null;
            if (merged.TriangleCount > 0)
            {
                into.Add(new MeshPart(this, merged));
            }

            return;
        }

        var source = _mesh.Positions;
        var points = source;
        if (placed || IsHull(dynamicHolder))
        {
            points = new Vector3[source.Length];
            for (var i = 0; i < source.Length; i++)
            {
                points[i] = position + Vector3.Transform(source[i] * scale, rotation);
            }
        }

        if (IsHull(dynamicHolder))
        {
            into.Add(new HullPart(this, MemoryMarshal.Cast<Vector3, JVector>(points)));
            return;
        }

        // One entry in the world's tree with a tree of its own: adding, moving and dropping it cost the same
        // whatever the number of triangles. Unplaced and unscaled (a static raft mesh), it reads the mesh's own
        // vertices, which is why a changed mesh needs Refresh.
        var triangles = !placed && _prepared is { } ready && ReferenceEquals(ready.Mesh, _mesh) && ready.Version == _mesh.Version
            ? ready.Tree
            : new TriangleTree(points, _mesh.Indices);
        _prepared = null;
        if (triangles.TriangleCount > 0)
        {
            into.Add(new MeshPart(this, triangles));
        }
    }

    private static TriangleTree Tree(Mesh mesh)
    {
        var (positions, indices) = mesh.Triangles();
        return new TriangleTree(positions, indices);
    }

    /// <summary>Whether the collider becomes the hull of its vertices on such a holder (else it keeps its triangles).</summary>
    internal bool IsHull(bool dynamicHolder) => _convex || dynamicHolder;

    private sealed record Prepared(Mesh Mesh, int Version, TriangleTree Tree);
}
