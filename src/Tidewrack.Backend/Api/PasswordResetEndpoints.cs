/*
 * Serves both halves of a password reset. The first route checks the address and hands it to
 * PasswordResetMailer without waiting for a mail. The mailed link opens /reset, whose script posts
 * the token and the new password to the complete route, where AccountService does the change.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Tidewrack.Backend.Accounts;
using Tidewrack.Backend.Mail;

namespace Tidewrack.Backend.Api;

/// <summary>Asking for a reset mail, and the small page its link opens to set a new password.</summary>
internal static class PasswordResetEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/password-resets", async (HttpContext context, PasswordResetMailer mailer) =>
        {
            var body = await context.Request.ReadJsonAsync<ResetRequest>().ConfigureAwait(false);
            // The same answer for every well-formed address; the mail goes out later, if at all.
            mailer.Request(AccountRules.CheckEmail(body.Email));
            return Results.Json(new { status = "accepted" }, ApiJson.Options, statusCode: StatusCodes.Status202Accepted);
        }).RequireRateLimiting(RequestLimiting.PasswordReset);

        app.MapPost("/v1/password-resets/complete", async (HttpContext context, AccountService accounts) =>
        {
            var body = await context.Request.ReadJsonAsync<ResetCompleteRequest>().ConfigureAwait(false);
            await accounts.CompleteResetAsync(body.Token, body.Password, context.RequestAborted).ConfigureAwait(false);
            // The page's script needs only the 2xx status to report success, so no body is sent.
            return Results.NoContent();
        });

        app.MapGet("/reset", (HttpContext context) =>
        {
            SetPageHeaders(context.Response);
            return Results.Text(ResetPage.Html, "text/html; charset=utf-8");
        });

        app.MapGet("/reset.js", (HttpContext context) =>
        {
            SetPageHeaders(context.Response);
            return Results.Text(ResetPage.Script, "text/javascript; charset=utf-8");
        });
    }

    private static void SetPageHeaders(HttpResponse response)
    {
        // What is not listed is blocked. The script therefore has to come from this origin as
        // /reset.js, not inline, while the page's style block may stay inline. Its fetch to the
        // API depends on connect-src 'self'; form-action can be 'none' because the form itself is
        // never submitted.
        response.Headers.ContentSecurityPolicy = "default-src 'none'; script-src 'self'; style-src 'unsafe-inline'; connect-src 'self'; form-action 'none'; frame-ancestors 'none'";
        response.Headers["Referrer-Policy"] = "no-referrer";
        response.Headers["X-Content-Type-Options"] = "nosniff";
        response.Headers.CacheControl = "no-store";
    }
}
