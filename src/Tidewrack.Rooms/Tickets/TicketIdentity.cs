namespace Tidewrack.Rooms.Tickets;

/// <summary>Who a valid room ticket names: the account id and its display name.</summary>
public sealed record TicketIdentity(string AccountId, string DisplayName)
{
    /// <summary>The room server the ticket was issued for; empty for a ticket good at any (the way into the lobby).</summary>
    public string Server { get; init; } = "";
}
