namespace Tidewrack.Rooms.Protocol.Messages;

/// <summary>
/// The client's first message once its connection is accepted: it proves the client hears the server, and only then
/// does the server send it anything (a request from a forged address never gets this far).
/// </summary>
public sealed record HelloMessage : IMessage
{
    public MessageKind Kind => MessageKind.Hello;

    public void WriteBody(PacketWriter writer)
    {
    }
}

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
