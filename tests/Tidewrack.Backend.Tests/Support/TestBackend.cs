/*
 * Starts a BackendHost for a test and keeps everything the test needs to steer and inspect it.
 * StartAsync creates the database, clock, log and link queue, builds the options from them and
 * starts the host last. Tests then get clients from NewClient, RegisteredAsync or NewHttp, all
 * aimed at the host's own address. DisposeAsync takes the parts down in the reverse order.
 */
using Microsoft.Extensions.Logging;
using Tidewrack.Backend.Client;

namespace Tidewrack.Backend.Tests.Support;

/// <summary>A running service on 127.0.0.1 over a fresh database, with a manual clock and captured log lines.</summary>
public sealed class TestBackend : IAsyncDisposable
{
    /// <summary>Enough iterations to be a real hash, few enough to keep the suite quick.</summary>
    public const int FastIterations = 1000;

    private readonly List<BackendClient> _clients = [];
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _links;

    private TestBackend(TestDatabase database, BackendHost host, ManualTime time, LogLines log, System.Collections.Concurrent.ConcurrentQueue<string> links)
    {
        _links = links;
        Database = database;
        Host = host;
        Time = time;
        Log = log;
    }

    public TestDatabase Database { get; }

    public BackendHost Host { get; }

    public ManualTime Time { get; }

    public LogLines Log { get; }

    /// <summary>The reset links the outbox showed, as the embedded default shows them to its player.</summary>
    public IReadOnlyCollection<string> ResetLinks => _links.ToArray();

    /// <summary>
    /// The adjust function gets the finished options and its result replaces them. If it swaps the
    /// clock or the logging, Time and Log here still expose the objects created below, not the
    /// swapped ones.
    /// </summary>
    public static async Task<TestBackend> StartAsync(StoreKind kind, int iterations = FastIterations, Func<BackendOptions, BackendOptions>? adjust = null)
    {
        var database = await TestDatabase.CreateAsync(kind);
        var time = new ManualTime();
        var log = new LogLines();
        var links = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Enqueue is handed over as the callback for reset links; the queue is concurrent, so the
        // host may call it from its own threads while a test reads ResetLinks.
        var options = Options(database, time, log, iterations, links.Enqueue);
        var host = await BackendHost.StartAsync(adjust is null ? options : adjust(options));
        return new TestBackend(database, host, time, log, links);
    }

    public static BackendOptions Options(TestDatabase database, TimeProvider time, LogLines log, int iterations = FastIterations, Action<string>? showResetLink = null) => new()
    {
        ShowResetLink = showResetLink,
        DataFolder = database.Folder,
        Database = database.Database,
        Time = time,
        PasswordIterations = iterations,
        Logging = b => b.AddProvider(log).SetMinimumLevel(LogLevel.Debug),
    };

    public BackendClient NewClient()
    {
        var client = new BackendClient(Host.BaseAddress) { CallTimeout = TimeSpan.FromSeconds(10) };
        // Recorded so that DisposeAsync closes it; the test need not.
        _clients.Add(client);
        return client;
    }

    /// <summary>
    /// Unlike NewClient, this keeps no record of what it returns, so the caller disposes it.
    /// </summary>
    public HttpClient NewHttp() => new() { BaseAddress = Host.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>A client signed in to a new account.</summary>
    public async Task<BackendClient> RegisteredAsync(string email = "sailor@example.org", string password = "secret-pass", string name = "Sailor")
    {
        // Taken from NewClient, so the client is disposed with the backend even if creating the
        // account throws.
        var client = NewClient();
        await client.CreateAccountAsync(email, password, name);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        // Clients go first, then the host, and the database last, because dropping the schema or
        // deleting the folder must wait until the service no longer uses it.
        foreach (var client in _clients)
            client.Dispose();
        await Host.DisposeAsync();
        await Database.DisposeAsync();
    }
}
