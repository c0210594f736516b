using System.Globalization;
using System.Reflection;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Window;

namespace Tidewrack.Tests.Window;

/// <summary>
/// The test assembly run as a program, to draw one window test's scene in a process of its own: the drawing library
/// keeps one window per process, and a fault in its native code then fails that one test instead of the whole run.
/// Frames cover a fixed sixtieth of a second each, so the picture depends on the frames drawn, not on the machine.
/// </summary>
internal static class DrawingChild
{
    public const string Option = "--draw";

    public const double Frame = 1.0 / 60.0;

    /// <summary>In place of a scene's name: the frames count from the start.</summary>
    public const string FromStart = "-";

    /// <summary>
    /// <c>--draw TYPE METHOD PNG WIDTH HEIGHT FRAMES SCENE [ARGS...]</c>: builds the scene with the static method and saves
    /// the picture of the frame FRAMES after the start, or after SCENE was first shown.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length < 8 || args[0] != Option)
        {
            Console.Error.WriteLine($"Usage: {Option} TYPE METHOD PNG WIDTH HEIGHT FRAMES SCENE|{FromStart} [ARGS...] (run by the window tests)");
            return 2;
        }
        var type = typeof(DrawingChild).Assembly.GetType(args[1], throwOnError: true)!;
        var method = type.GetMethod(args[2], BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new MissingMethodException(args[1], args[2]);
        var build = method.CreateDelegate<Action<GameRuntime, string[]>>();
        var width = int.Parse(args[4], CultureInfo.InvariantCulture);
        var height = int.Parse(args[5], CultureInfo.InvariantCulture);
        var frames = int.Parse(args[6], CultureInfo.InvariantCulture);
        var afterScene = args[7] == FromStart ? null : args[7];
        var extra = args[8..];

        using var runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false, HasWindow = true, MaxFrameTime = 0.25 });
        using var window = new GameWindow(runtime, new WindowOptions
        {
            Width = width,
            Height = height,
            VSync = false,
            FixedFrameSeconds = Frame,
            // Half a frame early, so the frame counted is the one saved whatever the sum's rounding.
            Screenshot = new ScreenshotRequest(args[3], (frames - 0.5) * Frame, afterScene),
        });
        var code = window.Run(() =>
        {
            using var scope = runtime.Enter();
            build(runtime, extra);
        });
        if (code != 0)
        {
            Console.Error.WriteLine(window.Error);
            foreach (var line in runtime.Log.History)
            {
                Console.Error.WriteLine(line.Text);
            }
        }
        return code;
    }
}
