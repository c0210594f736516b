using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tidewrack.Engine.Physics;

/// <summary>
/// Contacts between a mesh collider and a convex shape, made where the world's broad-phase filter meets such a
/// pair: the triangles whose boxes touch the shape's box are each tested with the library's narrow phase, and
/// each triangle keeps a contact of its own (under its id, mesh first), as the library's own triangles do. Near an edge shared with another triangle the
/// contact normal is kept from pointing out of the surface, so things slide over the seams of a merged floor
/// instead of catching on them (the rule the library applies to its own triangles). The world steps on one
/// thread, so one scratch list serves every pair.
/// </summary>
internal sealed class MeshContacts(World world, List<int> scratch)
{
    // The library's defaults for its own triangle meshes.
    private const float CosineOfFlat = 0.999f;
    private const float EdgeDistance = 0.01f;
    private const float ShortestProjection = 0.5f;

    // How much deeper than the overlap found at a seam the surface's own depth may be and still be taken.
    private const float DepthSlack = 0.02f;

    private readonly World _world = world;
    private readonly List<int> _scratch = scratch;

    private enum EdgeVerdict
    {
        Keep,
        Discard,
        Edge,
    }

    /// <summary>Registers the touches between <paramref name="mesh"/> and <paramref name="other"/> for this step.</summary>
    public void Collide(MeshPart mesh, RigidBodyShape other)
    {
        var meshBody = mesh.RigidBody;
        var otherBody = other.RigidBody;
        if (meshBody is null || otherBody is null || other is MeshPart)
        {
            return;
        }

        ref var a = ref meshBody.Data;
        ref var b = ref otherBody.Data;
        if ((!a.IsActive && !b.IsActive) || (a.MotionType != MotionType.Dynamic && b.MotionType != MotionType.Dynamic))
        {
            return;
        }

        var tree = mesh.Tree;
        MeshPart.ToLocal(other.WorldBoundingBox, a.Orientation, a.Position, out var min, out var max);
        var start = _scratch.Count;
        tree.Query(min, max, _scratch);
        var end = _scratch.Count;
        for (var i = start; i < end; i++)
        {
            var triangle = _scratch[i];
            if (tree.IsInner(triangle, _scratch))
            {
                continue;
            }

            var support = new TriangleSupport(tree, triangle);
            if (!NarrowPhase.MprEpa(support, other, a.Orientation, b.Orientation, a.Position, b.Position, out var pointA, out var pointB, out var normal, out var penetration))
            {
                continue;
            }

            if (!SmoothEdge(tree, triangle, support, other, ref a, ref b, ref pointA, ref pointB, ref normal, ref penetration))
            {
                continue;
            }

            if (_world.EnableAuxiliaryContactPoints)
            {
                Unsafe.SkipInit(out CollisionManifold manifold);
                manifold.BuildManifold(support, other, a.Orientation, b.Orientation, a.Position, b.Position, pointA, pointB, normal);
                _world.RegisterContact(mesh.TriangleIds.First + (ulong)triangle, other.ShapeId, meshBody, otherBody, normal, ref manifold);
            }
            else
            {
                _world.RegisterContact(mesh.TriangleIds.First + (ulong)triangle, other.ShapeId, meshBody, otherBody, pointA, pointB, normal);
            }
        }

        _scratch.RemoveRange(start, _scratch.Count - start);
    }

