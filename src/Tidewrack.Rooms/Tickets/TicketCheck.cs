using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Rooms.Tickets;

/// <summary>The outcome of checking a room ticket: an identity, or the reason it was refused.</summary>
public readonly record struct TicketCheck(TicketIdentity? Identity, CloseReason Refusal)
{
    public bool IsValid => Identity is not null;

    public static TicketCheck Valid(TicketIdentity identity) => new(identity, CloseReason.None);

    public static TicketCheck Refused(CloseReason reason) => new(null, reason);
}
