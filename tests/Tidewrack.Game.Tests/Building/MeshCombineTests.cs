/*
 * Checks how MeshCombine merges the block objects under one source object into a few meshes, drawn
 * and solid, under a result object. The constructor builds that pair beneath a holder; each test
 * fills the source through Block, merges through Combine and reads the result's children through
 * Combined. Later tests change blocks after a first merge and check what BlockChanged, Refresh or
 * a plain Destroy leaves. xUnit makes a new instance for each test, so the runtime and its objects
 * are not shared between tests, whereas the static Floor mesh is.
 */
using System.Globalization;
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Logging;
using Tidewrack.Engine.Maths;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Building;
using Tidewrack.Game.Content.Models;

namespace Tidewrack.Game.Tests.Building;

public sealed class MeshCombineTests : IDisposable
{
    /// <summary>
    /// The footprint equals the grid step of 2, so neighbours meet face to face and cover each
    /// other's sides completely. Each of the six faces is two triangles, which is why the tests
    /// halve TriangleCount to count faces. The top lies at y = 0.1, the height the rays expect to
    /// hit.
    /// </summary>
    private static readonly Mesh Floor = MeshShapes.Box(new Vector3(2, 0.2f, 2), "Floor");
    private readonly GameRuntime _runtime = new(new RuntimeOptions { LogToStandardError = false });
    private readonly MeshCombine _combine;
    private readonly SceneObject _source;
    private readonly SceneObject _result;

    public MeshCombineTests()
    {
        var holder = _runtime.CreateObject("Raft");
        _source = _runtime.CreateObject("Blocks", holder.Transform);
        _result = _runtime.CreateObject("Combined", holder.Transform);
        _combine = holder.Add(new MeshCombine { sourceGO = _source, resultGO = _result });
        // Local and world positions differ by (3, 0, 1): a block at local (2, 0, 0) is centred on
        // world (5, 0, 1). With the source at the origin, a result that was never moved would pass
        // the position checks.
        _source.Transform.Position = new Vector3(3, 0, 1);
    }

    public void Dispose() => _runtime.Dispose();

    [Fact]
    public void Blocks_of_one_material_give_one_object_per_area_of_ten_by_ten_tiles_named_after_the_source()
    {
        var wood = new Material("Wood Planks", Colour.White);
        for (var i = 0; i < 250; i++)
        {
            Block(wood, new Vector3(i % 16 * 2, 0, i / 16 * 2));
        }

        Combine();

        // Rows of 16, the last of 10: areas of 10 by 10, 6 by 10, 10 by 5 and a row of 10, 6 by 5.
        var combined = Combined();
        Assert.All(combined, o => Assert.Equal("CombinedMeshes_Blocks", o.Name));
        // Each part is one block, so the counts add up to the 250 placed. They are sorted
        // downwards because the order of the areas does not matter here.
        Assert.Equal([100, 60, 60, 30], combined.Select(o => o.Get<MeshDrawer>()!.Mesh!.Parts!.Count).Order().Reverse());
        Assert.False(_source.ActiveSelf);
        // The result takes over the source's position, so a part's translation equals its block's
        // local position. The lookups by translation depend on that.
        Assert.Equal(new Vector3(3, 0, 1), _result.Transform.Position);
        Assert.Equal(250, _combine.BlockCount);

        // A corner block, alone on two sides, keeps its faces there and sits where it was.
        var corner = combined.Select(o => o.Get<MeshDrawer>()!.Mesh!).Single(m => m.Parts!.Any(p => p.Transform.Translation == Vector3.Zero));
        var part = corner.Parts!.First(p => p.Transform.Translation == Vector3.Zero);
        // Neighbours at +X and +Z cover two of the six faces. The four left still span the whole
        // box, so its world bounds stay (3, 0, 1) plus or minus (1, 0.1, 1).
        Assert.Equal(4, part.Mesh.TriangleCount / 2);
        Assert.Equal(new BoundingBox(new Vector3(2, -0.1f, 0), new Vector3(4, 0.1f, 2)), Rounded(corner.Parts!.First(p => p.Transform.Translation == Vector3.Zero).Mesh.Bounds.Transformed(part.Transform * _result.Transform.LocalToWorld)));
    }

