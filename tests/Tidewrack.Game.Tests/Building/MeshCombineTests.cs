using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Logging;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Building;

namespace Tidewrack.Game.Tests.Building;

public sealed class MeshCombineTests : IDisposable
{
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
        _source.Transform.Position = new Vector3(3, 0, 1);
    }

    public void Dispose() => _runtime.Dispose();

    [Fact]
    public void Blocks_of_one_material_give_one_object_per_hundred_named_after_the_source()
    {
        var wood = new Material("Wood Planks", Colour.White);
        for (var i = 0; i < 250; i++)
        {
            Block(wood, new Vector3(i % 16 * 2, 0, i / 16 * 2));
        }

        Combine();

        var combined = Combined();
        Assert.Equal(["CombinedMeshes_Blocks", "CombinedMeshes_Blocks", "CombinedMeshes_Blocks"], combined.Select(o => o.Name));
        Assert.Equal([100, 100, 50], combined.Select(o => o.Get<MeshDrawer>()!.Mesh!.VertexCount / Floor.VertexCount));
        Assert.All(combined, o => Assert.Same(o.Get<MeshDrawer>()!.Mesh, o.Get<ColliderMesh>()!.Mesh));
        Assert.False(_source.ActiveSelf);
        Assert.Equal(new Vector3(3, 0, 1), _result.Transform.Position);
        var firstBlock = combined[0].Get<MeshDrawer>()!;
        Assert.Equal(Vector3.Transform(Floor.Positions[0], Matrix4x4.CreateTranslation(3, 0, 1)), Vector3.Transform(firstBlock.Mesh!.Positions[0], combined[0].Transform.LocalToWorld));
    }

    [Fact]
    public void Two_materials_give_separate_objects_named_after_the_first_word_and_the_numbers_so_far()
    {
        var wood = new Material("Wood Planks", Colour.White);
        var rope = new Material("Rope", Colour.White);
        for (var i = 0; i < 150; i++)
        {
            Block(wood, new Vector3(i * 2, 0, 0));
        }

        Block(rope, new Vector3(0, 0, 4));

        Combine();

        var names = Combined().Select(o => o.Name).ToList();
        Assert.Equal(3, names.Count);
        Assert.Matches("^CombinedMeshes_Wood_[0-9]+$", names[0]);
        Assert.Matches("^" + names[0] + "_[0-9]+$", names[1]);
        Assert.Matches("^CombinedMeshes_Rope_[0-9]+$", names[2]);
        Assert.Equal([wood, wood, rope], Combined().Select(o => o.Get<MeshDrawer>()!.Material));
    }

    [Fact]
    public void A_block_with_two_materials_stops_combining_with_the_error_and_leaves_the_blocks_shown()
    {
        var wood = new Material("Wood", Colour.White);
        Block(wood, Vector3.Zero);
        Combine();
        Assert.Single(Combined());

        var two = Block(wood, new Vector3(2, 0, 0));
        two.Materials.Add(new Material("Rope", Colour.White));
        Combine();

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
        Block(wood, new Vector3(2, 0, 0)).Object.SetActive(false);
        Block(wood, new Vector3(4, 0, 0)).Enabled = false;

        Combine();

        Assert.Equal(2 * Floor.VertexCount, Combined().Single().Get<MeshDrawer>()!.Mesh!.VertexCount);
    }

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
    public void Combining_again_keeps_the_raft_where_its_blocks_are_with_only_the_new_colliders_in_the_world()
    {
        var wood = new Material("Wood", Colour.White);
        for (var i = 0; i < 150; i++)
        {
            Block(wood, new Vector3(i % 10 * 2, 0, i / 10 * 2));
        }

        Combine();
        Block(wood, new Vector3(0, 0, 40));
        Combine();

        var combined = Combined();
        Assert.Equal(2, combined.Count);
        Assert.Equal(2, _runtime.Physics.ColliderCount);
        Assert.Equal(
            Vector3.Transform(Floor.Positions[0], Matrix4x4.CreateTranslation(3, 0, 1)),
            Vector3.Transform(combined[0].Get<MeshDrawer>()!.Mesh!.Positions[0], combined[0].Transform.LocalToWorld));

        // The last block of the first hundred and fifty, and the one added, both at their place under the source at (3, 0, 1).
        Assert.True(_runtime.Physics.RayCast(new Vector3(21, 5, 29), -Vector3.UnitY, 10, out var last));
        Assert.True(_runtime.Physics.RayCast(new Vector3(3, 5, 41), -Vector3.UnitY, 10, out var added));
        Assert.Equal(0.1f, last.Point.Y, 3);
        Assert.Equal(0.1f, added.Point.Y, 3);
        Assert.Same(combined[1].Get<ColliderMesh>(), last.Collider);
        Assert.Same(combined[1].Get<ColliderMesh>(), added.Collider);

        // The old ones were gone from the drawing and the physics before the frame, not only after it.
        using (_runtime.Enter())
        {
            _combine.Combine();
        }

        Assert.Equal(2, _runtime.Drawing.Meshes.Count);
        Assert.Equal(2, _runtime.Physics.ColliderCount);
    }

    private MeshDrawer Block(Material material, Vector3 localPosition)
    {
        var block = _runtime.CreateObject("Floor", _source.Transform);
        block.Transform.LocalPosition = localPosition;
        return block.Add(new MeshDrawer()).Set(Floor, material);
    }

    private void Combine()
    {
        using (_runtime.Enter())
        {
            _combine.Combine();
        }

        _runtime.RunFrame(0.02);
    }

    private List<SceneObject> Combined() => [.. _result.Transform.Children.Select(t => t.Object).Where(o => !o.IsDestroyed)];
}
