using Npgsql;

namespace Tidewrack.Backend.Storage;

/// <summary>
/// The store for more than one machine: PostgreSQL. Row locks (and advisory locks for rows that
/// may not exist yet) make each read-change-write atomic across instances.
/// </summary>
public sealed class PostgresStore : IBackendStore
{
    private readonly NpgsqlDataSource _dataSource;

    public PostgresStore(string connectionString)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        ConnectionString = connectionString;
        _dataSource = NpgsqlDataSource.Create(connectionString);
    }

    public string ConnectionString { get; }

    public async Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        // Two instances starting together must not race on creating the tables.
        await ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(7350)", cancellationToken).ConfigureAwait(false);
        await ExecuteAsync(connection, transaction, StoreSchema.Postgres, cancellationToken).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
    }

    public Task<bool> CreateAccountAsync(AccountRecord account, CancellationToken cancellationToken = default) =>
        WriteAsync(async (c, t) =>
        {
            await using var command = Command(c, t, StoreSql.InsertAccount + " ON CONFLICT DO NOTHING", StoreSql.AccountParameters(account));
            return await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) > 0;
        }, cancellationToken);

    public Task<AccountRecord?> FindAccountByIdAsync(string id, CancellationToken cancellationToken = default) =>
        QueryAccountAsync(StoreSql.SelectAccountById, id, cancellationToken);

    public Task<AccountRecord?> FindAccountByEmailAsync(string emailKey, CancellationToken cancellationToken = default) =>
        QueryAccountAsync(StoreSql.SelectAccountByEmail, emailKey, cancellationToken);

    public Task<AccountRecord?> FindAccountByDeviceKeyAsync(string deviceKey, CancellationToken cancellationToken = default) =>
        QueryAccountAsync(StoreSql.SelectAccountByDevice, deviceKey, cancellationToken);

    public Task<bool> SetPasswordHashAsync(string accountId, string passwordHash, CancellationToken cancellationToken = default) =>
        WriteAsync(async (c, t) => await ExecuteAsync(c, t, StoreSql.UpdatePassword, cancellationToken, ("@id", accountId), ("@v", passwordHash)).ConfigureAwait(false) > 0, cancellationToken);

    public Task<bool> SetDisplayNameAsync(string accountId, string displayName, CancellationToken cancellationToken = default) =>
        WriteAsync(async (c, t) => await ExecuteAsync(c, t, StoreSql.UpdateDisplayName, cancellationToken, ("@id", accountId), ("@v", displayName)).ConfigureAwait(false) > 0, cancellationToken);

    public Task<bool> DeleteAccountAsync(string accountId, string documentKey, CancellationToken cancellationToken = default) =>
        WriteAsync(async (c, t) =>
        {
            await LockKeyAsync(c, t, "d:" + documentKey, cancellationToken).ConfigureAwait(false);
            await ExecuteAsync(c, t, StoreSql.DeleteSessionsOfAccount, cancellationToken, ("@a", accountId)).ConfigureAwait(false);
            await ExecuteAsync(c, t, StoreSql.DeleteOneTimeOfAccount, cancellationToken, ("@s", accountId)).ConfigureAwait(false);
            await ExecuteAsync(c, t, StoreSql.DeleteDocument, cancellationToken, ("@k", documentKey)).ConfigureAwait(false);
            await NotifyAsync(c, t, documentKey, cancellationToken).ConfigureAwait(false);
            return await ExecuteAsync(c, t, StoreSql.DeleteAccount, cancellationToken, ("@id", accountId)).ConfigureAwait(false) > 0;
        }, cancellationToken);

    public Task CreateSessionAsync(SessionRecord session, CancellationToken cancellationToken = default) =>
        WriteAsync((c, t) => ExecuteAsync(c, t, StoreSql.InsertSession, cancellationToken, StoreSql.SessionParameters(session)), cancellationToken);

    public async Task<SessionRecord?> FindSessionByTokenAsync(string tokenHash, CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        return await QuerySessionAsync(connection, null, StoreSql.SelectSessionByToken, tokenHash, cancellationToken).ConfigureAwait(false);
    }

    public async Task<SignedInRecord?> FindSignedInAsync(string tokenHash, CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var command = Command(connection, null, StoreSql.SelectSignedIn, ("@v", tokenHash));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        return await reader.ReadAsync(cancellationToken).ConfigureAwait(false) ? StoreSql.ReadSignedIn(reader) : null;
    }

    public async Task<bool> SessionExistsAsync(string sessionId, CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var command = Command(connection, null, StoreSql.SessionExists, ("@v", sessionId));
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    public Task<SessionRecord?> RotateSessionAsync(
        string refreshHash, string newTokenHash, long tokenExpires, string newRefreshHash, long refreshExpires, long now,
        CancellationToken cancellationToken = default) =>
        WriteAsync(async (c, t) =>
        {
            var old = await QuerySessionAsync(c, t, StoreSql.SelectSessionByRefreshForUpdate, refreshHash, cancellationToken).ConfigureAwait(false);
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

    public async Task<long> GetLockedUntilAsync(string key, CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var command = Command(connection, null, StoreSql.SelectThrottleLock, ("@k", key));
        var value = await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
        return value is long l ? l : 0L;
    }

    public Task<long> RecordFailureAsync(string key, long now, int limit, long window, long lockSeconds, CancellationToken cancellationToken = default) =>
        WriteAsync(async (c, t) =>
        {
            await LockKeyAsync(c, t, "t:" + key, cancellationToken).ConfigureAwait(false);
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

    public async Task<string?> ReadDocumentAsync(string key, CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var command = Command(connection, null, StoreSql.SelectDocument, ("@k", key));
        return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) as string;
    }

    public Task UpdateDocumentAsync(string key, Func<string?, string?> change, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(change);
        return WriteAsync(async (c, t) =>
        {
            await LockKeyAsync(c, t, "d:" + key, cancellationToken).ConfigureAwait(false);
            string? before;
            await using (var command = Command(c, t, StoreSql.SelectDocument, ("@k", key)))
                before = await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) as string;
            var after = change(before);
            await NotifyAsync(c, t, key, cancellationToken).ConfigureAwait(false);
            if (after is null)
                return await ExecuteAsync(c, t, StoreSql.DeleteDocument, cancellationToken, ("@k", key)).ConfigureAwait(false);
            return await ExecuteAsync(c, t, StoreSql.UpsertDocument, cancellationToken, ("@k", key), ("@v", after)).ConfigureAwait(false);
        }, cancellationToken);
    }

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();

    private async Task<T> WriteAsync<T>(Func<NpgsqlConnection, NpgsqlTransaction, Task<T>> write, CancellationToken cancellationToken)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        var result = await write(connection, transaction).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return result;
    }

    private Task WriteAsync(Func<NpgsqlConnection, NpgsqlTransaction, Task<int>> write, CancellationToken cancellationToken) =>
        WriteAsync<int>(write, cancellationToken);

    /// <summary>Tells every instance's listeners, once the transaction commits.</summary>
    private static Task<int> NotifyAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string key, CancellationToken cancellationToken) =>
        ExecuteAsync(connection, transaction, "SELECT pg_notify('" + PostgresChangeListener.Channel + "', @k)", cancellationToken, ("@k", key));

    private static async Task LockKeyAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string key, CancellationToken cancellationToken)
    {
        // Serialises writers of one key even while its row does not exist yet.
        await ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(hashtextextended(@k, 0))", cancellationToken, ("@k", key)).ConfigureAwait(false);
    }

    private static NpgsqlCommand Command(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = new NpgsqlCommand(sql, connection, transaction);
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    private static async Task<int> ExecuteAsync(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, CancellationToken cancellationToken, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    private async Task<AccountRecord?> QueryAccountAsync(string sql, string value, CancellationToken cancellationToken)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var command = Command(connection, null, sql, ("@v", value));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        return await reader.ReadAsync(cancellationToken).ConfigureAwait(false) ? StoreSql.ReadAccount(reader) : null;
    }

    private static async Task<SessionRecord?> QuerySessionAsync(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, string value, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, transaction, sql, ("@v", value));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        return await reader.ReadAsync(cancellationToken).ConfigureAwait(false) ? StoreSql.ReadSession(reader) : null;
    }
}
