using System.Diagnostics;
using System.Globalization;
using Tidewrack.Engine.Window;

namespace Tidewrack.Benchmarks.Game;

/// <summary>
/// The full room (<see cref="FullRoom"/>) in the window at 1280×720 as the master plays it: frame times after a
/// warm-up, the drawing's share (from the start of drawing until the picture is handed over) and the rest of the
/// game thread's frame (the simulation), on the renderer there is.
/// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Tidewrack.Benchmarks -- full-room-frames [--seconds 10] [--picture FILE]
/// </summary>
internal static class FullRoomFrameRun
{
    public const string Command = "full-room-frames";

    public static void Run(string[] args)
    {
        var seconds = 10.0;
        string? picture = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds":
                    seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--picture":
                    picture = args[i + 1];
                    break;
                default:
                    throw new ArgumentException($"Unknown option {args[i]}.");
            }
        }

        using var room = new FullRoom(masterHasWindow: true);
        using var window = new GameWindow(room.Master, new WindowOptions { VSync = false, Title = "Full room", Width = 1280, Height = 720 });
        if (!window.Open())
        {
            throw new InvalidOperationException(window.Error);
        }

        room.Fill(window.Frame);
        Console.WriteLine("full room: " + room.Describe());
        var clock = Stopwatch.StartNew();
        var frames = new List<double>();
        var draws = new List<double>();
        var others = 0.0;
        var last = clock.Elapsed.TotalSeconds;
        while (clock.Elapsed.TotalSeconds < 3 + seconds)
        {
            // The other players' games run on this thread too; their time is left out of the master's frame.
            var before = clock.Elapsed.TotalSeconds;
            room.OthersFrame();
            var start = clock.Elapsed.TotalSeconds;
            others += start - before;
            window.Frame(FullRoom.Frame);
            var end = clock.Elapsed.TotalSeconds;
            if (end > 3)
            {
                frames.Add(end - start);
                draws.Add(window.LastDrawSeconds);
            }

            last = end;
        }

        if (picture is not null)
        {
            window.SaveNextFrame(picture);
            room.Step();
        }

        frames.Sort();
        double At(List<double> list, double p) => list[(int)Math.Clamp(Math.Ceiling(p * list.Count) - 1, 0, list.Count - 1)] * 1000;
        var simulation = frames.Zip(draws, (f, d) => f - d).Order().ToList();
        draws.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frames.Count} frames, {window.LastDrawCalls} mesh draws; the master's frame median {At(frames, 0.5):0.00} ms (mean {frames.Average() * 1000:0.00}, 95% {At(frames, 0.95):0.00}): drawing median {At(draws, 0.5):0.00} ms, the rest (simulation) median {At(simulation, 0.5):0.00} ms; {1000 / At(frames, 0.5):0} frames a second at the median"));
        Console.WriteLine($"Load average: {File.ReadAllText("/proc/loadavg").Trim()}");
    }
}
