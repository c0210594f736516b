using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tidewrack.Engine.Physics;

/// <summary>
/// A concave mesh collider as one entry of the library's tree, holding its own tree of triangles. The world's
/// broad-phase filter makes its contacts triangle by triangle (<see cref="MeshContacts"/>), queries look into its
/// triangles, and a ray meets its nearest front face. It has no mass: it belongs to static holders and
/// kinematic bodies only.
/// </summary>
internal sealed class MeshPart : RigidBodyShape, IColliderPart
{
    // The same thin skin the library gives a single triangle, so a flat floor still has a box with depth.
    private const float Skin = 0.01f;

    public MeshPart(ColliderShape collider, TriangleTree tree)
    {
        Collider = collider;
        Tree = tree;
        TriangleIds = tree.TriangleCount > 0 ? World.RequestId(tree.TriangleCount) : default;
        UpdateWorldBoundingBox();
    }

    public ColliderShape Collider { get; }

    /// <summary>The ids the triangles touch with, first to end (exclusive), one per triangle, so each keeps its own contact.</summary>
    public (ulong First, ulong End) TriangleIds { get; }

    public TriangleTree Tree { get; }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var centre = (Tree.Min + Tree.Max) * 0.5f;
        var half = ((Tree.Max - Tree.Min) * 0.5f) + new Vector3(Skin);
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        var reach = new Vector3(
            (MathF.Abs(m.M11) * half.X) + (MathF.Abs(m.M21) * half.Y) + (MathF.Abs(m.M31) * half.Z),
            (MathF.Abs(m.M12) * half.X) + (MathF.Abs(m.M22) * half.Y) + (MathF.Abs(m.M32) * half.Z),
            (MathF.Abs(m.M13) * half.X) + (MathF.Abs(m.M23) * half.Y) + (MathF.Abs(m.M33) * half.Z));
        var middle = Vector3.Transform(centre, (Quaternion)orientation) + (Vector3)position;
        box = new JBoundingBox(middle - reach, middle + reach);
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        inertia = JSymmetricMatrix.Zero;
        com = (Tree.Min + Tree.Max) * 0.5f;
        mass = 0f;
    }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var hit = Tree.RayCast(origin, direction, float.MaxValue, out var n, out lambda);
        normal = n;
        return hit;
    }

    /// <summary>The hull of the vertices; contacts and queries never use it, they look at the triangles.</summary>
    public override void SupportMap(in JVector direction, out JVector result) => result = Tree.Farthest(direction);

    public override void GetCenter(out JVector point) => point = (Tree.Min + Tree.Max) * 0.5f;

    /// <summary>
    /// Whether a convex shape at <paramref name="orientation"/> and <paramref name="position"/>, inside the world box
    /// <paramref name="worldBox"/>, overlaps one of the triangles. Uses the end of <paramref name="scratch"/> and leaves it as it was.
    /// </summary>
    public bool Overlaps<T>(in T shape, in JQuaternion orientation, in JVector position, in JBoundingBox worldBox, List<int> scratch)
        where T : ISupportMappable
    {
        var body = RigidBody;
        if (body is null)
        {
            return false;
        }

        ref var data = ref body.Data;
        ToLocal(worldBox, data.Orientation, data.Position, out var min, out var max);
        var start = scratch.Count;
        Tree.Query(min, max, scratch);
        var found = false;
        for (var i = start; i < scratch.Count && !found; i++)
        {
            var triangle = new TriangleSupport(Tree, scratch[i]);
            found = NarrowPhase.Overlap(triangle, shape, data.Orientation, orientation, data.Position, position);
        }

        scratch.RemoveRange(start, scratch.Count - start);
        return found;
    }

    /// <summary>Whether a triangle of this mesh overlaps a triangle of <paramref name="other"/>.</summary>
    public bool OverlapsMesh(MeshPart other, List<int> scratch)
    {
        var body = RigidBody;
        if (body is null || other.RigidBody is null || JBoundingBox.Disjoint(WorldBoundingBox, other.WorldBoundingBox))
        {
            return false;
        }

        ref var data = ref body.Data;
        ToLocal(other.WorldBoundingBox, data.Orientation, data.Position, out var min, out var max);
        var start = scratch.Count;
        Tree.Query(min, max, scratch);
        var found = false;
        for (var i = start; i < scratch.Count && !found; i++)
        {
            var triangle = new TriangleSupport(Tree, scratch[i]);
            var box = TriangleBox(triangle, data.Orientation, data.Position);
            found = other.Overlaps(triangle, data.Orientation, data.Position, box, scratch);
        }

        scratch.RemoveRange(start, scratch.Count - start);
        return found;
    }

    /// <summary>The box, in the mesh's own axes, around a world box.</summary>
    public static void ToLocal(in JBoundingBox worldBox, in JQuaternion orientation, in JVector position, out Vector3 min, out Vector3 max)
    {
        var centre = ((Vector3)worldBox.Min + (Vector3)worldBox.Max) * 0.5f;
        var half = ((Vector3)worldBox.Max - (Vector3)worldBox.Min) * 0.5f;
        var inverse = Quaternion.Conjugate(orientation);
        var m = Matrix4x4.CreateFromQuaternion(inverse);
        var reach = new Vector3(
            (MathF.Abs(m.M11) * half.X) + (MathF.Abs(m.M21) * half.Y) + (MathF.Abs(m.M31) * half.Z),
            (MathF.Abs(m.M12) * half.X) + (MathF.Abs(m.M22) * half.Y) + (MathF.Abs(m.M32) * half.Z),
            (MathF.Abs(m.M13) * half.X) + (MathF.Abs(m.M23) * half.Y) + (MathF.Abs(m.M33) * half.Z));
        var middle = Vector3.Transform(centre - (Vector3)position, inverse);
        min = middle - reach;
        max = middle + reach;
    }

    private static JBoundingBox TriangleBox(in TriangleSupport triangle, in JQuaternion orientation, in JVector position)
    {
        var a = JVector.Transform(triangle.A, orientation) + position;
        var b = JVector.Transform(triangle.B, orientation) + position;
        var c = JVector.Transform(triangle.C, orientation) + position;
        return new JBoundingBox(JVector.Min(a, JVector.Min(b, c)), JVector.Max(a, JVector.Max(b, c)));
    }
}
