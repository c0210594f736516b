namespace Tidewrack.Rooms.Protocol.Messages;

/// <summary>A player of a room: actor number, the account's display name and custom properties.</summary>
public sealed record PlayerEntry(int Actor, string Nickname, IReadOnlyDictionary<string, NetValue> Properties)
{
    public void Write(PacketWriter writer)
    {
        writer.WriteInt(Actor);
        writer.WriteString(Nickname);
        PropertyCodec.Write(writer, Properties);
    }

    public static PlayerEntry Read(ref PacketReader reader) =>
        new(reader.ReadInt(), reader.ReadString(Limits.NicknameLength), PropertyCodec.Read(ref reader));
}

/// <summary>A player joined the room.</summary>
public sealed record PlayerJoinedMessage(PlayerEntry Player) : IMessage
{
    public MessageKind Kind => MessageKind.PlayerJoined;

    public void WriteBody(PacketWriter writer) => Player.Write(writer);

    public static PlayerJoinedMessage Read(ref PacketReader reader) => new(PlayerEntry.Read(ref reader));
}

/// <summary>Custom properties of a player changed (only the keys that changed).</summary>
public sealed record PlayerPropertiesMessage(int Actor, IReadOnlyDictionary<string, NetValue> Properties) : IMessage
{
    public MessageKind Kind => MessageKind.PlayerProperties;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt(Actor);
        PropertyCodec.Write(writer, Properties);
    }

    public static PlayerPropertiesMessage Read(ref PacketReader reader) => new(reader.ReadInt(), PropertyCodec.Read(ref reader));
}
