using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Rooms.Tickets;

/// <summary>
/// The outcome of checking a room ticket: an identity, or the reason it was refused. A valid ticket also names itself
/// (its "jti", else its signature) and when it stops being valid, so the server can take each ticket once only.
/// </summary>
public readonly record struct TicketCheck(TicketIdentity? Identity, CloseReason Refusal)
{
    public bool IsValid => Identity is not null;

    /// <summary>What tells this ticket from every other; empty when the verifier does not say.</summary>
    public string TicketId { get; init; } = "";

    /// <summary>Unix seconds after which the ticket is refused anyway (its expiry and the clock allowance).</summary>
    public long ValidUntil { get; init; }

    public static TicketCheck Valid(TicketIdentity identity, string ticketId = "", long validUntil = 0) =>
        new(identity, CloseReason.None) { TicketId = ticketId, ValidUntil = validUntil };

    public static TicketCheck Refused(CloseReason reason) => new(null, reason);
}
