using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tidewrack.Engine.Core;
using Tidewrack.Game.World;

namespace Tidewrack.Benchmarks.Game;

/// <summary>
/// The day's cost: working out the look of an hour alone, and a whole headless frame of the master's game scene on a
/// raft of 12 floors with the day painting the sky, sun, light, fog and sea and with the painter switched off (the
/// difference is the day's work per frame; it should allocate nothing).
/// Run: dotnet run -c Release --project bench/Tidewrack.Benchmarks -- --filter '*DayCycleBenchmarks*'
/// </summary>
[MemoryDiagnoser]
[GcForce(false)]
[Config(typeof(Percentiles))]
public class DayCycleBenchmarks
{
    private BenchMaster _master = null!;
    private GameRuntime _runtime = null!;
    private float _hour;

    /// <summary>With the day painted each frame, or the same game with the painter off.</summary>
    [Params(false, true)]
    public bool Day { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _master = new BenchMaster(BenchMaster.FloorRecord(12, 4));
        _runtime = _master.Runtime;
        _master.EnterRoom();
        _master.LoadGameScene();
        var sky = _runtime.Objects.FindComponent<DaySky>() ?? throw new InvalidOperationException("the game scene has no day");
        sky.Enabled = Day;
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _master.Dispose();

    [Benchmark]
    public void Frame()
    {
        _master.Poll();
        _runtime.RunFrame(1.0 / 60.0);
    }

    [Benchmark]
    public float LookOfAnHour()
    {
        _hour = DayCycle.Advance(_hour, 7.3);
        return DayCycle.LookAt(_hour).Lamps;
    }

    /// <summary>The spread of frames, not only their mean.</summary>
    private sealed class Percentiles : BenchmarkDotNet.Configs.ManualConfig
    {
        public Percentiles() => AddColumn(BenchmarkDotNet.Columns.StatisticColumn.Median, BenchmarkDotNet.Columns.StatisticColumn.P90);
    }
}
