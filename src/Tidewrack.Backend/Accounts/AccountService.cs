/*
 * Turns credentials, refresh tokens and reset links into sessions, and ends sessions again.
 * AuthenticateAsync resolves a bearer token to the SignedIn that sign-out, renaming and deletion
 * take. The store receives only hashes of tokens; the plain ones leave once, in the SessionGrant.
 * Whatever ends a session changes the store first, then closes listeners in this process, then
 * notes it for the other instances.
 */
using Microsoft.Extensions.Logging;
using Tidewrack.Backend.Api;
using Tidewrack.Backend.Database;
using Tidewrack.Backend.Storage;

namespace Tidewrack.Backend.Accounts;

/// <summary>Accounts and sessions: registration, sign-in, refresh, sign-out, display name, deletion.</summary>
public sealed class AccountService(
    IBackendStore store,
    PasswordHashing hashing,
    SignInThrottle throttle,
    ListenerHub listeners,
    BackendOptions options,
    ILogger<AccountService> log)
{
    /// <summary>
    /// Together with the account id this makes the key of the document that DeleteAsync removes, so
    /// a changed name would leave existing player data behind.
    /// </summary>
    public const string PlayersCollection = "players";

    private TimeProvider Time => options.Time;

    /// <summary>
    /// Unix time in whole seconds, the unit of the expiry values stored and compared here.
    /// </summary>
    private long Now => Time.GetUtcNow().ToUnixTimeSeconds();

    public async Task<SessionGrant> RegisterAsync(string? email, string? password, string? displayName, CancellationToken cancellationToken)
    {
        var address = AccountRules.CheckEmail(email);
        var pass = AccountRules.CheckPassword(password);
        var name = AccountRules.CheckDisplayName(displayName);
        // Hashing comes after the three checks, so refused input does not pay for it.
        var hash = await hashing.HashAsync(pass, cancellationToken).ConfigureAwait(false);
        var account = new AccountRecord(Secrets.NewId(), address, AccountRules.EmailKey(address), hash, name, null, Now);
        // The store's answer alone decides whether the address is taken. A lookup beforehand would
        // leave a gap in which two registrations could both pass.
        if (!await store.CreateAccountAsync(account, cancellationToken).ConfigureAwait(false))
            throw Errors.EmailTaken();
        log.LogInformation("Account {Id} registered", account.Id);
        return await StartSessionAsync(account, cancellationToken).ConfigureAwait(false);
    }

    public async Task<SessionGrant> SignInAsync(string? email, string? password, string clientAddress, CancellationToken cancellationToken)
    {
        if (string.IsNullOrWhiteSpace(email) || string.IsNullOrEmpty(password))
            throw Errors.WrongCredentials();
        var key = AccountRules.EmailKey(email);
        // Over-long input cannot belong to an account, so it is refused before the throttle, the
        // store and the hashing, with the same answer as a wrong password.
        if (key.Length > AccountRules.MaxEmailLength || password.Length > AccountRules.MaxPasswordLength)
            throw Errors.WrongCredentials();
        // Taken before the lookup, so attempts on unknown addresses count as well.
        await throttle.TakeAsync(key, clientAddress, cancellationToken).ConfigureAwait(false);

        var account = await store.FindAccountByEmailAsync(key, cancellationToken).ConfigureAwait(false);
        // Runs even when no account was found, with a null hash, so an unknown address takes the
        // same path and ends in the same error as a wrong password.
        var (valid, needsUpgrade) = await hashing.VerifyAsync(account?.PasswordHash, password, cancellationToken).ConfigureAwait(false);
        if (!valid || account is null)
            throw Errors.WrongCredentials();
        await throttle.SucceededAsync(key, clientAddress, cancellationToken).ConfigureAwait(false);
        if (needsUpgrade)
        {
            // The plain password is at hand only during a sign-in, so this is the moment to
            // replace an outdated hash.
            await store.SetPasswordHashAsync(account.Id, await hashing.HashAsync(password, cancellationToken).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);
            log.LogInformation("Password hash of account {Id} upgraded", account.Id);
        }
        return await StartSessionAsync(account, cancellationToken).ConfigureAwait(false);
    }

    public async Task<SessionGrant> RefreshAsync(string? refreshToken, CancellationToken cancellationToken)
    {
        if (string.IsNullOrEmpty(refreshToken))
            throw Errors.InvalidRefreshToken();
        // The new pair is made before the store is asked, so that checking the old token and
        // writing the new hashes can be one store call.
        var token = Secrets.NewToken();
        var refresh = Secrets.NewToken();
        var now = Now;
        var rotation = await store.RotateSessionAsync(
            Secrets.HashToken(refreshToken), Secrets.HashToken(token), now + TokenSeconds, Secrets.HashToken(refresh), now + RefreshSeconds, now,
            cancellationToken).ConfigureAwait(false);
        // A refresh token presented again may mean that someone else holds a copy, so the store
        // reports the session as ended and its listeners go too.
        if (rotation.EndedForReuse is { } ended)
        {
            await EndSessionListenersAsync(ended.Id).ConfigureAwait(false);
            log.LogWarning("A refresh token of account {Id} came a second time; its session ended", ended.AccountId);
        }
        var session = rotation.Rotated ?? throw Errors.InvalidRefreshToken();
        // Reads the account anew so that the grant carries the current display name; if the
        // account is gone, the refresh is refused.
        var account = await store.FindAccountByIdAsync(session.AccountId, cancellationToken).ConfigureAwait(false) ?? throw Errors.InvalidRefreshToken();
        return new SessionGrant(account.Id, account.DisplayName, token, refresh, TokenSeconds);
    }

    /// <summary>The account and session of a bearer token; refuses a missing, unknown or expired one.</summary>
    public async Task<SignedIn> AuthenticateAsync(string? bearerToken, CancellationToken cancellationToken)
    {
        if (string.IsNullOrEmpty(bearerToken))
            throw Errors.MissingToken();
        var found = await store.FindSignedInAsync(Secrets.HashToken(bearerToken), cancellationToken).ConfigureAwait(false)
            ?? throw Errors.InvalidToken();
        // The expiry second itself no longer counts: a token expiring at 1000 is refused at 1000.
        // It gets an error of its own, apart from an unknown token.
        if (found.Session.TokenExpires <= Now)
            throw Errors.TokenExpired();
        var (session, account) = (found.Session, found.Account);
        return new SignedIn(account, session);
    }

    public async Task SignOutAsync(SignedIn who, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(who);
        // Deleted before the listeners are closed; the other way round, a closed listener could
        // reconnect with the still valid token.
        await store.DeleteSessionAsync(who.Session.Id, cancellationToken).ConfigureAwait(false);
        await EndSessionListenersAsync(who.Session.Id).ConfigureAwait(false);
    }

    public async Task<string> ChangeDisplayNameAsync(SignedIn who, string? displayName, CancellationToken cancellationToken)
    {
        var name = AccountRules.CheckDisplayName(displayName);
        await store.SetDisplayNameAsync(who.Account.Id, name, cancellationToken).ConfigureAwait(false);
        // Returns the trimmed name, which may differ from the one sent, so the client can show
        // what was stored.
        return name;
    }

    public async Task DeleteAsync(SignedIn who, CancellationToken cancellationToken)
    {
        var documentKey = DocumentKeyOf(who.Account.Id);
        // The document key goes along in the same call, so the store removes account and player
        // data together.
        await store.DeleteAccountAsync(who.Account.Id, documentKey, cancellationToken).ConfigureAwait(false);
        await EndAccountListenersAsync(who.Account.Id).ConfigureAwait(false);
        log.LogInformation("Account {Id} deleted with its data", who.Account.Id);
    }

    /// <summary>Sets a new password from a reset link: the link is used up, every session ends, no one is signed in.</summary>
    public async Task CompleteResetAsync(string? resetToken, string? password, CancellationToken cancellationToken)
    {
        // Checked before the link is consumed, so a password that is too short does not cost the
        // user the link.
        var pass = AccountRules.CheckPassword(password);
        if (string.IsNullOrEmpty(resetToken))
            throw Errors.InvalidResetLink();
        var accountId = await store.ConsumeOneTimeAsync(OneTimeKind.PasswordReset, Secrets.HashToken(resetToken), Now, cancellationToken).ConfigureAwait(false)
            ?? throw Errors.InvalidResetLink();
        // False means no account took the new hash, and the caller gets the same answer as for a
        // bad link.
        if (!await store.SetPasswordHashAsync(accountId, await hashing.HashAsync(pass, cancellationToken).ConfigureAwait(false), cancellationToken).ConfigureAwait(false))
            throw Errors.InvalidResetLink();
        // Other reset links still open for this account must not work after the password has
        // changed.
        await store.DeleteOneTimeOfSubjectAsync(OneTimeKind.PasswordReset, accountId, cancellationToken).ConfigureAwait(false);
        await store.DeleteSessionsOfAccountAsync(accountId, cancellationToken).ConfigureAwait(false);
        await EndAccountListenersAsync(accountId).ConfigureAwait(false);
        log.LogInformation("Password of account {Id} reset", accountId);
    }

    /// <summary>
    /// Checks no credentials, so call it only for an account that has already been proven. Each
    /// call adds a session and leaves existing ones alone.
    /// </summary>
    public async Task<SessionGrant> StartSessionAsync(AccountRecord account, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(account);
        var token = Secrets.NewToken();
        var refresh = Secrets.NewToken();
        // Read once so that both expiries count from the same moment: at 1000, a lifetime of 3600
        // seconds gives 4600.
        var now = Now;
        await store.CreateSessionAsync(
            new SessionRecord(Secrets.NewId(), account.Id, Secrets.HashToken(token), now + TokenSeconds, Secrets.HashToken(refresh), now + RefreshSeconds),
            cancellationToken).ConfigureAwait(false);
        return new SessionGrant(account.Id, account.DisplayName, token, refresh, TokenSeconds);
    }

    /// <summary>Ends the session's listeners here and, through the database, on every other instance.</summary>
    private async Task EndSessionListenersAsync(string sessionId)
    {
        // The local listeners come first, so they close even when the note cannot be stored.
        listeners.EndSession(sessionId);
        await NoteAsync(PostgresChangeListener.SessionEnded + sessionId).ConfigureAwait(false);
    }

    private async Task EndAccountListenersAsync(string accountId)
    {
        listeners.EndAccount(accountId);
        await NoteAsync(PostgresChangeListener.AccountEnded + accountId).ConfigureAwait(false);
    }

    private async Task NoteAsync(string note)
    {
        try
        {
            // Ignores the caller's cancellation because the session is already gone from the
            // store, and a client that hangs up must not stop the news. Only outages are
            // swallowed; other failures still surface.
            await store.NoteEndedAsync(note, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (StoreOutage.IsOutage(e))
        {
            // The other instances still notice at their next keep-alive.
            log.LogWarning("Telling other instances of an ended session failed: {Message}", e.Message);
        }
    }

    public static string DocumentKeyOf(string accountId) => DbPath.DocumentKeyOf(PlayersCollection, accountId);

    /// <summary>
    /// Cut to whole seconds: a lifetime of 90.5 seconds counts as 90.
    /// </summary>
    private long TokenSeconds => (long)options.TokenLifetime.TotalSeconds;

    private long RefreshSeconds => (long)options.RefreshLifetime.TotalSeconds;
}
