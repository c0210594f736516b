using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidewrack.Engine.Geometry;
using Tidewrack.Game.Building;

namespace Tidewrack.Benchmarks.Game;

/// <summary>
/// Merging a raft of 1,000 floor blocks of one material into meshes of at most 100 blocks each, as the
/// combiner does it (the engine's mesh builder sized up front, the blocks' vertices and normals carried by
/// their matrices, one index list per mesh).
/// </summary>
[MemoryDiagnoser]
public class MeshMergeBenchmarks
{
    private (Mesh Mesh, Matrix4x4 LocalToWorld)[] _blocks = [];

    [Params(1000)]
    public int Blocks { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var floor = MeshShapes.Box(new Vector3(2f, 0.2f, 2f), "Floor");
        _blocks = new (Mesh, Matrix4x4)[Blocks];
        for (var i = 0; i < Blocks; i++)
        {
            var turn = Matrix4x4.CreateRotationY(MathF.PI / 2 * (i % 4));
            _blocks[i] = (floor, turn * Matrix4x4.CreateTranslation((i % 32) * 2f, 0f, (i / 32) * 2f));
        }
    }

    [Benchmark]
    public int MergeInBatchesOf100()
    {
        var vertices = 0;
        foreach (var batch in _blocks.InBatches(100))
        {
            var builder = new MeshBuilder(batch.Sum(b => b.Mesh.VertexCount), batch.Sum(b => b.Mesh.Indices.Length));
            foreach (var (mesh, localToWorld) in batch)
            {
                builder.Add(mesh, localToWorld);
            }

            vertices += builder.Build("CombinedMeshes_Raft").VertexCount;
        }

        return vertices;
    }
}
