namespace Tidewrack.Rooms.Tickets;

/// <summary>Who a valid room ticket names: the account id and its display name.</summary>
public sealed record TicketIdentity(string AccountId, string DisplayName);
