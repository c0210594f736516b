using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Sea;
using Tidewrack.Game.Stations;
using Tidewrack.Game.World;

namespace Tidewrack.Benchmarks.Game;

/// <summary>
/// One frame of the master's game scene, headless, on a raft of 100 floors: with 20 stations working (grills,
/// filters, stoves, mills, sawmills, fish traps), 10 palms and 10 potatoes growing and 10 torches alight on it, and
/// with the floors alone. The difference is those blocks' work per frame: their routines, fire, smoke, turning parts
/// and streams. Each iteration loads the raft anew and runs 10 s of play from 0.1 of the way, so nothing finishes
/// while it is measured.
/// Run: dotnet run -c Release --project bench/Tidewrack.Benchmarks -- --filter '*StationFrameBenchmarks*'
/// </summary>
[MemoryDiagnoser]
[GcForce(false)]
[Config(typeof(Percentiles))]
[InvocationCount(Frames, 1)]
public class StationFrameBenchmarks
{
    private const int Frames = 600;
    private const int Floors = 100;
    private const double Frame = 1.0 / 60.0;

    /// <summary>The island's tall palm, which stands grown in every game scene.</summary>
    private const int IslandPalms = 1;

    private static readonly string[] Stations =
        ["Grill", "Grill", "Grill", "Grill", "Filter", "Filter", "Filter", "Filter", "Stove", "Stove", "Stove", "Mill", "Mill", "Mill", "Sawmill", "Sawmill", "Sawmill", "FishTrap", "FishTrap", "FishTrap"];

    private BenchMaster? _master;

    [IterationSetup(Target = nameof(FloorsOnly))]
    public void LoadFloors() => Load(Raft(withBlocks: false), expectWorking: IslandPalms);

    [IterationSetup(Target = nameof(WorkingBlocks))]
    public void LoadBlocks() => Load(Raft(withBlocks: true), expectWorking: IslandPalms + Stations.Length + 20);

    [IterationCleanup]
    public void Cleanup() => _master?.Dispose();

    [Benchmark(Baseline = true)]
    public void FloorsOnly() => Step();

    [Benchmark]
    public void WorkingBlocks() => Step();

    private void Step()
    {
        _master!.Poll();
        _master.Runtime.RunFrame(Frame);
    }

    /// <summary>The raft loaded, its first frames (the resumes) run, and everything checked to be at work.</summary>
    private void Load(string record, int expectWorking)
    {
        // A game and a room of its own each time: nothing of the last one is left, and no server limit is met.
        _master = new BenchMaster(record);
        _master.EnterRoom();
        _master.LoadGameScene();
        for (var i = 0; i < 60; i++)
        {
            Step();
        }

        var all = _master!.Runtime.Objects.All;
        var working = all.Sum(o => o.GetAll<IWorkStation>().Count(s => s.ImWorking));
        var lit = all.Sum(o => o.GetAll<Torch>().Count(t => t.IsOn));
        if (working != expectWorking || lit != (expectWorking > IslandPalms ? 10 : 0))
        {
            throw new InvalidOperationException($"{working} blocks at work and {lit} torches alight, not {expectWorking} and {(expectWorking > IslandPalms ? 10 : 0)}.");
        }
    }

    /// <summary>The floors in rows of ten; on the first 50 the stations, the palms, the potatoes and the torches, each 0.1 of the way.</summary>
    private static string Raft(bool withBlocks)
    {
        var record = new Data { name = "Bench raft" };
        for (var i = 0; i < Floors; i++)
        {
            record.builds.Add(new Info { name = "Floor", position = At(i, 0f) });
        }

        if (withBlocks)
        {
            var at = 0;
            foreach (var name in Stations)
            {
                record.builds.Add(Working(name, at++, name == "Grill" ? Cooking.Fish : 0));
            }

            for (var i = 0; i < 10; i++)
            {
                record.builds.Add(Working("PalmTree", at++, Growing.FullHp));
                record.builds.Add(Working("PotatoTree", at++, 0));
                record.builds.Add(new Info { name = "Torch", position = At(at++, 0.2f), someBool = true });
            }
        }

        return WorldRecordJson.Write(record);
    }

    private static Info Working(string name, int at, int someInt) =>
        new() { name = name, position = At(at, 0.2f), someBool = true, someFloat = 0.1f, someInt = someInt };

    private static float[] At(int i, float y) => [2f * ((i % 10) - 5), y, 2f * ((i / 10) - 5)];

    private sealed class Percentiles : BenchmarkDotNet.Configs.ManualConfig
    {
        public Percentiles() => AddColumn(BenchmarkDotNet.Columns.StatisticColumn.Median, BenchmarkDotNet.Columns.StatisticColumn.P90);
    }
}
