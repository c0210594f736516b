/*
 * Starts a second copy of the running program as a load process and talks to it in lines over its
 * standard input and output. Replies are read in the order they come, so WaitReady has to precede
 * the commands, and ReadCounts must follow a "CLOSE" sent through Tell.
 */
using System.Diagnostics;
using System.Globalization;

namespace Tidewrack.Benchmarks.Rooms;

/// <summary>One load process started from this program (<see cref="LoadGeneratorProcess"/>), from the benchmark's side.</summary>
internal sealed class LoadGenerator : IDisposable
{
    private readonly Process _process;

    public LoadGenerator(string relay, int port, string ticketKeyPath, int firstRoom, int rooms, int traffic)
    {
        // The values after the command stand in the order LoadGeneratorProcess.Run reads them;
        // change both together.
        var start = new ProcessStartInfo(Environment.ProcessPath!, [
            LoadGeneratorProcess.Command, relay, port.ToString(CultureInfo.InvariantCulture), ticketKeyPath,
            firstRoom.ToString(CultureInfo.InvariantCulture), rooms.ToString(CultureInfo.InvariantCulture), traffic.ToString(CultureInfo.InvariantCulture)])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        _process = Process.Start(start) ?? throw new InvalidOperationException("load process did not start");
    }

    /// <summary>Waits until the process's players are set up.</summary>
    public void WaitReady()
    {
        var line = _process.StandardOutput.ReadLine();
        if (line != "READY")
        {
            // Carries the process's own "FAILED" line, or "ended" if its output closed first.
            throw new InvalidOperationException("load process: " + (line ?? "ended"));
        }
    }

    public void Tell(string command)
    {
        _process.StandardInput.WriteLine(command);
        _process.StandardInput.Flush();
    }

    /// <summary>Reads the answer to "CLOSE": players still connected, GC pause in the window, latency counts.</summary>
    public (int Players, double GcPauseMilliseconds, string Counts) ReadCounts()
    {
        var line = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("load process ended");
        // At most four parts, so the counts stay whole: "COUNTS 40 1.5 12:3 15:7" gives 40, 1.5
        // and "12:3 15:7".
        var parts = line.Split(' ', 4);
        if (parts[0] != "COUNTS")
        {
            throw new InvalidOperationException("load process: " + line);
        }
        return (int.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture), parts.Length > 3 ? parts[3] : "");
    }

    public void Dispose()
    {
        // The end of input ends the process's command loop, which lets it dispose its players; it
        // is killed only if it outlasts 20 seconds.
        _process.StandardInput.Close();
        if (!_process.WaitForExit(20_000))
        {
            _process.Kill();
        }
        _process.Dispose();
    }
}
