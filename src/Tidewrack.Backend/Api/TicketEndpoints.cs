using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Tidewrack.Backend.Accounts;
using Tidewrack.Backend.Tickets;

namespace Tidewrack.Backend.Api;

/// <summary>Room tickets: short-lived signed proofs of who a player is, for the room service.</summary>
internal static class TicketEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/tickets/room", async (HttpContext context, AccountService accounts, TicketSigner signer, TimeProvider time) =>
        {
            var who = await context.SignedInAsync(accounts).ConfigureAwait(false);
            var ticket = signer.Issue(who.Account.Id, who.Account.DisplayName, time.GetUtcNow().ToUnixTimeSeconds());
            return Results.Json(new { ticket, expiresIn = TicketSigner.LifetimeSeconds }, ApiJson.Options);
        }).RequireRateLimiting(RequestLimiting.RoomTicket);

        app.MapGet("/v1/tickets/key", (TicketSigner signer) => Results.Text(signer.PublicKeyPem, "application/x-pem-file"));
    }
}