    [Fact]
    public void More_than_a_hundred_blocks_in_one_area_are_cut_into_runs_of_a_hundred()
    {
        var wood = new Material("Wood", Colour.White);
        // Block 123 lands at (6, 3, 4): column 3, storey 1, row 2. The storeys stand over the same
        // ten by ten tiles, so height opens no new area and the limit of a hundred alone splits
        // the objects.
        for (var i = 0; i < 250; i++)
        {
            // Three storeys of one area.
            Block(wood, new Vector3(i % 10 * 2, i / 100 * 3, i % 100 / 10 * 2));
        }

        Combine();

        // Not sorted, unlike the counts per area: the full runs must come first and the remainder
        // last.
        Assert.Equal([100, 100, 50], Combined().Select(o => o.Get<MeshDrawer>()!.Mesh!.Parts!.Count));
    }

    [Fact]
    public void Two_materials_give_separate_objects_named_after_the_first_word_and_the_numbers_so_far()
    {
        var wood = new Material("Wood Planks", Colour.White);
        var rope = new Material("Rope", Colour.White);
        // Fifteen tiles in a row cover columns 0 to 14 and cross into a second area at column 10,
        // which gives two wooden objects beside the one of rope.
        for (var i = 0; i < 15; i++)
        {
            Block(wood, new Vector3(i * 2, 0, 0));
        }

        Block(rope, new Vector3(0, 0, 4));

        Combine();

        var names = Combined().Select(o => o.Name).Order().ToList();
        Assert.Equal(3, names.Count);
        Assert.Matches("^CombinedMeshes_Rope_[0-9]+$", names[0]);
        Assert.Matches("^CombinedMeshes_Wood_[0-9]+$", names[1]);
        // The second wooden name is the first with a further number appended, in the form
        // CombinedMeshes_Wood_1_2 after CombinedMeshes_Wood_1. As a prefix of the other, the
        // shorter name sorts ahead of it.
        Assert.Matches("^" + names[1] + "_[0-9]+$", names[2]);
        Assert.Equal([rope, wood, wood], Combined().OrderBy(o => o.Name, StringComparer.Ordinal).Select(o => o.Get<MeshDrawer>()!.Material));
    }

    [Fact]
    public void A_block_with_two_materials_stops_combining_with_the_error_and_leaves_the_blocks_shown()
    {
        var wood = new Material("Wood", Colour.White);
        Block(wood, Vector3.Zero);
        // A valid merge first, so that the refused one has something to undo. Without it the
        // source would still be active and the result empty, and the checks at the end would pass
        // whatever the second merge did.
        Combine();
        Assert.Single(Combined());

        var two = Block(wood, new Vector3(2, 0, 0));
        two.Materials.Add(new Material("Rope", Colour.White));
        Combine();

        // The refusal goes to the log and Combine returns normally; an exception would have ended
        // the test before this line.
        Assert.True(_runtime.Log.Contains("Objects with multiple materials on the same mesh are not supported.", LogLevel.Error));
        Assert.True(_source.ActiveSelf);
        Assert.Equal(new Vector3(3, 0, 1), _source.Transform.Position);
        Assert.Empty(Combined());
    }

    [Fact]
    public void Inactive_blocks_are_left_out_and_blocks_whose_drawer_is_off_are_still_merged()
    {
        var wood = new Material("Wood", Colour.White);
        Block(wood, Vector3.Zero);
        Block(wood, new Vector3(4, 0, 0)).Object.SetActive(false);
        Block(wood, new Vector3(8, 0, 0)).Enabled = false;

        Combine();

        Assert.Equal(2, Combined().Single().Get<MeshDrawer>()!.Mesh!.Parts!.Count);
        // The two merged blocks are 8 apart and the inactive one between them covers nothing, so
        // no face is dropped and the vertices are exactly those of two floors.
        Assert.Equal(2 * Floor.VertexCount, Combined().Single().Get<MeshDrawer>()!.Mesh!.VertexCount);
    }

