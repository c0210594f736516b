namespace Tidewrack.Rooms.Protocol.Messages;

/// <summary>Set custom properties of a player: one's own, or (by the master) another player's.</summary>
public sealed record SetPlayerPropertiesMessage(int Actor, IReadOnlyDictionary<string, NetValue> Properties) : IMessage
{
    public MessageKind Kind => MessageKind.SetPlayerProperties;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteInt(Actor);
        PropertyCodec.Write(writer, Properties);
    }

    public static SetPlayerPropertiesMessage Read(ref PacketReader reader) => new(reader.ReadInt(), PropertyCodec.Read(ref reader));
}
