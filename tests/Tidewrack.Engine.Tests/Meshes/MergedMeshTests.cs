/*
 * Checks that Mesh.Merge gives the same mesh as adding the parts to a MeshBuilder, but puts off
 * making the arrays until they are read. IsUnmade tells whether that has happened, so the order of
 * reads matters in these tests. A second test shows that physics can use a merged mesh in its
 * unmade state, and a third checks BoundingBox.Transformed, comparing it with the box around eight
 * moved corners.
 */
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Physics;

namespace Tidewrack.Engine.Tests.Meshes;

public sealed class MergedMeshTests
{
    private static readonly Mesh Block = new MeshBuilder().Add(MeshShapes.Box(new Vector3(2, 0.2f, 2)), Matrix4x4.Identity, tint: Colour.Red).Build("Block");

    /// <summary>
    /// Covers a moved tinted block, a turned untinted box and a mirrored block, so the merge has to
    /// handle mixed colours and reversed winding. Matrices apply from left to right: scale or turn
    /// first, then move.
    /// </summary>
    private static MeshPlacement[] Parts() =>
    [
        new(Block, Matrix4x4.CreateTranslation(-2, 0, 0)),
        new(MeshShapes.Box(Vector3.One), Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(4, 1, 6)),
        new(Block, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(0, 0, 3)),
    ];

    [Fact]
    public void A_merged_mesh_is_what_the_mesh_builder_makes_of_its_parts_once_its_arrays_are_read()
    {
        var parts = Parts();
        var built = new MeshBuilder();
        foreach (var (mesh, transform) in parts)
        {
            built.Add(mesh, transform);
        }

        var expected = built.Build("expected");
        var merged = Mesh.Merge("merged", parts);

        // Counts and bounds come from the parts; nothing is made until the arrays are read.
        Assert.True(merged.IsUnmade);
        Assert.Equal(expected.VertexCount, merged.VertexCount);
        Assert.Equal(expected.TriangleCount, merged.TriangleCount);
        Assert.Equal(expected.Bounds.Min, merged.Bounds.Min);
        Assert.Equal(expected.Bounds.Max, merged.Bounds.Max);

        // This read makes the arrays, so the checks on counts and bounds must stay above it to
        // prove that they don't.
        Assert.Equal(expected.Positions, merged.Positions);
        Assert.False(merged.IsUnmade);
        Assert.Equal(expected.Normals, merged.Normals);
        Assert.Equal(expected.Indices, merged.Indices);
        Assert.Equal(expected.Colours, merged.Colours);
    }

    [Fact]
    public void A_collider_of_a_merged_mesh_stands_where_its_parts_are_without_making_its_arrays()
    {
        using var runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        var merged = Mesh.Merge("merged", Parts());
        runtime.CreateObject("Raft").Add(new ColliderMesh { Mesh = merged });
        // The frame runs before the rays are cast, so that physics has taken in the new collider.
        runtime.RunFrame(0.02);

        // The mirrored block's faces still face out: a ray from above meets its top.
        Assert.True(runtime.Physics.RayCast(new Vector3(0, 5, 3), -Vector3.UnitY, 10, out var mirrored));
        // The block is 0.2 thick and centred on 0, so its top is at 0.1.
        Assert.Equal(0.1f, mirrored.Point.Y, 4);
        Assert.True(runtime.Physics.RayCast(new Vector3(4, 5, 6), -Vector3.UnitY, 10, out var turned));
        // The unit box is centred at height 1, so its top is at 1.5; the quarter turn doesn't
        // change that.
        Assert.Equal(1.5f, turned.Point.Y, 4);
        // This ray passes outside the parts, so nothing may be hit there.
        Assert.False(runtime.Physics.RayCast(new Vector3(2, 5, -3), -Vector3.UnitY, 10, out _));
        Assert.True(merged.IsUnmade);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.7f, 0.3f, 0.1f)]
    public void A_box_moved_by_a_matrix_is_the_box_around_its_moved_corners(float yaw, float pitch, float roll)
    {
        // The box is off centre and uneven on purpose of the check: a method that mixed up minimum
        // and maximum or two axes would give another result.
        var box = new BoundingBox(new Vector3(-1, -0.2f, 0.5f), new Vector3(3, 0.4f, 2));
        var m = Matrix4x4.CreateScale(2, 1, 0.5f) * Matrix4x4.CreateFromYawPitchRoll(yaw, pitch, roll) * Matrix4x4.CreateTranslation(5, -1, 2);
        Vector3[] corners =
        [
            .. from x in new[] { box.Min.X, box.Max.X }
               from y in new[] { box.Min.Y, box.Max.Y }
               from z in new[] { box.Min.Z, box.Max.Z }
               select Vector3.Transform(new Vector3(x, y, z), m),
        ];
        // With no rotation, X runs from -1 * 2 + 5 = 3 to 3 * 2 + 5 = 11. With rotation, any
        // corner may become the extreme, so the eight are all moved.
        var expected = BoundingBox.Of(corners);

        var moved = box.Transformed(m);

        Assert.True(Vector3.Distance(expected.Min, moved.Min) < 1e-4f);
        Assert.True(Vector3.Distance(expected.Max, moved.Max) < 1e-4f);
    }
}
