/*
 * Receives LiteNetLib's log lines and writes them to standard error behind a prefix. Install
 * registers one instance for the process; the library then calls WriteNet, possibly from several
 * threads, so the counters are read and changed only under _gate.
 */
using System.Globalization;
using LiteNetLib;

namespace Tidewrack.Rooms.Transport.Udp;

/// <summary>
/// LiteNetLib reports every malformed datagram on its one process-wide log; unthrottled, anyone could flood ours.
/// This lets ten lines through per ten seconds and counts the rest.
/// </summary>
internal sealed class LibraryLog : INetLogger
{
    private const long WindowMilliseconds = 10_000;
    private const int LinesPerWindow = 10;

    private static readonly Lock InstallGate = new();

    private readonly Lock _gate = new();
    private long _windowStart = long.MinValue;
    private int _written;
    private int _suppressed;

    public static void Install()
    {
        lock (InstallGate)
        {
            // A logger that is already set is kept, and the lock stops two threads from both
            // seeing null.
            NetDebug.Logger ??= new LibraryLog();
        }
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (level == NetLogLevel.Trace)
        {
            return;
        }
        var now = Environment.TickCount64;
        string? summary = null;
        lock (_gate)
        {
            if (now - _windowStart >= WindowMilliseconds)
            {
                if (_suppressed > 0)
                {
                    summary = string.Create(CultureInfo.InvariantCulture, $"network library: {_suppressed} more lines not logged");
                }
                _windowStart = now;
                _written = 0;
                _suppressed = 0;
            }
            if (_written >= LinesPerWindow)
            {
                _suppressed++;
                return;
            }
            _written++;
        }
        // Console output happens outside the lock, so a slow standard error does not hold up other
        // threads at the counters.
        if (summary is not null)
        {
            Console.Error.WriteLine(summary);
        }
        // Without arguments the text is printed as it is, since string.Format would throw on a
        // stray brace.
        Console.Error.WriteLine("network library: " + (args.Length == 0 ? str : string.Format(CultureInfo.InvariantCulture, str, args)));
    }
}
