namespace Tidewrack.Backend.Storage;

/// <summary>
/// Everything the service keeps. Implementations must make each call atomic and keep no state
/// that a second instance over the same database would need to share.
/// Times are unix seconds.
/// </summary>
public interface IBackendStore : IAsyncDisposable
{
    /// <summary>True when the database itself tells every instance, this one too, of each changed document.</summary>
    bool NotesChanges { get; }

    /// <summary>Tells the other instances that a session, or every session of an account, has ended, so their listeners end too.</summary>
    Task NoteEndedAsync(string note, CancellationToken cancellationToken = default);

    Task InitializeAsync(CancellationToken cancellationToken = default);

    /// <summary>Answers once the database has answered a trivial query; throws when it cannot be reached.</summary>
    Task CheckAsync(CancellationToken cancellationToken);

    /// <summary>Adds the account; false when its e-mail or device key is taken already.</summary>
    Task<bool> CreateAccountAsync(AccountRecord account, CancellationToken cancellationToken = default);

    Task<AccountRecord?> FindAccountByIdAsync(string id, CancellationToken cancellationToken = default);

    Task<AccountRecord?> FindAccountByEmailAsync(string emailKey, CancellationToken cancellationToken = default);

    Task<AccountRecord?> FindAccountByDeviceKeyAsync(string deviceKey, CancellationToken cancellationToken = default);

    Task<bool> SetPasswordHashAsync(string accountId, string passwordHash, CancellationToken cancellationToken = default);

    Task<bool> SetDisplayNameAsync(string accountId, string displayName, CancellationToken cancellationToken = default);

    /// <summary>Removes the account, its sessions, its one-time secrets and its document, in one transaction.</summary>
    Task<bool> DeleteAccountAsync(string accountId, string documentKey, CancellationToken cancellationToken = default);

    Task CreateSessionAsync(SessionRecord session, CancellationToken cancellationToken = default);

    Task<SessionRecord?> FindSessionByTokenAsync(string tokenHash, CancellationToken cancellationToken = default);

    /// <summary>The session of a bearer token with its account, in one look-up; null when either is gone.</summary>
    Task<SignedInRecord?> FindSignedInAsync(string tokenHash, CancellationToken cancellationToken = default);

    Task<bool> SessionExistsAsync(string sessionId, CancellationToken cancellationToken = default);

    /// <summary>
    /// Swaps the session's tokens for new ones when the refresh token is known and not expired;
    /// the old refresh token stops working. When the token is the one a session swapped last time, the
    /// session ends (someone holds a copy) and is returned as ended. Neither when the token is unknown or expired.
    /// </summary>
    Task<SessionRotation> RotateSessionAsync(
        string refreshHash, string newTokenHash, long tokenExpires, string newRefreshHash, long refreshExpires, long now,
        CancellationToken cancellationToken = default);

    Task DeleteSessionAsync(string sessionId, CancellationToken cancellationToken = default);

    Task DeleteSessionsOfAccountAsync(string accountId, CancellationToken cancellationToken = default);

    Task StoreOneTimeAsync(OneTimeKind kind, string hash, string subject, long expires, CancellationToken cancellationToken = default);

    /// <summary>Uses the secret up: returns its subject when it was there and not expired, and deletes it either way.</summary>
    Task<string?> ConsumeOneTimeAsync(OneTimeKind kind, string hash, long now, CancellationToken cancellationToken = default);

    Task DeleteOneTimeOfSubjectAsync(OneTimeKind kind, string subject, CancellationToken cancellationToken = default);

    /// <summary>Drops expired sessions, secrets and throttle rows.</summary>
    Task PurgeExpiredAsync(long now, CancellationToken cancellationToken = default);

    /// <summary>Seconds since the epoch until which the key is locked (0 or past: not locked).</summary>
    Task<long> GetLockedUntilAsync(string key, CancellationToken cancellationToken = default);

    /// <summary>
    /// Takes one attempt for the key, in one step: refused while the key is locked (nothing counted), otherwise
    /// counted in a window of <paramref name="window"/> seconds, and the <paramref name="limit"/>th attempt of a
    /// window locks the key for <paramref name="lockSeconds"/>. So at most <paramref name="limit"/> attempts get
    /// through per window, however many come at once. Returns 0 when this attempt may go ahead, else the time
    /// the key is locked until.
    /// </summary>
    Task<long> TakeAttemptAsync(string key, long now, int limit, long window, long lockSeconds, CancellationToken cancellationToken = default);

    /// <summary>Gives back one attempt taken in the current window (the attempt turned out to be no failure); a lock stays.</summary>
    Task ReturnAttemptAsync(string key, CancellationToken cancellationToken = default);

    Task ClearAttemptsAsync(string key, CancellationToken cancellationToken = default);

    /// <summary>The JSON text of a document, or null when there is none.</summary>
    Task<string?> ReadDocumentAsync(string key, CancellationToken cancellationToken = default);

    /// <summary>
    /// Reads the document, lets <paramref name="change"/> make its new text (null removes it) and
    /// stores it, all in one write transaction. An exception from the change leaves the document as it was.
    /// A change to the same text writes nothing and tells no listener. With <paramref name="owner"/>, the write
    /// happens only while that account exists, checked inside the transaction.
    /// </summary>
    Task<DocumentWrite> UpdateDocumentAsync(string key, Func<string?, string?> change, string? owner = null, CancellationToken cancellationToken = default);
}
