/*
 * Times a value's way from one client's write, through the backend, to another client's listener.
 * Set-up signs both clients in to one account and starts the listener, whose callback releases a
 * semaphore. Each measured call writes a value and then waits on that semaphore, so writes and
 * pushes must stay paired one to one.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tidewrack.Backend.Client;

namespace Tidewrack.Benchmarks.Backend;

/// <summary>From one client's write of players/uid/token to the push reaching another client's listener.</summary>
[Config(typeof(LatencyConfig))]
public class TokenPushBenchmarks
{
    private BenchBackend _backend = null!;
    private BackendClient _writer = null!;
    private BackendClient _reader = null!;
    private DatabaseListener _listener = null!;
    private readonly SemaphoreSlim _pushed = new(0);
    private string _path = "";
    private int _counter;

    [ParamsSource(nameof(Stores))]
    public string Store { get; set; } = "sqlite";

    public static IEnumerable<string> Stores() => BenchBackend.Stores();

    [GlobalSetup]
    public async Task SetupAsync()
    {
        _backend = await BenchBackend.StartAsync(Store, iterations: 1000);
        _writer = new BackendClient(_backend.Host.BaseAddress);
        _reader = new BackendClient(_backend.Host.BaseAddress);
        await _writer.CreateAccountAsync("push@example.org", "bench-password", "Push");
        await _reader.SignInAsync("push@example.org", "bench-password");
        _path = $"players/{_writer.UserId}/token";
        _listener = _reader.Listen(_path, _ => _pushed.Release(), e => Console.Error.WriteLine(e.Message));
        // Takes up a push that comes from starting the listener, which would otherwise end the
        // first measured wait too early.
        await _pushed.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        // The listener goes before the reader it was made from, and the server last.
        await _listener.DisposeAsync();
        _writer.Dispose();
        _reader.Dispose();
        await _backend.DisposeAsync();
    }

    [Benchmark]
    public async Task WriteTokenUntilPushed()
    {
        // The counter makes each value new ("device-1", "device-2"), so every write is a real
        // change.
        var value = "device-" + (++_counter).ToString(CultureInfo.InvariantCulture);
        await _writer.SetValueAsync(_path, value);
        if (!await _pushed.WaitAsync(TimeSpan.FromSeconds(5)))
            throw new TimeoutException("No push arrived.");
    }
}
