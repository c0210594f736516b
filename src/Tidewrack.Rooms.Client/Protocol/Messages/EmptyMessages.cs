namespace Tidewrack.Rooms.Protocol.Messages;

/// <summary>Ask to join the default lobby and receive its room list.</summary>
public sealed record JoinLobbyMessage : IMessage
{
    public MessageKind Kind => MessageKind.JoinLobby;

    public void WriteBody(PacketWriter writer)
    {
    }
}

/// <summary>Stop receiving the room list.</summary>
public sealed record LeaveLobbyMessage : IMessage
{
    public MessageKind Kind => MessageKind.LeaveLobby;

    public void WriteBody(PacketWriter writer)
    {
    }
}

/// <summary>Leave the current room.</summary>
public sealed record LeaveRoomMessage : IMessage
{
    public MessageKind Kind => MessageKind.LeaveRoom;

    public void WriteBody(PacketWriter writer)
    {
    }
}

/// <summary>The server has put this peer in the lobby.</summary>
public sealed record LobbyJoinedMessage : IMessage
{
    public MessageKind Kind => MessageKind.LobbyJoined;

    public void WriteBody(PacketWriter writer)
    {
    }
}
