using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tidewrack.Engine.Physics;

/// <summary>
/// The triangles of a concave mesh collider in its holder's axes, with a bounding-volume tree over them: the
/// triangles are put in order along a space-filling curve through their middles and the list is halved at its
/// median until a leaf holds four or fewer, which costs a sort and one pass (the tree is built at every combine).
/// It answers which triangles a box touches and where a ray first meets a front face. Degenerate triangles are
/// left out. The neighbour across an edge is looked up the first time a contact near that edge asks for it, so
/// building costs only the tree.
/// </summary>
internal sealed class TriangleTree
{
    private const int LeafSize = 4;
    private const int StackSize = 64;
    private const int NotLookedUp = -2;
    private const int CellCount = 1024;
    private const float CosineOfFlat = 0.999f;

    // Corners closer than this (in metres) are one corner when neighbours are looked up.
    private const float WeldDistance = 1e-4f;

    private readonly Vector3[] _vertices;
    private readonly int[] _corners;
    private readonly Node[] _nodes;
    private int _nodeCount;
    private int[]? _neighbours;
    private byte[]? _inner;

    /// <summary>Builds the tree over <paramref name="vertices"/> (kept, not copied) and the triangles of <paramref name="indices"/>.</summary>
    public TriangleTree(Vector3[] vertices, ReadOnlySpan<int> indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        _vertices = vertices;
        var given = indices.Length / 3;
        var corners = ArrayPool<int>.Shared.Rent(Math.Max(1, given * 3));
        var middles = ArrayPool<Vector3>.Shared.Rent(Math.Max(1, given));

        // Each triangle's box (lowest corner, highest corner), first as they come, then in curve order: the leaves'
        // boxes are made from these in one sweep rather than from the scattered vertices again.
        var boxes = ArrayPool<Vector3>.Shared.Rent(Math.Max(2, given * 2));
        var ordered = ArrayPool<Vector3>.Shared.Rent(Math.Max(2, given * 2));
        try
        {
            var count = Gather(vertices, indices, corners, middles, boxes, out var low, out var high);
            TriangleCount = count;

            // Every slot is written before it is read: no need to clear them first.
            _corners = GC.AllocateUninitializedArray<int>(count * 3);
            _nodes = GC.AllocateUninitializedArray<Node>(NodesFor(count));
            if (count == 0)
            {
                return;
            }

            PutInCurveOrder(corners, middles, boxes, ordered, count, low, high);
            BuildNode(0, count, ordered);
        }
        finally
        {
            ArrayPool<int>.Shared.Return(corners);
            ArrayPool<Vector3>.Shared.Return(middles);
            ArrayPool<Vector3>.Shared.Return(boxes);
            ArrayPool<Vector3>.Shared.Return(ordered);
        }
    }

    public int TriangleCount { get; }

    /// <summary>The box around every kept triangle, in the holder's axes.</summary>
    public Vector3 Min => _nodeCount > 0 ? _nodes[0].Min : Vector3.Zero;

    public Vector3 Max => _nodeCount > 0 ? _nodes[0].Max : Vector3.Zero;

    /// <summary>The unit normal of the triangle's front face, (b - a) x (c - a) made unit.</summary>
    public Vector3 Normal(int triangle)
    {
        Corners(triangle, out var a, out var b, out var c);
        return Vector3.Normalize(Vector3.Cross(b - a, c - a));
    }

    public void Corners(int triangle, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        var k = triangle * 3;
        a = _vertices[_corners[k]];
        b = _vertices[_corners[k + 1]];
        c = _vertices[_corners[k + 2]];
    }

    /// <summary>The vertex farthest along <paramref name="direction"/> (the support of the vertices' hull).</summary>
    public Vector3 Farthest(Vector3 direction)
    {
        var best = float.NegativeInfinity;
        var found = Vector3.Zero;
        for (var i = 0; i < TriangleCount * 3; i++)
        {
            var v = _vertices[_corners[i]];
            var d = Vector3.Dot(v, direction);
            if (d > best)
            {
                best = d;
                found = v;
            }
        }

        return found;
    }

