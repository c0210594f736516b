using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidewrack.Engine.Geometry;
using Tidewrack.Game.Building;

namespace Tidewrack.Benchmarks.Game;

/// <summary>
/// Merging a raft of 1,000 floor blocks of one material into meshes of at most 100 blocks each, as the
/// combiner does it (the blocks' vertices and normals carried by their matrices, one index list per mesh).
/// </summary>
[MemoryDiagnoser]
public class MeshMergeBenchmarks
{
    private PlacedMesh[] _blocks = [];

    [Params(1000)]
    public int Blocks { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var floor = MeshShapes.Box(new Vector3(2f, 0.2f, 2f), "Floor");
        _blocks = new PlacedMesh[Blocks];
        for (var i = 0; i < Blocks; i++)
        {
            var turn = Matrix4x4.CreateRotationY(MathF.PI / 2 * (i % 4));
            _blocks[i] = new PlacedMesh(floor, turn * Matrix4x4.CreateTranslation((i % 32) * 2f, 0f, (i / 32) * 2f));
        }
    }

    [Benchmark]
    public int MergeInBatchesOf100()
    {
        var vertices = 0;
        foreach (var batch in _blocks.InBatches(100))
        {
            vertices += MeshMerge.Merge("CombinedMeshes_Raft", batch).VertexCount;
        }

        return vertices;
    }
}
