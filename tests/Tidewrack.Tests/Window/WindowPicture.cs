using System.Diagnostics;
using System.Globalization;
using Tidewrack.Tests.Support;

namespace Tidewrack.Tests.Window;

/// <summary>What a window test's child process drew, and the lines its scene wrote while it ran.</summary>
internal sealed record WindowShot(PngImage Picture, IReadOnlyList<string> Lines);

/// <summary>
/// Draws a window test's scene in a child process (<see cref="DrawingChild"/>) and returns the picture saved after the
/// given number of frames. The scene is a static method <c>(GameRuntime, string[])</c> of the test class; what it
/// needs to tell the test it writes to standard output.
/// </summary>
internal static class WindowPicture
{
    /// <summary>A safety stop for a child that hangs; a drawing takes a second or two.</summary>
    private static readonly TimeSpan SafetyStop = TimeSpan.FromSeconds(120);

    public static async Task<PngImage> TakeAsync<TTests>(string scene, int width = 640, int height = 360, int frames = 6, params string[] args) =>
        (await ShootAsync<TTests>(scene, width, height, frames, args: args)).Picture;

    /// <param name="keepAs">Where to copy the picture as well (a file that documents what was drawn), or null.</param>
    /// <param name="afterScene">Count <paramref name="frames"/> from the moment this scene is shown (the build loads it when ready).</param>
    public static async Task<WindowShot> ShootAsync<TTests>(
        string scene, int width = 640, int height = 360, int frames = 6, string? keepAs = null, string? afterScene = null, params string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("tidewrack-window-").FullName;
        try
        {
            var file = Path.Combine(folder, "shot.png");
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = folder,
            };
            start.ArgumentList.Add("exec");
            start.ArgumentList.Add(typeof(DrawingChild).Assembly.Location);
            foreach (var arg in new[] { DrawingChild.Option, typeof(TTests).FullName!, scene, file, Text(width), Text(height), Text(frames), afterScene ?? DrawingChild.FromStart }.Concat(args))
            {
                start.ArgumentList.Add(arg);
            }
            start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
            start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");

            using var child = Process.Start(start) ?? throw new InvalidOperationException("The drawing process did not start.");
            var output = child.StandardOutput.ReadToEndAsync();
            var errors = child.StandardError.ReadToEndAsync();
            using (var stop = new CancellationTokenSource(SafetyStop))
            {
                try
                {
                    await child.WaitForExitAsync(stop.Token);
                }
                catch (OperationCanceledException)
                {
                    child.Kill(entireProcessTree: true);
                    await child.WaitForExitAsync();
                }
            }
            var (written, complaints) = (await output, await errors);
            var lines = written.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.True(child.ExitCode == 0 && File.Exists(file),
                $"drawing {typeof(TTests).Name}.{scene} ended with {child.ExitCode}:\n{complaints}\n{written}");
            if (keepAs is not null)
            {
                File.Copy(file, keepAs, overwrite: true);
            }
            return new WindowShot(PngImage.Read(file), lines);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
