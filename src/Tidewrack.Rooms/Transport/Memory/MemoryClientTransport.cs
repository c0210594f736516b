/*
 * Carries a client's messages to and from an in-process server through queues instead of sockets.
 * Connect, Send and Disconnect put copies of their data in the server's queue, and Deliver puts
 * events in this client's inbox. Handler callbacks run only inside Poll, so a connection becomes
 * usable once Poll has handled its Connected event.
 */
using System.Net;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Rooms.Transport.Memory;

/// <summary>A client's end of a <see cref="MemoryNetwork"/>.</summary>
public sealed class MemoryClientTransport : IClientTransport
{
    private readonly MemoryNetwork _network;
    private readonly Queue<ClientEvent> _inbox = new();
    private IClientHandler? _handler;
    /// <summary>
    /// Zero until Poll handles the Connected event; Send drops data silently while it is zero.
    /// </summary>
    private int _connection;
    private bool _open;

    internal MemoryClientTransport(MemoryNetwork network, IPAddress address)
    {
        _network = network;
        Address = address;
        LastPoll = network.Time.GetTimestamp();
    }

    /// <summary>Where the server sees this client come from.</summary>
    public IPAddress Address { get; }

    /// <summary>
    /// Timestamp from the network's clock, also set at construction and by Connect, so a client
    /// that has not polled yet still has a starting point.
    /// </summary>
    internal long LastPoll { get; private set; }

    internal int PendingCount => _inbox.Count;

    /// <summary>Bytes this client has sent, for measuring what a behaviour costs on the wire.</summary>
    public long BytesSent { get; private set; }

    public long BytesReceived { get; private set; }

    public void Connect(ReadOnlySpan<byte> payload, IClientHandler handler)
    {
        var server = _network.Server ?? throw new InvalidOperationException("no server is listening");
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
        _inbox.Clear();
        _open = true;
        _connection = 0;
        LastPoll = _network.Time.GetTimestamp();
        // The payload is copied because the span is the caller's and cannot outlive this call,
        // while the queued item is read later.
        server.Enqueue(new MemoryServerTransport.Inbound(MemoryServerTransport.InboundKind.Connect, this, 0, payload.ToArray()));
    }

    public void Send(ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (_open && _connection != 0)
        {
            BytesSent += data.Length;
            _network.Server!.Enqueue(new MemoryServerTransport.Inbound(MemoryServerTransport.InboundKind.Data, null, _connection, data.ToArray()));
        }
    }

    /// <summary>
    /// Nothing to do: Send queues each message at once.
    /// </summary>
    public void Flush()
    {
    }

    public void Disconnect()
    {
        if (_open && _connection != 0)
        {
            _network.Server?.Enqueue(new MemoryServerTransport.Inbound(MemoryServerTransport.InboundKind.Closed, null, _connection, []));
        }
        _open = false;
        _connection = 0;
        _inbox.Clear();
    }

    public void Poll()
    {
        LastPoll = _network.Time.GetTimestamp();
        // A handler may call Disconnect from its callback, so _open is checked again before each
        // event.
        while (_open && _inbox.TryDequeue(out var item))
        {
            switch (item.Kind)
            {
                case ClientEventKind.Connected:
                    _connection = item.Connection;
                    _handler!.OnConnected();
                    break;
                case ClientEventKind.Data:
                    BytesReceived += item.Data.Length;
                    _handler!.OnReceive(item.Data);
                    break;
                case ClientEventKind.Closed:
                    // State is reset before the callback, so a handler that calls Connect from
                    // OnDisconnected keeps its new connection.
                    _open = false;
                    _connection = 0;
                    _inbox.Clear();
                    _handler!.OnDisconnected(item.Reason);
                    break;
            }
        }
    }

    public void Dispose() => Disconnect();

    internal void Deliver(ClientEvent item)
    {
        // Events arriving after a close are dropped, so they can't surface in a later connection.
        if (_open)
        {
            _inbox.Enqueue(item);
        }
    }
}

internal enum ClientEventKind
{
    Connected,
    Data,
    Closed,
}

internal readonly record struct ClientEvent(ClientEventKind Kind, byte[] Data, CloseReason Reason, int Connection);
