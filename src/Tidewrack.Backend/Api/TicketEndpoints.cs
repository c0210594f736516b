using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Tidewrack.Backend.Accounts;
using Tidewrack.Backend.Tickets;

namespace Tidewrack.Backend.Api;

/// <summary>Room tickets: short-lived signed proofs of who a player is, for the room service.</summary>
internal static class TicketEndpoints
{
    /// <summary>Room server ids: what a ticket may name (the room servers make theirs of these characters).</summary>
    public const int MaxServerIdLength = 64;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/tickets/room", async (HttpContext context, AccountService accounts, TicketSigner signer, TimeProvider time) =>
        {
            var who = await context.SignedInAsync(accounts).ConfigureAwait(false);
            // A body is optional: {"server": id} asks for a ticket only that room server takes.
            string? server = null;
            if (context.Request.ContentLength > 0 || context.Request.ContentType is not null)
            {
                server = (await context.Request.ReadJsonAsync<TicketRequest>().ConfigureAwait(false)).Server;
                if (server is not null && !IsServerId(server))
                    throw Errors.BadRequest($"'server' must be a room server's id: 1 to {MaxServerIdLength} letters, digits, '.', '_' or '-'.");
            }
            var ticket = signer.Issue(who.Account.Id, who.Account.DisplayName, time.GetUtcNow().ToUnixTimeSeconds(), server);
            return server is null
                ? Results.Json(new { ticket, expiresIn = TicketSigner.LifetimeSeconds }, ApiJson.Options)
                : Results.Json(new { ticket, expiresIn = TicketSigner.LifetimeSeconds, server }, ApiJson.Options);
        }).RequireRateLimiting(RequestLimiting.RoomTicket);

        app.MapGet("/v1/tickets/key", (TicketSigner signer) => Results.Text(signer.PublicKeyPem, "application/x-pem-file"));
    }

    public static bool IsServerId(string id) =>
        id.Length is > 0 and <= MaxServerIdLength && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');

    private sealed record TicketRequest([property: JsonPropertyName("server")] string? Server);
}
