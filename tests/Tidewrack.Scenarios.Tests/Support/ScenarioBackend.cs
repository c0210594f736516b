using Microsoft.Extensions.Logging;
using Tidewrack.Backend;
using Tidewrack.Backend.Storage;
using Tidewrack.TestSupport.Time;

namespace Tidewrack.Scenarios.Tests.Support;

/// <summary>
/// A real account service on 127.0.0.1 over a SQLite file of its own. Its clock is the scenario's manual clock, which
/// the games' frames move; the games' calls to it are counted on their way (<see cref="Outside"/>).
/// </summary>
public sealed class ScenarioBackend : IAsyncDisposable
{
    private ScenarioBackend(string folder, BackendHost host, ManualClock clock)
    {
        Folder = folder;
        Host = host;
        Clock = clock;
    }

    public string Folder { get; }

    public BackendHost Host { get; }

    public ManualClock Clock { get; }

    public OutsideCalls Outside { get; } = new();

    public static async Task<ScenarioBackend> StartAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tidewrack-scenarios", Guid.NewGuid().ToString("N"));
        var clock = new ManualClock();
        var host = await BackendHost.StartAsync(new BackendOptions
        {
            DataFolder = Path.Combine(folder, "server"),
            // A real hash, with fewer rounds than the shipped setting, to keep the suite quick.
            PasswordIterations = 1000,
            Time = clock,
            Logging = b => b.SetMinimumLevel(LogLevel.Warning),
        });
        return new ScenarioBackend(folder, host, clock);
    }

    /// <summary>The stored document of an account, read straight from the database file.</summary>
    public async Task<string?> StoredRecordAsync(string uid)
    {
        await using var store = new SqliteStore(Path.Combine(Folder, "server", "tidewrack.db"));
        return await store.ReadDocumentAsync("players/" + uid);
    }

    public async Task<AccountRecord?> StoredAccountAsync(string uid)
    {
        await using var store = new SqliteStore(Path.Combine(Folder, "server", "tidewrack.db"));
        return await store.FindAccountByIdAsync(uid);
    }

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
