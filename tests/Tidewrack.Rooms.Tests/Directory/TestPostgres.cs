/*
 * Gives a test its own schema in a shared PostgreSQL server: CreateAsync makes the schema and a
 * connection string that points at it, the query methods open a connection per call, and
 * DisposeAsync drops the schema with all it holds.
 */
using Npgsql;

namespace Tidewrack.Rooms.Tests.Directory;

/// <summary>
/// A schema of its own for one test in the PostgreSQL server named by TIDEWRACK_TEST_POSTGRES; the test is skipped
/// without it.
/// </summary>
public sealed class TestPostgres : IAsyncDisposable
{
    public const string Variable = "TIDEWRACK_TEST_POSTGRES";

    private readonly string _admin;
    private readonly string _schema;

    private TestPostgres(string admin, string schema, string connectionString)
    {
        _admin = admin;
        _schema = schema;
        ConnectionString = connectionString;
    }

    /// <summary>A connection string whose tables are this test's own.</summary>
    public string ConnectionString { get; }

    public static async Task<TestPostgres> CreateAsync()
    {
        var admin = Environment.GetEnvironmentVariable(Variable);
        // Skip.If throws when its condition holds, so below this line the variable is known to
        // have text in it.
        Skip.If(string.IsNullOrWhiteSpace(admin), $"{Variable} is not set: no PostgreSQL to test against.");
        // The leading letter matters because an unquoted PostgreSQL name cannot start with a
        // digit, which a hex GUID may. The result is 33 characters, within the limit of 63 bytes.
        var schema = "t" + Guid.NewGuid().ToString("N");
        await ExecuteAsync(admin, $"CREATE SCHEMA {schema}");
        // The search path makes unqualified table names resolve to this schema, so the code under
        // test needs no schema name in its SQL.
        return new TestPostgres(admin, schema, new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ConnectionString);
    }

    public Task ExecuteAsync(string sql) => ExecuteAsync(ConnectionString, sql);

    public async Task<long> CountAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public async ValueTask DisposeAsync()
    {
        // Closes idle pooled connections, which would otherwise linger: each test has a connection
        // string of its own, and no later test would reuse its pool. The call reaches the pools of
        // the whole process.
        NpgsqlConnection.ClearAllPools();
        await ExecuteAsync(_admin, $"DROP SCHEMA {_schema} CASCADE");
    }

    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
