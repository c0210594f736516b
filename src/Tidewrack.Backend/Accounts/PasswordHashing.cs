using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Options;
using Tidewrack.Backend.Api;

namespace Tidewrack.Backend.Accounts;

/// <summary>
/// PBKDF2-HMAC-SHA512 through the framework's password hasher, at an iteration count that
/// meets current guidance (the framework's own default is lower). Hashes made with fewer
/// iterations verify and are flagged for an upgrade. At most so many hashes run at once, so a
/// flood of sign-ups or sign-ins leaves cores for every other request; a few more wait their
/// turn, and beyond those the service answers 503 busy.
/// </summary>
public sealed class PasswordHashing
{
    public const int DefaultIterations = 210_000;

    /// <summary>Half the cores, at least one.</summary>
    public static readonly int DefaultConcurrency = Math.Max(1, Environment.ProcessorCount / 2);

    private readonly PasswordHasher<PasswordHashing> _hasher;
    private readonly string _dummyHash;
    private readonly SemaphoreSlim _gate;
    private readonly int _maxWaiting;
    private int _waiting;
    private int _inFlight;
    private int _mostAtOnce;

    public PasswordHashing(int iterations = DefaultIterations, int? maxConcurrent = null, int? maxWaiting = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        var concurrent = maxConcurrent ?? DefaultConcurrency;
        ArgumentOutOfRangeException.ThrowIfLessThan(concurrent, 1);
        Iterations = iterations;
        _gate = new SemaphoreSlim(concurrent, concurrent);
        _maxWaiting = maxWaiting ?? 32 * concurrent;
        _hasher = new PasswordHasher<PasswordHashing>(Options.Create(new PasswordHasherOptions
        {
            CompatibilityMode = PasswordHasherCompatibilityMode.IdentityV3,
            IterationCount = iterations,
        }));
        _dummyHash = _hasher.HashPassword(this, "not a password of anyone");
    }

    public int Iterations { get; }

    /// <summary>Hashes being computed now.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>Hashes waiting for their turn now.</summary>
    public int Waiting => Volatile.Read(ref _waiting);

    /// <summary>The most hashes that ever ran at once.</summary>
    public int MostAtOnce => Volatile.Read(ref _mostAtOnce);

    public Task<string> HashAsync(string password, CancellationToken cancellationToken) =>
        RunAsync(() => _hasher.HashPassword(this, password), cancellationToken);

    /// <summary>Checks a password; <c>NeedsUpgrade</c> tells that the stored hash is weaker than the current setting.</summary>
    public Task<(bool Valid, bool NeedsUpgrade)> VerifyAsync(string? storedHash, string password, CancellationToken cancellationToken) =>
        RunAsync(() =>
        {
            // An unknown account still costs one full hash, so timing does not tell which e-mails exist.
            var result = _hasher.VerifyHashedPassword(this, storedHash ?? _dummyHash, password);
            if (storedHash is null)
                return (false, false);
            return (result != PasswordVerificationResult.Failed, result == PasswordVerificationResult.SuccessRehashNeeded);
        }, cancellationToken);

    private async Task<T> RunAsync<T>(Func<T> hash, CancellationToken cancellationToken)
    {
        if (Interlocked.Increment(ref _waiting) > _maxWaiting)
        {
            Interlocked.Decrement(ref _waiting);
            throw new ApiException(503, "busy", "The service is busy. Try again in a moment.", 2);
        }
        try
        {
            await _gate.WaitAsync(cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref _waiting);
        }
        try
        {
            var now = Interlocked.Increment(ref _inFlight);
            int most;
            while (now > (most = Volatile.Read(ref _mostAtOnce)) && Interlocked.CompareExchange(ref _mostAtOnce, now, most) != most)
            {
            }
            return hash();
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
            _gate.Release();
        }
    }
}
