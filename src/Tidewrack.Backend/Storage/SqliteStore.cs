using Microsoft.Data.Sqlite;

namespace Tidewrack.Backend.Storage;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. Writes go through an in-process gate and
/// begin immediately, so writers queue instead of failing busy; the busy timeout covers a
/// second process on the same file.
/// </summary>
public sealed class SqliteStore : IBackendStore
{
    private const int BusyTimeoutMs = 10_000;
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    public SqliteStore(string databaseFile)
    {
        ArgumentException.ThrowIfNullOrEmpty(databaseFile);
        DatabaseFile = Path.GetFullPath(databaseFile);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabaseFile,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = BusyTimeoutMs / 1000,
        }.ToString();
    }

    public string DatabaseFile { get; }

    public async Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        var folder = Path.GetDirectoryName(DatabaseFile);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await ExecuteAsync(connection, null, "PRAGMA journal_mode=WAL;", cancellationToken).ConfigureAwait(false);
        await ExecuteAsync(connection, null, StoreSchema.Sqlite, cancellationToken).ConfigureAwait(false);
    }

    public Task<bool> CreateAccountAsync(AccountRecord account, CancellationToken cancellationToken = default) =>
        WriteAsync(async (c, t) =>
        {
            try
            {
                await ExecuteAsync(c, t, StoreSql.InsertAccount, cancellationToken, StoreSql.AccountParameters(account)).ConfigureAwait(false);
                return true;
            }
            catch (SqliteException e) when (e.SqliteErrorCode == 19)
            {
                return false;
            }
        }, cancellationToken);

    public Task<AccountRecord?> FindAccountByIdAsync(string id, CancellationToken cancellationToken = default) =>
        ReadAsync(c => QueryAccountAsync(c, StoreSql.SelectAccountById, id, cancellationToken), cancellationToken);

    public Task<AccountRecord?> FindAccountByEmailAsync(string emailKey, CancellationToken cancellationToken = default) =>
        ReadAsync(c => QueryAccountAsync(c, StoreSql.SelectAccountByEmail, emailKey, cancellationToken), cancellationToken);

    public Task<AccountRecord?> FindAccountByDeviceKeyAsync(string deviceKey, CancellationToken cancellationToken = default) =>
        ReadAsync(c => QueryAccountAsync(c, StoreSql.SelectAccountByDevice, deviceKey, cancellationToken), cancellationToken);

    public Task<bool> SetPasswordHashAsync(string accountId, string passwordHash, CancellationToken cancellationToken = default) =>
        WriteAsync(async (c, t) => await ExecuteAsync(c, t, StoreSql.UpdatePassword, cancellationToken, ("@id", accountId), ("@v", passwordHash)).ConfigureAwait(false) > 0, cancellationToken);

    public Task<bool> SetDisplayNameAsync(string accountId, string displayName, CancellationToken cancellationToken = default) =>
        WriteAsync(async (c, t) => await ExecuteAsync(c, t, StoreSql.UpdateDisplayName, cancellationToken, ("@id", accountId), ("@v", displayName)).ConfigureAwait(false) > 0, cancellationToken);

    public Task<bool> DeleteAccountAsync(string accountId, string documentKey, CancellationToken cancellationToken = default) =>
        WriteAsync(async (c, t) =>
        {
            await ExecuteAsync(c, t, StoreSql.DeleteSessionsOfAccount, cancellationToken, ("@a", accountId)).ConfigureAwait(false);
            await ExecuteAsync(c, t, StoreSql.DeleteOneTimeOfAccount, cancellationToken, ("@s", accountId)).ConfigureAwait(false);
            await ExecuteAsync(c, t, StoreSql.DeleteDocument, cancellationToken, ("@k", documentKey)).ConfigureAwait(false);
            return await ExecuteAsync(c, t, StoreSql.DeleteAccount, cancellationToken, ("@id", accountId)).ConfigureAwait(false) > 0;
        }, cancellationToken);

    public Task CreateSessionAsync(SessionRecord session, CancellationToken cancellationToken = default) =>
        WriteAsync((c, t) => ExecuteAsync(c, t, StoreSql.InsertSession, cancellationToken, StoreSql.SessionParameters(session)), cancellationToken);

    public Task<SessionRecord?> FindSessionByTokenAsync(string tokenHash, CancellationToken cancellationToken = default) =>
        ReadAsync(c => QuerySessionAsync(c, null, StoreSql.SelectSessionByToken, tokenHash, cancellationToken), cancellationToken);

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
            return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture) > 0;
        }, cancellationToken);

    public Task<SessionRecord?> RotateSessionAsync(
        string refreshHash, string newTokenHash, long tokenExpires, string newRefreshHash, long refreshExpires, long now,
        CancellationToken cancellationToken = default) =>
        WriteAsync(async (c, t) =>
        {
            var old = await QuerySessionAsync(c, t, StoreSql.SelectSessionByRefresh, refreshHash, cancellationToken).ConfigureAwait(false);
            if (old is null || old.RefreshExpires <= now)
                return null;
            var rotated = old with { TokenHash = newTokenHash, TokenExpires = tokenExpires, RefreshHash = newRefreshHash, RefreshExpires = refreshExpires };
            await ExecuteAsync(c, t, StoreSql.UpdateSessionTokens, cancellationToken, StoreSql.SessionParameters(rotated)).ConfigureAwait(false);
            return rotated;
        }, cancellationToken);

    public Task DeleteSessionAsync(string sessionId, CancellationToken cancellationToken = default) =>
        WriteAsync((c, t) => ExecuteAsync(c, t, StoreSql.DeleteSession, cancellationToken, ("@id", sessionId)), cancellationToken);

    public Task DeleteSessionsOfAccountAsync(string accountId, CancellationToken cancellationToken = default) =>
        WriteAsync((c, t) => ExecuteAsync(c, t, StoreSql.DeleteSessionsOfAccount, cancellationToken, ("@a", accountId)), cancellationToken);

    public Task StoreOneTimeAsync(OneTimeKind kind, string hash, string subject, long expires, CancellationToken cancellationToken = default) =>
        WriteAsync((c, t) => ExecuteAsync(c, t, StoreSql.InsertOneTime, cancellationToken, ("@h", hash), ("@k", (int)kind), ("@s", subject), ("@e", expires)), cancellationToken);

    public Task<string?> ConsumeOneTimeAsync(OneTimeKind kind, string hash, long now, CancellationToken cancellationToken = default) =>
        WriteAsync(async (c, t) =>
        {
            await using var command = Command(c, t, StoreSql.ConsumeOneTime, ("@h", hash), ("@k", (int)kind));
            await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            if (!await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                return null;
            return reader.GetInt64(1) > now ? reader.GetString(0) : null;
        }, cancellationToken);

    public Task DeleteOneTimeOfSubjectAsync(OneTimeKind kind, string subject, CancellationToken cancellationToken = default) =>
        WriteAsync((c, t) => ExecuteAsync(c, t, StoreSql.DeleteOneTimeOfSubject, cancellationToken, ("@s", subject), ("@k", (int)kind)), cancellationToken);

    public Task PurgeExpiredAsync(long now, CancellationToken cancellationToken = default) =>
        WriteAsync(async (c, t) =>
        {
            await ExecuteAsync(c, t, StoreSql.PurgeSessions, cancellationToken, ("@n", now)).ConfigureAwait(false);
            await ExecuteAsync(c, t, StoreSql.PurgeOneTime, cancellationToken, ("@n", now)).ConfigureAwait(false);
            return await ExecuteAsync(c, t, StoreSql.PurgeThrottles, cancellationToken, ("@n", now), ("@w", now - StoreSql.ThrottleKeepSeconds)).ConfigureAwait(false);
        }, cancellationToken);

    public Task<long> GetLockedUntilAsync(string key, CancellationToken cancellationToken = default) =>
        ReadAsync(async c =>
        {
            await using var command = Command(c, null, StoreSql.SelectThrottleLock, ("@k", key));
            var value = await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
            return value is long l ? l : 0L;
        }, cancellationToken);

    public Task<long> RecordFailureAsync(string key, long now, int limit, long window, long lockSeconds, CancellationToken cancellationToken = default) =>
        WriteAsync(async (c, t) =>
        {
            (long Start, int Count, long Locked)? row = null;
            await using (var command = Command(c, t, StoreSql.SelectThrottle, ("@k", key)))
            await using (var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false))
            {
                if (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                    row = (reader.GetInt64(0), reader.GetInt32(1), reader.GetInt64(2));
            }
            var next = ThrottleStep.Next(row, now, limit, window, lockSeconds);
            await ExecuteAsync(c, t, StoreSql.UpsertThrottle, cancellationToken, ("@k", key), ("@s", next.Start), ("@c", next.Count), ("@l", next.Locked)).ConfigureAwait(false);
            return next.Locked > now ? next.Locked : 0L;
        }, cancellationToken);

    public Task ClearFailuresAsync(string key, CancellationToken cancellationToken = default) =>
        WriteAsync((c, t) => ExecuteAsync(c, t, StoreSql.DeleteThrottle, cancellationToken, ("@k", key)), cancellationToken);

    public Task<string?> ReadDocumentAsync(string key, CancellationToken cancellationToken = default) =>
        ReadAsync(c => QueryDocumentAsync(c, null, key, cancellationToken), cancellationToken);

    public Task UpdateDocumentAsync(string key, Func<string?, string?> change, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(change);
        return WriteAsync(async (c, t) =>
        {
            var before = await QueryDocumentAsync(c, t, key, cancellationToken).ConfigureAwait(false);
            var after = change(before);
            if (after is null)
                return await ExecuteAsync(c, t, StoreSql.DeleteDocument, cancellationToken, ("@k", key)).ConfigureAwait(false);
            return await ExecuteAsync(c, t, StoreSql.UpsertDocument, cancellationToken, ("@k", key), ("@v", after)).ConfigureAwait(false);
        }, cancellationToken);
    }

    public ValueTask DisposeAsync()
    {
        _writeGate.Dispose();
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }

    private async Task<SqliteConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(_connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
            // Account data must survive a power cut once a write has been answered.
            await ExecuteAsync(connection, null, $"PRAGMA busy_timeout={BusyTimeoutMs}; PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON;", cancellationToken).ConfigureAwait(false);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private async Task<T> ReadAsync<T>(Func<SqliteConnection, Task<T>> read, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        return await read(connection).ConfigureAwait(false);
    }

    private async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, Task<T>> write, CancellationToken cancellationToken)
    {
        await _writeGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
            await using var transaction = connection.BeginTransaction(deferred: false);
            var result = await write(connection, transaction).ConfigureAwait(false);
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
            return result;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    private Task WriteAsync(Func<SqliteConnection, SqliteTransaction, Task<int>> write, CancellationToken cancellationToken) =>
        WriteAsync<int>(write, cancellationToken);

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    private static async Task<int> ExecuteAsync(SqliteConnection connection, SqliteTransaction? transaction, string sql, CancellationToken cancellationToken, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    private static async Task<AccountRecord?> QueryAccountAsync(SqliteConnection connection, string sql, string value, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, null, sql, ("@v", value));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        return await reader.ReadAsync(cancellationToken).ConfigureAwait(false) ? StoreSql.ReadAccount(reader) : null;
    }

    private static async Task<SessionRecord?> QuerySessionAsync(SqliteConnection connection, SqliteTransaction? transaction, string sql, string value, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, transaction, sql, ("@v", value));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        return await reader.ReadAsync(cancellationToken).ConfigureAwait(false) ? StoreSql.ReadSession(reader) : null;
    }

    private static async Task<string?> QueryDocumentAsync(SqliteConnection connection, SqliteTransaction? transaction, string key, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, transaction, StoreSql.SelectDocument, ("@k", key));
        var value = await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
        return value as string;
    }
}
