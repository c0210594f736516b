/*
 * Builds a database file by hand with an older sessions table, then opens it through SqliteStore.
 * The session stored in it must be found, must rotate, and must be ended when its old refresh
 * token comes back, which needs the column the table lacked.
 */
using Microsoft.Data.Sqlite;
using Tidewrack.Backend.Storage;

namespace Tidewrack.Backend.Tests.Storage;

/// <summary>A database file written by an earlier release opens, and keeps what it holds.</summary>
public sealed class SqliteUpgradeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidewrack-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task A_sessions_table_without_the_previous_refresh_column_gains_it_and_its_sessions_go_on()
    {
        Directory.CreateDirectory(_folder);
        var file = Path.Combine(_folder, "old.db");
        // Without pooling, disposing the connection really closes the file before the store opens
        // it.
        await using (var connection = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = """
                CREATE TABLE sessions (id TEXT PRIMARY KEY, account_id TEXT NOT NULL, token_hash TEXT NOT NULL UNIQUE,
                    token_expires INTEGER NOT NULL, refresh_hash TEXT NOT NULL UNIQUE, refresh_expires INTEGER NOT NULL);
                INSERT INTO sessions VALUES ('s1', 'a1', 't1', 100, 'r1', 1000);
                """;
            await command.ExecuteNonQueryAsync();
        }

        await using var store = new SqliteStore(file);
        await store.InitializeAsync();
        // The second call meets a table that already has the column and must do no harm.
        await store.InitializeAsync();

        Assert.Equal("s1", (await store.FindSessionByTokenAsync("t1"))?.Id);
        // The refresh token r1 runs until 1000, so at 500 it may still be rotated.
        Assert.Equal("t2", (await store.RotateSessionAsync("r1", "t2", 200, "r2", 2000, now: 500)).Rotated?.TokenHash);
        // Now r1 is the previous token, so using it again reports the ended session rather than an
        // unknown token.
        Assert.Equal("s1", (await store.RotateSessionAsync("r1", "t3", 200, "r3", 2000, now: 500)).EndedForReuse?.Id);
    }
}
