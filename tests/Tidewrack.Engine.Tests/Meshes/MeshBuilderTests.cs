/*
 * Checks how MeshBuilder joins meshes: vertices are carried by each part's matrix, indices are
 * shifted past the vertices already there, and triangles go into the chosen sub-mesh. The tests
 * watch winding and normals closely, because mirroring and uneven scaling can spoil either one.
 * FaceAgreement measures that for a whole mesh, and AssertClose compares points with a small
 * tolerance. Build ends one mesh and leaves the builder empty for the next.
 */
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Engine.Tests.Meshes;

public sealed class MeshBuilderTests
{
    [Fact]
    public void Merged_meshes_keep_their_place_their_sub_mesh_and_their_tint()
    {
        var box = MeshShapes.Box(Vector3.One);
        var mesh = new MeshBuilder()
            .Add(box, Matrix4x4.CreateTranslation(5, 0, 0), subMesh: 1, tint: Colour.Red)
            .Add(box, Matrix4x4.Identity, subMesh: 0)
            .Build("merged");

        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(box.VertexCount * 2, mesh.VertexCount);
        // A sub-mesh is a list of indices, three to a triangle, into vertex arrays shared by the
        // whole mesh.
        Assert.Equal(box.TriangleCount, mesh.GetSubMesh(0).Length / 3);
        Assert.All(mesh.GetSubMesh(1), i => Assert.InRange(mesh.Positions[i].X, 4.5f, 5.5f));
        Assert.All(mesh.GetSubMesh(1), i => Assert.Equal(Colour.Red, mesh.Colours![i]));
        // One tinted part gives the whole mesh colours, so the untinted part is filled with white.
        // With no tint at all, Colours stays null, as a later test checks.
        Assert.All(mesh.GetSubMesh(0), i => Assert.Equal(Colour.White, mesh.Colours![i]));
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), mesh.Bounds.Min);
        // The boxes reach 0.5 around X = 0 and X = 5, so the merged bounds end at 5.5.
        Assert.Equal(new Vector3(5.5f, 0.5f, 0.5f), mesh.Bounds.Max);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(3f, 0.2f, 1f)]
    [InlineData(-1f, 1f, 1f)]
    public void Moved_scaled_or_mirrored_faces_still_wind_toward_their_normals(float sx, float sy, float sz)
    {
        var transform = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(1, 2, 3);
        var mesh = new MeshBuilder().Add(MeshShapes.Box(Vector3.One), transform).Build("box");
        var indices = mesh.Indices;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Positions[indices[t]], mesh.Positions[indices[t + 1]], mesh.Positions[indices[t + 2]]);
            // The cross product of two edges points to the side the triangle winds toward. A
            // mirroring scale such as -1 along X reverses it, so the builder must swap the winding
            // or this turns negative.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), mesh.Normals[indices[t]]) > 0);
        }
    }

    /// <summary>
    /// The room given to the constructor must not change the result, whether it is zero or set in
    /// advance.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(48, 72)]
    public void Merged_vertices_are_the_blocks_vertices_carried_by_their_matrices(int vertexRoom, int indexRoom)
    {
        var block = MeshShapes.Box(new Vector3(2, 0.2f, 2), "Floor");
        var left = Matrix4x4.CreateTranslation(-2, 0, 0);
        var turned = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(4, 1, 6);

        var merged = new MeshBuilder(vertexRoom, indexRoom).Add(block, left).Add(block, turned).Build("m");

        Assert.Equal(block.VertexCount * 2, merged.VertexCount);
        Assert.Equal(1, merged.SubMeshCount);
        Assert.Equal(block.TriangleCount * 2, merged.TriangleCount);
        Assert.Null(merged.Colours);
        for (var i = 0; i < block.VertexCount; i++)
        {
            AssertClose(Vector3.Transform(block.Positions[i], left), merged.Positions[i]);
            AssertClose(Vector3.Transform(block.Positions[i], turned), merged.Positions[block.VertexCount + i]);
            // A normal is a direction, so it takes the turn but not the translation.
            AssertClose(Vector3.TransformNormal(block.Normals[i], turned), merged.Normals[block.VertexCount + i]);
            Assert.Equal(block.Uvs[i], merged.Uvs[block.VertexCount + i]);
        }

        // The second block's vertices start after the first's, so each of its indices moves up by
        // the block's vertex count.
        Assert.Equal(block.Indices.Select(i => i + block.VertexCount), merged.Indices.Skip(block.Indices.Length));
        // The left block sets the minimum: X is -2 - 1 = -3, and the other block lies higher and
        // further along X and Z.
        AssertClose(new Vector3(-3, -0.1f, -1), merged.Bounds.Min);
    }

    [Theory]
    [InlineData(3f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(1f, 0.5f, -2f)]
    public void Scaled_and_mirrored_blocks_keep_unit_normals_on_the_same_side_of_their_triangles(float sx, float sy, float sz)
    {
        // The wedge slants, which a box does not. Its face points along (0, 1, -1); scaled by (1,
        // 0.5, -2), a normal moved like a point becomes (0, 0.5, 2), while the true one is along
        // (0, 2, 0.5). Their cosine is only about 0.47, so the 0.999 limit below catches it.
        var wedge = new Mesh("wedge", [new(0, 0, 0), new(1, 0, 0), new(0, 1, 1)], [0, 2, 1]);
        var block = MeshShapes.Box(new Vector3(2, 0.2f, 2));
        var matrix = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationZ(0.3f) * Matrix4x4.CreateTranslation(1, 2, 3);
        Mesh[] sources = [wedge, block];

        var merged = new MeshBuilder().Add(wedge, matrix).Add(block, matrix).Build("m");

        // The sources are listed in the order they are added, so triangle t means the same
        // triangle before and after.
        var before = sources.SelectMany(FaceAgreement).ToList();
        var after = FaceAgreement(merged).ToList();
        Assert.Equal(before.Count, after.Count);
        for (var t = 0; t < after.Count; t++)
        {
            // The sign tells which side of the triangle the normal is on, and the builder must
            // keep that side even under mirroring.
            Assert.Equal(Math.Sign(before[t]), Math.Sign(after[t]));
            Assert.True(Math.Abs(after[t]) > 0.999f, $"triangle {t}: {after[t]}");
        }

        Assert.All(merged.Normals, n => Assert.Equal(1f, n.Length(), 4));
    }

    [Fact]
    public void Every_sub_mesh_of_an_added_mesh_lands_in_the_chosen_list_and_a_build_starts_the_builder_afresh()
    {
        var block = MeshShapes.Box(Vector3.One);
        // Splits the box's 36 indices into two sub-meshes of six triangles each, over the same
        // vertices.
        var two = new Mesh("two", block.Positions, [block.GetSubMesh(0)[..18], block.GetSubMesh(0)[18..]], block.Normals, block.Uvs);
        var builder = new MeshBuilder(block.VertexCount, block.Indices.Length);

        var merged = builder.Add(two, Matrix4x4.Identity).Build("m");
        // Had the first mesh stayed in the builder, this one would have twice the vertices, some
        // of them near X = 0.
        var next = builder.Add(block, Matrix4x4.CreateTranslation(9, 0, 0)).Build("next");

        Assert.Equal(1, merged.SubMeshCount);
        Assert.Equal(block.Indices, merged.Indices);
        Assert.Equal(block.Positions, merged.Positions);
        Assert.Equal(block.VertexCount, next.VertexCount);
        Assert.All(next.Positions, p => Assert.InRange(p.X, 8.5f, 9.5f));
    }

    /// <summary>Per triangle, the cosine between its corner's normal and the cross product of its edges.</summary>
    private static IEnumerable<float> FaceAgreement(Mesh mesh)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            // Gives 1 when the normal points the way the triangle winds and -1 when it points the
            // other way. Only the first corner's normal is read, which is enough for flat faces.
            var face = Vector3.Normalize(Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]));
            yield return Vector3.Dot(face, Vector3.Normalize(mesh.Normals[idx[t]]));
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
