using System.Diagnostics;
using System.Globalization;
using Tidewrack.Engine.Window;
using Tidewrack.Game.Sharks;
using Tidewrack.Rooms.Server;

namespace Tidewrack.Benchmarks.Game;

/// <summary>
/// The game scene in the window as the master plays it, with a stored raft of each size in turn in one run (the
/// scene loaded again for each): frame times as the game's own frame report gives them, after a warm-up. The raft's
/// floors stand in rows in front of the swimmer, the game's camera behind it.
/// With --split SECONDS, each size is then drawn that long again with every pass finished and timed apart
/// (<see cref="DrawSplit"/>): medians per frame of each pass and of the game thread's culling and draw calls.
/// With --far both, each size is measured without the far stand-ins of merged meshes and then with them.
/// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Tidewrack.Benchmarks -- raft-frames [--sizes 0,1000,5000] [--seconds 10] [--rounds 1] [--pictures DIR] [--split SECONDS] [--far on|off|both]
/// </summary>
internal static class RaftFrameRun
{
    public const string Command = "raft-frames";

    public static void Run(string[] args)
    {
        var sizes = new[] { 0, 1000, 5000 };
        var seconds = 10.0;
        var warmUp = 3.0;
        var rounds = 1;
        var split = 0.0;
        // "both": each size drawn twice in turn, without the far stand-ins and with them.
        var farModes = new[] { true };
        string? pictures = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--sizes":
                    sizes = [.. args[i + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))];
                    break;
                case "--seconds":
                    seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--warm-up":
                    warmUp = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--pictures":
                    pictures = args[i + 1];
                    break;
                case "--far":
                    farModes = args[i + 1] switch
                    {
                        "both" => [false, true],
                        "off" => [false],
                        _ => [true],
                    };
                    break;
                case "--split":
                    split = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--rounds":
                    rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                default:
                    throw new ArgumentException($"Unknown option {args[i]}.");
            }
        }

        // The creates of a 5,000-block rebuild go past the room server's burst allowance for objects until they are
        // paced; that is the network's matter, not the drawing's, so this run's server lets them all through.
        using var master = new BenchMaster(BenchMaster.FloorRecord(0, 1), hasWindow: true, new RoomServerOptions { Objects = new RateLimit(1e6, 1e6) });
        using var window = new GameWindow(master.Runtime, new WindowOptions { VSync = false, Title = "Raft frames", Width = 1280, Height = 720 });
        if (!window.Open())
        {
            throw new InvalidOperationException(window.Error);
        }

        void Frame(double dt)
        {
            master.Poll();
            window.Frame(dt);
        }

        master.EnterRoom(Frame);
        var results = new List<string>();
        for (var round = 0; round < rounds; round++)
        {
            foreach (var size in sizes)
            {
                master.Record = BenchMaster.FloorRecord(size, RowWidth(size));
                master.LoadGameScene(Frame);
                foreach (var far in farModes)
                {
                    master.Runtime.Drawing.Settings.FarStandIns = far;
                    var report = Measure(window, master, warmUp, seconds);
                    if (pictures is not null)
                    {
                        Directory.CreateDirectory(pictures);
                        window.SaveNextFrame(Path.Combine(pictures, $"raft-{size}{(far ? "" : "-no-stand-ins")}.png"));
                        Frame(1.0 / 60.0);
                    }

                    var line = $"{size} blocks (round {round + 1}{(farModes.Length > 1 ? far ? ", far stand-ins" : ", no stand-ins" : "")}): {report}";
                    results.Add(line);
                    Console.WriteLine(line);
                    if (split > 0)
                    {
                        var parts = Split(window, master, split);
                        results.Add(parts);
                        Console.WriteLine(parts);
                    }
                }
            }
        }

        Console.WriteLine();
        Console.WriteLine($"Load average at the end: {File.ReadAllText("/proc/loadavg").Trim()}");
        foreach (var line in results)
        {
            Console.WriteLine(line);
        }
    }

    /// <summary>
    /// The shark is sent away: without a raft the swimmer is its target, and its attack, the blood and the death panel
    /// with its blur would be measured in the empty raft's frames and not in the others.
    /// </summary>
    private static void Calm(BenchMaster master)
    {
        using (master.Runtime.Enter())
        {
            foreach (var shark in master.Runtime.Objects.All.Select(o => o.Get<Shark>()).OfType<Shark>().ToList())
            {
                shark.Object.SetActive(false);
            }
        }
    }

    private static string Split(GameWindow window, BenchMaster master, double seconds)
    {
        var split = new DrawSplit();
        window.Split = split;
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Calm(master);
            var now = clock.Elapsed.TotalSeconds;
            master.Poll();
            window.Frame(Math.Max(now - last, 1.0 / 240.0));
            last = now;
        }

        window.Split = null;
        var inv = CultureInfo.InvariantCulture;
        var parts = split.Names.Select(n => string.Create(inv, $"{n} {Median(split.Of(n)):0.00}"));
        var total = split.Names.Where(n => !n.Contains("(game thread)", StringComparison.Ordinal)).Sum(n => Median(split.Of(n)));
        return string.Create(inv, $"  split over {split.Frames} frames, medians in ms: {string.Join("; ", parts)}; passes together {total:0.00}");
    }

    private static double Median(IReadOnlyList<double> values) => values.Count == 0 ? 0 : values.Order().ElementAt(values.Count / 2);

    /// <summary>A raft about as deep as it is wide.</summary>
    private static int RowWidth(int blocks) => Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(blocks)));

    private static string Measure(GameWindow window, BenchMaster master, double warmUp, double seconds)
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var frames = new List<double>();
        var draws = new List<double>();
        var cpu = new List<double>();
        var dt = 1.0 / 60.0;
        var calmedAt = -1.0;
        while (clock.Elapsed.TotalSeconds < warmUp + seconds)
        {
            if (clock.Elapsed.TotalSeconds - calmedAt > 0.5)
            {
                Calm(master);
                calmedAt = clock.Elapsed.TotalSeconds;
            }

            var cpuBefore = ThreadCpu.Milliseconds();
            master.Poll();
            window.Frame(dt);
            var cpuAfter = ThreadCpu.Milliseconds();
            var now = clock.Elapsed.TotalSeconds;
            dt = now - last;
            last = now;
            if (now >= warmUp)
            {
                frames.Add(dt);
                draws.Add(window.LastDrawSeconds);
                cpu.Add(cpuAfter - cpuBefore);
            }
        }

        frames.Sort();
        double At(double p) => frames[(int)Math.Clamp(Math.Ceiling(p * frames.Count) - 1, 0, frames.Count - 1)] * 1000;
        var inv = CultureInfo.InvariantCulture;
        return string.Create(inv, $"{frames.Count} frames, {window.LastDrawCalls} mesh draws, {window.LastTriangles} triangles; frame mean {frames.Average() * 1000:0.00} ms, median {At(0.5):0.00} ms, 95% {At(0.95):0.00} ms, 99% {At(0.99):0.00} ms; drawing mean {draws.Average() * 1000:0.00} ms; the game thread's processor time per frame: median {cpu.Order().ElementAt(cpu.Count / 2):0.00} ms");
    }
}
