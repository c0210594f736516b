using System.Diagnostics;
using System.Net;
using Tidewrack.Rooms.Directory;
using Tidewrack.Rooms.Transport.Udp;

namespace Tidewrack.Rooms.Server;

/// <summary>
/// The room server on UDP: binds, then runs the server and its transport on one thread of its own until disposed.
/// </summary>
public sealed class RoomHost : IDisposable
{
    private static readonly TimeSpan TickInterval = TimeSpan.FromMilliseconds(50);

    private readonly RoomServer _server;
    private readonly UdpServerTransport _transport;
    private readonly Thread _thread;
    private readonly Action<string> _log;
    private volatile bool _stopping;

    private RoomHost(RoomHostOptions options)
    {
        _log = options.Log ?? (_ => { });
        _server = new RoomServer(options.Manifest, options.Verifier, options.Server, options.Time, options.Log);
        _transport = new UdpServerTransport(_server, options.Server.MaxMessageBytes, options.SilenceTimeout, options.FlushInterval, _log);
        _server.Attach(_transport);
        _transport.Start(options.Address, options.Port);
        EndPoint = new IPEndPoint(options.Address, _transport.Port);
        _thread = new Thread(Run) { Name = "Room server", IsBackground = true };
    }

    public IPEndPoint EndPoint { get; }

    public int Port => EndPoint.Port;

    public RoomServerStats Stats => _server.Stats;

    /// <summary>The rooms open now, for an operator.</summary>
    public Task<IReadOnlyList<RoomSummary>> ListRoomsAsync() => _server.AskAsync(_server.Summaries);

    /// <summary>Closes a room for an operator; false when there is none of that name.</summary>
    public Task<bool> CloseRoomAsync(string name) => _server.AskAsync(() => _server.Close(name));

    /// <summary>
    /// Lists this server's rooms in the directory it shares with the other room servers of the lobby, and theirs here.
    /// The directory is not owned: dispose it after this host.
    /// </summary>
    public Task JoinDirectoryAsync(IRoomDirectory directory) => _server.AskAsync(() =>
    {
        _server.JoinDirectory(directory);
        return true;
    });

    /// <summary>The server's socket, for the benchmarks' count of datagrams the system dropped at it.</summary>
    internal System.Net.Sockets.Socket? Socket => _transport.Socket;

    public static RoomHost Start(RoomHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var host = new RoomHost(options);
        host._thread.Start();
        host._log($"Rooms served on {host.EndPoint} (UDP)");
        return host;
    }

    public void Dispose()
    {
        if (_stopping)
        {
            return;
        }
        _stopping = true;
        _thread.Join();
        _transport.Dispose();
    }

    private void Run()
    {
        var clock = Stopwatch.StartNew();
        var lastTick = TimeSpan.Zero;
        while (!_stopping)
        {
            try
            {
                _transport.RunOnce();
                _server.RunOperatorWork();
                if (clock.Elapsed - lastTick >= TickInterval)
                {
                    lastTick = clock.Elapsed;
                    _server.Tick();
                }
            }
#pragma warning disable CA1031 // the server keeps serving the other rooms
            catch (Exception e)
#pragma warning restore CA1031
            {
                _log($"Room server loop: {e}");
            }
        }
        _server.Shutdown();
    }
}
