/*
 * Runs the server program under dotnet and lets tests use it from outside: by its address, its
 * console, its memory figures and a hard kill. StartAsync reads standard output until the server
 * reports its address, then hands the reading to a background task. Both put each line into one
 * queue, from which LineWithAsync takes them, so lines printed during the start are not lost.
 * Disposing kills the process if it still runs.
 */
using System.Diagnostics;

namespace Tidewrack.Backend.Tests.Support;

/// <summary>The dedicated server program as a child process, with the address it reports.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, Uri address, System.Threading.Channels.Channel<string> lines)
    {
        _process = process;
        Address = address;
        _lines = lines;
    }

    public Uri Address { get; }

    private readonly System.Threading.Channels.Channel<string> _lines;

    /// <summary>Types a line at the server's operator console.</summary>
    public async Task TypeAsync(string line)
    {
        await _process.StandardInput.WriteLineAsync(line);
        await _process.StandardInput.FlushAsync();
    }

    /// <summary>The next line the server prints (or printed while starting) that contains <paramref name="text"/>.</summary>
    public async Task<string> LineWithAsync(string text)
    {
        // One limit of 30 seconds covers the whole search, however many other lines arrive
        // meanwhile.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (true)
        {
            // Lines that do not match are taken out of the queue for good, so a test has to ask
            // for lines in the order they are printed.
            var line = await _lines.Reader.ReadAsync(timeout.Token);
            if (line.Contains(text, StringComparison.Ordinal))
                return line;
        }
    }

    /// <summary>
    /// Runs until the server closes its output, when ReadLineAsync gives null. It starts only after
    /// StartAsync has stopped reading, because the stream allows one reader at a time.
    /// </summary>
    private async Task ReadOutputAsync()
    {
        while (await _process.StandardOutput.ReadLineAsync() is { } line)
            _lines.Writer.TryWrite(line);
    }

    /// <summary>The server's resident memory now.</summary>
    public double ResidentMiB => StatusMiB("VmRSS:");

    /// <summary>The most resident memory the server ever had.</summary>
    public double PeakResidentMiB => StatusMiB("VmHWM:");

    /// <param name="options">More of the server's options.</param>
    public static async Task<ServerProcess> StartAsync(string dataFolder, string? database, params string[] options)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tidewrack.Server.dll"));
        // Port 0 lets the system pick free ports, so several servers can run side by side; the
        // real address is then known only from the server's output.
        foreach (var arg in new[] { "--urls", "http://127.0.0.1:0", "--room-port", "0", "--data", dataFolder })
            info.ArgumentList.Add(arg);
        if (database is not null)
        {
            info.ArgumentList.Add("--database");
            info.ArgumentList.Add(database);
        }
        foreach (var option in options)
            info.ArgumentList.Add(option);
        var process = Process.Start(info) ?? throw new InvalidOperationException("The server did not start.");
        // Standard error is read and thrown away, since a redirected pipe that nobody empties
        // would fill up and block the server.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        const string marker = "listening on ";
        var lines = System.Threading.Channels.Channel.CreateUnbounded<string>();
        // The loop ends without a result only when the output closes before an address was seen.
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            lines.Writer.TryWrite(line);
            var at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0)
            {
                var server = new ServerProcess(process, new Uri(line[(at + marker.Length)..].Trim()), lines);
                // Keep reading so the child never blocks on a full pipe.
                _ = Task.Run(server.ReadOutputAsync);
                return server;
            }
        }
        process.Kill();
        throw new InvalidOperationException("The server ended without reporting its address.");
    }

    /// <summary>
    /// Reads the kernel's figures from /proc, so it works only on Linux and while the process
    /// exists. A line such as "VmRSS: 204800 kB" loses its label and unit, and 204800 / 1024 gives
    /// 200 MiB.
    /// </summary>
    private double StatusMiB(string field)
    {
        var line = File.ReadLines($"/proc/{_process.Id}/status").First(l => l.StartsWith(field, StringComparison.Ordinal));
        return long.Parse(line[field.Length..].Replace("kB", "", StringComparison.Ordinal).Trim(), System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
    }

    /// <summary>SIGKILL: no shutdown code runs.</summary>
    public void KillHard()
    {
        _process.Kill(entireProcessTree: false);
        // Kill returns before the process is gone; the wait, 10 seconds at most, lets a test go on
        // to reuse the data folder.
        _process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        // A test may have killed the server already, or it may have ended by itself.
        if (!_process.HasExited)
            KillHard();
        _process.Dispose();
    }
}
