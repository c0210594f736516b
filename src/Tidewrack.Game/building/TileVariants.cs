using System.Numerics;
using System.Runtime.CompilerServices;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Game.Building;

/// <summary>
/// A runtime's block models as the combiner uses them: each model's side faces, found once, and each model without
/// the faces its neighbours cover, made once per set of covered faces and shared by every block that has the same.
/// A raft of one kind of floor needs at most sixteen of these, however big it grows.
/// </summary>
public sealed class TileVariants
{
    private readonly Dictionary<(Mesh Mesh, float Tile), TileSides> _sides = [];
    private readonly Dictionary<Key, Mesh> _variants = [];
    private readonly Dictionary<(Vector3 Size, Vector3 Centre), Mesh> _boxes = [];
    private readonly Dictionary<int[], int[]> _unions = new(SameTriangles.Instance);

    // The last answers: blocks come in runs of the same model with the same neighbours.
    private Key _lastKey;
    private Mesh? _lastVariant;
    private Mesh? _lastMesh;
    private float _lastTile;
    private TileSides? _lastSides;

    /// <summary>The combiner's list of the drawers it finds, kept for the runtime so each combine need not grow one anew.</summary>
    internal List<(MeshDrawer Drawer, Matrix4x4 Place)> Found { get; } = [];

    /// <summary>Models made so far, for the performance notes and tests.</summary>
    public int Count => _variants.Count;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public TileSides SidesOf(Mesh mesh, float tile)
    {
        if (ReferenceEquals(mesh, _lastMesh) && tile == _lastTile)
        {
            return _lastSides!;
        }

        if (!_sides.TryGetValue((mesh, tile), out var sides))
        {
            sides = TileSides.Of(mesh, tile);
            _sides[(mesh, tile)] = sides;
        }

        _lastMesh = mesh;
        _lastTile = tile;
        _lastSides = sides;
        return sides;
    }

    /// <summary>
    /// The model of <paramref name="sides"/> without the triangles in <paramref name="covered"/> (one list per side,
    /// null where nothing is covered); the model itself when nothing is.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Mesh Without(TileSides sides, int[]?[] covered)
    {
        ArgumentNullException.ThrowIfNull(sides);
        ArgumentNullException.ThrowIfNull(covered);
        var key = new Key(sides.Mesh, Empty(covered[0]), Empty(covered[1]), Empty(covered[2]), Empty(covered[3]));
        if (key.Side0 is null && key.Side1 is null && key.Side2 is null && key.Side3 is null)
        {
            return sides.Mesh;
        }

        if (_lastVariant is not null && key == _lastKey)
        {
            return _lastVariant;
        }

        if (!_variants.TryGetValue(key, out var variant))
        {
            variant = Reduce(sides.Mesh, covered);
            _variants[key] = variant;
        }

        _lastKey = key;
        _lastVariant = variant;
        return variant;
    }

    /// <summary>A box's surface as a mesh (for a collider merged with its neighbours'), one per size and centre.</summary>
    public Mesh Box(Vector3 size, Vector3 centre)
    {
        if (!_boxes.TryGetValue((size, centre), out var box))
        {
            var shape = MeshShapes.Box(size, "Collider box");
            box = new MeshBuilder(shape.VertexCount, shape.Indices.Length).Add(shape, Matrix4x4.CreateTranslation(centre)).Build("Collider box");
            _boxes[(size, centre)] = box;
        }

        return box;
    }

    /// <summary>
    /// The triangles of both lists (each in rising order), one list per set of triangles, so blocks with the same share
    /// one model; a list that holds the other is given back as it is.
    /// </summary>
    public int[] Union(int[] a, int[] b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var both = new List<int>(a.Length + b.Length);
        int i = 0, j = 0;
        while (i < a.Length || j < b.Length)
        {
            var next = j >= b.Length || (i < a.Length && a[i] <= b[j]) ? a[i] : b[j];
            both.Add(next);
            while (i < a.Length && a[i] == next)
            {
                i++;
            }

            while (j < b.Length && b[j] == next)
            {
                j++;
            }
        }

        if (both.Count == a.Length)
        {
            return a;
        }

        if (both.Count == b.Length)
        {
            return b;
        }

        int[] merged = [.. both];
        if (_unions.TryGetValue(merged, out var known))
        {
            return known;
        }

        _unions[merged] = merged;
        return merged;
    }

    private static int[]? Empty(int[]? list) => list is { Length: > 0 } ? list : null;

    /// <summary>A copy of the mesh with only the triangles not covered, and only the vertices they use.</summary>
    private static Mesh Reduce(Mesh mesh, int[]?[] covered)
    {
        var dropped = new HashSet<int>();
        foreach (var list in covered)
        {
            if (list is not null)
            {
                dropped.UnionWith(list);
            }
        }

        var positions = mesh.Positions;
        var map = new int[positions.Length];
        Array.Fill(map, -1);
        var kept = new List<int>();
        var subMeshes = new int[mesh.SubMeshCount][];
        var triangle = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var source = mesh.GetSubMesh(s);
            var indices = new List<int>(source.Length);
            for (var t = 0; t + 2 < source.Length; t += 3, triangle++)
            {
                if (dropped.Contains(triangle))
                {
                    continue;
                }

                for (var k = 0; k < 3; k++)
                {
                    var i = source[t + k];
                    if (map[i] < 0)
                    {
                        map[i] = kept.Count;
                        kept.Add(i);
                    }

                    indices.Add(map[i]);
                }
            }

            subMeshes[s] = [.. indices];
        }

        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colours = mesh.Colours;
        return new Mesh(
            mesh.Name,
            [.. kept.Select(i => positions[i])],
            subMeshes,
            [.. kept.Select(i => normals[i])],
            [.. kept.Select(i => uvs[i])],
            colours is null ? null : [.. kept.Select(i => colours[i])])
        {
            // The far stand-in has no side faces for a neighbour to cover.
            Far = mesh.Far,
        };
    }

    private sealed class SameTriangles : IEqualityComparer<int[]>
    {
        public static readonly SameTriangles Instance = new();

        public bool Equals(int[]? x, int[]? y) => x is null ? y is null : y is not null && x.AsSpan().SequenceEqual(y);

        public int GetHashCode(int[] obj)
        {
            var hash = new HashCode();
            hash.AddBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(obj.AsSpan()));
            return hash.ToHashCode();
        }
    }

    private readonly record struct Key(Mesh Mesh, int[]? Side0, int[]? Side1, int[]? Side2, int[]? Side3);
}
