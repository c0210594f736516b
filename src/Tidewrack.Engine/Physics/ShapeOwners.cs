using Jitter2.Collision.Shapes;

namespace Tidewrack.Engine.Physics;

/// <summary>
/// Which collider a library id in a contact belongs to: a shape's own id, or one of the ids a mesh collider's
/// triangles touch with (a block of ids per mesh, looked up by halving, so a mesh of thousands of triangles
/// costs one entry).
/// </summary>
internal sealed class ShapeOwners
{
    private readonly Dictionary<ulong, ColliderShape> _shapes = [];
    private readonly List<(ulong First, ulong End, ColliderShape Collider)> _triangles = [];

    public void Add(RigidBodyShape part, ColliderShape collider)
    {
        _shapes[part.ShapeId] = collider;
        if (part is MeshPart { TriangleIds: var (first, end) } && end > first)
        {
            var at = FindBlock(first);
            _triangles.Insert(at < 0 ? ~at : at, (first, end, collider));
        }
    }

    public void Remove(RigidBodyShape part)
    {
        _shapes.Remove(part.ShapeId);
        if (part is MeshPart { TriangleIds: var (first, end) } && end > first)
        {
            var at = FindBlock(first);
            if (at >= 0)
            {
                _triangles.RemoveAt(at);
            }
        }
    }

    public ColliderShape? Find(ulong id)
    {
        if (_shapes.TryGetValue(id, out var collider))
        {
            return collider;
        }

        var at = FindBlock(id);
        return at >= 0 ? _triangles[at].Collider : null;
    }

    /// <summary>The block holding <paramref name="id"/>, or the complement of where a block starting there would go.</summary>
    private int FindBlock(ulong id)
    {
        int lo = 0, hi = _triangles.Count - 1;
        while (lo <= hi)
        {
            var mid = lo + ((hi - lo) >> 1);
            var (first, end, _) = _triangles[mid];
            if (id < first)
            {
                hi = mid - 1;
            }
            else if (id >= end)
            {
                lo = mid + 1;
            }
            else
            {
                return mid;
            }
        }

        return ~lo;
    }
}