    /// <summary>
    /// Keeps, bends or drops a touch near a triangle's edge: false drops it. A touch in the middle of the face, or at
    /// an open edge, is kept as it is.
    /// </summary>
    private bool SmoothEdge(
        TriangleTree tree,
        int triangle,
        in TriangleSupport support,
        RigidBodyShape other,
        ref RigidBodyData a,
        ref RigidBodyData b,
        ref JVector pointA,
        ref JVector pointB,
        ref JVector normal,
        ref float penetration)
    {
        var verdict = Judge(tree, triangle, a.Orientation, a.Position, pointA, normal, out var faceNormal, out var neighbourNormal, out var corner);
        if (verdict != EdgeVerdict.Edge)
        {
            return verdict == EdgeVerdict.Keep;
        }

        var speculative = penetration < 0f;
        if (!speculative)
        {
            // A sharper look (no early stop) before bending the normal.
            if (!NarrowPhase.MprEpa(support, other, a.Orientation, b.Orientation, a.Position, b.Position, out pointA, out pointB, out normal, out penetration, 0f))
            {
                return false;
            }

            verdict = Judge(tree, triangle, a.Orientation, a.Position, pointA, normal, out faceNormal, out neighbourNormal, out corner);
            if (verdict != EdgeVerdict.Edge)
            {
                return verdict == EdgeVerdict.Keep;
            }
        }

        var middle = 0.5f * (pointA + pointB);
        if (JVector.Dot(faceNormal, neighbourNormal) > CosineOfFlat)
        {
            // A seam in a flat surface: the touch is the surface's, as deep as the shape reaches below it, so a ball
            // landing on the corner where four blocks meet is pushed out like anywhere else on the deck. A shape reaching
            // far deeper below the plane than it overlaps here hangs past the surface's end: only the normal is bent.
            if (speculative
                || !BelowSurface(other, ref b, faceNormal, corner, out var deepA, out var deepB, out var depth)
                || depth > penetration + DepthSlack)
            {
                SnapToCloser(ref normal, faceNormal, neighbourNormal, speculative, middle, ref pointA, ref pointB, ref penetration);
                return true;
            }

            (pointA, pointB, penetration, normal) = (deepA, deepB, depth, faceNormal);
            return true;
        }

        var along = JVector.Cross(neighbourNormal, faceNormal);
        var alongSquared = along.LengthSquared();
        var across = normal - (JVector.Dot(along, normal) / alongSquared * along);
        if (across.LengthSquared() < ShortestProjection * ShortestProjection)
        {
            return false;
        }

        var insideNeighbour = JVector.Dot(JVector.Cross(across, neighbourNormal), along);
        var insideFace = JVector.Dot(JVector.Cross(across, faceNormal), along);
        if (!(insideNeighbour <= 0f) || !(insideFace >= 0f))
        {
            // Pointing outside the wedge the two faces allow: take the nearer face's normal.
            SnapToCloser(ref normal, faceNormal, neighbourNormal, speculative, middle, ref pointA, ref pointB, ref penetration);
        }

        return true;
    }

    /// <summary>The point of <paramref name="other"/> deepest below the plane, and how deep it is; false when it is above.</summary>
    private static bool BelowSurface(RigidBodyShape other, ref RigidBodyData b, in JVector planeNormal, in JVector planePoint, out JVector pointA, out JVector pointB, out float penetration)
    {
        other.SupportMap(JVector.ConjugatedTransform(-planeNormal, b.Orientation), out var deepest);
        pointB = JVector.Transform(deepest, b.Orientation) + b.Position;
        penetration = JVector.Dot(planePoint - pointB, planeNormal);
        pointA = pointB + (penetration * planeNormal);
        return penetration >= 0f;
    }

    private static void SnapToCloser(ref JVector normal, in JVector faceNormal, in JVector neighbourNormal, bool speculative, in JVector middle, ref JVector pointA, ref JVector pointB, ref float penetration)
    {
        if (!speculative)
        {
            penetration = 0f;
            pointA = middle;
            pointB = middle;
        }

        normal = JVector.Dot(normal, neighbourNormal) > JVector.Dot(normal, faceNormal) ? neighbourNormal : faceNormal;
    }

    private EdgeVerdict Judge(
        TriangleTree tree,
        int triangle,
        in JQuaternion orientation,
        in JVector position,
        in JVector point,
        in JVector normal,
        out JVector faceNormal,
        out JVector neighbourNormal,
        out JVector corner)
    {
        neighbourNormal = default;
        corner = default;
        faceNormal = JVector.Transform(tree.Normal(triangle), orientation);

        // A touch from behind the face.
        if (JVector.Dot(normal, faceNormal) < -CosineOfFlat)
        {
            return EdgeVerdict.Discard;
        }

        tree.Corners(triangle, out var la, out var lb, out var lc);
        Quaternion turn = orientation;
        Vector3 p = position;
        var wa = Vector3.Transform(la, turn) + p;
        var wb = Vector3.Transform(lb, turn) + p;
        var wc = Vector3.Transform(lc, turn) + p;
        corner = wa;
        Vector3 n = faceNormal;
        Vector3 on = point;
        on -= Vector3.Dot(on - wa, n) * n;

        var toAb = DistanceSquaredToLine(on, wa, wb);
        var toBc = DistanceSquaredToLine(on, wb, wc);
        var toCa = DistanceSquaredToLine(on, wc, wa);
        if (MathF.Min(MathF.Min(toAb, toBc), toCa) > EdgeDistance * EdgeDistance)
        {
            return EdgeVerdict.Keep;
        }

        var edge = toAb < toBc && toAb < toCa ? 0 : toBc < toCa ? 1 : 2;
        var neighbour = tree.Neighbour(triangle, edge, _scratch);
        if (neighbour < 0)
        {
            return EdgeVerdict.Keep;
        }

        neighbourNormal = JVector.Transform(tree.Normal(neighbour), orientation);
        return EdgeVerdict.Edge;
    }

    private static float DistanceSquaredToLine(Vector3 point, Vector3 from, Vector3 to)
    {
        var line = to - from;
        var offset = point - from;
        return (offset - (Vector3.Dot(offset, line) / line.LengthSquared() * line)).LengthSquared();
    }
}
