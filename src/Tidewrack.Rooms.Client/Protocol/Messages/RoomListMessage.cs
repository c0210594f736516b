namespace Tidewrack.Rooms.Protocol.Messages;

/// <summary>Rooms added, changed or removed since the last list (the whole list right after joining the lobby).</summary>
public sealed record RoomListMessage(IReadOnlyList<RoomListing> Rooms) : IMessage
{
    public MessageKind Kind => MessageKind.RoomList;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteVarUInt((uint)Rooms.Count);
        foreach (var room in Rooms)
        {
            room.Write(writer);
        }
    }

    public static RoomListMessage Read(ref PacketReader reader)
    {
        var count = reader.ReadCount(Limits.RoomListEntries);
        var rooms = new RoomListing[count];
        for (var i = 0; i < count; i++)
        {
            rooms[i] = RoomListing.Read(ref reader);
        }
        return new RoomListMessage(rooms);
    }
}
