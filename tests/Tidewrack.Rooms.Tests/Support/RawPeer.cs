using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Transport;
using Tidewrack.Rooms.Transport.Memory;

namespace Tidewrack.Rooms.Tests.Support;

/// <summary>A client that sends whatever bytes a test gives it, to play a broken or hostile peer.</summary>
public sealed class RawPeer : IClientHandler
{
    private readonly MemoryClientTransport _transport;

    public RawPeer(RoomBed rig, string name)
    {
        _transport = rig.Network.CreateClient();
        _transport.Connect(new ConnectPayload(TestManifest.Version, rig.Tickets.Issue("uid-" + name, name)).Encode(), this);
        Rig = rig;
        rig.Pumped += _transport.Poll;
    }

    public RoomBed Rig { get; }

    public List<IMessage> Received { get; } = [];

    public CloseReason? Closed { get; private set; }

    public bool Connected { get; private set; }

    public void Send(IMessage message) => Send(MessageCodec.Encode(message));

    public void Send(byte[] bytes) => _transport.Send(bytes, Delivery.ReliableOrdered);

    void IClientHandler.OnConnected() => Connected = true;

    void IClientHandler.OnReceive(ReadOnlySpan<byte> data) => Received.Add(MessageCodec.Decode(data));

    void IClientHandler.OnDisconnected(CloseReason reason) => Closed = reason;
}