    /// <summary>Appends to <paramref name="into"/> every triangle whose box touches the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void Query(Vector3 min, Vector3 max, List<int> into)
    {
        if (_nodeCount == 0)
        {
            return;
        }

        Span<int> stack = stackalloc int[StackSize];
        var top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            var index = stack[--top];
            ref readonly var node = ref _nodes[index];
            if (Disjoint(node.Min, node.Max, min, max))
            {
                continue;
            }

            if (node.Count == 0)
            {
                stack[top++] = node.Start;
                stack[top++] = index + 1;
                continue;
            }

            for (var t = node.Start; t < node.Start + node.Count; t++)
            {
                Corners(t, out var a, out var b, out var c);
                if (!Disjoint(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)), min, max))
                {
                    into.Add(t);
                }
            }
        }
    }

    /// <summary>
    /// The nearest front face (the side its winding's normal points to) the ray meets within <paramref name="maxLambda"/>;
    /// back faces are passed through, so a ray starting inside a closed mesh leaves it unhit.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxLambda, out Vector3 normal, out float lambda)
    {
        normal = Vector3.Zero;
        lambda = maxLambda;
        if (_nodeCount == 0)
        {
            return false;
        }

        var inverse = Vector3.One / direction;
        var found = -1;
        Span<int> stack = stackalloc int[StackSize];
        var top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            var index = stack[--top];
            ref readonly var node = ref _nodes[index];
            if (!RayMeetsBox(origin, inverse, node.Min, node.Max, lambda))
            {
                continue;
            }

            if (node.Count == 0)
            {
                stack[top++] = node.Start;
                stack[top++] = index + 1;
                continue;
            }

            for (var t = node.Start; t < node.Start + node.Count; t++)
            {
                if (RayMeetsTriangle(t, origin, direction, lambda, out var at))
                {
                    lambda = at;
                    found = t;
                }
            }
        }

        if (found < 0)
        {
            lambda = float.MaxValue;
            return false;
        }

        normal = Normal(found);
        return true;
    }

    /// <summary>
    /// The triangle across edge <paramref name="edge"/> of <paramref name="triangle"/> (0: a to b, 1: b to c, 2: c to a) that
    /// runs the edge the other way, the flattest one when there are several; -1 for an open edge.
    /// </summary>
    public int Neighbour(int triangle, int edge, List<int> scratch)
    {
        _neighbours ??= NewNeighbourTable(TriangleCount);
        var slot = (triangle * 3) + edge;
        if (_neighbours[slot] != NotLookedUp)
        {
            return _neighbours[slot];
        }

        var k = triangle * 3;
        var p = _vertices[_corners[k + edge]];
        var q = _vertices[_corners[k + ((edge + 1) % 3)]];
        var weld = new Vector3(WeldDistance);
        var start = scratch.Count;
        Query(Vector3.Min(p, q) - weld, Vector3.Max(p, q) + weld, scratch);
        var own = Normal(triangle);
        var best = -1;
        var flattest = float.NegativeInfinity;
        for (var i = start; i < scratch.Count; i++)
        {
            var other = scratch[i];
            if (other == triangle || !RunsBackAlong(other, p, q))
            {
                continue;
            }

            var agreement = Vector3.Dot(own, Normal(other));
            if (agreement > flattest)
            {
                flattest = agreement;
                best = other;
            }
        }

        scratch.RemoveRange(start, scratch.Count - start);
        _neighbours[slot] = best;
        return best;
    }

    /// <summary>
    /// Whether the triangle lies face to face on another one (the touching sides of two merged blocks): such a face is
    /// inside the solid and makes no contacts. Looked up once per triangle, the first time it is asked.
    /// </summary>
    public bool IsInner(int triangle, List<int> scratch)
    {
        _inner ??= new byte[TriangleCount];
        if (_inner[triangle] != 0)
        {
            return _inner[triangle] == 2;
        }

        Corners(triangle, out var a, out var b, out var c);
        var own = Normal(triangle);
        var middle = (a + b + c) * (1f / 3f);
        var weld = new Vector3(WeldDistance);
        var start = scratch.Count;
        Query(middle - weld, middle + weld, scratch);
        var inner = false;
        for (var i = start; i < scratch.Count && !inner; i++)
        {
            var other = scratch[i];
            if (other == triangle)
            {
                continue;
            }

            var facing = Normal(other);
            if (Vector3.Dot(own, facing) > -CosineOfFlat)
            {
                continue;
            }

            Corners(other, out var oa, out var ob, out var oc);
            inner = MathF.Abs(Vector3.Dot(middle - oa, facing)) <= WeldDistance && Covers(oa, ob, oc, facing, middle);
        }

        scratch.RemoveRange(start, scratch.Count - start);
        _inner[triangle] = inner ? (byte)2 : (byte)1;
        return inner;
    }

    /// <summary>
    /// Whether a point in the triangle's plane lies inside it or within the weld distance of its edges (the middle of one
    /// half of a square lies on the diagonal of the same square cut the other way).
    /// </summary>
    private static bool Covers(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Vector3 point) =>
        Inside(a, b, normal, point) && Inside(b, c, normal, point) && Inside(c, a, normal, point);

    private static bool Inside(Vector3 from, Vector3 to, Vector3 normal, Vector3 point) =>
        Vector3.Dot(Vector3.Cross(to - from, point - from), normal) >= -WeldDistance * Vector3.Distance(from, to);

    private static int[] NewNeighbourTable(int triangles)
    {
        var table = new int[triangles * 3];
        Array.Fill(table, NotLookedUp);
        return table;
    }

    private static bool Disjoint(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        maxA.X < minB.X || maxA.Y < minB.Y || maxA.Z < minB.Z || minA.X > maxB.X || minA.Y > maxB.Y || minA.Z > maxB.Z;

    private static bool RayMeetsBox(Vector3 origin, Vector3 inverse, Vector3 min, Vector3 max, float maxLambda)
    {
        var t1 = (min - origin) * inverse;
        var t2 = (max - origin) * inverse;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);

        // A ray parallel to a slab gives NaN there when it starts on its face; such a slab does not limit it.
        var enter = MathF.Max(MathF.Max(Or(near.X, float.NegativeInfinity), Or(near.Y, float.NegativeInfinity)), Or(near.Z, float.NegativeInfinity));
        var leave = MathF.Min(MathF.Min(Or(far.X, float.PositiveInfinity), Or(far.Y, float.PositiveInfinity)), Or(far.Z, float.PositiveInfinity));
        return leave >= MathF.Max(enter, 0f) && enter <= maxLambda;
    }

    private static float Or(float value, float instead) => float.IsNaN(value) ? instead : value;

    private bool RayMeetsTriangle(int triangle, Vector3 origin, Vector3 direction, float maxLambda, out float lambda)
    {
        lambda = 0f;
        Corners(triangle, out var a, out var b, out var c);
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(direction, e2);

        // Positive exactly when the ray runs against the face's normal (e1 x e2), so back faces fall out here.
        var det = Vector3.Dot(e1, p);
        if (!(det > 1e-20f))
        {
            return false;
        }

        var inverse = 1f / det;
        var s = origin - a;
        var u = Vector3.Dot(s, p) * inverse;
        if (u < 0f || u > 1f)
        {
            return false;
        }

        var qv = Vector3.Cross(s, e1);
        var v = Vector3.Dot(direction, qv) * inverse;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        lambda = Vector3.Dot(e2, qv) * inverse;
        return lambda >= 0f && lambda < maxLambda;
    }

    private bool RunsBackAlong(int triangle, Vector3 p, Vector3 q)
    {
        var k = triangle * 3;
        const float weldSquared = WeldDistance * WeldDistance;
        for (var e = 0; e < 3; e++)
        {
            var from = _vertices[_corners[k + e]];
            var to = _vertices[_corners[k + ((e + 1) % 3)]];
            if (Vector3.DistanceSquared(from, q) <= weldSquared && Vector3.DistanceSquared(to, p) <= weldSquared)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The triangles that are not degenerate, in the order given: their corners, middles and boxes, and the box around the
    /// middles. Kept apart from the method that borrows the buffers: loops inside a try block run slower.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private static int Gather(Vector3[] vertices, ReadOnlySpan<int> indices, int[] corners, Vector3[] middles, Vector3[] boxes, out Vector3 low, out Vector3 high)
    {
        var count = 0;
        var lowest = new Vector3(float.PositiveInfinity);
        var highest = new Vector3(float.NegativeInfinity);
        ReadOnlySpan<Vector3> points = vertices;
        var given = indices.Length / 3;
        for (var t = 0; t < given; t++)
        {
            int ia = indices[t * 3], ib = indices[(t * 3) + 1], ic = indices[(t * 3) + 2];
            if ((uint)ia >= (uint)points.Length || (uint)ib >= (uint)points.Length || (uint)ic >= (uint)points.Length)
            {
                throw new ArgumentException($"Triangle {t} names a vertex outside the {vertices.Length} given.", nameof(indices));
            }

            var a = points[ia];
            var b = points[ib];
            var c = points[ic];
            var lengthSquared = Vector3.Cross(b - a, c - a).LengthSquared();
            var middle = (a + b + c) * (1f / 3f);
            if (!(lengthSquared > 1e-20f) || !float.IsFinite(lengthSquared) || !float.IsFinite(middle.X + middle.Y + middle.Z))
            {
                continue;
            }

            corners[count * 3] = ia;
            corners[(count * 3) + 1] = ib;
            corners[(count * 3) + 2] = ic;
            middles[count] = middle;
            boxes[count * 2] = Vector3.Min(a, Vector3.Min(b, c));
            boxes[(count * 2) + 1] = Vector3.Max(a, Vector3.Max(b, c));
            lowest = Vector3.Min(lowest, middle);
            highest = Vector3.Max(highest, middle);
            count++;
        }

        low = lowest;
        high = highest;
        return count;
    }

    /// <summary>
    /// Stores the triangles in the order of their middles along a space-filling curve (a Morton code), so that halving the
    /// list again and again splits space as well and a leaf's triangles lie side by side in memory. One counting sort on the
    /// code's top ten bits (a 10 x 10 x 10 grid over the middles) is enough: within a cell the triangles keep the order they
    /// came in, which for merged blocks is block by block. Their boxes go into <paramref name="ordered"/> in the same order.
    /// </summary>
    private void PutInCurveOrder(int[] corners, Vector3[] middles, Vector3[] boxes, Vector3[] ordered, int count, Vector3 low, Vector3 high)
    {
        var cells = ArrayPool<int>.Shared.Rent(count);

        // Not on the stack: a four-kilobyte stack buffer here costs more than the whole sort.
        var starts = ArrayPool<int>.Shared.Rent(CellCount);
        try
        {
            var extent = high - low;
            var scale = new Vector3(
                extent.X > 0f ? 1023f / extent.X : 0f,
                extent.Y > 0f ? 1023f / extent.Y : 0f,
                extent.Z > 0f ? 1023f / extent.Z : 0f);
            Array.Clear(starts, 0, CellCount);
            CountCells(middles.AsSpan(0, count), cells.AsSpan(0, count), starts, low, scale);
            var sum = 0;
            for (var cell = 0; cell < CellCount; cell++)
            {
                (starts[cell], sum) = (sum, sum + starts[cell]);
            }

            Scatter(cells.AsSpan(0, count), starts, corners, boxes, _corners, ordered);
        }
        finally
        {
            ArrayPool<int>.Shared.Return(cells);
            ArrayPool<int>.Shared.Return(starts);
        }
    }

    /// <summary>Each middle's cell, and how many fall in each cell.</summary>
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private static void CountCells(ReadOnlySpan<Vector3> middles, Span<int> cells, int[] starts, Vector3 low, Vector3 scale)
    {
        float lx = low.X, ly = low.Y, lz = low.Z, sx = scale.X, sy = scale.Y, sz = scale.Z;
        var run = 0;
        var length = 0;
        for (var i = 0; i < middles.Length && i < cells.Length; i++)
        {
            ref readonly var m = ref middles[i];

            // Clamped first, so the processor's own conversion gives what a checked one would, without its cost.
            var x = (uint)float.ConvertToIntegerNative<int>(MathF.Min(MathF.Max((m.X - lx) * sx, 0f), 1023f));
            var y = (uint)float.ConvertToIntegerNative<int>(MathF.Min(MathF.Max((m.Y - ly) * sy, 0f), 1023f));
            var z = (uint)float.ConvertToIntegerNative<int>(MathF.Min(MathF.Max((m.Z - lz) * sz, 0f), 1023f));
            var cell = (int)((Spread(x) | (Spread(y) << 1) | (Spread(z) << 2)) >> 20);
            cells[i] = cell;

            // A block's triangles mostly share a cell: counted in a register, not by adding to memory each time.
            if (cell != run)
            {
                starts[run] += length;
                run = cell;
                length = 0;
            }

            length++;
        }

        starts[run] += length;
    }

    /// <summary>Moves each triangle's corners and box to the next free place of its cell.</summary>
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private static void Scatter(ReadOnlySpan<int> cells, int[] starts, int[] corners, Vector3[] boxes, int[] sortedCorners, Vector3[] sortedBoxes)
    {
        var run = -1;
        var to = 0;
        for (var i = 0; i < cells.Length; i++, to++)
        {
            if (cells[i] != run)
            {
                if (run >= 0)
                {
                    starts[run] = to;
                }

                run = cells[i];
                to = starts[run];
            }

            sortedCorners[to * 3] = corners[i * 3];
            sortedCorners[(to * 3) + 1] = corners[(i * 3) + 1];
            sortedCorners[(to * 3) + 2] = corners[(i * 3) + 2];
            sortedBoxes[to * 2] = boxes[i * 2];
            sortedBoxes[(to * 2) + 1] = boxes[(i * 2) + 1];
        }
    }

    /// <summary>Spreads ten bits apart, two zero bits between each, for interleaving three axes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Spread(uint x)
    {
        x = (x | (x << 16)) & 0x030000FF;
        x = (x | (x << 8)) & 0x0300F00F;
        x = (x | (x << 4)) & 0x030C30C3;
        return (x | (x << 2)) & 0x09249249;
    }

    /// <summary>How many nodes halving <paramref name="count"/> triangles down to leaves of four or fewer makes.</summary>
    private static int NodesFor(int count)
    {
        if (count <= LeafSize)
        {
            return 1;
        }

        var half = count / 2;
        var left = NodesFor(half);
        return 1 + left + (count - half == half ? left : NodesFor(count - half));
    }

    /// <summary>
    /// Makes the node over triangles start to start + count, halving until four or fewer are left; returns its index.
    /// <paramref name="boxes"/> holds each triangle's lowest and highest corner in the order list's order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int BuildNode(int start, int count, Vector3[] boxes)
    {
        var index = _nodeCount++;
        if (count <= LeafSize)
        {
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            for (var t = start; t < start + count; t++)
            {
                min = Vector3.Min(min, boxes[t * 2]);
                max = Vector3.Max(max, boxes[(t * 2) + 1]);
            }

            _nodes[index] = new Node { Min = min, Max = max, Start = start, Count = count };
            return index;
        }

        var half = count / 2;
        var left = BuildNode(start, half, boxes);
        var right = BuildNode(start + half, count - half, boxes);
        _nodes[index] = new Node
        {
            Min = Vector3.Min(_nodes[left].Min, _nodes[right].Min),
            Max = Vector3.Max(_nodes[left].Max, _nodes[right].Max),
            Start = right,
            Count = 0,
        };
        return index;
    }

    /// <summary>A box of the tree: a leaf names its triangles in the order list, an inner node has its left child right after it.</summary>
    private struct Node
    {
        public Vector3 Min;
        public int Start;
        public Vector3 Max;
        public int Count;
    }
}
