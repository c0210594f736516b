/*
 * Measures a whole sign-in through the HTTP client next to a bare check of the same password
 * against a hash, which shows how much of the sign-in the hashing takes up.
 */
using BenchmarkDotNet.Attributes;
using Tidewrack.Backend.Accounts;
using Tidewrack.Backend.Client;

namespace Tidewrack.Benchmarks.Backend;

/// <summary>The cost of one sign-in, which the password hash (PBKDF2-HMAC-SHA512, 210,000 iterations) sets on purpose.</summary>
[Config(typeof(LatencyConfig))]
public class SignInBenchmarks
{
    private BenchBackend _backend = null!;
    private BackendClient _client = null!;
    private readonly PasswordHashing _hashing = new();
    private string _hash = "";

    [GlobalSetup]
    public async Task SetupAsync()
    {
        // No iteration count is passed here, so hashing runs at the backend's default cost.
        _backend = await BenchBackend.StartAsync("sqlite");
        _client = new BackendClient(_backend.Host.BaseAddress);
        await _client.CreateAccountAsync("signin@example.org", "bench-password", "SignIn");
        // Hashed once in set-up, so VerifyHashOnly times the check and not the making of the hash.
        _hash = await _hashing.HashAsync("bench-password", CancellationToken.None);
    }

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        _client.Dispose();
        await _backend.DisposeAsync();
    }

    [Benchmark]
    public Task<BackendSession> SignInOverHttp() => _client.SignInAsync("signin@example.org", "bench-password");

    [Benchmark]
    public async Task<bool> VerifyHashOnly() => (await _hashing.VerifyAsync(_hash, "bench-password", CancellationToken.None)).Valid;
}
