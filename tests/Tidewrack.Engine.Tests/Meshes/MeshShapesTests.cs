using System.Numerics;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Engine.Tests.Meshes;

public sealed class MeshShapesTests
{
    public static TheoryData<string> Shapes => ["box", "plane", "sphere", "cylinder"];

    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshShapes.Box(new Vector3(2, 1, 3)),
        "plane" => MeshShapes.Plane(4, 3),
        "sphere" => MeshShapes.Sphere(1.5f),
        "cylinder" => MeshShapes.Cylinder(0.5f, 2f),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    // Front faces wind so that (b - a) x (c - a) points out of the surface, the same rule Mesh.ComputeNormals uses:
    // in our left-handed world that is clockwise seen from the front, and the window culls the other side.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_winds_toward_its_normals(string shape)
    {
        var mesh = Make(shape);
        var indices = mesh.Indices;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Positions[indices[t]], mesh.Positions[indices[t + 1]], mesh.Positions[indices[t + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f)
            {
                continue; // the sphere's poles have collapsed triangles
            }

            var normal = mesh.Normals[indices[t]] + mesh.Normals[indices[t + 1]] + mesh.Normals[indices[t + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{shape}: triangle {t / 3} winds away from its normals");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Computed_normals_agree_with_the_given_ones(string shape)
    {
        var mesh = Make(shape);
        var computed = Mesh.ComputeNormals(mesh.Positions, [.. mesh.SubMeshes]);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            if (shape == "sphere" && MathF.Abs(mesh.Normals[i].Y) > 0.999f)
            {
                continue; // a pole vertex of the last segment touches only collapsed triangles
            }

            Assert.True(Vector3.Dot(mesh.Normals[i], computed[i]) > 0.1f, $"{shape}: vertex {i} given {mesh.Normals[i]}, computed {computed[i]}");
        }
    }
}
