using System.Diagnostics;
using System.Globalization;

namespace Tidewrack.Benchmarks.Rooms;

/// <summary>The measured server process, started from this program.</summary>
internal sealed class RelayServer : IDisposable
{
    private readonly Process _process;

    public RelayServer(string kind, string publicKeyPath)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!, [RelayServerProcess.Command, kind, publicKeyPath])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // the measured server runs with the runtime's defaults, whatever the load's process uses
        start.Environment.Remove("DOTNET_gcServer");
        start.Environment.Remove("DOTNET_GCgen0size");
        _process = Process.Start(start) ?? throw new InvalidOperationException("relay server did not start");
        var line = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("relay server said nothing");
        Port = int.Parse(line.AsSpan("PORT ".Length), CultureInfo.InvariantCulture);
    }

    public int Port { get; }

    public int Shed { get; private set; }

    /// <summary>Datagrams the system dropped at the server's socket so far.</summary>
    public long Drops()
    {
        _process.StandardInput.WriteLine("DROPS");
        _process.StandardInput.Flush();
        var line = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("relay server ended");
        return long.Parse(line.AsSpan("DROPS ".Length), CultureInfo.InvariantCulture);
    }

    public TimeSpan CpuTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public long WorkingSet
    {
        get
        {
            _process.Refresh();
            return _process.WorkingSet64;
        }
    }

    /// <summary>Threads of the server process that used CPU in the last window, to show the load sits on one.</summary>
    public int Threads
    {
        get
        {
            _process.Refresh();
            return _process.Threads.Count;
        }
    }

    public void Dispose()
    {
        _process.StandardInput.Close();
        var last = _process.StandardOutput.ReadToEnd();
        if (last.StartsWith("SHED ", StringComparison.Ordinal))
        {
            Shed = int.Parse(last.AsSpan(5).Trim(), CultureInfo.InvariantCulture);
            Console.WriteLine("// the server closed " + Shed + " connections to shed load");
        }
        if (!_process.WaitForExit(10_000))
        {
            _process.Kill();
        }
        _process.Dispose();
    }
}
