using System.Numerics;
using System.Runtime.CompilerServices;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;

namespace Tidewrack.Game.Building;

/// <summary>
/// Merges the raft's static blocks that share a material into a few large meshes with colliders and hides the separate
/// blocks. The raft is cut into square areas of <see cref="AreaTiles"/> by <see cref="AreaTiles"/> tiles, each merged
/// into meshes of its own (at most a hundred blocks each), so a change re-merges one area and what the camera cannot
/// see is not drawn. Faces that neighbouring blocks cover (two planks' ends that meet) are left out of the drawn mesh
/// and the collider alike. <see cref="Combine"/> merges everything again; <see cref="BlockChanged"/> re-merges only
/// what one placed or removed block touched, with the same result; <see cref="Refresh"/> finds the changes by itself.
/// A combined block that is destroyed leaves the combined meshes at the end of its frame even if nobody says so.
/// The loops over every block are compiled fully at their first call: a game runs them a few times, never long
/// enough to climb the compiler's tiers, and the first rebuild of a session should not pay for slow code.
/// </summary>
public sealed class MeshCombine : Component
{
    /// <summary>Tiles along each side of an area of the raft that is merged on its own.</summary>
    public const int AreaTiles = 10;

    private const int BatchLength = 100;
    private const string FoundationTag = "Foundation";

    /// <summary>The parent of the separate static blocks.</summary>
    public SceneObject? sourceGO;

    /// <summary>The parent of the combined meshes.</summary>
    public SceneObject? resultGO;

    /// <summary>The raft's grid step: blocks this far apart along their sides hide the faces of each other they cover.</summary>
    public float tileSize = 2f;

    private readonly Dictionary<MeshDrawer, CombinedBlock> _blocks = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, CombinedBlock> _cells = [];
    private readonly Dictionary<long, CombinedArea> _areas = [];
    private readonly List<Material> _materials = [];
    private readonly List<CombinedArea> _dirty = [];
    private readonly List<CombinedBlock> _reshape = [];
    private readonly int[]?[] _coveredScratch = new int[]?[TileSides.Count];
    private long _nextRank;
    private bool _combined;
    private bool _listening;
    private int _seenStamp;
    private string? _sourceName;
    private string? _singleName;

    /// <summary>Blocks merged now.</summary>
    public int BlockCount => _blocks.Count;

