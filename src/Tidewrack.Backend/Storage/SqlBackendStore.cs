/*
 * Turns each store call into statements from StoreSql and the rows back into records, leaving
 * connections and transactions to the derived class. Reads go through ReadAsync, which opens a
 * connection for one call inside RetryAsync; changes go through the derived WriteAsync, which
 * hands its callback a connection and a running transaction. Inside those callbacks Command and
 * ExecuteAsync build and run statements, and the Query helpers give one result or null.
 * TakeAttemptAsync and UpdateDocumentAsync read before they decide what to write, so they call
 * LockKeyAsync first. InitializeAsync has to run before the other calls, as it makes the tables
 * they use.
 */
using System.Data.Common;
using System.Globalization;

namespace Tidewrack.Backend.Storage;

/// <summary>
/// What the SQL stores share: every call as the same statements over the database's own connections. A store
/// says how it opens a connection and runs a write transaction, and may lock a key for the rest of a write
/// (for rows that may not exist yet) and tell listeners of a changed record once the write commits.
/// </summary>
public abstract class SqlBackendStore : IBackendStore
{
    /// <summary>
    /// The default goes with the empty NotifyAsync below: no notes are sent. SqliteStore keeps both
    /// defaults.
    /// </summary>
    public virtual bool NotesChanges => false;

    public virtual Task NoteEndedAsync(string note, CancellationToken cancellationToken = default) => Task.CompletedTask;

    public abstract Task InitializeAsync(CancellationToken cancellationToken = default);

    /// <summary>
    /// Left to each store because a duplicate shows up as a database-specific error; SqliteStore
    /// turns its constraint error into false.
    /// </summary>
    public abstract Task<bool> CreateAccountAsync(AccountRecord account, CancellationToken cancellationToken = default);

    public abstract ValueTask DisposeAsync();

    public Task<AccountRecord?> FindAccountByIdAsync(string id, CancellationToken cancellationToken = default) =>
        ReadAsync(c => QueryAccountAsync(c, StoreSql.SelectAccountById, id, cancellationToken), cancellationToken);

    /// <summary>
    /// The key is compared as given. Nothing here normalises an address, so the caller must build
    /// the key the same way as when the account was stored.
    /// </summary>
    public Task<AccountRecord?> FindAccountByEmailAsync(string emailKey, CancellationToken cancellationToken = default) =>
        ReadAsync(c => QueryAccountAsync(c, StoreSql.SelectAccountByEmail, emailKey, cancellationToken), cancellationToken);

    public Task<AccountRecord?> FindAccountByDeviceKeyAsync(string deviceKey, CancellationToken cancellationToken = default) =>
        ReadAsync(c => QueryAccountAsync(c, StoreSql.SelectAccountByDevice, deviceKey, cancellationToken), cancellationToken);

    /// <summary>
    /// The number of changed rows is the answer: 1 gives true, and 0, when no account has this id,
    /// gives false rather than an error.
    /// </summary>
    public Task<bool> SetPasswordHashAsync(string accountId, string passwordHash, CancellationToken cancellationToken = default) =>
        WriteAsync(async (c, t) => await ExecuteAsync(c, t, StoreSql.UpdatePassword, cancellationToken, ("@id", accountId), ("@v", passwordHash)).ConfigureAwait(false) > 0, cancellationToken);

    public Task<bool> SetDisplayNameAsync(string accountId, string displayName, CancellationToken cancellationToken = default) =>
        WriteAsync(async (c, t) => await ExecuteAsync(c, t, StoreSql.UpdateDisplayName, cancellationToken, ("@id", accountId), ("@v", displayName)).ConfigureAwait(false) > 0, cancellationToken);

