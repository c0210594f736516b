namespace Tidewrack.Rooms.Protocol.Messages;

/// <summary>A create or join was refused, with the reason.</summary>
public sealed record RoomRefusedMessage(RoomOperation Operation, RoomRefusal Reason) : IMessage
{
    public MessageKind Kind => MessageKind.RoomRefused;

    public void WriteBody(PacketWriter writer)
    {
        writer.WriteByte((byte)Operation);
        writer.WriteByte((byte)Reason);
    }

    public static RoomRefusedMessage Read(ref PacketReader reader)
    {
        var operation = reader.ReadByte();
        var reason = reader.ReadByte();
        return Enum.IsDefined((RoomOperation)operation) && Enum.IsDefined((RoomRefusal)reason)
            ? new RoomRefusedMessage((RoomOperation)operation, (RoomRefusal)reason)
            : throw new ProtocolException("unknown refusal");
    }
}

/// <summary>The room operation a refusal answers.</summary>
public enum RoomOperation : byte
{
    Create = 1,
    Join = 2,
}

/// <summary>Why the server refused to create or join a room.</summary>
public enum RoomRefusal : byte
{
    NameTaken = 1,
    NotFound = 2,
    Full = 3,
    WrongPassword = 4,
    TooManyAttempts = 5,
    NotInLobby = 6,
    AlreadyInRoom = 7,
    BadRequest = 8,
    ServerFull = 9,

    /// <summary>Seen by the client only: the room server that holds the room (or was to take it) could not be reached.</summary>
    Unreachable = 10,
}
