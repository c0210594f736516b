/*
 * Runs the server's UDP socket from a single loop that calls RunOnce again and again after Start.
 * Each turn sleeps until data or a deadline, polls the library, which calls back into the listener
 * methods here, and then gives the library an update when one is due. Those callbacks turn library
 * events into handler calls, and the handler answers through Send and Disconnect, which mark
 * output as unflushed and so bring the next update forward. The peer table decides which
 * connections still count: a peer taken out of it produces no more handler calls from later
 * events.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Rooms.Transport.Udp;

/// <summary>
/// The room server's UDP end, on LiteNetLib run by hand: one thread receives, lets the server handle each message at
/// once and flushes what it sent within <see cref="FlushInterval"/>, instead of at the library's 15 ms update.
/// </summary>
internal sealed class UdpServerTransport : IServerTransport, ILiteNetEventListener, IDisposable
{
    private const int MaxWaitMilliseconds = 5;

    /// <summary>Room for some ten thousand small datagrams (the system may grant less; Linux caps it at twice net.core.rmem_max).</summary>
    private const int ReceiveBufferBytes = 8 * 1024 * 1024;

    /// <summary>With nothing to send, the library still needs its turn for pings, resends and timeouts.</summary>
    private static readonly TimeSpan KeepAliveInterval = TimeSpan.FromMilliseconds(MaxWaitMilliseconds);

    private readonly IServerHandler _handler;
    private readonly Action<string> _log;
    private readonly WaitingNetManager _manager;
    private readonly Dictionary<int, LiteNetPeer> _peers = [];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    /// <summary>
    /// One buffer reused for the single reason byte of refusals and disconnects, which relies on
    /// the transport being used from one thread.
    /// </summary>
    private readonly byte[] _reason = new byte[1];
    private TimeSpan _lastUpdate;
    /// <summary>
    /// Clock time of the first turn that left datagrams unread, or null while the loop keeps up.
    /// </summary>
    private TimeSpan? _backlogSince;
    private bool _unflushed;

    public UdpServerTransport(IServerHandler handler, int maxMessageBytes, TimeSpan silenceTimeout, TimeSpan flushInterval, Action<string> log)
    {
        LibraryLog.Install();
        _handler = handler;
        _log = log;
        FlushInterval = flushInterval;
        // The library counts its timeout in whole milliseconds, and fragments are allowed for up
        // to four times the largest message. The cap of 128 packets per receive keeps one busy
        // turn from putting off the flush without end.
        _manager = new WaitingNetManager(this)
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = (int)silenceTimeout.TotalMilliseconds,
            PingInterval = 1000,
            MaxFragmentsCount = Deliveries.FragmentsFor(maxMessageBytes * 4),
            MaxPacketPerManualReceive = 128,
        };
    }

    public TimeSpan FlushInterval { get; }

    public int Port => _manager.LocalPort;

    internal Socket? Socket => _manager.Socket;

    public void Start(IPAddress address, int port)
    {
        if (address.AddressFamily != AddressFamily.InterNetwork)
        {
            throw new ArgumentException("the room server listens on an IPv4 address", nameof(address));
        }
        // IPv6 is switched off above, so the IPv6 address only fills the parameter. Manual mode
        // starts no library threads, which leaves RunOnce to do the receiving and updating.
        if (!_manager.Start(address, IPAddress.IPv6Any, port, manualMode: true))
        {
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }
        _manager.EnlargeReceiveBuffer(ReceiveBufferBytes);
    }

    /// <summary>One turn of the server loop: wait for datagrams, handle them, flush when due.</summary>
    public void RunOnce()
    {
        // The socket waits in whole milliseconds; shorter waits would spin.
        var sinceUpdate = _clock.Elapsed - _lastUpdate;
        var due = (_unflushed ? FlushInterval : KeepAliveInterval) - sinceUpdate;
        // With a 2 ms flush interval, unsent data and 0.5 ms since the last update, 1.5 ms remain
        // and round up to a 2 ms wait. An overdue flush gives a negative number, which becomes 1
        // ms. The wait ends early when a datagram arrives.
        var waitMilliseconds = Math.Clamp((int)Math.Ceiling(due.TotalMilliseconds), 1, MaxWaitMilliseconds);
        _manager.WaitForData(waitMilliseconds * 1000);
        _manager.PollEvents();
        var now = _clock.Elapsed;
        // A full batch read and still more waiting: the loop is behind the network.
        if (_manager.HasData())
        {
            // Keeps the first time, so the backlog's age grows over consecutive turns that fall
            // behind.
            _backlogSince ??= now;
        }
        else
        {
            _backlogSince = null;
        }
        // The flag is read again because handlers may have sent something during the poll, which
        // shortens the interval that applies now.
        if (now - _lastUpdate >= (_unflushed ? FlushInterval : KeepAliveInterval))
        {
            _manager.ManualUpdate((float)(now - _lastUpdate).TotalMilliseconds);
            _lastUpdate = now;
            _unflushed = false;
        }
    }

    public void Send(int connection, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (!_peers.TryGetValue(connection, out var peer))
        {
            return;
        }
        try
        {
            peer.Send(data, Deliveries.ToMethod(delivery));
            _unflushed = true;
        }
        catch (TooBigPacketException e)
        {
            // A message too large for its delivery method is logged and dropped, and the
            // connection stays open.
            _log($"Not sent to connection {connection}: {e.Message}");
        }
    }

    public void Disconnect(int connection, CloseReason reason)
    {
        // Taking the peer out first makes the library's later disconnect event find nothing, so
        // the handler hears nothing about a close it requested.
        if (_peers.Remove(connection, out var peer))
        {
            _reason[0] = (byte)reason;
            _manager.DisconnectPeer(peer, _reason);
            _unflushed = true;
        }
    }

    /// <summary>
    /// If turns have left data behind since 10.0 s, asking at 10.3 s gives 300 ms. The first turn
    /// that empties the socket brings it back to zero.
    /// </summary>
    public TimeSpan ReceiveBacklog => _backlogSince is { } since ? _clock.Elapsed - since : TimeSpan.Zero;

    public int PendingOutgoing(int connection) =>
        _peers.TryGetValue(connection, out var peer) ? peer.GetPacketsCountInReliableQueue(true) : 0;

    public void Dispose()
    {
        // A last update gives queued messages a chance to leave before Stop tells the peers and
        // closes the socket.
        _manager.ManualUpdate(0);
        _manager.Stop(true);
    }

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request)
    {
        ConnectDecision decision;
        try
        {
            decision = _handler.Decide(request.Data.GetRemainingBytesSpan());
        }
#pragma warning disable CA1031 // a fault of ours must still answer the request
        catch (Exception e)
#pragma warning restore CA1031
        {
            _log($"Connection request failed: {e}");
            decision = new ConnectDecision(null, CloseReason.Malformed);
        }
        if (!decision.Accepted)
        {
            // One small datagram back, no lingering resends: a refusal cannot be used to flood a forged address.
            _reason[0] = (byte)decision.Refusal;
            request.RejectForce(_reason);
            return;
        }
        var peer = request.Accept();
        _peers[peer.Id] = peer;
        // Flags the acceptance for a prompt flush. The peer is already in the table when
        // OnConnected runs, so the handler can send to it at once.
        _unflushed = true;
        _handler.OnConnected(peer.Id, decision.Identity!, request.RemoteEndPoint.Address);
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        if (_peers.Remove(peer.Id))
        {
            _handler.OnDisconnected(peer.Id);
        }
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        // A batch may still hold messages from a peer that was disconnected earlier in the same
        // turn.
        if (!_peers.ContainsKey(peer.Id))
        {
            return;
        }
        try
        {
            _handler.OnReceive(peer.Id, reader.GetRemainingBytesSpan());
        }
#pragma warning disable CA1031 // one peer's message must not stop the loop for the others
        catch (Exception e)
#pragma warning restore CA1031
        {
            _log($"Message from connection {peer.Id} failed: {e}");
            // The handler has to be told here, because Disconnect removes the peer and the
            // library's own event will then pass it by.
            _handler.OnDisconnected(peer.Id);
            Disconnect(peer.Id, CloseReason.ProtocolViolation);
        }
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
    {
    }

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
    {
    }

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData)
    {
    }
}
