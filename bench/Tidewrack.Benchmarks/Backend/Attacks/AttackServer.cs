/*
 * Starts this same program again as a child process in its backend-server mode and watches it from
 * outside. The constructor returns only once the child has printed its address, so Address is
 * ready for use at once. Output handlers gather everything else the child prints, while memory and
 * CPU time are read from the operating system on each access. Dispose stops the child by closing
 * its standard input, then deletes its data folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tidewrack.Benchmarks.Backend.Attacks;

/// <summary>The attacked service's process, seen from outside: its address, memory, CPU time and what it writes.</summary>
internal sealed class AttackServer : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    /// <summary>
    /// Standard output and standard error are delivered on different threads, and StringBuilder is
    /// not thread-safe, so access to _output goes through this lock.
    /// </summary>
    private readonly Lock _outputLock = new();

    public AttackServer(string? database = null)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "tidewrack-attacks", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        // Started through the host ("dotnet x.dll") or as its own executable.
        var host = Environment.ProcessPath!;
        string[] own = database is null ? [AttackServerProcess.Command, DataFolder] : [AttackServerProcess.Command, DataFolder, database];
        // Under the dotnet host the process path is the host itself, so the assembly to run has to
        // come first.
        string[] args = Path.GetFileNameWithoutExtension(host) == "dotnet" ? [typeof(AttackServer).Assembly.Location, .. own] : own;
        var start = new ProcessStartInfo(host, args)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The runtime's defaults, as the dedicated server has them.
        start.Environment.Remove("DOTNET_gcServer");
        start.Environment.Remove("DOTNET_GCgen0size");
        _process = new Process { StartInfo = start };
        var address = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Only the line starting with "URL " completes the address; the rest is kept as log. Data
        // is null at the end of the stream, which Keep ignores.
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("URL ", StringComparison.Ordinal))
                address.TrySetResult(new Uri(line["URL ".Length..]));
            else
                Keep(e.Data);
        };
        _process.ErrorDataReceived += (_, e) => Keep(e.Data);
        _process.Start();
        // Both pipes are drained continuously, as a child blocks once a pipe that nobody reads is
        // full.
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        // A child that dies early is also noticed only after the full 30 s, since nothing but the
        // URL line completes the task.
        if (!address.Task.Wait(TimeSpan.FromSeconds(30)))
            throw new InvalidOperationException("The service did not say where it listens.");
        Address = address.Task.Result;
    }

    public Uri Address { get; }

    public string DataFolder { get; }

    public int Id => _process.Id;

    /// <summary>Everything the service wrote since it started.</summary>
    public string Output
    {
        get
        {
            lock (_outputLock)
                return _output.ToString();
        }
    }

    public double ResidentMiB => StatusField("VmRSS:");

    /// <summary>
    /// The highest resident size since the process started, not since the last reading.
    /// </summary>
    public double PeakResidentMiB => StatusField("VmHWM:");

    public TimeSpan CpuTime
    {
        get
        {
            // Drops cached process information so that differences between two readings are
            // current.
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.Close();
            // Closed input is the signal to shut down in order; a child still running after 10 s
            // is killed.
            if (!_process.WaitForExit(10_000))
                _process.Kill();
        }
        finally
        {
            _process.Dispose();
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private void Keep(string? line)
    {
        if (line is null)
            return;
        lock (_outputLock)
            _output.AppendLine(line);
    }

    /// <summary>
    /// Reads Linux's /proc, so it works only there. The kernel reports kB: "204800 kB" gives 200
    /// MiB. A missing field gives 0.
    /// </summary>
    private double StatusField(string name)
    {
        foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
        {
            if (line.StartsWith(name, StringComparison.Ordinal))
                return long.Parse(line[name.Length..].Replace("kB", "", StringComparison.Ordinal).Trim(), CultureInfo.InvariantCulture) / 1024.0;
        }
        return 0;
    }
}
