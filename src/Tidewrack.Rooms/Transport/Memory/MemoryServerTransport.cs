/*
 * Carries messages between one server handler and in-process clients without a socket. Client
 * traffic waits in an inbox until Poll hands it to the handler, while replies go straight to the
 * client's own queue through Deliver. The connection table ties both directions together: an id
 * enters it when Poll accepts a connect, and once it is gone, further traffic for that id is
 * ignored. Inbox and table are plain collections without locks, so calls must not overlap.
 */
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Rooms.Transport.Memory;

/// <summary>The server's end of a <see cref="MemoryNetwork"/>.</summary>
public sealed class MemoryServerTransport : IServerTransport
{
    private readonly MemoryNetwork _network;
    private readonly IServerHandler _handler;
    private readonly Queue<Inbound> _inbox = new();
    private readonly Dictionary<int, MemoryClientTransport> _connections = [];
    private int _nextConnection = 1;

    internal MemoryServerTransport(MemoryNetwork network, IServerHandler handler)
    {
        _network = network;
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
    }

    public int ConnectionCount => _connections.Count;

    /// <summary>Handles what clients sent, in order, and drops clients that went silent.</summary>
    public void Poll()
    {
        var now = _network.Time.GetTimestamp();
        // The snapshot lets the loop body and the handler remove connections while this loop walks
        // them. Running before the inbox means that data still queued from a client dropped here
        // is ignored below.
        foreach (var (id, client) in _connections.ToList())
        {
            // The limit itself is allowed: with 4 seconds, a client last seen at 10.0 s is kept at
            // 14.0 s and dropped at 14.1 s.
            if (_network.Time.GetElapsedTime(client.LastPoll, now) > _network.SilenceTimeout)
            {
                _connections.Remove(id);
                client.Deliver(new ClientEvent(ClientEventKind.Closed, [], CloseReason.TimedOut, 0));
                _handler.OnDisconnected(id);
            }
        }
        while (_inbox.TryDequeue(out var item))
        {
            switch (item.Kind)
            {
                case InboundKind.Connect:
                    var decision = _handler.Decide(item.Data);
                    if (decision.Accepted)
                    {
                        var id = _nextConnection++;
                        // Registration comes before OnConnected, so the handler can already Send
                        // to the new id from inside that call, and the client sees Connected
                        // before that data.
                        _connections.Add(id, item.Client!);
                        item.Client!.Deliver(new ClientEvent(ClientEventKind.Connected, [], CloseReason.None, id));
                        _handler.OnConnected(id, decision.Identity!, item.Client.Address);
                    }
                    else
                    {
                        item.Client!.Deliver(new ClientEvent(ClientEventKind.Closed, [], decision.Refusal, 0));
                    }
                    break;
                case InboundKind.Data when _connections.ContainsKey(item.Connection):
                    _handler.OnReceive(item.Connection, item.Data);
                    break;
                // The guard does the removal, so a connection that timed out or was disconnected
                // earlier is not reported to the handler a second time.
                case InboundKind.Closed when _connections.Remove(item.Connection):
                    _handler.OnDisconnected(item.Connection);
                    break;
            }
        }
    }

    public void Send(int connection, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (_connections.TryGetValue(connection, out var client))
        {
            // The span belongs to the caller, so the client gets its own array. The delivery mode
            // has no effect here.
            client.Deliver(new ClientEvent(ClientEventKind.Data, data.ToArray(), CloseReason.None, connection));
        }
    }

    public void Disconnect(int connection, CloseReason reason)
    {
        // The handler gets no OnDisconnected for a close the server asked for itself.
        if (_connections.Remove(connection, out var client))
        {
            client.Deliver(new ClientEvent(ClientEventKind.Closed, [], reason, connection));
        }
    }

    /// <summary>Nothing waits in memory; a test sets what an overloaded socket would report.</summary>
    public TimeSpan ReceiveBacklog { get; set; }

    public int PendingOutgoing(int connection) => _connections.TryGetValue(connection, out var client) ? client.PendingCount : 0;

    internal void Enqueue(Inbound item) => _inbox.Enqueue(item);

    internal enum InboundKind
    {
        Connect,
        Data,
        Closed,
    }

    internal readonly record struct Inbound(InboundKind Kind, MemoryClientTransport? Client, int Connection, byte[] Data);
}
