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
        Assert.Equal(box.TriangleCount, mesh.GetSubMesh(0).Length / 3);
        Assert.All(mesh.GetSubMesh(1), i => Assert.InRange(mesh.Positions[i].X, 4.5f, 5.5f));
        Assert.All(mesh.GetSubMesh(1), i => Assert.Equal(Colour.Red, mesh.Colours![i]));
        Assert.All(mesh.GetSubMesh(0), i => Assert.Equal(Colour.White, mesh.Colours![i]));
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), mesh.Bounds.Min);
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
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), mesh.Normals[indices[t]]) > 0);
        }
    }
}
