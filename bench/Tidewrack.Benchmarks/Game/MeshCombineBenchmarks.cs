using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Building;
using Tidewrack.Game.World;

namespace Tidewrack.Benchmarks.Game;

/// <summary>
/// Combining a raft of the game's own floor blocks (their template: model, material, collider box), headless: the whole
/// combine and the frame after it (a 0.02 s frame, so it holds a physics step, where the new colliders' trees are
/// built), and one block placed then removed at the raft's edge with only what it touched merged again, at 1,000 and
/// at 5,000 blocks. Collections are met as the game meets them (none forced between measurements).
/// Run: dotnet run -c Release --project bench/Tidewrack.Benchmarks -- --filter '*MeshCombineBenchmarks*'
/// </summary>
[MemoryDiagnoser]
[GcForce(false)]
public class MeshCombineBenchmarks
{
    private GameRuntime _runtime = null!;
    private MeshCombine _combine = null!;
    private SceneObject _source = null!;
    private int _width;

    [Params(1000, 5000)]
    public int Blocks { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        WorldTemplates.Register(_runtime);
        var holder = _runtime.CreateObject("Raft");
        _source = _runtime.CreateObject("Blocks", holder.Transform);
        var result = _runtime.CreateObject("Combined", holder.Transform);
        _combine = holder.Add(new MeshCombine { sourceGO = _source, resultGO = result });
        _source.SetActive(false);
        _width = (int)MathF.Ceiling(MathF.Sqrt(Blocks));
        for (var i = 0; i < Blocks; i++)
        {
            Place(new Vector3(2f * (i % _width), 0f, 2f * (i / _width)));
        }

        using (_runtime.Enter())
        {
            _combine.Combine();
        }

        _runtime.RunFrame(0.02);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void CombineAllAndTheNextFrame()
    {
        using (_runtime.Enter())
        {
            _combine.Combine();
        }

        _runtime.RunFrame(0.02);
    }

    /// <summary>A floor placed beside the raft's last row, merged in, then removed and merged out: two changes.</summary>
    [Benchmark]
    public void PlaceAndRemoveOneBlock()
    {
        var block = Place(new Vector3(2f * _width, 0f, 0f))!;
        using (_runtime.Enter())
        {
            _combine.BlockChanged(block);
            block.Destroy();
            _combine.BlockChanged(block);
        }
    }

    private SceneObject? Place(Vector3 at)
    {
        var block = _runtime.Spawn(GameManager.BlockTemplatePrefix + "Floor", at, Quaternion.Identity, _source.Transform);
        block!.Transform.LocalPosition = at;
        return block;
    }
}
