/*
 * Encodes the snapshot a peer gets on entering a room: the room's settings, its player list and
 * its scene. WriteBody and Read walk the same fields in the same order, leaving properties to
 * PropertyCodec and each player to PlayerEntry. The fields are not tagged, so one out of place
 * shifts what follows.
 */
namespace Tidewrack.Rooms.Protocol.Messages;

/// <summary>This peer is in a room; its objects and buffered calls follow as their own messages, in order.</summary>
public sealed record RoomJoinedMessage(
    string Name,
    int LocalActor,
    int MasterActor,
    byte MaxPlayers,
    IReadOnlyDictionary<string, NetValue> Properties,
    bool HasPassword,
    IReadOnlyList<PlayerEntry> Players,
    string Scene) : IMessage
{
    public MessageKind Kind => MessageKind.RoomJoined;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteString(Name);
        writer.WriteInt(LocalActor);
        writer.WriteInt(MasterActor);
        writer.WriteByte(MaxPlayers);
        PropertyCodec.Write(writer, Properties);
        writer.WriteBool(HasPassword);
        writer.WriteVarUInt((uint)Players.Count);
        foreach (var player in Players)
        {
            player.Write(writer);
        }
        writer.WriteString(Scene);
    }

    public static RoomJoinedMessage Read(ref PacketReader reader)
    {
        var name = reader.ReadString(Limits.NameLength);
        var local = reader.ReadInt();
        var master = reader.ReadInt();
        var maxPlayers = reader.ReadByte();
        var properties = PropertyCodec.Read(ref reader);
        var hasPassword = reader.ReadBool();
        // A count above the limit throws before the array is allocated, so a few bytes cannot ask
        // for a huge one.
        var count = reader.ReadCount(Limits.Players);
        var players = new PlayerEntry[count];
        for (var i = 0; i < count; i++)
        {
            players[i] = PlayerEntry.Read(ref reader);
        }
        // The scene is still unread here: it follows the last player on the wire.
        return new RoomJoinedMessage(name, local, master, maxPlayers, properties, hasPassword, players, reader.ReadString(Limits.NameLength));
    }
}
