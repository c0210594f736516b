/*
 * Carries a room client's messages over one LiteNetLib connection and reports what happens to an
 * IClientHandler. Connect starts the manager and the attempt; the game then keeps calling Poll,
 * and library events arrive in the ILiteNetEventListener methods, which pass on those of the
 * current peer. A failure inside Connect is kept in _failure and reported by the next Poll.
 * Clearing _handler silences later events, and clearing _peer makes Send do nothing.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Rooms.Transport.Udp;

/// <summary>
/// A room client's UDP end on LiteNetLib. By default the library keeps the connection alive on its own thread and the
/// game polls events from its main loop; <c>manual</c> runs everything inside <see cref="Poll"/>, for many clients on few
/// threads.
/// </summary>
public sealed class UdpClientTransport : IClientTransport, ILiteNetEventListener
{
    /// <summary>Largest message the client reassembles; the server's messages stay far below it.</summary>
    private const int MaxIncomingBytes = 256 * 1024;

    private readonly string _host;
    private readonly int _port;
    private readonly bool _manual;
    private readonly WaitingNetManager _manager;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    /// <summary>
    /// Clock reading at the last manual update, shared by Poll and Flush so that no stretch of time
    /// is counted twice.
    /// </summary>
    private TimeSpan _lastUpdate;
    private IClientHandler? _handler;
    private LiteNetPeer? _peer;
    private CloseReason? _failure;

    public UdpClientTransport(string host, int port, bool manual = false, TimeSpan? silenceTimeout = null)
    {
        LibraryLog.Install();
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _port = port;
        _manual = manual;
        // The timeout is 4000 ms unless the caller gives one. Statistics are switched on for the
        // byte and packet counters below.
        _manager = new WaitingNetManager(this)
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = (int)(silenceTimeout ?? TimeSpan.FromSeconds(4)).TotalMilliseconds,
            MaxFragmentsCount = Deliveries.FragmentsFor(MaxIncomingBytes),
            EnableStatistics = true,
        };
    }

    /// <summary>Bytes of the datagrams this client sent (LiteNetLib's headers included, not IP and UDP's 28).</summary>
    public long BytesSent => _manager.Statistics.BytesSent;

    public long BytesReceived => _manager.Statistics.BytesReceived;

    public long PacketsSent => _manager.Statistics.PacketsSent;

    public long PacketsReceived => _manager.Statistics.PacketsReceived;

    /// <summary>The client's socket once connecting, for a load that waits on many clients at once.</summary>
    internal Socket? Socket => _manager.Socket;

    public void Connect(ReadOnlySpan<byte> payload, IClientHandler handler)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
        _failure = null;
        // A manager already running from an earlier Connect is kept. Port 0 lets the system choose
        // a free local port.
        if (!_manager.IsRunning && !_manager.Start(IPAddress.Any, IPAddress.IPv6Any, 0, _manual))
        {
            _failure = CloseReason.Unreachable;
            return;
        }
        IPEndPoint endPoint;
        try
        {
            // Resolving the host name can fail; the exceptions listed below become Unreachable,
            // and others reach the caller.
            endPoint = NetUtils.MakeEndPoint(_host, _port);
        }
        catch (Exception e) when (e is SocketException or ArgumentException or FormatException)
        {
            _failure = CloseReason.Unreachable;
            return;
        }
        _peer = _manager.Connect(endPoint, payload);
        if (_peer is null)
        {
            _failure = CloseReason.Unreachable;
        }
    }

    public void Send(ReadOnlySpan<byte> data, Delivery delivery)
    {
        // Before the connection is up or after it has closed, the data is dropped silently;
        // nothing is queued for later.
        if (_peer is { ConnectionState: ConnectionState.Connected } peer)
        {
            peer.Send(data, Deliveries.ToMethod(delivery));
        }
    }

    public void Flush()
    {
        if (_manual)
        {
            Update();
        }
        else
        {
            _manager.TriggerUpdate();
        }
    }

    public void Disconnect()
    {
        // Cleared first so that a close the caller asked for is not reported back through
        // OnDisconnected.
        _handler = null;
        if (_peer is not null)
        {
            _manager.DisconnectPeer(_peer);
            _peer = null;
            // Pushes the disconnect out now: Dispose, for one, stops the manager right after.
            Flush();
        }
    }

    public void Poll()
    {
        if (_failure is { } failure && _handler is { } handler)
        {
            // Both fields are cleared before the callback, which may call Connect again; clearing
            // them afterwards would wipe the new attempt's state.
            _failure = null;
            _handler = null;
            handler.OnDisconnected(failure);
            return;
        }
        _manager.PollEvents();
        if (_manual)
        {
            Update();
        }
    }

    public void Dispose()
    {
        Disconnect();
        _manager.Stop(true);
    }

    private void Update()
    {
        var now = _clock.Elapsed;
        // The library wants the milliseconds since the last update: after a Flush at 100 ms, a
        // Poll at 115 ms passes 15.
        _manager.ManualUpdate((float)(now - _lastUpdate).TotalMilliseconds);
        _lastUpdate = now;
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        if (peer == _peer)
        {
            _handler?.OnConnected();
        }
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        // A late event from a connection already replaced or closed is ignored here, so it cannot
        // end the current one.
        if (peer != _peer || _handler is not { } handler)
        {
            return;
        }
        _peer = null;
        _handler = null;
        handler.OnDisconnected(ReasonOf(disconnectInfo));
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        if (peer == _peer)
        {
            // The span points into the library's packet, which AutoRecycle takes back after this
            // event, so a handler must copy what it wants to keep.
            _handler?.OnReceive(reader.GetRemainingBytesSpan());
        }
    }

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.RejectForce();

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

    private static CloseReason ReasonOf(DisconnectInfo info)
    {
        // On a rejection or a remote close, the first byte of the attached data is the reason; a
        // value CloseReason does not define becomes ProtocolViolation.
        var data = info.AdditionalData;
        if (data is not null && !data.IsNull && data.AvailableBytes >= 1
            && (info.Reason is DisconnectReason.ConnectionRejected or DisconnectReason.RemoteConnectionClose))
        {
            var code = (CloseReason)data.GetByte();
            return Enum.IsDefined(code) ? code : CloseReason.ProtocolViolation;
        }
        // Without such a byte the library's reason decides: a remote close reads as
        // ServerStopping, and a rejection falls through to Unreachable.
        return info.Reason switch
        {
            DisconnectReason.Timeout => CloseReason.TimedOut,
            DisconnectReason.RemoteConnectionClose => CloseReason.ServerStopping,
            DisconnectReason.DisconnectPeerCalled => CloseReason.ClosedLocally,
            _ => CloseReason.Unreachable,
        };
    }
}
