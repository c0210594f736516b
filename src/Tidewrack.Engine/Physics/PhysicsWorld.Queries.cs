/*
 * Answers ray casts and overlap tests against the world's colliders. Ray casts go through
 * PrepareRay, which rejects unusable input, makes the direction unit length and brings transforms
 * up to date; the dynamic tree then calls back into the shared QueryFilter to choose hits. Overlap
 * tests share Overlap, which gathers candidates from the tree by bounding box and then tests each
 * one's exact shape. The scratch lists and the filter belong to the world and are reused by its
 * queries, so one query must finish before the next starts.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Physics;

// Ray casts and overlap tests against the colliders in the world.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch list of tree candidates, shared with SphereCast; each query clears it before use and
    /// again when done.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _found = [];
    private readonly List<RayHit> _rayHits = [];
    private QueryFilter? _filter;

    private QueryFilter Filter => _filter ??= new QueryFilter(this);

    /// <summary>
    /// The nearest collider on <paramref name="mask"/>'s layers along the ray within <paramref name="maxDistance"/>.
    /// Colliders the ray starts inside are not hit; triggers only when <paramref name="includeTriggers"/>.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RayHit hit, bool includeTriggers = false)
    {
        hit = default;
        if (!PrepareRay(ref direction, maxDistance))
        {
            return false;
        }

        var filter = Filter;
        // The filter keeps its values between casts, so they must be set before each one. No list
        // is passed because the tree itself returns the nearest hit.
        filter.Set(mask.Bits, includeTriggers, null);
        if (!_world.DynamicTree.RayCast(origin, direction, maxDistance, filter.Pre, filter.Post, out var proxy, out var normal, out var lambda))
        {
            return false;
        }

        // Lambda is a distance because the direction now has unit length: from the origin along
        // (0, 0, 2), made (0, 0, 1), a lambda of 5 gives the point (0, 0, 5). The cast holds
        // because Accept lets through only IColliderPart proxies.
        hit = new RayHit(origin + (direction * lambda), normal, lambda, ((IColliderPart)proxy!).Collider);
        return true;
    }

    /// <summary>The nearest hit on any layer.</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, bool includeTriggers = false) =>
        RayCast(origin, direction, maxDistance, LayerMask.All, out hit, includeTriggers);

    /// <summary>Every collider along the ray (one hit each, its nearest), nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RayCastAll(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, List<RayHit> results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!PrepareRay(ref direction, maxDistance))
        {
            return 0;
        }

        var filter = Filter;
        _rayHits.Clear();
        filter.Set(mask.Bits, includeTriggers, _rayHits);
        // Gather rebuilds each hit point from these, so they must be set after PrepareRay has
        // normalised the direction.
        filter.Origin = origin;
        filter.Direction = direction;
        // The outputs are dropped since Collect refuses every hit; the results arrive in _rayHits
        // instead.
        _world.DynamicTree.RayCast(origin, direction, maxDistance, filter.Pre, filter.Collect, out _, out _, out _);
        // Lets go of the list and leaves a mask that accepts nothing until the next Set.
        filter.Set(0, false, null);

        // Sorting must come before the duplicate check, which keeps a collider's first hit. Hits A
        // at 2, B at 3 and A at 5 give A at 2, then B at 3.
        _rayHits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var h in _rayHits)
        {
            if (!results.Exists(r => r.Collider == h.Collider))
            {
                results.Add(h);
            }
        }

        _rayHits.Clear();
        return results.Count;
    }

    /// <summary>Colliders on <paramref name="mask"/>'s layers that overlap the sphere, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 centre, float radius, LayerMask mask, List<ColliderShape> results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        // Written as a negated test so that NaN is turned away along with zero and negative radii.
        if (!(radius > 0f))
        {
            return 0;
        }

        var sphere = SupportPrimitives.CreateSphere(radius);
        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        return Overlap(sphere, JQuaternion.Identity, centre, box, mask, results, includeTriggers);
    }

    /// <summary>Colliders on <paramref name="mask"/>'s layers that overlap the turned box, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapBox(Vector3 centre, Vector3 halfExtents, Quaternion rotation, LayerMask mask, List<ColliderShape> results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(halfExtents.X > 0f && halfExtents.Y > 0f && halfExtents.Z > 0f))
        {
            return 0;
        }

        var shape = SupportPrimitives.CreateBox(halfExtents);
        // Rotation comes first in the product, so the box turns about its own centre before moving
        // to its place in the world.
        var local = new BoundingBox(-halfExtents, halfExtents)
            .Transformed(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre));
        var box = new JBoundingBox(local.Min, local.Max);
        return Overlap(shape, rotation, centre, box, mask, results, includeTriggers);
    }

    /// <summary>
    /// Expects the box in world space and enclosing the shape, as a collider outside it is never
    /// tested.
    /// </summary>
    private int Overlap<TShape>(TShape shape, JQuaternion rotation, JVector position, JBoundingBox box, LayerMask mask, List<ColliderShape> results, bool includeTriggers)
        where TShape : ISupportMappable
    {
        SyncTransforms();
        _found.Clear();
        _world.DynamicTree.Query(_found, box);
        foreach (var proxy in _found)
        {
            // The cheap layer and trigger tests come before any shape is compared.
            if (proxy is not IColliderPart { Collider: var collider } || (collider.LayerBit & mask.Bits) == 0 || (collider.IsTrigger && !includeTriggers))
            {
                continue;
            }

            var part = (RigidBodyShape)proxy;
            var body = part.RigidBody;
            // A collider can have several parts; once one overlaps, the rest are skipped, so it is
            // listed once.
            if (body is null || results.Contains(collider))
            {
                continue;
            }

            ref var data = ref body.Data;
            // A mesh part is tested through its own triangles, any other part as a single convex
            // shape.
            var overlaps = part is MeshPart mesh
                ? mesh.Overlaps(shape, rotation, position, box, _triangles)
                : NarrowPhase.Overlap(shape, part, rotation, data.Orientation, position, data.Position);
            if (overlaps)
            {
                results.Add(collider);
            }
        }

        _found.Clear();
        return results.Count;
    }

    private bool PrepareRay(ref Vector3 direction, float maxDistance)
    {
        if (!(maxDistance > 0f))
        {
            return false;
        }

        var length = direction.Length();
        // Stops a zero, NaN or infinite direction before the division below.
        if (!(length > 1e-12f) || !float.IsFinite(length))
        {
            return false;
        }

        direction /= length;
        // Done last, so a rejected ray costs no sync.
        SyncTransforms();
        return true;
    }

    /// <summary>The filters handed to the library's ray cast, made once so that a cast allocates nothing.</summary>
    private sealed class QueryFilter
    {
        private int _mask;
        private bool _triggers;
        private List<RayHit>? _collect;

        public QueryFilter(PhysicsWorld world)
        {
            _ = world;
            Pre = Accept;
            // A zero normal marks a ray that starts inside the shape; refusing it lets the cast go
            // on to colliders further along.
            Post = static result => result.Normal.LengthSquared() > 0f;
            Collect = Gather;
        }

        public DynamicTree.RayCastFilterPre Pre { get; }

        public DynamicTree.RayCastFilterPost Post { get; }

        public DynamicTree.RayCastFilterPost Collect { get; }

        public Vector3 Origin { get; set; }

        public Vector3 Direction { get; set; }

        public void Set(int mask, bool triggers, List<RayHit>? collect)
        {
            _mask = mask;
            _triggers = triggers;
            _collect = collect;
        }

        /// <summary>
        /// LayerBit has one bit set: layer 3 gives 8, which passes a mask of 12 (layers 2 and 3)
        /// but not one of 4.
        /// </summary>
        private bool Accept(IDynamicTreeProxy proxy) =>
            proxy is IColliderPart part && (part.Collider.LayerBit & _mask) != 0 && (_triggers || !part.Collider.IsTrigger);

        private bool Gather(DynamicTree.RayCastResult result)
        {
            // Refusing every hit makes the library visit them all.
            if (result.Normal.LengthSquared() > 0f && result.Entity is IColliderPart part)
            {
                _collect?.Add(new RayHit(Origin + (Direction * result.Lambda), result.Normal, result.Lambda, part.Collider));
            }

            return false;
        }
    }
}
