/*
 * Accepts connections on a loopback port, pairs each with a new connection to the given host and
 * port, and copies bytes both ways with two pump tasks. Cut and Restore switch a flag that the
 * accept loop reads for each new client; Cut also disposes the sockets in the shared list, which
 * is only touched under the lock. Disposal cancels the loop, stops the listener, cuts what is open
 * and then awaits the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Tidewrack.Backend.Tests.Support;

/// <summary>
/// A TCP relay between the service and its database that the test can cut: every connection through it closes at
/// once and new ones are turned away, as when the database server stops; restoring it is the server back up.
/// </summary>
public sealed class TcpCut : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which the Port property reads back once the
    /// listener has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly string _host;
    private readonly int _port;
    private readonly Lock _lock = new();
    private readonly List<TcpClient> _open = [];
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;
    private volatile bool _cut;

    public TcpCut(string host, int port)
    {
        _host = host;
        _port = port;
        _listener.Start();
        _accepting = Task.Run(AcceptAsync);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public void Cut()
    {
        // The flag goes up before the sockets close, so a client that reconnects because of the
        // closing is already turned away.
        _cut = true;
        lock (_lock)
        {
            foreach (var client in _open)
                client.Dispose();
            _open.Clear();
        }
    }

    public void Restore() => _cut = false;

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener.Stop();
        Cut();
        try
        {
            await _accepting;
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            var inbound = await _listener.AcceptTcpClientAsync(_stop.Token);
            if (_cut)
            {
                inbound.Dispose();
                continue;
            }
            var outbound = new TcpClient();
            try
            {
                await outbound.ConnectAsync(_host, _port, _stop.Token);
            }
            catch (SocketException)
            {
                // The database did not answer: drop this client and keep accepting others.
                inbound.Dispose();
                outbound.Dispose();
                continue;
            }
            lock (_lock)
            {
                _open.Add(inbound);
                _open.Add(outbound);
            }
            _ = PumpAsync(inbound, outbound);
            _ = PumpAsync(outbound, inbound);
        }
    }

    private static async Task PumpAsync(TcpClient from, TcpClient to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            var source = from.GetStream();
            var target = to.GetStream();
            int n;
            while ((n = await source.ReadAsync(buffer)) > 0)
                await target.WriteAsync(buffer.AsMemory(0, n));
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or InvalidOperationException)
        {
        }
        // Reached at end of stream or after a failed read or write. Closing both sockets also ends
        // the pump in the other direction; its second Dispose does nothing.
        from.Dispose();
        to.Dispose();
    }
}
