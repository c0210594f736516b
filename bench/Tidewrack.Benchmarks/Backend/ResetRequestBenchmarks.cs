/*
 * Times password-reset requests sent over HTTP to a backend started for the run, once per address
 * kind, so that the two rows of percentiles can be compared.
 */
using BenchmarkDotNet.Attributes;
using Tidewrack.Backend.Client;

namespace Tidewrack.Benchmarks.Backend;

/// <summary>A password-reset request for a known and for an unknown address: the answer should take the same time.</summary>
[Config(typeof(LatencyConfig))]
public class ResetRequestBenchmarks
{
    private BenchBackend _backend = null!;
    private BackendClient _client = null!;

    [Params("known", "unknown")]
    public string Address { get; set; } = "known";

    [GlobalSetup]
    public async Task SetupAsync()
    {
        _backend = await BenchBackend.StartAsync("sqlite", iterations: 1000);
        _client = new BackendClient(_backend.Host.BaseAddress);
        await _client.CreateAccountAsync("known@example.org", "bench-password", "Known");
    }

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        _client.Dispose();
        await _backend.DisposeAsync();
    }

    [Benchmark]
    public Task RequestReset() => _client.RequestPasswordResetAsync(Address + "@example.org");
}
