using System.Diagnostics;
using Tidewrack.Engine.Core;

namespace Tidewrack;

/// <summary>Runs the game without a window at about 60 frames a second of real time, until it quits.</summary>
internal static class HeadlessLoop
{
    private const double FrameSeconds = 1.0 / 60.0;

    public static void Run(GameRuntime runtime)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var first = true;
        while (!runtime.QuitRequested)
        {
            var now = clock.Elapsed.TotalSeconds;
            runtime.RunFrame(first ? FrameSeconds : now - last);
            last = now;
            first = false;
            var wait = FrameSeconds - (clock.Elapsed.TotalSeconds - now);
            if (wait > 0.001)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }
    }
}
