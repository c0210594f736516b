using System.Buffers.Binary;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Tickets;
using Tidewrack.Rooms.Transport;

namespace Tidewrack.Benchmarks.Rooms;

/// <summary>
/// The yardstick: the same LiteNetLib transport as the room server, but nothing checked. The first message
/// names a room (four bytes); every later one is forwarded as it came to the room's other members.
/// </summary>
internal sealed class BareRelay : IServerHandler
{
    private readonly Dictionary<int, List<int>> _rooms = [];
    private readonly Dictionary<int, int> _roomOf = [];

    public IServerTransport? Transport { get; set; }

    public ConnectDecision Decide(ReadOnlySpan<byte> payload) => new(new TicketIdentity("bare", "bare"), CloseReason.None);

    public void OnConnected(int connection, TicketIdentity identity, System.Net.IPAddress address)
    {
    }

    public void OnReceive(int connection, ReadOnlySpan<byte> data)
    {
        if (!_roomOf.TryGetValue(connection, out var room))
        {
            room = BinaryPrimitives.ReadInt32LittleEndian(data);
            _roomOf[connection] = room;
            if (!_rooms.TryGetValue(room, out var members))
            {
                _rooms[room] = members = [];
            }
            members.Add(connection);
            return;
        }
        var delivery = MessageCodec.DeliveryOf((MessageKind)data[0]);
        foreach (var member in _rooms[room])
        {
            if (member != connection)
            {
                Transport!.Send(member, data, delivery);
            }
        }
    }

    public void OnDisconnected(int connection)
    {
        if (_roomOf.Remove(connection, out var room))
        {
            _rooms[room].Remove(connection);
        }
    }
}
