using System.Data.Common;
using Npgsql;

namespace Tidewrack.Backend.Storage;

/// <summary>
/// The store for more than one machine: PostgreSQL. Row locks (and advisory locks for rows that
/// may not exist yet) make each read-change-write atomic across instances.
/// </summary>
public sealed class PostgresStore : SqlBackendStore
{
    /// <summary>Connections one instance keeps at most, unless the connection string names its own.</summary>
    public const int DefaultPoolSize = 20;

    private readonly NpgsqlDataSource _dataSource;

    public PostgresStore(string connectionString, int poolSize = DefaultPoolSize)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        ArgumentOutOfRangeException.ThrowIfLessThan(poolSize, 1);
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // The driver's own default (100) alone fills the server's default connection limit.
        if (!NamesPoolSize(connectionString))
            builder.MaxPoolSize = poolSize;
        ConnectionString = builder.ConnectionString;
        PoolSize = builder.MaxPoolSize;
        _dataSource = NpgsqlDataSource.Create(ConnectionString);
    }

    public string ConnectionString { get; }

    public int PoolSize { get; }

    public override bool NotesChanges => true;

    public override async Task NoteEndedAsync(string note, CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await ExecuteAsync(connection, null, "SELECT pg_notify('" + PostgresChangeListener.Channel + "', @k)", cancellationToken, ("@k", note)).ConfigureAwait(false);
    }

    protected override string SelectSessionByRefreshToChange => StoreSql.SelectSessionByRefreshForUpdate;

    protected override string SelectSessionByPreviousRefreshToChange => StoreSql.SelectSessionByPreviousRefreshForUpdate;

    public override async Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        // Two instances starting together must not race on creating the tables.
        await ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(7350)", cancellationToken).ConfigureAwait(false);
        await ExecuteAsync(connection, transaction, StoreSchema.Postgres, cancellationToken).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
    }

    public override Task<bool> CreateAccountAsync(AccountRecord account, CancellationToken cancellationToken = default) =>
        WriteAsync(async (c, t) =>
        {
            await using var command = Command(c, t, StoreSql.InsertAccount + " ON CONFLICT DO NOTHING", StoreSql.AccountParameters(account));
            return await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) > 0;
        }, cancellationToken);

    public override ValueTask DisposeAsync() => _dataSource.DisposeAsync();

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancellationToken) =>
        await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);

    protected override Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> write, CancellationToken cancellationToken) =>
        RetryAsync(async () =>
        {
            await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
            var result = await write(connection, transaction).ConfigureAwait(false);
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
            return result;
        });

    /// <summary>
    /// After the server restarted, the pooled connections are dead until used: the first call to meet one drops
    /// them all and runs once more on a fresh connection, so no caller sees the restart that is already over.
    /// </summary>
    protected override async Task<T> RetryAsync<T>(Func<Task<T>> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        try
        {
            return await call().ConfigureAwait(false);
        }
        catch (Exception e) when (StoreOutage.IsBrokenConnection(e))
        {
            _dataSource.Clear();
            return await call().ConfigureAwait(false);
        }
    }

    /// <summary>Tells every instance's listeners, once the transaction commits.</summary>
    protected override Task NotifyAsync(DbConnection connection, DbTransaction transaction, string key, CancellationToken cancellationToken) =>
        ExecuteAsync(connection, transaction, "SELECT pg_notify('" + PostgresChangeListener.Channel + "', @k)", cancellationToken, ("@k", key));

    private static bool NamesPoolSize(string connectionString)
    {
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        return given.Keys.Cast<string>().Any(k => k.Replace(" ", "", StringComparison.Ordinal).Equals("MaxPoolSize", StringComparison.OrdinalIgnoreCase)
            || k.Replace(" ", "", StringComparison.Ordinal).Equals("MaximumPoolSize", StringComparison.OrdinalIgnoreCase));
    }

    // Serialises writers of one key even while its row does not exist yet.
    protected override Task LockKeyAsync(DbConnection connection, DbTransaction transaction, string key, CancellationToken cancellationToken) =>
        ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(hashtextextended(@k, 0))", cancellationToken, ("@k", key));
}
