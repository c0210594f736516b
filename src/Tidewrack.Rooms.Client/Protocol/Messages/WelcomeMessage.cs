namespace Tidewrack.Rooms.Protocol.Messages;

/// <summary>The first message after a connection is accepted: who the ticket says this peer is.</summary>
public sealed record WelcomeMessage(string AccountId, string Nickname) : IMessage
{
    public MessageKind Kind => MessageKind.Welcome;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteString(AccountId);
        writer.WriteString(Nickname);
    }

    public static WelcomeMessage Read(ref PacketReader reader) =>
        new(reader.ReadString(Limits.AccountIdLength), reader.ReadString(Limits.NicknameLength));
}
