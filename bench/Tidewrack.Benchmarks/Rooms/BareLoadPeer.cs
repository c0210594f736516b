/*
 * Plays one player against the bare relay without the room client. The constructor starts
 * connecting at once, and the connection callback sends the room number, which the relay expects
 * as the first message. After that the caller drives the peer: Send encodes a stamped state and
 * pushes it out, and Poll receives the others' states and adds their latency to the caller's
 * histogram. The library runs in manual mode, without threads of its own, so nothing moves between
 * those calls.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;
using Tidewrack.Rooms.Transport.Udp;

namespace Tidewrack.Benchmarks.Rooms;

/// <summary>
/// A player on the bare relay: LiteNetLib run by hand as the room client's transport runs it, the same message bytes
/// as the room client sends.
/// </summary>
internal sealed class BareLoadPeer : ILoadPeer, ILiteNetEventListener
{
    private readonly WaitingNetManager _manager;
    private readonly int _room;
    private readonly int _index;
    private readonly PacketWriter _writer = new();
    /// <summary>
    /// Slot 0 keeps the player's index; slot 1 is overwritten with the send time by each Send, and
    /// receivers read it back from there.
    /// </summary>
    private readonly NetValue[] _values = new NetValue[2];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private LiteNetPeer? _peer;
    private LatencyHistogram? _latencies;
    private TimeSpan _lastUpdate;

    public BareLoadPeer(int port, int index, int room)
    {
        _index = index;
        _room = room;
        _values[0] = NetValue.From(index);
        _manager = new WaitingNetManager(this) { AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 4000 };
        _manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0, true);
        _peer = _manager.Connect(new IPEndPoint(IPAddress.Loopback, port), "bare"u8);
    }

    public bool Alive => _peer?.ConnectionState == ConnectionState.Connected;

    public Socket? Socket => _manager.Socket;

    public void Poll(LatencyHistogram latencies)
    {
        // Set before the events run, because PollEvents calls OnNetworkReceive, which adds to it.
        _latencies = latencies;
        _manager.PollEvents();
        Update();
    }

    public void Send(long timestamp, bool withCall)
    {
        if (!Alive)
        {
            return;
        }
        _values[1] = NetValue.From(timestamp);
        _writer.Reset();
        MessageCodec.Encode(new StateStreamMessage(_index + 1, _values), _writer);
        _peer!.Send(_writer.Written, DeliveryMethod.Sequenced);
        if (withCall)
        {
            _writer.Reset();
            MessageCodec.Encode(new RemoteCallMessage(_index + 1, "Ping", RpcTarget.All, [_values[1]]), _writer);
            _peer.Send(_writer.Written, DeliveryMethod.ReliableOrdered);
        }
        // Pushes out what was just queued; left until the next Poll, the wait would count as
        // latency.
        Update();
    }

    public void Dispose() => _manager.Stop(true);

    private void Update()
    {
        var now = _clock.Elapsed;
        // Passes the milliseconds since the last update, whether Poll or Send made it, so the
        // library's timers follow real time: updates at 10 ms and 14 ms pass 4.
        _manager.ManualUpdate((float)(now - _lastUpdate).TotalMilliseconds);
        _lastUpdate = now;
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        // Little-endian, as the relay reads it, and reliable, since without it the relay would
        // take a later message for the room number.
        Span<byte> join = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(join, _room);
        peer.Send(join, DeliveryMethod.ReliableOrdered);
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        // Remote calls arrive here too, but only states are timed.
        if (MessageCodec.Decode(reader.GetRemainingBytesSpan()) is StateStreamMessage state)
        {
            _latencies?.Add(state.Values[1].AsLong(), Stopwatch.GetTimestamp());
        }
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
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
}
