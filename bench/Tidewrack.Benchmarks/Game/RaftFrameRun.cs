using System.Diagnostics;
using System.Globalization;
using Tidewrack.Engine.Window;
using Tidewrack.Rooms.Server;

namespace Tidewrack.Benchmarks.Game;

/// <summary>
/// The game scene in the window as the master plays it, with a stored raft of each size in turn in one run (the
/// scene loaded again for each): frame times as the game's own frame report gives them, after a warm-up. The raft's
/// floors stand in rows in front of the swimmer, the game's camera behind it.
/// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Tidewrack.Benchmarks -- raft-frames [--sizes 0,1000,5000] [--seconds 10] [--rounds 1] [--pictures DIR]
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
                var report = Measure(window, master, warmUp, seconds);
                if (pictures is not null)
                {
                    Directory.CreateDirectory(pictures);
                    window.SaveNextFrame(Path.Combine(pictures, $"raft-{size}.png"));
                    Frame(1.0 / 60.0);
                }

                var line = $"{size} blocks (round {round + 1}): {report}";
                results.Add(line);
                Console.WriteLine(line);
            }
        }

        Console.WriteLine();
        Console.WriteLine($"Load average at the end: {File.ReadAllText("/proc/loadavg").Trim()}");
        foreach (var line in results)
        {
            Console.WriteLine(line);
        }
    }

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
        while (clock.Elapsed.TotalSeconds < warmUp + seconds)
        {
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
        return string.Create(inv, $"{frames.Count} frames, {window.LastDrawCalls} mesh draws; frame mean {frames.Average() * 1000:0.00} ms, median {At(0.5):0.00} ms, 95% {At(0.95):0.00} ms, 99% {At(0.99):0.00} ms; drawing mean {draws.Average() * 1000:0.00} ms; the game thread's processor time per frame: median {cpu.Order().ElementAt(cpu.Count / 2):0.00} ms");
    }
}
