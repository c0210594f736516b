using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Game.Building;

namespace Tidewrack.Benchmarks.Game;

/// <summary>
/// A whole combine of a raft of 1,000 floor blocks of one material, headless, then the frame that clears the old
/// meshes: a frame of 0.02 s, so it always holds a physics step, where a late cost of the new colliders would show.
/// </summary>
[MemoryDiagnoser]
public class MeshCombineBenchmarks
{
    private GameRuntime _runtime = null!;
    private MeshCombine _combine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        var holder = _runtime.CreateObject("Raft");
        var source = _runtime.CreateObject("Blocks", holder.Transform);
        var result = _runtime.CreateObject("Combined", holder.Transform);
        _combine = holder.Add(new MeshCombine { sourceGO = source, resultGO = result });
        var floor = MeshShapes.Box(new Vector3(2f, 0.2f, 2f), "Floor");
        var wood = new Material("Wood", Colour.White);
        for (var i = 0; i < 1000; i++)
        {
            var block = _runtime.CreateObject("Floor", source.Transform);
            block.Transform.LocalPosition = new Vector3(i % 32 * 2f, 0f, i / 32 * 2f);
            block.Add(new MeshDrawer()).Set(floor, wood);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Combine1000Blocks()
    {
        using (_runtime.Enter())
        {
            _combine.Combine();
        }

        _runtime.RunFrame(0.02);
    }
}
