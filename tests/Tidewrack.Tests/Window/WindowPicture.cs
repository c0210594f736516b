using Tidewrack.Engine.Core;
using Tidewrack.Engine.Window;
using Tidewrack.Tests.Support;

namespace Tidewrack.Tests.Window;

/// <summary>Opens a window on a runtime, builds a scene in it, and returns the picture drawn after a few frames.</summary>
internal static class WindowPicture
{
    /// <param name="keepAs">Where to copy the picture as well (a file that documents what was drawn), or null.</param>
    /// <param name="afterScene">Count <paramref name="after"/> from the moment this scene is shown (the build loads it when ready).</param>
    public static PngImage Take(Action<GameRuntime> build, int width = 640, int height = 360, double after = 0.1, string? keepAs = null, string? afterScene = null)
    {
        var folder = Directory.CreateTempSubdirectory("tidewrack-window-").FullName;
        try
        {
            var file = Path.Combine(folder, "shot.png");
            using var runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false, HasWindow = true, MaxFrameTime = 0.25 });
            using var window = new GameWindow(runtime, new WindowOptions
            {
                Width = width,
                Height = height,
                Screenshot = new ScreenshotRequest(file, after, afterScene),
            });
            var code = window.Run(() =>
            {
                using var scope = runtime.Enter();
                build(runtime);
            });
            Assert.True(code == 0, window.Error ?? string.Join("\n", runtime.Log.History.Select(l => l.Text)));
            if (keepAs is not null)
            {
                File.Copy(file, keepAs, overwrite: true);
            }

            return PngImage.Read(file);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
