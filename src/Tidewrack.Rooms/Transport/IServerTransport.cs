using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Rooms.Transport;

/// <summary>What the room server needs of a transport: send to a connection, close it, and how much waits to go out.</summary>
public interface IServerTransport
{
    void Send(int connection, ReadOnlySpan<byte> data, Delivery delivery);

    /// <summary>Closes the connection; the server has already forgotten it and is not told again.</summary>
    void Disconnect(int connection, CloseReason reason);

    /// <summary>Messages queued for the connection and not yet taken by it (the transport's outgoing queue).</summary>
    int PendingOutgoing(int connection);

    /// <summary>How long datagrams have been waiting to be read without a break: the server is behind.</summary>
    TimeSpan ReceiveBacklog { get; }
}
