/*
 * Launches Tidewrack.dll under dotnet, with a fresh temporary folder as its working directory and
 * its XDG config and data homes inside that folder. RunAsync waits for the program to end and
 * returns its exit code and captured text, while Start hands back a RunningGame that is still
 * going. Both take their launch settings from StartInfo. Dispose deletes the folder, so let a
 * started game end first.
 */
using System.Diagnostics;

namespace Tidewrack.Tests.Support;

/// <summary>Runs the game program as a child process with a time limit, in throw-away folders.</summary>
internal sealed class GameProcess : IDisposable
{
    public GameProcess()
    {
        Root = Directory.CreateTempSubdirectory("tidewrack-test-").FullName;
    }

    public string Root { get; }

    public string ConfigHome => Path.Combine(Root, "config");

    public string DataHome => Path.Combine(Root, "data");

    public async Task<(int ExitCode, string Output, string Errors)> RunAsync(IEnumerable<string> args, bool withDisplay = true, int timeoutSeconds = 90)
    {
        var start = StartInfo(args, withDisplay);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        // Both pipes are drained from the start, before the wait: a child that fills one nobody
        // reads would block on its next write and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // Cancelling the wait leaves the child running, so it is killed with its descendants
            // before the timeout is reported.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish within {timeoutSeconds} s.");
        }

        return (process.ExitCode, await output, await errors);
    }

    /// <summary>Starts the game and leaves it running; the caller reads its log as it comes.</summary>
    public RunningGame Start(IEnumerable<string> args, bool withDisplay = true) => new(StartInfo(args, withDisplay));

    private ProcessStartInfo StartInfo(IEnumerable<string> args, bool withDisplay)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Tidewrack.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Root,
        };
        // dotnet takes the program's path first and passes what follows to the program, so this
        // must precede the caller's arguments.
        start.ArgumentList.Add(program);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["XDG_CONFIG_HOME"] = ConfigHome;
        start.Environment["XDG_DATA_HOME"] = DataHome;
        // This edits the child's copy of the environment; the test process keeps its own display
        // variables.
        if (!withDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }

        return start;
    }

    public void Dispose()
    {
        // A folder that can't be removed because of an IOException is left behind rather than
        // failing the test.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
