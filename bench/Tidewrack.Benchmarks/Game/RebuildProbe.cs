using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Runtime.InteropServices;
using Tidewrack.Game.World;
using Tidewrack.Rooms.Server;

namespace Tidewrack.Benchmarks.Game;

/// <summary>
/// Where a rebuild's time and memory go, phase by phase (the record read, the blocks created, the combine), over many
/// rebuilds in one game (the first of the session apart, with what the compiler did in it), meeting collections as the
/// game does. The thread's processor time is shown beside the wall clock: on a busy machine it says how much of a
/// figure is the work itself. With --combine-loop it combines one raft again and again instead (for a profiler), and
/// with --allocations it prints what the rebuilds allocate, by type (sampled by the runtime every 100 KB or so).
/// The game compiles the rebuild's code while the player signs in; the probe does that before its first rebuild unless
/// told --no-warm-up.
/// Run: dotnet run -c Release --project bench/Tidewrack.Benchmarks -- rebuild-probe [--blocks 1000] [--runs 50] [--turned] [--combine-loop] [--allocations] [--no-warm-up]
/// </summary>
internal static class RebuildProbe
{
    public const string Command = "rebuild-probe";

    private static readonly string[] Phases = ["read", "create", "combine", "total", "RebuildRaft"];

    public static void Run(string[] args)
    {
        var blocks = 1000;
        var runs = 50;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--blocks":
                    blocks = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--runs":
                    runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--turned" or "--combine-loop" or "--allocations" or "--no-warm-up":
                    break;
                default:
                    throw new ArgumentException($"Unknown option {args[i]}.");
            }
        }

        if (args.Contains("--combine-loop"))
        {
            CombineLoop(blocks, runs);
            return;
        }

        // The game compiles the rebuild's code while the player signs in (RebuildWarmUp); here before the first rebuild.
        if (!args.Contains("--no-warm-up"))
        {
            RebuildWarmUp.Run();
        }

        using var sampler = args.Contains("--allocations") ? new AllocationSampler() : null;
        Rebuilds(BenchMaster.FloorRecord(blocks, 32, turned: args.Contains("--turned")), runs);
        sampler?.Print();
        Console.WriteLine($"Load average: {File.ReadAllText("/proc/loadavg").Trim()}");
    }

    private static void Rebuilds(string json, int runs)
    {
        var times = Phases.ToDictionary(p => p, _ => new List<double>());
        var cpu = Phases.ToDictionary(p => p, _ => new List<double>());
        var bytes = Phases.ToDictionary(p => p, _ => new List<long>());
        var inv = CultureInfo.InvariantCulture;

        // One game, as a player's: the scene loaded again for every rebuild. A room of its own each time (the server
        // forgets the last one's blocks), so room attempts are not limited here.
        using var master = new BenchMaster(BenchMaster.FloorRecord(0, 1), limits: new RoomServerOptions { RoomAttempts = new RateLimit(1e6, 1e6) });
        for (var run = 0; run < runs; run++)
        {
            master.EnterRoom();
            var world = master.LoadGameScene();
            using (master.Runtime.Enter())
            {
                var clock = Stopwatch.StartNew();
                var cpuStart = ThreadCpu.Milliseconds();
                var allocated = GC.GetTotalAllocatedBytes(precise: true);
                var jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
                var jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                void Mark(string phase)
                {
                    times[phase].Add(clock.Elapsed.TotalMilliseconds);
                    var cpuNow = ThreadCpu.Milliseconds();
                    cpu[phase].Add(cpuNow - cpuStart);
                    cpuStart = cpuNow;
                    var now = GC.GetTotalAllocatedBytes(precise: true);
                    bytes[phase].Add(now - allocated);
                    allocated = now;
                    if (run == 0)
                    {
                        var m = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
                        var j = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                        Console.WriteLine(string.Create(inv, $"first {phase}: {times[phase][0]:0.00} ms, {m - jitMethods} methods compiled in {(j - jitTime).TotalMilliseconds:0.0} ms"));
                        jitMethods = m;
                        jitTime = j;
                    }

                    clock.Restart();
                }

                if (run % 2 == 1)
                {
                    // Every other rebuild is the world manager's own, whole: the figure the targets are about.
                    world.RebuildRaft(json, master.Store);
                    Mark("RebuildRaft");
                    master.LeaveRoom();
                    continue;
                }

                var record = WorldRecordJson.Read(json)!;
                Mark("read");
                foreach (var entry in record.builds)
                {
                    world.InstantiateBuilds(entry.name, GameManager.ToVector(entry.position), GameManager.ToVector(entry.rotation), 0f, false, 0, "");
                }

                Mark("create");
                world.combine!.Combine();
                Mark("combine");
                times["total"].Add(times["read"][^1] + times["create"][^1] + times["combine"][^1]);
                cpu["total"].Add(cpu["read"][^1] + cpu["create"][^1] + cpu["combine"][^1]);
                bytes["total"].Add(bytes["read"][^1] + bytes["create"][^1] + bytes["combine"][^1]);
            }

            master.LeaveRoom();
        }

        foreach (var phase in Phases)
        {
            var first = phase == "RebuildRaft" ? 0 : 1;
            var t = times[phase].Skip(first).Order().ToList();
            var c = cpu[phase].Skip(first).Order().ToList();
            Console.WriteLine(string.Create(inv, $"{phase,-8} first {times[phase][0]:0.00} ms; then median {t[t.Count / 2]:0.00} ms, p90 {t[(int)(t.Count * 0.9)]:0.00} ms (this thread's processor time: median {c[c.Count / 2]:0.00} ms); allocated {bytes[phase].Skip(first).Average() / 1024:0} KB"));
        }
    }

    /// <summary>Combines the same raft of game floors again and again.</summary>
    private static void CombineLoop(int blocks, int runs)
    {
        using var master = new BenchMaster(BenchMaster.FloorRecord(blocks, 32));
        master.EnterRoom();
        var world = master.LoadGameScene();
        var times = new List<double>();
        using (master.Runtime.Enter())
        {
            for (var i = 0; i < runs; i++)
            {
                var clock = Stopwatch.StartNew();
                world.combine!.Combine();
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
        }

        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"combine of {blocks}: median {times[times.Count / 2]:0.000} ms, fastest {times[0]:0.000} ms"));
    }
}

/// <summary>The runtime's allocation samples (one about every 100 KB), summed by type.</summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> _bytes = [];
    private readonly Lock _gate = new();

    public void Print()
    {
        lock (_gate)
        {
            var total = Math.Max(1, _bytes.Values.Sum());
            foreach (var (name, b) in _bytes.OrderByDescending(kv => kv.Value).Take(40))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{b * 100.0 / total,6:0.0}%  {name}"));
            }
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null || e.PayloadNames is null)
        {
            return;
        }

        var name = e.PayloadNames.IndexOf("TypeName") is var t and >= 0 ? e.Payload[t]?.ToString() ?? "?" : "?";
        var amount = e.PayloadNames.IndexOf("AllocationAmount64") is var a and >= 0 ? Convert.ToInt64(e.Payload[a], CultureInfo.InvariantCulture) : 100_000;
        lock (_gate)
        {
            _bytes[name] = _bytes.GetValueOrDefault(name) + amount;
        }
    }
}

/// <summary>The calling thread's processor time, which a busy machine inflates far less than the wall clock.</summary>
internal static partial class ThreadCpu
{
    private const int ThreadCpuClock = 3;

    public static double Milliseconds()
    {
        _ = ClockGetTime(ThreadCpuClock, out var spec);
        return (spec.Seconds * 1000.0) + (spec.Nanoseconds / 1e6);
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec spec);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
