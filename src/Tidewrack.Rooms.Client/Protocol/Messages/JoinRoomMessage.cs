namespace Tidewrack.Rooms.Protocol.Messages;

/// <summary>Join a room by name; the server checks the password.</summary>
public sealed record JoinRoomMessage(string Name, string Password) : IMessage
{
    public MessageKind Kind => MessageKind.JoinRoom;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteString(Name);
        writer.WriteString(Password);
    }

    public static JoinRoomMessage Read(ref PacketReader reader) =>
        new(reader.ReadString(Limits.NameLength), reader.ReadString(Limits.PasswordLength));
}
