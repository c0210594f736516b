namespace Tidewrack.Rooms.Protocol.Messages;

/// <summary>This peer is no longer in its room.</summary>
public sealed record LeftRoomMessage(LeaveReason Reason) : IMessage
{
    public MessageKind Kind => MessageKind.LeftRoom;

    public void WriteBody(PacketWriter writer) => writer.WriteByte((byte)Reason);

    public static LeftRoomMessage Read(ref PacketReader reader)
    {
        var reason = (LeaveReason)reader.ReadByte();
        return Enum.IsDefined(reason) ? new LeftRoomMessage(reason) : throw new ProtocolException("unknown leave reason");
    }
}

/// <summary>Why a peer left its room.</summary>
public enum LeaveReason : byte
{
    /// <summary>The peer asked to leave.</summary>
    Requested = 1,

    /// <summary>The master left or dropped, which closes the room.</summary>
    MasterLeft = 2,

    /// <summary>The connection to the server ended.</summary>
    Disconnected = 3,
}
