using Tidewrack.Backend.Api;
using Tidewrack.Backend.Storage;

namespace Tidewrack.Backend.Accounts;

/// <summary>
/// Slows down password guessing: per account, 10 wrong passwords within 60 s lock its sign-in
/// for 60 s; per client address, 30 failures within 60 s lock that address for 120 s. Locks end
/// by themselves, so no one can lock an account out for good. Counts live in the store, so all
/// instances over one database share them.
/// </summary>
public sealed class SignInThrottle(IBackendStore store, TimeProvider time)
{
    public const int AccountLimit = 10;
    public const int AccountWindowSeconds = 60;
    public const int AccountLockSeconds = 60;
    public const int AddressLimit = 30;
    public const int AddressWindowSeconds = 60;
    public const int AddressLockSeconds = 120;

    /// <summary>Refuses with 429 and the wait when either key is locked.</summary>
    public async Task CheckAsync(string accountKey, string address, CancellationToken cancellationToken)
    {
        var now = time.GetUtcNow().ToUnixTimeSeconds();
        var until = Math.Max(
            await store.GetLockedUntilAsync(AccountKey(accountKey), cancellationToken).ConfigureAwait(false),
            await store.GetLockedUntilAsync(AddressKey(address), cancellationToken).ConfigureAwait(false));
        if (until > now)
            throw Errors.TooManyAttempts(until - now);
    }

    public async Task FailedAsync(string accountKey, string address, CancellationToken cancellationToken)
    {
        var now = time.GetUtcNow().ToUnixTimeSeconds();
        await store.RecordFailureAsync(AccountKey(accountKey), now, AccountLimit, AccountWindowSeconds, AccountLockSeconds, cancellationToken).ConfigureAwait(false);
        await store.RecordFailureAsync(AddressKey(address), now, AddressLimit, AddressWindowSeconds, AddressLockSeconds, cancellationToken).ConfigureAwait(false);
    }

    public Task SucceededAsync(string accountKey, CancellationToken cancellationToken) =>
        store.ClearFailuresAsync(AccountKey(accountKey), cancellationToken);

    private static string AccountKey(string key) => "account:" + key;

    private static string AddressKey(string address) => "address:" + address;
}