    /// <summary>Whether the separate block <paramref name="block"/> (or a mesh under it) is in the combined meshes.</summary>
    public bool Holds(SceneObject block)
    {
        ArgumentNullException.ThrowIfNull(block);
        var components = block.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshDrawer drawer && _blocks.ContainsKey(drawer))
            {
                return true;
            }
        }

        var children = block.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (Holds(children[i].Object))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Throws the combined meshes away and merges every separate static block again, then hides them.</summary>
    public void Combine()
    {
        if (sourceGO is null || resultGO is null)
        {
            return;
        }

        Listen();
        foreach (var child in resultGO.Transform.Children.ToArray())
        {
            // Out of the drawing and the physics at once: destroyed only, they would be drawn and collided with
            // beside the new ones until the end of the next frame.
            child.Object.SetActive(false);
            child.Object.Destroy();
        }

        _blocks.Clear();
        _cells.Clear();
        _areas.Clear();
        _materials.Clear();
        _dirty.Clear();
        _reshape.Clear();
        _combined = false;
        _nextRank = 0;

        var variants = Runtime.Statics.Get<TileVariants>();
        var found = variants.Found;
        found.Clear();
        Collect(sourceGO.Transform, Matrix4x4.Identity, found);
        foreach (var (drawer, _) in found)
        {
            if (drawer.Materials.Count > 1)
            {
                found.Clear();
                sourceGO.SetActive(true);
                Runtime.Log.Error("Objects with multiple materials on the same mesh are not supported.");
                return;
            }
        }

        _blocks.EnsureCapacity(found.Count);
        _cells.EnsureCapacity(found.Count);
        foreach (var (drawer, place) in found)
        {
            // Every block is shown anew below anyway: no need to look for its neighbours one by one.
            Join(new CombinedBlock(drawer, drawer.Mesh!, drawer.Materials[0], place, _nextRank++, tileSize), variants, touchNeighbours: false);
        }

        found.Clear();
        _combined = true;
        PlaceResult();
        Flush();
        sourceGO.SetActive(false);
    }

    /// <summary>
    /// The separate block <paramref name="block"/> was placed under the source, removed from it or destroyed (call it
    /// after the change): only its area, and its neighbours' where the faces they hide changed, are merged again,
    /// at once. Before the first combine it combines everything.
    /// </summary>
    public void BlockChanged(SceneObject block)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (sourceGO is null || resultGO is null)
        {
            return;
        }

        if (!_combined)
        {
            Combine();
            return;
        }

        var placed = PlaceUnderSource(block, out var place);
        if (Take(block, placed, place))
        {
            Flush();
        }
    }

    /// <summary>
    /// Brings the combined meshes in step with the separate blocks: every block is looked at, and only the areas
    /// where one was added, removed or moved are merged again. Before the first combine it combines everything.
    /// </summary>
    public void Refresh()
    {
        if (sourceGO is null || resultGO is null)
        {
            return;
        }

        if (!_combined)
        {
            Combine();
            return;
        }

        _seenStamp++;
        var variants = Runtime.Statics.Get<TileVariants>();
        var found = variants.Found;
        found.Clear();
        Collect(sourceGO.Transform, Matrix4x4.Identity, found);
        foreach (var (drawer, _) in found)
        {
            if (drawer.Materials.Count > 1)
            {
                found.Clear();
                Combine();
                return;
            }
        }

        foreach (var (drawer, place) in found)
        {
            Update(drawer, place, variants);
        }

        found.Clear();
        List<CombinedBlock>? gone = null;
        foreach (var block in _blocks.Values)
        {
            if (block.Seen != _seenStamp)
            {
                (gone ??= []).Add(block);
            }
        }

        foreach (var block in gone ?? [])
        {
            Leave(block);
        }

        if (resultGO.Transform.Position != sourceGO.Transform.Position || resultGO.Transform.Rotation != sourceGO.Transform.Rotation)
        {
            PlaceResult();
        }

        Flush();
    }

    protected override void LateTick()
    {
        // Blocks destroyed without a word leave at the end of their frame; their areas are merged again here.
        if (_dirty.Count > 0 || _reshape.Count > 0)
        {
            Flush();
        }
    }

    protected override void OnDestroyed()
    {
        if (_listening)
        {
            Runtime.Objects.ComponentDestroyed -= OnComponentDestroyed;
            _listening = false;
        }
    }

    private void Listen()
    {
        if (!_listening)
        {
            Runtime.Objects.ComponentDestroyed += OnComponentDestroyed;
            _listening = true;
        }
    }

    private void OnComponentDestroyed(Component component)
    {
        if (component is MeshDrawer drawer && !Object.IsDestroyed && _blocks.TryGetValue(drawer, out var block))
        {
            Leave(block);
        }
    }

    /// <summary>Looks at every mesh of one block object and below it; false when combining had to start over.</summary>
    private bool Take(SceneObject block, bool placed, Matrix4x4 place)
    {
        var components = block.Components;
        var variants = Runtime.Statics.Get<TileVariants>();
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not MeshDrawer drawer)
            {
                continue;
            }

            if (placed && !drawer.IsDestroyed && drawer.Mesh is not null && drawer.Materials.Count > 0)
            {
                if (drawer.Materials.Count > 1)
                {
                    Combine();
                    return false;
                }

                Update(drawer, place, variants);
            }
            else if (_blocks.TryGetValue(drawer, out var member))
            {
                Leave(member);
            }
        }

        var children = block.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var live = placed && !child.Object.IsDestroyed && child.Object.ActiveSelf;
            if (!Take(child.Object, live, live ? child.LocalMatrix * place : place))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A drawer found under the source: joins, stays, or joins again where it changed.</summary>
    private void Update(MeshDrawer drawer, Matrix4x4 place, TileVariants variants)
    {
        var mesh = drawer.Mesh!;
        var material = drawer.Materials[0];
        var rank = _nextRank;
        if (_blocks.TryGetValue(drawer, out var member))
        {
            if (ReferenceEquals(member.Mesh, mesh) && ReferenceEquals(member.Material, material) && member.Place == place)
            {
                member.Seen = _seenStamp;
                return;
            }

            rank = member.Rank;
            Leave(member);
        }
        else
        {
            _nextRank++;
        }

        Join(new CombinedBlock(drawer, mesh, material, place, rank, tileSize) { Seen = _seenStamp }, variants, touchNeighbours: true);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Join(CombinedBlock block, TileVariants variants, bool touchNeighbours)
    {
        block.Sides = variants.SidesOf(block.Mesh, tileSize);
        block.Collision = CollisionOf(block, variants);
        _blocks[block.Drawer] = block;
        if (_cells.TryGetValue(block.Cell, out var first))
        {
            block.NextInCell = first;
        }

        _cells[block.Cell] = block;
        var area = AreaOf(block.Material, block.AreaX, block.AreaZ, create: true)!;
        area.Add(block);
        MarkDirty(area);
        Queue(block);
        if (touchNeighbours && block.Tiles)
        {
            for (var s = 0; s < TileSides.Count; s++)
            {
                for (var other = Cell(block.CellAcross(block.WorldSide(s))); other is not null; other = other.NextInCell)
                {
                    Queue(other);
                }
            }
        }
    }

    private void Leave(CombinedBlock block)
    {
        _blocks.Remove(block.Drawer);
        if (_cells.TryGetValue(block.Cell, out var first))
        {
            if (ReferenceEquals(first, block))
            {
                if (block.NextInCell is { } next)
                {
                    _cells[block.Cell] = next;
                }
                else
                {
                    _cells.Remove(block.Cell);
                }
            }
            else
            {
                for (var b = first; b.NextInCell is not null; b = b.NextInCell)
                {
                    if (ReferenceEquals(b.NextInCell, block))
                    {
                        b.NextInCell = block.NextInCell;
                        break;
                    }
                }
            }
        }

        block.NextInCell = null;
        if (AreaOf(block.Material, block.AreaX, block.AreaZ, create: false) is { } area)
        {
            area.Remove(block);
            MarkDirty(area);
        }

        if (block.Tiles)
        {
            for (var s = 0; s < TileSides.Count; s++)
            {
                for (var other = Cell(block.CellAcross(block.WorldSide(s))); other is not null; other = other.NextInCell)
                {
                    Queue(other);
                }
            }
        }
    }

    private CombinedBlock? Cell(long cell) => _cells.TryGetValue(cell, out var first) ? first : null;

    private void Queue(CombinedBlock block)
    {
        if (!block.Queued)
        {
            block.Queued = true;
            _reshape.Add(block);
        }
    }

    private void MarkDirty(CombinedArea area)
    {
        if (!area.Dirty)
        {
            area.Dirty = true;
            _dirty.Add(area);
        }
    }

    /// <summary>Merges again every area whose blocks changed, after showing anew the blocks whose neighbours changed.</summary>
    private void Flush()
    {
        if (_reshape.Count > 0)
        {
            var variants = Runtime.Statics.Get<TileVariants>();
            foreach (var block in _reshape)
            {
                block.Queued = false;

                // A block that left meanwhile is not shown at all.
                if (_blocks.TryGetValue(block.Drawer, out var member) && ReferenceEquals(member, block) && Reshape(block, variants)
                    && AreaOf(block.Material, block.AreaX, block.AreaZ, create: false) is { } area)
                {
                    MarkDirty(area);
                }
            }

            _reshape.Clear();
        }

        if (_dirty.Count == 0)
        {
            return;
        }

        var numbers = Runtime.Statics.Get<CombinedMeshNumbers>();
        foreach (var area in _dirty)
        {
            area.Dirty = false;
            Merge(area, numbers);
            if (area.Blocks.Count == 0)
            {
                _areas.Remove(AreaKey(area.Material, area.X, area.Z));
            }
        }

        _dirty.Clear();
        Rename();
    }

    /// <summary>The block's drawn mesh and collider shapes without the faces its neighbours cover; true when any changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Reshape(CombinedBlock block, TileVariants variants)
    {
        if (!block.Tiles)
        {
            return false;
        }

        var shown = variants.Without(block.Sides!, Covered(block, block.Sides!, variants, collision: false));
        var changed = !ReferenceEquals(shown, block.Shown);
        block.Shown = shown;
        var parts = block.Collision;
        for (var i = 0; i < parts.Length; i++)
        {
            var partShown = variants.Without(parts[i].Sides, Covered(block, parts[i].Sides, variants, collision: true));
            changed |= !ReferenceEquals(partShown, parts[i].Shown);
            parts[i].Shown = partShown;
        }

        return changed;
    }

    /// <summary>
    /// For each side of the block, the triangles of <paramref name="sides"/> that the neighbours across it cover with
    /// their drawn models, or with their collider shapes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int[]?[] Covered(CombinedBlock block, TileSides sides, TileVariants variants, bool collision)
    {
        var covered = _coveredScratch;
        for (var s = 0; s < TileSides.Count; s++)
        {
            covered[s] = null;
            var worldSide = block.WorldSide(s);
            for (var other = Cell(block.CellAcross(worldSide)); other is not null; other = other.NextInCell)
            {
                var facing = other.Tiles ? other.SideFacing((worldSide + 2) % TileSides.Count) : -1;
                if (facing < 0)
                {
                    continue;
                }

                if (!collision)
                {
                    covered[s] = With(covered[s], sides.CoveredBy(s, other.Sides!, facing), variants);
                    continue;
                }

                foreach (var part in other.Collision)
                {
                    covered[s] = With(covered[s], sides.CoveredBy(s, part.Sides, facing), variants);
                }
            }
        }

        return covered;
    }

    private static int[]? With(int[]? soFar, int[] more, TileVariants variants) =>
        more.Length == 0 ? soFar : soFar is null ? more : variants.Union(soFar, more);

    /// <summary>The collider shapes the block adds: its solid boxes and meshes; a block without a collider adds its drawn mesh.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private CollisionPart[] CollisionOf(CombinedBlock block, TileVariants variants)
    {
        var components = block.Object.Components;
        CollisionPart[]? parts = null;
        var any = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ColliderShape shape || shape.IsDestroyed)
            {
                continue;
            }

            any = true;
            var mesh = shape.IsTrigger ? null : shape switch
            {
                ColliderBox box => variants.Box(box.Size, box.Centre),
                ColliderMesh { Mesh: { } own } => own,
                _ => null,
            };
            if (mesh is not null)
            {
                var part = new CollisionPart(mesh, variants.SidesOf(mesh, tileSize));
                parts = parts is null ? [part] : [.. parts, part];
            }
        }

        return parts ?? (any ? [] : [new CollisionPart(block.Mesh, block.Sides!)]);
    }

    /// <summary>The area's blocks in runs of at most a hundred, one combined object each, made or remade.</summary>
    private void Merge(CombinedArea area, CombinedMeshNumbers numbers)
    {
        var runs = (area.Blocks.Count + BatchLength - 1) / BatchLength;
        while (area.Batches.Count > runs)
        {
            var last = area.Batches[^1];
            area.Batches.RemoveAt(area.Batches.Count - 1);
            last.Object.SetActive(false);
            last.Object.Destroy();
        }

        for (var r = 0; r < runs; r++)
        {
            var first = r * BatchLength;
            var count = Math.Min(BatchLength, area.Blocks.Count - first);
            var drawn = new MeshPlacement[count];
            var shapes = 0;
            for (var i = 0; i < count; i++)
            {
                var block = area.Blocks[first + i];
                drawn[i] = new MeshPlacement(block.Shown, block.Place);
                shapes += block.Collision.Length;
            }

            var solid = new MeshPlacement[shapes];
            shapes = 0;
            for (var i = 0; i < count; i++)
            {
                var block = area.Blocks[first + i];
                foreach (var part in block.Collision)
                {
                    solid[shapes++] = new MeshPlacement(part.Shown, block.Place);
                }
            }

            var mesh = Mesh.Merge("CombinedMesh", drawn);
            var shape = Mesh.Merge("CombinedCollider", solid);
            var tag = TagOf(area.Blocks, first, count);
            if (r < area.Batches.Count)
            {
                var batch = area.Batches[r];
                batch.Number = numbers.Next();
                batch.Object.Tag = tag;
                batch.Object.Get<MeshDrawer>()!.Set(mesh, area.Material);
                batch.Object.Get<ColliderMesh>()!.Mesh = shape;
                continue;
            }

            var obj = Runtime.CreateObject("CombinedMeshes", resultGO!.Transform);
            obj.IsStatic = true;
            obj.Tag = tag;
            obj.Add(new MeshDrawer()).Set(mesh, area.Material);
            obj.Add(new ColliderMesh { Mesh = shape });
            area.Batches.Add(new CombinedBatch(obj) { Number = numbers.Next() });
        }
    }

    /// <summary>
    /// Names every combined object: "CombinedMeshes_" and the source's name while all blocks share one material, else the
    /// material's first word followed by the numbers of its meshes so far, in the order of its areas.
    /// </summary>
    private void Rename()
    {
        Material? only = null;
        var several = false;
        foreach (var area in _areas.Values)
        {
            several |= only is not null && !ReferenceEquals(only, area.Material);
            only ??= area.Material;
        }

        if (!several)
        {
            if (!ReferenceEquals(_sourceName, sourceGO!.Name))
            {
                _sourceName = sourceGO.Name;
                _singleName = "CombinedMeshes_" + _sourceName;
            }

            foreach (var area in _areas.Values)
            {
                foreach (var batch in area.Batches)
                {
                    batch.Object.Name = _singleName!;
                }
            }

            return;
        }

        // Materials in the order a full combine first meets them; areas in a fixed order of their own.
        var order = _materials.Where(m => _areas.Values.Any(a => ReferenceEquals(a.Material, m))).Select(m => (Material: m, First: _areas.Values.Where(a => ReferenceEquals(a.Material, m) && a.Blocks.Count > 0).Select(a => a.Blocks[0].Rank).DefaultIfEmpty(long.MaxValue).Min())).OrderBy(m => m.First);
        var areas = _areas.Values.OrderBy(a => a.X).ThenBy(a => a.Z).ToList();
        foreach (var (material, _) in order)
        {
            var space = material.Name.IndexOf(' ', StringComparison.Ordinal);
            var word = space >= 0 ? material.Name[..space] : material.Name;
            foreach (var area in areas)
            {
                if (!ReferenceEquals(area.Material, material))
                {
                    continue;
                }

                foreach (var batch in area.Batches)
                {
                    word += "_" + batch.Number;
                    batch.Object.Name = "CombinedMeshes_" + word;
                }
            }
        }
    }

    /// <summary>The combined objects stand where the source does, under the raft holder.</summary>
    private void PlaceResult()
    {
        resultGO!.Transform.SetParent(Transform, keepWorldPose: true);
        resultGO.Transform.SetPositionAndRotation(sourceGO!.Transform.Position, sourceGO.Transform.Rotation);
    }

    private CombinedArea? AreaOf(Material material, int x, int z, bool create)
    {
        var key = AreaKey(material, x, z, create);
        if (!_areas.TryGetValue(key, out var area) && create)
        {
            area = new CombinedArea(material, x, z);
            _areas[key] = area;
        }

        return area;
    }

    /// <summary>An area's key: its material's number among the materials met, and its place, packed.</summary>
    private long AreaKey(Material material, int x, int z, bool add = false)
    {
        var index = _materials.IndexOf(material);
        if (index < 0 && add)
        {
            _materials.Add(material);
            index = _materials.Count - 1;
        }

        return ((long)index << 48) + ((long)x << 24) + z;
    }

    /// <summary>
    /// The drawers of the source's active descendants (active by themselves, whatever the source is), in hierarchy
    /// order, each with the matrix from its mesh to the source's axes.
    /// </summary>
    private void Collect(Transform parent, Matrix4x4 parentPlace, List<(MeshDrawer, Matrix4x4)> into)
    {
        var children = parent.Children;
        var direct = ReferenceEquals(parent, sourceGO!.Transform);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var obj = child.Object;
            if (obj.IsDestroyed || !obj.ActiveSelf || ReferenceEquals(obj, resultGO))
            {
                continue;
            }

            var place = direct ? child.LocalMatrix : child.LocalMatrix * parentPlace;
            var components = obj.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is MeshDrawer drawer && !drawer.IsDestroyed && drawer.Mesh is not null && drawer.Materials.Count > 0)
                {
                    into.Add((drawer, place));
                }
            }

            if (child.ChildCount > 0)
            {
                Collect(child, place, into);
            }
        }
    }

    /// <summary>Whether the object stands under the source, active by itself all the way up, and its matrix to the source.</summary>
    private bool PlaceUnderSource(SceneObject obj, out Matrix4x4 place)
    {
        place = Matrix4x4.Identity;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, sourceGO!.Transform))
            {
                return true;
            }

            if (t.Object.IsDestroyed || !t.Object.ActiveSelf || ReferenceEquals(t.Object, resultGO))
            {
                return false;
            }

            place *= t.LocalMatrix;
        }

        return false;
    }

    /// <summary>
    /// A combined mesh stands in for its blocks: it keeps the tag they share, and one holding a foundation block
    /// is foundation (swimmers climb out onto it), whatever else is merged with it.
    /// </summary>
    private static string TagOf(List<CombinedBlock> blocks, int first, int count)
    {
        var shared = blocks[first].Object.Tag;
        var same = true;
        for (var i = first; i < first + count; i++)
        {
            var obj = blocks[i].Object;
            if (obj.CompareTag(FoundationTag))
            {
                return FoundationTag;
            }

            same &= obj.CompareTag(shared);
        }

        return same ? shared : SceneObject.Untagged;
    }
}

/// <summary>Numbers for combined meshes, unique within one runtime.</summary>
public sealed class CombinedMeshNumbers
{
    private int _last;

    public int Next() => ++_last;
}
