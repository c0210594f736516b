namespace Tidewrack.Rooms.Protocol;

/// <summary>What a client puts in its connection request: protocol mark, game version and the room ticket.</summary>
public sealed record ConnectPayload(string GameVersion, string Ticket)
{
    /// <summary>"TWR" and the protocol revision (2: the client says hello before the server sends); a request without it is not ours.</summary>
    public const int Magic = 0x02525754;

    public byte[] Encode()
    {
        var writer = new PacketWriter();
        writer.WriteInt(Magic);
        writer.WriteString(GameVersion);
        writer.WriteString(Ticket);
        return writer.ToArray();
    }

    public static ConnectPayload Decode(ReadOnlySpan<byte> data)
    {
        var reader = new PacketReader(data);
        if (reader.ReadInt() != Magic)
        {
            throw new ProtocolException("not a room connection request");
        }
        var payload = new ConnectPayload(reader.ReadString(Limits.VersionLength), reader.ReadString(Limits.TicketLength));
        reader.EnsureEnd();
        return payload;
    }
}
