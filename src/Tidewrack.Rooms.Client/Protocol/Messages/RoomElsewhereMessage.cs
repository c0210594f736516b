namespace Tidewrack.Rooms.Protocol.Messages;

/// <summary>
/// The room to join is held by another room server, or a new room is better made on one: the client connects there
/// with a ticket naming that server and asks again. Nothing was checked here (a password only where the room is).
/// </summary>
public sealed record RoomElsewhereMessage(RoomOperation Operation, string Room, string ServerId, string Host, ushort Port) : IMessage
{
    public MessageKind Kind => MessageKind.RoomElsewhere;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteByte((byte)Operation);
        writer.WriteString(Room);
        writer.WriteString(ServerId);
        writer.WriteString(Host);
        writer.WriteInt(Port);
    }

    public static RoomElsewhereMessage Read(ref PacketReader reader)
    {
        var operation = (RoomOperation)reader.ReadByte();
        var room = reader.ReadString(Limits.NameLength);
        var server = reader.ReadString(Limits.ServerIdLength);
        var host = reader.ReadString(Limits.HostLength);
        var port = reader.ReadInt();
        return Enum.IsDefined(operation) && server.Length > 0 && host.Length > 0 && port is > 0 and <= ushort.MaxValue
            ? new RoomElsewhereMessage(operation, room, server, host, (ushort)port)
            : throw new ProtocolException("a redirect to nowhere");
    }
}
