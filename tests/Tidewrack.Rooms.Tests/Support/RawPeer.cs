using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;
using Tidewrack.Rooms.Transport;
using Tidewrack.Rooms.Transport.Memory;

namespace Tidewrack.Rooms.Tests.Support;

/// <summary>A client that sends whatever bytes a test gives it, to play a broken or hostile peer.</summary>
public sealed class RawPeer : IClientHandler
{
    private readonly MemoryClientTransport _transport;
    private readonly bool _saysHello;

    /// <param name="ticket">The ticket to connect with; a fresh one of its own by default.</param>
    /// <param name="saysHello">Whether it answers the accept as a room client does.</param>
    public RawPeer(RoomBed rig, string name, string? ticket = null, bool saysHello = true)
    {
        _saysHello = saysHello;
        _transport = rig.Network.CreateClient();
        _transport.Connect(new ConnectPayload(TestManifest.Version, ticket ?? rig.Tickets.Issue("uid-" + name, name)).Encode(), this);
        Rig = rig;
        rig.Pumped += _transport.Poll;
    }

    public RoomBed Rig { get; }

    public List<IMessage> Received { get; } = [];

    public CloseReason? Closed { get; private set; }

    public bool Connected { get; private set; }

    public void Send(IMessage message) => Send(MessageCodec.Encode(message));

    public void Send(byte[] bytes) => _transport.Send(bytes, Delivery.ReliableOrdered);

    public void Disconnect() => _transport.Disconnect();

    void IClientHandler.OnConnected()
    {
        Connected = true;
        if (_saysHello)
        {
            Send(new HelloMessage());
        }
    }

    void IClientHandler.OnReceive(ReadOnlySpan<byte> data) => Received.Add(MessageCodec.Decode(data));

    void IClientHandler.OnDisconnected(CloseReason reason) => Closed = reason;
}
