/*
 * Relays UDP datagrams between one client and a server on the loopback interface and counts the
 * bytes each way. The client talks to the front socket and the server sees only the back socket.
 * Two background loops, started by the constructor, each serve one direction until Dispose, and
 * share the client's address, which the inbound loop learns from each datagram.
 */
using System.Net;
using System.Net.Sockets;

namespace Tidewrack.Rooms.Tests.Support;

/// <summary>A UDP relay in front of the server that counts the bytes going each way, and may spoil what goes in.</summary>
public sealed class CountingProxy : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which the Port property reads back.
    /// </summary>
    private readonly UdpClient _front = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly UdpClient _back = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly IPEndPoint _server;
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<byte[], byte[]>? _mutate;
    private IPEndPoint? _client;
    private long _toServer;
    private long _toClient;

    public CountingProxy(int serverPort, Func<byte[], byte[]>? mutate = null)
    {
        _mutate = mutate;
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _ = Task.Run(ForwardToServerAsync);
        _ = Task.Run(ForwardToClientAsync);
    }

    public int Port => ((IPEndPoint)_front.Client.LocalEndPoint!).Port;

    public long BytesToServer => Interlocked.Read(ref _toServer);

    public long BytesToClient => Interlocked.Read(ref _toClient);

    public void Dispose()
    {
        // Cancelled before the sockets close, so the loops end; both catch the cancellation and
        // socket errors this can raise.
        _stop.Cancel();
        _front.Dispose();
        _back.Dispose();
        _stop.Dispose();
    }

    private async Task ForwardToServerAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var datagram = await _front.ReceiveAsync(_stop.Token);
                _client = datagram.RemoteEndPoint;
                // Counts what the client sent, before a mutation can change the length.
                Interlocked.Add(ref _toServer, datagram.Buffer.Length);
                var data = _mutate is null ? datagram.Buffer : _mutate(datagram.Buffer);
                await _back.SendAsync(data, _server, _stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    private async Task ForwardToClientAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var datagram = await _back.ReceiveAsync(_stop.Token);
                Interlocked.Add(ref _toClient, datagram.Buffer.Length);
                // Until a client has sent something there is nowhere to forward to, so the
                // datagram is counted but dropped.
                if (_client is not null)
                {
                    await _front.SendAsync(datagram.Buffer, _client, _stop.Token);
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }
}