    /// <summary>
    /// One foundation is enough to decide the tag: Wall, Foundation, Wall gives Foundation. Without
    /// one, a tag shared by all the blocks is kept, and differing tags such as Wall and Roof give
    /// Untagged.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Foundation", "Foundation" }, "Foundation")]
    [InlineData(new[] { "Wall", "Foundation", "Wall" }, "Foundation")]
    [InlineData(new[] { "Wall", "Wall" }, "Wall")]
    [InlineData(new[] { "Wall", "Roof" }, "Untagged")]
    public void A_combined_mesh_keeps_its_blocks_shared_tag_and_is_foundation_when_it_holds_a_foundation_block(string[] tags, string expected)
    {
        var wood = new Material("Wood", Colour.White);
        for (var i = 0; i < tags.Length; i++)
        {
            Block(wood, new Vector3(i * 2, 0, 0)).Object.Tag = tags[i];
        }

        Combine();

        Assert.Equal(expected, Combined().Single().Tag);
    }

    [Fact]
    public void Faces_two_neighbours_cover_of_each_other_are_left_out_of_the_drawn_mesh_and_the_collider()
    {
        var wood = new Material("Wood", Colour.White);
        Block(wood, Vector3.Zero, collider: true);
        Block(wood, new Vector3(2, 0, 0), collider: true);
        Block(wood, new Vector3(0, 0, 2), collider: true);
        Block(wood, new Vector3(10, 0, 0), collider: true);

        Combine();

        // Two, three and two shared sides of six faces left; the lone one keeps all six.
        var mesh = Combined().Single().Get<MeshDrawer>()!.Mesh!;
        Assert.Equal(new[] { 4, 5, 5, 6 }, mesh.Parts!.Select(p => p.Mesh.TriangleCount / 2).Order());
        var collider = Combined().Single().Get<ColliderMesh>()!.Mesh!;
        // 4 + 5 + 5 + 6 = 20 faces, so the collider leaves out the same covered sides as the drawn
        // mesh.
        Assert.Equal(20, collider.TriangleCount / 2);

        // Solid where the blocks are, and along the seam between two of them.
        _runtime.RunFrame(0.02);
        // World x = 4 is the line where the blocks at local 0 and 2 meet, spanning 2 to 4 and 4 to
        // 6. The lone block is centred on x = 13, and x = 9 falls in the gap between 6 and 12.
        Assert.True(_runtime.Physics.RayCast(new Vector3(4, 5, 1), -Vector3.UnitY, 10, out var seam));
        Assert.Equal(0.1f, seam.Point.Y, 3);
        Assert.True(_runtime.Physics.RayCast(new Vector3(13, 5, 1), -Vector3.UnitY, 10, out _));
        Assert.False(_runtime.Physics.RayCast(new Vector3(9, 5, 1), -Vector3.UnitY, 10, out _));
    }

    [Fact]
    public void The_floor_next_to_a_floor_turned_a_quarter_keeps_its_planks_side_where_the_other_has_gaps()
    {
        var wood = new Material("Wood", Colour.White);
        var floor = RaftBlockModels.Floor();
        var straight = Block(wood, Vector3.Zero, mesh: floor);
        Block(wood, new Vector3(2, 0, 0), mesh: floor);
        // The turn is set before the merge because what is covered depends on how the planks and
        // gaps of both floors line up, not just on the tiles being adjacent.
        Block(wood, new Vector3(0, 0, 2), mesh: floor).Transform.LocalRotation = EulerAngles.ToQuaternion(new Vector3(0, 90, 0));

        Combine();

        var parts = Combined().Single().Get<MeshDrawer>()!.Mesh!.Parts!;
        var first = parts.Single(p => p.Transform.Translation == Vector3.Zero).Mesh;

        // Across +X it meets its twin: the outer plank's side and the three beams' ends go (8 triangles). Across +Z the
        // turned floor shows the side of its outer plank, a little short of the tile: the four middle plank ends go (8),
        // the two outer ones reach past it and stay; the turned one keeps its plank side, which our gaps do not cover.
        Assert.Equal(floor.TriangleCount - 8 - 8, first.TriangleCount);
        var turned = parts.Single(p => p.Transform.Translation == new Vector3(0, 0, 2)).Mesh;
        Assert.Equal(floor.TriangleCount, turned.TriangleCount);
        Assert.NotNull(straight);
    }

