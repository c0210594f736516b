/*
 * Hosts the service inside the benchmark process on storage created for one run and removed
 * afterwards. StartAsync prepares a unique folder name and, for PostgreSQL, a unique schema before
 * starting the host. DisposeAsync undoes this in reverse, so an instance must be disposed or its
 * schema and folder stay behind.
 */
using Microsoft.Extensions.Logging;
using Npgsql;
using Tidewrack.Backend;

namespace Tidewrack.Benchmarks.Backend;

/// <summary>A service on 127.0.0.1 over a throw-away SQLite folder or PostgreSQL schema.</summary>
internal sealed class BenchBackend : IAsyncDisposable
{
    public const string PostgresVariable = "TIDEWRACK_TEST_POSTGRES";

    private readonly string _folder;
    /// <summary>
    /// Set together with _schema for PostgreSQL and null for SQLite; DisposeAsync tells the two
    /// apart by this field.
    /// </summary>
    private readonly string? _admin;
    private readonly string? _schema;

    private BenchBackend(BackendHost host, string folder, string? admin, string? schema)
    {
        Host = host;
        _folder = folder;
        _admin = admin;
        _schema = schema;
    }

    public BackendHost Host { get; }

    /// <summary>"sqlite", and "postgres" when a server is named by TIDEWRACK_TEST_POSTGRES.</summary>
    public static IEnumerable<string> Stores()
    {
        yield return "sqlite";
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(PostgresVariable)))
            yield return "postgres";
    }

    /// <summary>
    /// Any store name other than "postgres" runs on SQLite. Without iterations the service's
    /// default password hashing cost applies.
    /// </summary>
    public static async Task<BenchBackend> StartAsync(string store, int? iterations = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tidewrack-bench", Guid.NewGuid().ToString("N"));
        string? database = null, admin = null, schema = null;
        if (store == "postgres")
        {
            admin = Environment.GetEnvironmentVariable(PostgresVariable) ?? throw new InvalidOperationException(PostgresVariable + " is not set.");
            // The letter in front keeps the identifier valid unquoted, even when the GUID starts
            // with a digit.
            schema = "b" + Guid.NewGuid().ToString("N");
            await using var connection = new NpgsqlConnection(admin);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await command.ExecuteNonQueryAsync();
            // The search path makes the service create and find its tables in this schema, which
            // therefore has to exist before the host starts.
            database = "postgres:" + new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ConnectionString;
        }
        var options = new BackendOptions
        {
            DataFolder = folder,
            Database = database,
            Logging = b => b.SetMinimumLevel(LogLevel.Error),
            PasswordIterations = iterations ?? Tidewrack.Backend.Accounts.PasswordHashing.DefaultIterations,
        };
        return new BenchBackend(await BackendHost.StartAsync(options), folder, admin, schema);
    }

    public async ValueTask DisposeAsync()
    {
        // The host goes first, so that nothing uses the store while it is removed.
        await Host.DisposeAsync();
        if (_admin is not null)
        {
            // Closes idle pooled connections, including those the host opened in this same
            // process, before the schema is dropped.
            NpgsqlConnection.ClearAllPools();
            await using var connection = new NpgsqlConnection(_admin);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"DROP SCHEMA {_schema} CASCADE", connection);
            await command.ExecuteNonQueryAsync();
        }
        Directory.Delete(_folder, recursive: true);
    }
}
