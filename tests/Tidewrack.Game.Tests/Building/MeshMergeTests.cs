/*
 * Checks that MeshMerge.Merge joins placed meshes into one mesh with a single sub-mesh, laying the
 * vertices down block after block and shifting the indices to match. The tests carry the source
 * vertices through the same matrices and compare the outcome. FaceAgreement boils the facing of
 * each triangle down to one number, so scaled and mirrored blocks can be compared before and
 * after.
 */
using System.Numerics;
using Tidewrack.Engine.Geometry;
using Tidewrack.Game.Building;

namespace Tidewrack.Game.Tests.Building;

public sealed class MeshMergeTests
{
    private static readonly Mesh Block = MeshShapes.Box(new Vector3(2, 0.2f, 2), "Floor");

    [Fact]
    public void Merged_vertices_are_the_blocks_vertices_carried_by_their_matrices()
    {
        var left = Matrix4x4.CreateTranslation(-2, 0, 0);
        // System.Numerics treats vectors as rows, so the left factor applies first: the block
        // turns about its own centre and is then moved to (4, 1, 6).
        var turned = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(4, 1, 6);

        var merged = MeshMerge.Merge("m", [new PlacedMesh(Block, left), new PlacedMesh(Block, turned)]);

        Assert.Equal(Block.VertexCount * 2, merged.VertexCount);
        Assert.Equal(1, merged.SubMeshCount);
        Assert.Equal(Block.TriangleCount * 2, merged.TriangleCount);
        for (var i = 0; i < Block.VertexCount; i++)
        {
            AssertClose(Vector3.Transform(Block.Positions[i], left), merged.Positions[i]);
            AssertClose(Vector3.Transform(Block.Positions[i], turned), merged.Positions[Block.VertexCount + i]);
            AssertClose(Vector3.TransformNormal(Block.Normals[i], turned), merged.Normals[Block.VertexCount + i]);
            Assert.Equal(Block.Uvs[i], merged.Uvs[Block.VertexCount + i]);
        }

        // The second block's indices follow the first's, each raised by the first's vertex count,
        // so index 0 becomes Block.VertexCount.
        Assert.Equal(Block.Indices.Select(i => i + Block.VertexCount), merged.Indices.Skip(Block.Indices.Length));
        Assert.Equal(new Vector3(-3, -0.1f, -1), merged.Bounds.Min, new VectorComparer());
    }

    [Theory]
    [InlineData(3f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(1f, 0.5f, -2f)]
    public void Scaled_and_mirrored_blocks_keep_unit_normals_on_the_same_side_of_their_triangles(float sx, float sy, float sz)
    {
        // The slanted face has a normal along (0, 1, -1). Under the scale (1, 0.5, -2) it must
        // become (0, 2, 0.5), while scaling it like a position would give (0, 0.5, 2). The box's
        // normals lie along the axes and would not show the difference.
        var wedge = new Mesh("wedge", [new(0, 0, 0), new(1, 0, 0), new(0, 1, 1)], [0, 2, 1]);
        var matrix = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationZ(0.3f) * Matrix4x4.CreateTranslation(1, 2, 3);
        Mesh[] sources = [wedge, Block];

        var merged = MeshMerge.Merge("m", [.. sources.Select(s => new PlacedMesh(s, matrix))]);

        var before = sources.SelectMany(FaceAgreement).ToList();
        var after = FaceAgreement(merged).ToList();
        Assert.Equal(before.Count, after.Count);
        for (var t = 0; t < after.Count; t++)
        {
            // Mirroring turns the cross product of the edges round against the normal, so equal
            // signs mean the merge has made up for it. Pairing by t also needs the triangles to
            // keep their order.
            Assert.Equal(Math.Sign(before[t]), Math.Sign(after[t]));
            Assert.True(Math.Abs(after[t]) > 0.999f, $"triangle {t}: {after[t]}");
        }

        // FaceAgreement normalises the normals it reads, so a wrong length would go unseen without
        // this check.
        Assert.All(merged.Normals, n => Assert.Equal(1f, n.Length(), 4));
    }
    [Fact]
    public void Every_sub_mesh_of_a_block_lands_in_the_one_merged_list()
    {
        // The box's 36 indices are cut into two lists of six triangles over the same vertices, so
        // merging them in order must give back the box's own index list.
        var two = new Mesh("two", Block.Positions, [Block.GetSubMesh(0)[..18], Block.GetSubMesh(0)[18..]], Block.Normals, Block.Uvs);

        var merged = MeshMerge.Merge("m", [new PlacedMesh(two, Matrix4x4.Identity)]);

        Assert.Equal(1, merged.SubMeshCount);
        Assert.Equal(Block.Indices, merged.Indices);
    }

    /// <summary>Per triangle, the cosine between its corner's normal and the cross product of its edges.</summary>
    private static IEnumerable<float> FaceAgreement(Mesh mesh)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var face = Vector3.Normalize(Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]));
            yield return Vector3.Dot(face, Vector3.Normalize(mesh.Normals[idx[t]]));
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private sealed class VectorComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-4f;

        /// <summary>
        /// Two vectors that count as equal must share a hash, and equality within a tolerance
        /// leaves a constant as the simple way to ensure that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
