using Microsoft.Extensions.Logging;
using Tidewrack.Backend;
using Tidewrack.Backend.Storage;
using Tidewrack.TestSupport.Time;

namespace Tidewrack.Scenarios.Tests.Support;

/// <summary>
/// A real account service on 127.0.0.1 over a SQLite file of its own (or a PostgreSQL database it shares with other
/// instances). Its clock is the scenario's manual clock, which the games' frames move; the games' calls to it are
/// counted on their way (<see cref="Outside"/>).
/// </summary>
public sealed class ScenarioBackend : IAsyncDisposable
{
    private readonly string? _database;

    private ScenarioBackend(string folder, BackendHost host, ManualClock clock, OutsideCalls outside, string? database)
    {
        Folder = folder;
        Host = host;
        Clock = clock;
        Outside = outside;
        _database = database;
    }

    public string Folder { get; }

    public BackendHost Host { get; }

    public ManualClock Clock { get; }

    public OutsideCalls Outside { get; }

    /// <param name="database">A BackendOptions.Database value; none for a SQLite file of its own.</param>
    /// <param name="ticketKey">The ticket key file shared with other instances; none for the data folder's own.</param>
    /// <param name="clock">The clock shared with other instances of the scenario.</param>
    /// <param name="outside">The count of calls on their way, shared with other instances of the scenario.</param>
    public static async Task<ScenarioBackend> StartAsync(string? database = null, string? ticketKey = null, ManualClock? clock = null, OutsideCalls? outside = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tidewrack-scenarios", Guid.NewGuid().ToString("N"));
        clock ??= new ManualClock();
        var host = await BackendHost.StartAsync(new BackendOptions
        {
            DataFolder = Path.Combine(folder, "server"),
            Database = database,
            TicketKeyFile = ticketKey,
            // A real hash, with fewer rounds than the shipped setting, to keep the suite quick.
            PasswordIterations = 1000,
            Time = clock,
            Logging = b => b.SetMinimumLevel(LogLevel.Warning),
        });
        return new ScenarioBackend(folder, host, clock, outside ?? new OutsideCalls(), database);
    }

    /// <summary>The stored document of an account, read straight from the database.</summary>
    public async Task<string?> StoredRecordAsync(string uid)
    {
        await using var store = OpenStore();
        return await store.ReadDocumentAsync("players/" + uid);
    }

    public async Task<AccountRecord?> StoredAccountAsync(string uid)
    {
        await using var store = OpenStore();
        return await store.FindAccountByIdAsync(uid);
    }

    private IBackendStore OpenStore() =>
        BackendOptions.IsPostgres(_database, out var connection) ? new PostgresStore(connection, 2) : new SqliteStore(Path.Combine(Folder, "server", "tidewrack.db"));

    public async ValueTask DisposeAsync()
    {
        await Host.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
