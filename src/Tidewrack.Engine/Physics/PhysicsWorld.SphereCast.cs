using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Physics;

// A sphere moved along a line through the colliders: where it first touches one.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The first collider on <paramref name="mask"/>'s layers that a sphere of <paramref name="radius"/> touches when
    /// moved from <paramref name="origin"/> along <paramref name="direction"/> up to <paramref name="maxDistance"/>.
    /// <see cref="RayHit.Distance"/> is how far the sphere's centre got (0 when it starts touching one); the point is
    /// where the sphere then touches, the normal points back at the sphere. Mesh colliders are met triangle by
    /// triangle, from either side. Triggers only when <paramref name="includeTriggers"/>.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask mask, out RayHit hit, bool includeTriggers = false)
    {
        hit = default;
        if (!(radius > 0f) || !PrepareRay(ref direction, maxDistance))
        {
            return false;
        }

        var sphere = SupportPrimitives.CreateSphere(radius);
        var end = origin + (direction * maxDistance);
        var box = new JBoundingBox(Vector3.Min(origin, end) - new Vector3(radius), Vector3.Max(origin, end) + new Vector3(radius));
        _found.Clear();
        _world.DynamicTree.Query(_found, box);
        var best = float.PositiveInfinity;
        foreach (var proxy in _found)
        {
            if (proxy is not IColliderPart { Collider: var collider } || (collider.LayerBit & mask.Bits) == 0 || (collider.IsTrigger && !includeTriggers))
            {
                continue;
            }

            var part = (RigidBodyShape)proxy;
            if (part.RigidBody is not { } body)
            {
                continue;
            }

            ref var data = ref body.Data;
            var met = part is MeshPart mesh
                ? SweepMesh(mesh, sphere, origin, direction, maxDistance, box, data.Orientation, data.Position, out var point, out var normal, out var lambda)
                : Sweep(sphere, part, origin, direction, data.Orientation, data.Position, out point, out normal, out lambda);
            if (met && lambda <= maxDistance && lambda < best)
            {
                best = lambda;
                hit = new RayHit(point, normal, lambda, collider);
            }
        }

        _found.Clear();
        return best <= maxDistance;
    }

    private static bool Sweep<TShape>(in SupportPrimitives.Sphere sphere, in TShape shape, Vector3 origin, Vector3 direction, in JQuaternion orientation, in JVector position, out Vector3 point, out Vector3 normal, out float lambda)
        where TShape : ISupportMappable
    {
        var hit = NarrowPhase.Sweep(sphere, shape, JQuaternion.Identity, orientation, origin, position, direction, JVector.Zero, out _, out var pointB, out var n, out lambda);
        // The shape does not move, so its point of touch is where the sphere meets it.
        point = pointB;
        // The library's normal points from the sphere to the shape; an overlap at the start has none.
        normal = n.LengthSquared() > 0f ? -(Vector3)n : -direction;
        return hit;
    }

    private bool SweepMesh(MeshPart mesh, in SupportPrimitives.Sphere sphere, Vector3 origin, Vector3 direction, float maxDistance, in JBoundingBox box, in JQuaternion orientation, in JVector position, out Vector3 point, out Vector3 normal, out float lambda)
    {
        point = default;
        normal = default;
        lambda = float.PositiveInfinity;
        MeshPart.ToLocal(box, orientation, position, out var min, out var max);
        var start = _triangles.Count;
        mesh.Tree.Query(min, max, _triangles);
        for (var i = start; i < _triangles.Count; i++)
        {
            var triangle = new TriangleSupport(mesh.Tree, _triangles[i]);
            if (Sweep(sphere, triangle, origin, direction, orientation, position, out var p, out var n, out var l) && l < lambda && l <= maxDistance)
            {
                (point, normal, lambda) = (p, n, l);
            }
        }

        _triangles.RemoveRange(start, _triangles.Count - start);
        return lambda <= maxDistance;
    }
}
