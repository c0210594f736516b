/*
 * Creates and removes the storage behind one test. CreateAsync makes a uniquely named folder for
 * either kind, and for PostgreSQL also a schema, whose connection string goes out through Database
 * with a "postgres:" prefix. OpenStore opens a store directly on the same data, without a running
 * service. DisposeAsync drops the schema, if there is one, and then deletes the folder.
 */
using Npgsql;
using Tidewrack.Backend.Storage;

namespace Tidewrack.Backend.Tests.Support;

/// <summary>
/// A fresh database for one test: a SQLite file in a temporary folder, or a schema of its own in
/// the PostgreSQL server named by TIDEWRACK_TEST_POSTGRES (the test is skipped without it).
/// </summary>
public sealed class TestDatabase : IAsyncDisposable
{
    public const string PostgresVariable = "TIDEWRACK_TEST_POSTGRES";

    private readonly string? _adminConnection;
    private readonly string? _schema;

    private TestDatabase(string folder, string? database, string? adminConnection, string? schema)
    {
        Folder = folder;
        Database = database;
        _adminConnection = adminConnection;
        _schema = schema;
    }

    public string Folder { get; }

    /// <summary>The BackendOptions.Database value for this database.</summary>
    public string? Database { get; }

    public bool IsPostgres => _schema is not null;

    public static async Task<TestDatabase> CreateAsync(StoreKind kind)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tidewrack-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (kind == StoreKind.Sqlite)
            return new TestDatabase(folder, null, null, null);

        var admin = Environment.GetEnvironmentVariable(PostgresVariable);
        // Skip.If ends the test here by throwing, so the code below can rely on a connection
        // string.
        Skip.If(string.IsNullOrWhiteSpace(admin), $"{PostgresVariable} is not set: no PostgreSQL to test against.");
        // The leading letter lets the name stand unquoted in SQL, as a Guid's hex form may begin
        // with a digit. At 33 characters it fits PostgreSQL's limit of 63 bytes.
        var schema = "t" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await command.ExecuteNonQueryAsync();
        }
        // With the search path set to the schema, unqualified table names resolve inside it, which
        // keeps tests on one server apart.
        var builder = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema };
        return new TestDatabase(folder, "postgres:" + builder.ConnectionString, admin, schema);
    }

    public IBackendStore OpenStore() =>
        BackendOptions.IsPostgres(Database, out var connection)
            ? new PostgresStore(connection)
            : new SqliteStore(Path.Combine(Folder, "tidewrack.db"));

    public async ValueTask DisposeAsync()
    {
        if (_adminConnection is not null)
        {
            // Closes the idle pooled connections of the whole process, so that none lingers on the
            // schema about to be dropped.
            NpgsqlConnection.ClearAllPools();
            await using var connection = new NpgsqlConnection(_adminConnection);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"DROP SCHEMA {_schema} CASCADE", connection);
            await command.ExecuteNonQueryAsync();
        }
        // A file that is still open leaves the folder behind instead of failing the test.
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
