using System.Net;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Tickets;

namespace Tidewrack.Rooms.Transport;

/// <summary>How a transport hands connection events to the room server. All calls come from one thread.</summary>
public interface IServerHandler
{
    /// <summary>Decides a connection request at once: every request is accepted or refused, never left waiting.</summary>
    ConnectDecision Decide(ReadOnlySpan<byte> payload);

    /// <summary>The transport accepted the connection; <paramref name="address"/> is where it comes from.</summary>
    void OnConnected(int connection, TicketIdentity identity, IPAddress address);

    void OnReceive(int connection, ReadOnlySpan<byte> data);

    void OnDisconnected(int connection);
}

/// <summary>An accepted request carries the ticket's identity; a refused one the reason sent back.</summary>
public readonly record struct ConnectDecision(TicketIdentity? Identity, CloseReason Refusal)
{
    public bool Accepted => Identity is not null;
}
