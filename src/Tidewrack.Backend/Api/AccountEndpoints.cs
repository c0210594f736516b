/*
 * Maps the HTTP routes for health, accounts and sessions onto AccountService and DeviceSignIn. A
 * handler reads the JSON body or resolves the bearer token to a SignedIn, calls one service method
 * and serialises the result with ApiJson.Options. The rules themselves sit in the services; a
 * refusal is thrown as an ApiException, which ErrorMiddleware turns into the answer. Device
 * sign-in takes two routes in order: the challenge first, then the signed proof.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Tidewrack.Backend.Accounts;

namespace Tidewrack.Backend.Api;

/// <summary>Health, registration, sign-in, sessions and the account itself.</summary>
internal static class AccountEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        // Liveness: the process answers. It says nothing of the database, so a client can tell "not there" from "not ready".
        app.MapGet("/health", () => Results.Json(new { status = "ok", version = BackendVersion.Current, api = BackendVersion.ApiMajor }, ApiJson.Options));

        // Readiness: the database answers too; a load balancer sends players only to instances that say so.
        app.MapGet("/ready", async (HttpContext context, Storage.IBackendStore store) =>
        {
            // Cancels when the client leaves or after three seconds, so a hanging database cannot
            // hold the probe open.
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
            timeout.CancelAfter(TimeSpan.FromSeconds(3));
            try
            {
                // The filter below treats a cancellation as an outage only while the client is
                // still connected, which means the three seconds ran out. If the client left, the
                // cancellation travels on to ErrorMiddleware, which drops it.
                await store.CheckAsync(timeout.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (Storage.StoreOutage.IsOutage(e) || e is OperationCanceledException && !context.RequestAborted.IsCancellationRequested)
            {
                throw Errors.Unavailable();
            }
            return Results.Json(new { status = "ready" }, ApiJson.Options);
        });

        app.MapPost("/v1/accounts", async (HttpContext context, AccountService accounts) =>
        {
            var body = await context.Request.ReadJsonAsync<RegisterRequest>().ConfigureAwait(false);
            var grant = await accounts.RegisterAsync(body.Email, body.Password, body.DisplayName, context.RequestAborted).ConfigureAwait(false);
            return Results.Json(grant, ApiJson.Options, statusCode: StatusCodes.Status201Created);
        }).RequireRateLimiting(RequestLimiting.SignUp);

        // An account made by a device key has no e-mail; the field is then sent as null.
        app.MapGet("/v1/accounts/me", async (HttpContext context, AccountService accounts) =>
        {
            var who = await context.SignedInAsync(accounts).ConfigureAwait(false);
            return Results.Json(new { uid = who.Account.Id, displayName = who.Account.DisplayName, email = who.Account.Email }, ApiJson.Options);
        });

        app.MapMethods("/v1/accounts/me", ["PATCH"], async (HttpContext context, AccountService accounts) =>
        {
            // The session is resolved before the body is read, so a caller without a valid token
            // is refused whatever was sent.
            var who = await context.SignedInAsync(accounts).ConfigureAwait(false);
            var body = await context.Request.ReadJsonAsync<DisplayNameRequest>().ConfigureAwait(false);
            var name = await accounts.ChangeDisplayNameAsync(who, body.DisplayName, context.RequestAborted).ConfigureAwait(false);
            // Uses the name the service returned, because who was loaded before the change and
            // still carries the old one.
            return Results.Json(new { uid = who.Account.Id, displayName = name }, ApiJson.Options);
        });

        // The account comes from the token and the route takes no id, so a caller can name no
        // account but its own.
        app.MapDelete("/v1/accounts/me", async (HttpContext context, AccountService accounts) =>
        {
            var who = await context.SignedInAsync(accounts).ConfigureAwait(false);
            await accounts.DeleteAsync(who, context.RequestAborted).ConfigureAwait(false);
            return Results.NoContent();
        });

        app.MapPost("/v1/sessions", async (HttpContext context, AccountService accounts) =>
        {
            var body = await context.Request.ReadJsonAsync<SignInRequest>().ConfigureAwait(false);
            var grant = await accounts.SignInAsync(body.Email, body.Password, context.ClientAddress(), context.RequestAborted).ConfigureAwait(false);
            return Results.Json(grant, ApiJson.Options);
        });

        // Asks for no bearer token: the refresh token in the body is the proof, so a client whose
        // access token has expired can still call this.
        app.MapPost("/v1/sessions/refresh", async (HttpContext context, AccountService accounts) =>
        {
            var body = await context.Request.ReadJsonAsync<RefreshRequest>().ConfigureAwait(false);
            return Results.Json(await accounts.RefreshAsync(body.RefreshToken, context.RequestAborted).ConfigureAwait(false), ApiJson.Options);
        });

        // Ends the session behind the token that made the call, which must therefore still be
        // valid.
        app.MapDelete("/v1/sessions/current", async (HttpContext context, AccountService accounts) =>
        {
            var who = await context.SignedInAsync(accounts).ConfigureAwait(false);
            await accounts.SignOutAsync(who, context.RequestAborted).ConfigureAwait(false);
            return Results.NoContent();
        });

        app.MapPost("/v1/sessions/device/challenge", async (HttpContext context, DeviceSignIn device) =>
        {
            var body = await context.Request.ReadJsonAsync<DeviceChallengeRequest>().ConfigureAwait(false);
            var challenge = await device.CreateChallengeAsync(body.PublicKey, context.RequestAborted).ConfigureAwait(false);
            // The lifetime told to the client is the same constant that sets the stored expiry, so
            // the two cannot drift apart.
            return Results.Json(new { challenge, expiresIn = DeviceSignIn.ChallengeSeconds }, ApiJson.Options);
        }).RequireRateLimiting(RequestLimiting.DeviceChallenge);

        app.MapPost("/v1/sessions/device", async (HttpContext context, DeviceSignIn device) =>
        {
            var body = await context.Request.ReadJsonAsync<DeviceSignInRequest>().ConfigureAwait(false);
            // The client address feeds SignInThrottle, which counts attempts per address as well
            // as per key. A first sign-in that creates the account still answers 200, unlike
            // registration with its 201.
            var grant = await device.SignInAsync(body.PublicKey, body.Challenge, body.Signature, body.DisplayName, context.ClientAddress(), context.RequestAborted).ConfigureAwait(false);
            return Results.Json(grant, ApiJson.Options);
        });
    }
}
