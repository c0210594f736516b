/*
 * Builds the exceptions for the API's refusals, so that status, code and wording are decided here
 * and not where a check fails. The methods return the exception and do not throw it; the caller
 * writes the throw. Clients can branch on the code, while the message is for people.
 */
using Tidewrack.Backend.Accounts;

namespace Tidewrack.Backend.Api;

/// <summary>The refusals the API gives, each with its code and message, in one place.</summary>
internal static class Errors
{
    public static ApiException BadJson(string detail) => new(400, "bad_json", "The body is not valid JSON: " + detail);
    public static ApiException BadRequest(string message) => new(400, "bad_request", message);
    public static ApiException BadEmail() => new(400, "bad_email", "Please enter a valid e-mail address.");
    /// <summary>
    /// The limits in this and the next messages come from AccountRules, so the text follows when a
    /// limit changes.
    /// </summary>
    public static ApiException WeakPassword() => new(400, "weak_password", $"The password must have {AccountRules.MinPasswordLength} or more characters.");
    public static ApiException LongPassword() => new(400, "bad_password", $"The password may have at most {AccountRules.MaxPasswordLength} characters.");
    public static ApiException BadDisplayName() => new(400, "bad_display_name", $"The display name must have 1 to {AccountRules.MaxDisplayNameLength} characters and no control characters.");
    public static ApiException BadPath(string message) => new(400, "bad_path", message);
    public static ApiException MissingToken() => new(401, "missing_token", "Sign in first: this call needs 'Authorization: Bearer <token>'.");
    public static ApiException InvalidToken() => new(401, "invalid_token", "The token is not valid (signed out, replaced or never issued).");
    /// <summary>
    /// Has a code of its own so that a client can tell when a refresh is worth trying;
    /// invalid_refresh_token means signing in again.
    /// </summary>
    public static ApiException TokenExpired() => new(401, "token_expired", "The token has expired; refresh it.");
    public static ApiException InvalidRefreshToken() => new(401, "invalid_refresh_token", "The refresh token is not valid; sign in again.");
    /// <summary>
    /// Does not say which of the two was wrong, so the answer does not reveal whether an address is
    /// registered.
    /// </summary>
    public static ApiException WrongCredentials() => new(401, "wrong_credentials", "Wrong e-mail or password.");
    /// <summary>
    /// DeviceSignIn uses this for a bad challenge, a foreign key and a bad signature alike.
    /// </summary>
    public static ApiException DeviceRefused() => new(401, "device_refused", "The device proof was not accepted.");
    public static ApiException InvalidResetLink() => new(400, "invalid_reset_token", "This reset link is not valid any more. Ask for a new one.");
    public static ApiException ForbiddenPath() => new(403, "forbidden_path", "An account reads and writes only players/<its own id> and below.");
    public static ApiException NotFound() => new(404, "not_found", "There is no such call.");
    public static ApiException EmailTaken() => new(409, "email_taken", "This e-mail address is already registered.");
    public static ApiException TooLarge(long limit) => new(413, "too_large", $"The body is larger than {limit} bytes.");
    /// <summary>
    /// Shares its code with TooLarge, but concerns the record as it would be after the write, not
    /// the request body.
    /// </summary>
    public static ApiException DocumentTooLarge(long limit) => new(413, "too_large", $"The record would grow larger than {limit} bytes.");
    public static ApiException UnsupportedMediaType() => new(415, "unsupported_media_type", "Send the body as application/json.");

    /// <summary>
    /// Both cases share status, code and a five-second wait; the flag only picks the message.
    /// </summary>
    public static ApiException TooManyListeners(bool ofAccount) => new(429, "too_many_listeners", ofAccount
        ? "This account has as many listening streams open as it may. Close one first."
        : "The service has as many listening streams open as it takes. Try again later.", 5);

    /// <summary>
    /// Serves the readiness probe as well as any request that meets a store outage.
    /// </summary>
    public static ApiException Unavailable() => new(503, "unavailable", "The database cannot be reached just now. Try again in a few seconds.", 5);

    /// <summary>
    /// The wait appears in the text and in the Retry-After header. A lock until second 1060, met at
    /// 1015, gives 45.
    /// </summary>
    public static ApiException TooManyAttempts(long retryAfter) =>
        new(429, "too_many_attempts", $"Too many sign-in attempts. Try again in {retryAfter} seconds.", retryAfter);
}
