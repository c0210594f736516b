/*
 * Keeps the backend's records in one SQLite file and supplies what the base class leaves open:
 * connections, write transactions and the set-up of the file. WriteAsync lets one write at a time
 * through _writeGate, then opens a connection and an immediate transaction for the callback; reads
 * skip the gate. InitializeAsync makes the file and brings its tables up to date, and comes first.
 * DisposeAsync comes last, once no call is running, because a write still under way needs the gate
 * to finish.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tidewrack.Backend.Storage;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. Writes go through an in-process gate and
/// begin immediately, so writers queue instead of failing busy; the busy timeout covers a
/// second process on the same file.
/// </summary>
public sealed class SqliteStore : SqlBackendStore
{
    private const int BusyTimeoutMs = 10_000;
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    public SqliteStore(string databaseFile)
    {
        ArgumentException.ThrowIfNullOrEmpty(databaseFile);
        // Made absolute once, so a later change of the working directory can't point the store at
        // another file.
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

    public override async Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        var folder = Path.GetDirectoryName(DatabaseFile);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            PrivateFiles.Folder(folder);
        // SQLite gives its journal files the database file's mode, so a private file keeps them private too.
        if (!File.Exists(DatabaseFile))
            new FileStream(DatabaseFile, PrivateFiles.NewFile()).Dispose();
        // The three side files may be left from an earlier run. On a first run they don't exist
        // yet, so PrivateFiles.File has to accept a missing path.
        foreach (var file in new[] { DatabaseFile, DatabaseFile + "-wal", DatabaseFile + "-shm", DatabaseFile + "-journal" })
            PrivateFiles.File(file);
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        // Runs outside a transaction, because SQLite can't switch to WAL inside one. The mode is
        // stored in the file and holds for later connections.
        await ExecuteAsync(connection, null, "PRAGMA journal_mode=WAL;", cancellationToken).ConfigureAwait(false);
        await ExecuteAsync(connection, null, StoreSchema.Sqlite, cancellationToken).ConfigureAwait(false);
        // SQLite has no "add column if missing": look first.
        await using (var columns = Command(connection, null, "SELECT COUNT(*) FROM pragma_table_info('sessions') WHERE name = 'previous_refresh_hash'"))
        {
            // A new database already has the column from the schema above and counts 1. An older
            // table counts 0 and gets it now; adding it twice would be an error.
            if (Convert.ToInt64(await columns.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture) == 0)
                await ExecuteAsync(connection, null, StoreSchema.SqlitePreviousRefreshColumn, cancellationToken).ConfigureAwait(false);
        }
        // Must follow the column check: on an older table the indexed column doesn't exist until
        // then.
        await ExecuteAsync(connection, null, StoreSchema.SqliteIndexes, cancellationToken).ConfigureAwait(false);
    }

    public override Task<bool> CreateAccountAsync(AccountRecord account, CancellationToken cancellationToken = default) =>
        WriteAsync(async (c, t) =>
        {
            try
            {
                // A taken id, email key or device key breaks a constraint and gives false; the
                // empty transaction then commits. Other errors pass up and roll back. Accounts
                // without an email don't clash, as SQLite lets a UNIQUE column hold many nulls.
                await ExecuteAsync(c, t, StoreSql.InsertAccount, cancellationToken, StoreSql.AccountParameters(account)).ConfigureAwait(false);
                return true;
            }
            catch (SqliteException e) when (e.SqliteErrorCode == SQLitePCL.raw.SQLITE_CONSTRAINT)
            {
                return false;
            }
        }, cancellationToken);

    public override ValueTask DisposeAsync()
    {
        _writeGate.Dispose();
        // Only this file's pool: other stores in the process keep their connections.
        using var connection = new SqliteConnection(_connectionString);
        // The connection is never opened; its connection string picks the pool, so it must be the
        // same string OpenAsync uses.
        SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancellationToken)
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
            // The caller never receives a connection whose set-up failed, so it has to be disposed
            // of here.
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> write, CancellationToken cancellationToken)
    {
        // Waits outside the try: a cancelled wait never took the slot, and releasing it anyway
        // would let two writers in. The gate isn't re-entrant, so a write callback must not start
        // another write.
        await _writeGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await using var connection = (SqliteConnection)await OpenAsync(cancellationToken).ConfigureAwait(false);
            // Takes SQLite's write lock at the start. A deferred transaction would begin as a
            // reader and could fail as busy on its first write if another process had written
            // meanwhile.
            await using var transaction = connection.BeginTransaction(deferred: false);
            var result = await write(connection, transaction).ConfigureAwait(false);
            // If the callback throws, this is skipped and disposing of the transaction rolls it
            // back.
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
            return result;
        }
        finally
        {
            _writeGate.Release();
        }
    }
}
