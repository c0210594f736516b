namespace Tidewrack.Rooms.Protocol.Messages;

/// <summary>One room as the lobby lists it: only the lobby-listed properties, and whether it has a password.</summary>
public sealed record RoomListing(
    string Name,
    byte PlayerCount,
    byte MaxPlayers,
    bool HasPassword,
    bool Removed,
    IReadOnlyDictionary<string, NetValue> Properties)
{
    public void Write(PacketWriter writer)
    {
        writer.WriteString(Name);
        writer.WriteByte(PlayerCount);
        writer.WriteByte(MaxPlayers);
        writer.WriteBool(HasPassword);
        writer.WriteBool(Removed);
        PropertyCodec.Write(writer, Properties);
    }

    public static RoomListing Read(ref PacketReader reader) => new(
        reader.ReadString(Limits.NameLength),
        reader.ReadByte(),
        reader.ReadByte(),
        reader.ReadBool(),
        reader.ReadBool(),
        PropertyCodec.Read(ref reader));
}