    [Fact]
    public void Every_floor_merged_into_the_raft_keeps_its_far_stand_in_the_planks_tops_over_the_dark_floor_and_nothing_below()
    {
        var wood = new Material("Wood", Colour.White);
        var floor = RaftBlockModels.Floor();
        for (var i = 0; i < 9; i++)
        {
            Block(wood, new Vector3(i % 3 * 2, 0, i / 3 * 2), mesh: floor);
        }

        Combine();

        var parts = Combined().Single().Get<MeshDrawer>()!.Mesh!.Parts!;
        Assert.Equal(9, parts.Count);
        Assert.All(parts, p => Assert.Same(floor.Far, p.Mesh.Far));
        Assert.Contains(parts, p => p.Mesh != floor);

        // From above the stand-in covers the whole tile as the floor does and reaches its deck; only the underside is below.
        var far = floor.Far!;
        Assert.Equal(16, far.TriangleCount);
        Assert.True(far.TriangleCount * 2 < parts.Min(p => p.Mesh.TriangleCount));
        Assert.Equal(FloorBlockModel.DeckHeight, far.Bounds.Max.Y, 3);
        Assert.Equal(2f, far.Bounds.Max.X - far.Bounds.Min.X, 3);
        Assert.Equal(2f, far.Bounds.Max.Z - far.Bounds.Min.Z, 3);
        var corners = far.GetSubMesh(0);
        for (var t = 0; t + 2 < corners.Length; t += 3)
        {
            var (a, b, c) = (far.Positions[corners[t]], far.Positions[corners[t + 1]], far.Positions[corners[t + 2]]);
            // The cross product of two edges gives the face's normal. Above 0.99 its Y part allows
            // a tilt of about 8 degrees, and Abs lets the face look up or down.
            Assert.True(MathF.Abs(Vector3.Normalize(Vector3.Cross(b - a, c - a)).Y) > 0.99f, "a stand-in face that is not flat");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Placing_and_removing_blocks_one_by_one_gives_what_a_full_combine_gives(int seed)
    {
        var wood = new Material("Wood", Colour.White);
        var rope = new Material("Rope", Colour.White);
        var floor = RaftBlockModels.Floor();
        // A xorshift state of zero would stay zero for good. The odd multiplier keeps the state
        // non-zero for a non-zero seed even when the product wraps, and one seed replays the same
        // steps on each run.
        var state = (uint)seed * 2654435761u;
        // Gives 0 to below - 1 and moves the state on. Adding, dropping or reordering a call
        // changes every later step of a seed. A below of zero would divide by zero, hence the
        // count check before a removal.
        int Next(int below)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (int)(state % (uint)below);
        }

        var placed = new List<MeshDrawer>();
        for (var i = 0; i < 120; i++)
        {
            placed.Add(Block(wood, new Vector3(i % 12 * 2, 0, i / 12 * 2), mesh: floor, collider: true));
        }

        Combine();
        for (var step = 0; step < 60; step++)
        {
            if (Next(3) == 0 && placed.Count > 0)
            {
                var gone = placed[Next(placed.Count)];
                placed.Remove(gone);
                gone.Object.Destroy();
                // Reported after Destroy with no frame in between, so BlockChanged has to accept a
                // block that is already on its way out and uncover its neighbours' sides.
                Changed(gone.Object);
            }
            else
            {
                // Some across the edge of an area, some turned, some of another material.
                var at = new Vector3((Next(18) - 2) * 2, 0, (Next(18) - 2) * 2);
                // Coordinates run from -4 to 30 in steps of 2, so a block can land below zero or
                // on a tile that is already taken.
                var block = Block(Next(8) == 0 ? rope : wood, at, mesh: floor, collider: true);
                block.Transform.LocalRotation = EulerAngles.ToQuaternion(new Vector3(0, 90 * Next(4), 0));
                placed.Add(block);
                // Reported only after the turn, so that the merge sees the block's final pose.
                Changed(block.Object);
            }
        }

        // Must be read before the full merge, which replaces the state under test.
        var oneByOne = Snapshot();
        Combine();
        Assert.Equal(Snapshot(), oneByOne);
    }

    [Fact]
    public void A_block_destroyed_without_a_word_leaves_the_combined_raft_after_its_frame()
    {
        var wood = new Material("Wood", Colour.White);
        Block(wood, Vector3.Zero, collider: true);
        var gone = Block(wood, new Vector3(2, 0, 0), collider: true);
        Combine();
        Assert.True(_combine.Holds(gone.Object));

        gone.Object.Destroy();
        // BlockChanged is not called, so the component has to notice the loss by itself while the
        // frames run.
        _runtime.RunFrame(0.02);
        _runtime.RunFrame(0.02);

        Assert.False(_combine.Holds(gone.Object));
        var mesh = Combined().Single().Get<MeshDrawer>()!.Mesh!;
        // The survivor had lost the side facing its neighbour. Six faces show that it was merged
        // anew, not just that the other block's part was dropped.
        Assert.Equal(6, mesh.Parts!.Single().Mesh.TriangleCount / 2);
        Assert.False(_runtime.Physics.RayCast(new Vector3(5, 5, 1), -Vector3.UnitY, 10, out _));
    }

    [Fact]
    public void Refresh_merges_only_the_areas_where_blocks_changed()
    {
        var wood = new Material("Wood", Colour.White);
        for (var i = 0; i < 400; i++)
        {
            Block(wood, new Vector3(i % 20 * 2, 0, i / 20 * 2));
        }

        Combine();
        // The mesh reference tells whether an area was merged again: an untouched area keeps the
        // same Mesh object.
        var before = Combined().ToDictionary(o => o, o => o.Get<MeshDrawer>()!.Mesh);
        _combine.Refresh();
        Assert.All(Combined(), o => Assert.Same(before[o], o.Get<MeshDrawer>()!.Mesh));

        // Column 20 opens an area of its own, and its neighbour in column 19 belongs to the area
        // before. An object missing from the earlier map yields null there, so a new area counts
        // as changed too.
        Block(wood, new Vector3(40, 0, 0));
        using (_runtime.Enter())
        {
            _combine.Refresh();
        }

        // The new block's own area and the one whose edge block it now covers.
        Assert.Equal(2, Combined().Count(o => !ReferenceEquals(before.GetValueOrDefault(o), o.Get<MeshDrawer>()!.Mesh)));
        Assert.Equal(401, _combine.BlockCount);
    }

    [Fact]
    public void Combining_again_keeps_the_raft_where_its_blocks_are_with_only_the_new_colliders_in_the_world()
    {
        var wood = new Material("Wood", Colour.White);
        for (var i = 0; i < 150; i++)
        {
            Block(wood, new Vector3(i % 10 * 2, 0, i / 10 * 2));
        }

        Combine();
        // The first merge switched the source off, so this block joins an inactive parent and must
        // still be merged. What leaves a block out is its own active switch.
        Block(wood, new Vector3(0, 0, 40));
        Combine();

        var combined = Combined();
        Assert.Equal(3, combined.Count);
        // These blocks have no collider of their own, so the count is one per combined object, and
        // a leftover from the first merge would raise it.
        Assert.Equal(3, _runtime.Physics.ColliderCount);

        // The last block of the first hundred and fifty, and the one added, both at their place under the source at (3, 0, 1).
        Assert.True(_runtime.Physics.RayCast(new Vector3(21, 5, 29), -Vector3.UnitY, 10, out var last));
        Assert.True(_runtime.Physics.RayCast(new Vector3(3, 5, 41), -Vector3.UnitY, 10, out var added));
        Assert.Equal(0.1f, last.Point.Y, 3);
        Assert.Equal(0.1f, added.Point.Y, 3);
        Assert.NotSame(last.Collider, added.Collider);

        // The old ones were gone from the drawing and the physics before the frame, not only after it.
        using (_runtime.Enter())
        {
            // Called directly, because the Combine helper also runs a frame, which could clear
            // away leftovers before they are counted.
            _combine.Combine();
        }

        Assert.Equal(3, _runtime.Drawing.Meshes.Count);
        Assert.Equal(3, _runtime.Physics.ColliderCount);
    }

    /// <summary>
    /// The boxes are compared without a tolerance, so float noise from the matrices is rounded away
    /// first.
    /// </summary>
    private static BoundingBox Rounded(BoundingBox b) =>
        new(new Vector3(MathF.Round(b.Min.X, 3), MathF.Round(b.Min.Y, 3), MathF.Round(b.Min.Z, 3)), new Vector3(MathF.Round(b.Max.X, 3), MathF.Round(b.Max.Y, 3), MathF.Round(b.Max.Z, 3)));

    /// <summary>
    /// Places a block relative to the source and returns its drawer, whose Object is the block.
    /// Nothing is merged here: the caller still has to go through Combine, Changed or Refresh.
    /// </summary>
    private MeshDrawer Block(Material material, Vector3 localPosition, Mesh? mesh = null, bool collider = false)
    {
        var block = _runtime.CreateObject("Floor", _source.Transform);
        block.Transform.LocalPosition = localPosition;
        if (collider)
        {
            block.Add(new ColliderBox { Size = new Vector3(2, 0.2f, 2) });
        }

        return block.Add(new MeshDrawer()).Set(mesh ?? Floor, material);
    }

    private void Combine()
    {
        using (_runtime.Enter())
        {
            _combine.Combine();
        }

        _runtime.RunFrame(0.02);
    }

    private void Changed(SceneObject block)
    {
        using (_runtime.Enter())
        {
            _combine.BlockChanged(block);
        }
    }

    /// <summary>What the combined raft is made of, object by object, in an order of its own.</summary>
    private List<string> Snapshot()
    {
        var inv = CultureInfo.InvariantCulture;
        return
        [
            .. Combined().Select(o =>
            {
                var mesh = o.Get<MeshDrawer>()!.Mesh!;
                // For a turn about Y, M11 is the cosine and M13 the negated sine, so the quarter
                // turns read as about (1, 0), (0, -1), (-1, 0) and (0, 1) and can be told apart.
                // Parts are listed as merged, so their order within an object counts.
                var parts = string.Join(";", mesh.Parts!.Select(p => string.Create(inv, $"{p.Mesh.TriangleCount}@{p.Transform.Translation}/{p.Transform.M11},{p.Transform.M13}")));
                var collider = o.Get<ColliderMesh>()!.Mesh!;
                // Following the indices writes out the corners triangle by triangle, so another
                // numbering of the vertices gives the same text, while another order of triangles
                // does not.
                var shape = string.Join(";", collider.Indices.Select(i => collider.Positions[i].ToString("0.000", inv)));
                // The object's name is left out because it can carry running numbers, which differ
                // between two merges of the same blocks.
                return $"{o.Get<MeshDrawer>()!.Material!.Name} {o.Tag} [{parts}] [{shape}]";
            }).Order(StringComparer.Ordinal),
        ];
    }

    /// <summary>
    /// A destroyed object may stay among the children until a frame has run, so it is filtered out.
    /// Snapshot relies on this, as it reads the result straight after changes.
    /// </summary>
    private List<SceneObject> Combined() => [.. _result.Transform.Children.Select(t => t.Object).Where(o => !o.IsDestroyed)];
}