    public Task<bool> DeleteAccountAsync(string accountId, string documentKey, CancellationToken cancellationToken = default) =>
        WriteAsync(async (c, t) =>
        {
            // Takes the same "d:" key as UpdateDocumentAsync, and before any delete. Without it an
            // update running at the same time could see the account, then write its document back
            // after the delete below.
            await LockKeyAsync(c, t, "d:" + documentKey, cancellationToken).ConfigureAwait(false);
            await ExecuteAsync(c, t, StoreSql.DeleteSessionsOfAccount, cancellationToken, ("@a", accountId)).ConfigureAwait(false);
            // One-time rows are matched by subject, so this reaches the ones stored with the
            // account id as their subject.
            await ExecuteAsync(c, t, StoreSql.DeleteOneTimeOfAccount, cancellationToken, ("@s", accountId)).ConfigureAwait(false);
            await ExecuteAsync(c, t, StoreSql.DeleteDocument, cancellationToken, ("@k", documentKey)).ConfigureAwait(false);
            // Sent whether or not a document row existed, inside the transaction, so that a
            // rollback takes the note back along with the deletes.
            await NotifyAsync(c, t, documentKey, cancellationToken).ConfigureAwait(false);
            // Only this last delete decides the result. For an unknown account the earlier
            // statements still run and commit, and the caller gets false.
            return await ExecuteAsync(c, t, StoreSql.DeleteAccount, cancellationToken, ("@id", accountId)).ConfigureAwait(false) > 0;
        }, cancellationToken);

    /// <summary>
    /// A clash on the id or on one of the unique token hashes comes out as the database's
    /// exception, unlike CreateAccountAsync, which answers false.
    /// </summary>
    public Task CreateSessionAsync(SessionRecord session, CancellationToken cancellationToken = default) =>
        WriteAsync((c, t) => ExecuteAsync(c, t, StoreSql.InsertSession, cancellationToken, StoreSql.SessionParameters(session)), cancellationToken);

    public Task<SessionRecord?> FindSessionByTokenAsync(string tokenHash, CancellationToken cancellationToken = default) =>
        ReadAsync(c => QuerySessionAsync(c, null, StoreSql.SelectSessionByToken, tokenHash, cancellationToken), cancellationToken);

    /// <summary>
    /// Session and account come from one row of one statement, so they can't disagree as two
    /// separate reads could. No time is passed in: the caller has to compare Session.TokenExpires
    /// itself.
    /// </summary>
    public Task<SignedInRecord?> FindSignedInAsync(string tokenHash, CancellationToken cancellationToken = default) =>
        ReadAsync(async c =>
        {
            await using var command = Command(c, null, StoreSql.SelectSignedIn, ("@v", tokenHash));
            await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            return await reader.ReadAsync(cancellationToken).ConfigureAwait(false) ? StoreSql.ReadSignedIn(reader) : null;
        }, cancellationToken);

