using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Tidewrack.Benchmarks.Game;

/// <summary>
/// A full room on one client (<see cref="FullRoom"/>: five players, 300 blocks with 20 stations, 60 debris, the shark).
/// One iteration is one frame of every peer; the master's frame, headless, is what is timed: the simulation part of a
/// frame (input, network, physics, components, routines, animation, the UI's layout), without the drawing, which
/// `full-room-frames` measures in the window. Target: under 2 ms.
/// Run: dotnet run -c Release --project bench/Tidewrack.Benchmarks -- --filter '*FullRoomBenchmarks*'
/// </summary>
[MemoryDiagnoser]
[GcForce(false)]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 300, iterationCount: 1200, invocationCount: 1)]
[Config(typeof(FramePercentiles))]
public class FullRoomBenchmarks
{
    private FullRoom _room = null!;

    [GlobalSetup]
    public void Setup()
    {
        _room = new FullRoom();
        _room.Fill();
        Console.WriteLine("// full room: " + _room.Describe());
    }

    /// <summary>The other players' frames, as their games run them between the master's.</summary>
    [IterationSetup]
    public void OthersFrame() => _room.OthersFrame();

    [Benchmark]
    public int MasterFrame()
    {
        _room.Master.RunFrame(FullRoom.Frame);
        return _room.Master.Objects.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _room.Dispose();

    private sealed class FramePercentiles : BenchmarkDotNet.Configs.ManualConfig
    {
        public FramePercentiles() => AddColumn(BenchmarkDotNet.Columns.StatisticColumn.Median, BenchmarkDotNet.Columns.StatisticColumn.P90, BenchmarkDotNet.Columns.StatisticColumn.P95);
    }
}
