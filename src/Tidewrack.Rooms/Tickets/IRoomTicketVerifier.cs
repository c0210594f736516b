namespace Tidewrack.Rooms.Tickets;

/// <summary>Checks the ticket a client connects with.</summary>
public interface IRoomTicketVerifier
{
    TicketCheck Verify(string ticket);
}
