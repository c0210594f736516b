using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;

namespace Tidewrack.Rooms.Tests.Support;

/// <summary>A LiteNetLib client that sends whatever it is given and can fall silent without saying goodbye.</summary>
public sealed class RawUdpPeer : ILiteNetEventListener, IDisposable
{
    private readonly LiteNetManager _manager;
    private LiteNetPeer? _peer;

    public RawUdpPeer()
    {
        _manager = new LiteNetManager(this) { AutoRecycle = true, IPv6Enabled = false };
        _manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0, false);
    }

    public List<IMessage> Received { get; } = [];

    public DisconnectInfo? Disconnected { get; private set; }

    // The socket's own state turns connected on the library's thread before the connected event is polled, which is
    // where the hello goes out: a test that sent on that state alone could send its first message before the hello.
    public bool IsConnected => _connectedSeen && _peer?.ConnectionState == ConnectionState.Connected;

    private bool _connectedSeen;

    public void Connect(int port, byte[] payload)
    {
        Disconnected = null;
        Received.Clear();
        _connectedSeen = false;
        _peer = _manager.Connect(new IPEndPoint(IPAddress.Loopback, port), payload);
    }

    public void Send(byte[] data, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        _peer!.Send(data, method);
        _manager.TriggerUpdate();
    }

    public void Send(IMessage message) => Send(MessageCodec.Encode(message));

    public void Poll() => _manager.PollEvents();

    /// <summary>Stops without a disconnect message, like a machine that lost its network.</summary>
    public void FallSilent() => _manager.Stop(false);

    public void Dispose() => _manager.Stop(false);

    /// <summary>Says hello as a room client does, unless told to stay quiet (a peer that never answers the accept).</summary>
    public bool SaysHello { get; set; } = true;

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        if (SaysHello)
        {
            peer.Send(MessageCodec.Encode(new HelloMessage()), DeliveryMethod.ReliableOrdered);
        }
        _connectedSeen = true;
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo) => Disconnected = disconnectInfo;

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod) =>
        Received.Add(MessageCodec.Decode(reader.GetRemainingBytesSpan()));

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
