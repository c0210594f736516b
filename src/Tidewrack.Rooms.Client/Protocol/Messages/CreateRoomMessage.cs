namespace Tidewrack.Rooms.Protocol.Messages;

/// <summary>Create a room and join it as its master. The password travels apart from the properties and is never listed.</summary>
public sealed record CreateRoomMessage(
    string Name,
    byte MaxPlayers,
    IReadOnlyDictionary<string, NetValue> Properties,
    IReadOnlyList<string> ListedKeys,
    string Password) : IMessage
{
    public MessageKind Kind => MessageKind.CreateRoom;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteString(Name);
        writer.WriteByte(MaxPlayers);
        PropertyCodec.Write(writer, Properties);
        PropertyCodec.WriteStrings(writer, ListedKeys);
        writer.WriteString(Password);
    }

    public static CreateRoomMessage Read(ref PacketReader reader) => new(
        reader.ReadString(Limits.NameLength),
        reader.ReadByte(),
        PropertyCodec.Read(ref reader),
        PropertyCodec.ReadStrings(ref reader, Limits.Properties, Limits.PropertyKeyLength),
        reader.ReadString(Limits.PasswordLength));
}