    public Task<bool> SessionExistsAsync(string sessionId, CancellationToken cancellationToken = default) =>
        ReadAsync(async c =>
        {
            await using var command = Command(c, null, StoreSql.SessionExists, ("@v", sessionId));
            // Convert accepts whichever integer type the provider returns, and turns a null result
            // into 0, which reads as "does not exist".
            return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false), CultureInfo.InvariantCulture) > 0;
        }, cancellationToken);

    public Task<SessionRotation> RotateSessionAsync(
        string refreshHash, string newTokenHash, long tokenExpires, string newRefreshHash, long refreshExpires, long now,
        CancellationToken cancellationToken = default) =>
        WriteAsync(async (c, t) =>
        {
            // Read through the overridable statement inside the write, so that a store with row
            // locks can hold the row until the new tokens are saved.
            var old = await QuerySessionAsync(c, t, SelectSessionByRefreshToChange, refreshHash, cancellationToken).ConfigureAwait(false);
            if (old is null)
            {
                // No session has this as its current refresh token, so look for one that swapped
                // it last. Only one earlier token is kept per session: after A was swapped for B
                // and B for C, B is found here, while A finds nothing and ends in the empty
                // result.
                var swapped = await QuerySessionAsync(c, t, SelectSessionByPreviousRefreshToChange, refreshHash, cancellationToken).ConfigureAwait(false);
                if (swapped is null)
                    return new SessionRotation(null, null);
                // The whole session goes, which also ends it for the holder of the newer tokens: a
                // token that comes twice doesn't tell which of the two holders is the rightful
                // one. The removed record is returned so the caller knows which session ended.
                await ExecuteAsync(c, t, StoreSql.DeleteSession, cancellationToken, ("@id", swapped.Id)).ConfigureAwait(false);
                return new SessionRotation(null, swapped);
            }
            // The expiry second itself counts as expired: with RefreshExpires 1000, a refresh at
            // 999 works and one at 1000 doesn't. The row is left alone, and the caller sees the
            // same empty result as for an unknown token.
            if (old.RefreshExpires <= now)
                return new SessionRotation(null, null);
            // The copy keeps the id and account and replaces both tokens with their expiries, so
            // the old access token stops matching as soon as the write commits.
            var rotated = old with { TokenHash = newTokenHash, TokenExpires = tokenExpires, RefreshHash = newRefreshHash, RefreshExpires = refreshExpires };
            await ExecuteAsync(c, t, StoreSql.UpdateSessionTokens, cancellationToken, [.. StoreSql.SessionParameters(rotated), ("@prh", refreshHash)]).ConfigureAwait(false);
            return new SessionRotation(rotated, null);
        }, cancellationToken);

    public Task DeleteSessionAsync(string sessionId, CancellationToken cancellationToken = default) =>
        WriteAsync((c, t) => ExecuteAsync(c, t, StoreSql.DeleteSession, cancellationToken, ("@id", sessionId)), cancellationToken);

    public Task DeleteSessionsOfAccountAsync(string accountId, CancellationToken cancellationToken = default) =>
        WriteAsync((c, t) => ExecuteAsync(c, t, StoreSql.DeleteSessionsOfAccount, cancellationToken, ("@a", accountId)), cancellationToken);

    /// <summary>
    /// The kind is stored as its number and is part of the primary key with the hash. Renumbering
    /// OneTimeKind would therefore cut stored rows off from their kind.
    /// </summary>
    public Task StoreOneTimeAsync(OneTimeKind kind, string hash, string subject, long expires, CancellationToken cancellationToken = default) =>
        WriteAsync((c, t) => ExecuteAsync(c, t, StoreSql.InsertOneTime, cancellationToken, ("@h", hash), ("@k", (int)kind), ("@s", subject), ("@e", expires)), cancellationToken);

    public Task<string?> ConsumeOneTimeAsync(OneTimeKind kind, string hash, long now, CancellationToken cancellationToken = default) =>
        WriteAsync(async (c, t) =>
        {
            // Reader and command are disposed when this callback ends, which is before WriteAsync
            // commits; a provider may refuse to commit while a reader is open.
            await using var command = Command(c, t, StoreSql.ConsumeOneTime, ("@h", hash), ("@k", (int)kind));
            await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            if (!await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                return null;
            // Column 0 is the subject and column 1 the expiry. Null stands for both "no such row"
            // and "too late": an expiry of 500 is good at 499 and refused at 500.
            return reader.GetInt64(1) > now ? reader.GetString(0) : null;
        }, cancellationToken);

    public Task DeleteOneTimeOfSubjectAsync(OneTimeKind kind, string subject, CancellationToken cancellationToken = default) =>
        WriteAsync((c, t) => ExecuteAsync(c, t, StoreSql.DeleteOneTimeOfSubject, cancellationToken, ("@s", subject), ("@k", (int)kind)), cancellationToken);

    public Task PurgeExpiredAsync(long now, CancellationToken cancellationToken = default) =>
        WriteAsync(async (c, t) =>
        {
            // The three purges share one transaction, so a failure in any of them undoes them all
            // and the next run starts over.
            await ExecuteAsync(c, t, StoreSql.PurgeSessions, cancellationToken, ("@n", now)).ConfigureAwait(false);
            await ExecuteAsync(c, t, StoreSql.PurgeOneTime, cancellationToken, ("@n", now)).ConfigureAwait(false);
            // Throttle rows take a second, earlier mark besides now. The count returned covers
            // this statement alone and is dropped, since the method returns a plain Task.
            return await ExecuteAsync(c, t, StoreSql.PurgeThrottles, cancellationToken, ("@n", now), ("@w", now - StoreSql.ThrottleKeepSeconds)).ConfigureAwait(false);
        }, cancellationToken);

    public Task<long> GetLockedUntilAsync(string key, CancellationToken cancellationToken = default) =>
        ReadAsync(async c =>
        {
            await using var command = Command(c, null, StoreSql.SelectThrottleLock, ("@k", key));
            var value = await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
            // Without a row the scalar is null and the answer 0, meaning never locked. The time
            // isn't compared with the clock, so a lock already over may come back; the caller has
            // to check it against now.
            return value is long l ? l : 0L;
        }, cancellationToken);

    public Task<long> TakeAttemptAsync(string key, long now, int limit, long window, long lockSeconds, CancellationToken cancellationToken = default) =>
        WriteAsync(async (c, t) =>
        {
            // The first attempt has no row that could be locked, so the key is locked instead.
            // Otherwise two first attempts could both read "no row" and be counted as one. The
            // "t:" prefix keeps throttle keys apart from document keys of the same text.
            await LockKeyAsync(c, t, "t:" + key, cancellationToken).ConfigureAwait(false);
            (long Start, int Count, long Locked)? row = null;
            // The nested block closes the reader before the upsert, because some providers allow
            // no second command on a connection while a reader is open.
            await using (var command = Command(c, t, StoreSql.SelectThrottle, ("@k", key)))
            await using (var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false))
            {
                if (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                    row = (reader.GetInt64(0), reader.GetInt32(1), reader.GetInt64(2));
            }
            // A running lock is returned unchanged and nothing is written, so attempts made during
            // it don't extend it. With Locked 1300, a call at 1200 gets 1300; at 1300 the lock is
            // over and the attempt is counted.
            if (row is { } locked && locked.Locked > now)
                return locked.Locked;
            var next = ThrottleStep.Next(row, now, limit, window, lockSeconds);
            await ExecuteAsync(c, t, StoreSql.UpsertThrottle, cancellationToken, ("@k", key), ("@s", next.Start), ("@c", next.Count), ("@l", next.Locked)).ConfigureAwait(false);
            // Zero means the attempt may go ahead, even if the step just stored set a lock. That
            // lock meets the next call.
            return 0L;
        }, cancellationToken);

    /// <summary>
    /// A single statement with no read before it, so it needs no key lock.
    /// </summary>
    public Task ReturnAttemptAsync(string key, CancellationToken cancellationToken = default) =>
        WriteAsync((c, t) => ExecuteAsync(c, t, StoreSql.ReturnThrottleAttempt, cancellationToken, ("@k", key)), cancellationToken);

    /// <summary>
    /// Removes the row with its count and any lock, so the next TakeAttemptAsync starts with no row
    /// and GetLockedUntilAsync answers 0.
    /// </summary>
    public Task ClearAttemptsAsync(string key, CancellationToken cancellationToken = default) =>
        WriteAsync((c, t) => ExecuteAsync(c, t, StoreSql.DeleteThrottle, cancellationToken, ("@k", key)), cancellationToken);

    public Task<string?> ReadDocumentAsync(string key, CancellationToken cancellationToken = default) =>
        ReadAsync(c => QueryDocumentAsync(c, null, key, cancellationToken), cancellationToken);

    public Task<DocumentWrite> UpdateDocumentAsync(string key, Func<string?, string?> change, string? owner = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(change);
        return WriteAsync(async (c, t) =>
        {
            // Deleting an account holds the same key, so the account is either still here or gone for good.
            await LockKeyAsync(c, t, "d:" + key, cancellationToken).ConfigureAwait(false);
            // Checked under the lock and in the same transaction. Without an owner the check is
            // skipped and the document is written for whoever asks.
            if (owner is not null && await QueryAccountAsync(c, StoreSql.SelectAccountById, owner, cancellationToken, t).ConfigureAwait(false) is null)
                return DocumentWrite.OwnerGone;
            var before = await QueryDocumentAsync(c, t, key, cancellationToken).ConfigureAwait(false);
            // The callback runs with the key and the transaction held, so it should be quick and
            // must not wait for another write to the same store: SqliteStore's gate would never
            // open for it. It gets null when there is no document, and if it throws, nothing is
            // saved.
            var after = change(before);
            // Listeners re-read on every note, so an unchanged document costs them nothing.
            if (string.Equals(before, after, StringComparison.Ordinal))
                return DocumentWrite.Unchanged;
            // Comes before the document statement but in the same transaction, so a listener told
            // at commit finds the new text. A null result deletes the row; null before and after
            // was already answered as Unchanged.
            await NotifyAsync(c, t, key, cancellationToken).ConfigureAwait(false);
            if (after is null)
                await ExecuteAsync(c, t, StoreSql.DeleteDocument, cancellationToken, ("@k", key)).ConfigureAwait(false);
            else
                await ExecuteAsync(c, t, StoreSql.UpsertDocument, cancellationToken, ("@k", key), ("@v", after)).ConfigureAwait(false);
            return DocumentWrite.Changed;
        }, cancellationToken);
    }

    /// <summary>The read of a session a refresh is about to change (a database with row locks takes one here).</summary>
    protected virtual string SelectSessionByRefreshToChange => StoreSql.SelectSessionByRefresh;

    /// <summary>The same by the refresh token the session swapped last.</summary>
    protected virtual string SelectSessionByPreviousRefreshToChange => StoreSql.SelectSessionByPreviousRefresh;

    /// <summary>An open connection for one call; the caller disposes of it.</summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken cancellationToken);

    /// <summary>A connection of the store's own, for copying it whole.</summary>
    internal Task<DbConnection> OpenConnectionAsync(CancellationToken cancellationToken) => OpenAsync(cancellationToken);

    /// <summary>Runs <paramref name="write"/> in one transaction and commits it.</summary>
    protected abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> write, CancellationToken cancellationToken);

    /// <summary>Holds <paramref name="key"/> for the rest of the write, even while its row does not exist; nothing where writes never overlap.</summary>
    protected virtual Task LockKeyAsync(DbConnection connection, DbTransaction transaction, string key, CancellationToken cancellationToken) =>
        Task.CompletedTask;

    /// <summary>Tells other instances' listeners that the record changed, once the write commits; nothing for a store only this process uses.</summary>
    protected virtual Task NotifyAsync(DbConnection connection, DbTransaction transaction, string key, CancellationToken cancellationToken) =>
        Task.CompletedTask;

    /// <summary>
    /// The caller owns the command and disposes of it. A command on a connection with a running
    /// transaction needs that transaction passed in; null is for plain reads and set-up.
    /// </summary>
    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentNullException.ThrowIfNull(parameters);
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            // ADO.NET wants DBNull for an SQL null; a plain null counts as a missing value with
            // some providers.
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    protected static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancellationToken, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// For callbacks that return a row count nobody needs. C# prefers this overload to the generic
    /// one when both fit, so the explicit &lt;int&gt; matters: without it the method would call
    /// itself without end.
    /// </summary>
    private Task WriteAsync(Func<DbConnection, DbTransaction, Task<int>> write, CancellationToken cancellationToken) =>
        WriteAsync<int>(write, cancellationToken);

    /// <summary>Runs one call; a store whose pooled connections can go stale runs it once more on a fresh one.</summary>
    protected virtual Task<T> RetryAsync<T>(Func<Task<T>> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        // The base makes a single attempt. An override may run the call twice, so a read callback
        // must not leave anything behind from a failed run.
        return call();
    }

    /// <summary>
    /// The connection is opened inside the retried call, so a second attempt gets another one. It
    /// is disposed when the callback ends, so a callback must return finished values, not an open
    /// reader.
    /// </summary>
    private Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read, CancellationToken cancellationToken) =>
        RetryAsync(async () =>
        {
            await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
            return await read(connection).ConfigureAwait(false);
        });

    /// <summary>Whether the database answers at all, for the readiness check.</summary>
    public Task CheckAsync(CancellationToken cancellationToken) =>
        ReadAsync(async c =>
        {
            // Reads no table, so it works before InitializeAsync too. The value is ignored:
            // failure shows as an exception.
            await using var command = Command(c, null, "SELECT 1");
            return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
        }, cancellationToken);

    private static async Task<AccountRecord?> QueryAccountAsync(DbConnection connection, string sql, string value, CancellationToken cancellationToken, DbTransaction? transaction = null)
    {
        await using var command = Command(connection, transaction, sql, ("@v", value));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        return await reader.ReadAsync(cancellationToken).ConfigureAwait(false) ? StoreSql.ReadAccount(reader) : null;
    }

    private static async Task<SessionRecord?> QuerySessionAsync(DbConnection connection, DbTransaction? transaction, string sql, string value, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, transaction, sql, ("@v", value));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        return await reader.ReadAsync(cancellationToken).ConfigureAwait(false) ? StoreSql.ReadSession(reader) : null;
    }

    private static async Task<string?> QueryDocumentAsync(DbConnection connection, DbTransaction? transaction, string key, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, transaction, StoreSql.SelectDocument, ("@k", key));
        // The json column can't be null, so null here means there is no document.
        return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) as string;
    }
}
