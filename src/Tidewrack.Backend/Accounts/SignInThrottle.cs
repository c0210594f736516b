using Tidewrack.Backend.Api;
using Tidewrack.Backend.Storage;

namespace Tidewrack.Backend.Accounts;

/// <summary>
/// Slows down password guessing: per account, 10 wrong passwords within 60 s lock its sign-in
/// for 60 s; per client address, 30 failures within 60 s lock that address for 120 s. Attempts are
/// counted before the check and given back when they succeed. Locks end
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

    /// <summary>
    /// Takes one attempt for the account and one for the address before the password is checked, or refuses with
    /// 429 and the wait when either is locked. Taking is one step in the store, so attempts sent at once cannot slip
    /// past the limit while the first ones are still being checked.
    /// </summary>
    public async Task TakeAsync(string accountKey, string address, CancellationToken cancellationToken)
    {
        var now = time.GetUtcNow().ToUnixTimeSeconds();
        var account = await store.TakeAttemptAsync(AccountKey(accountKey), now, AccountLimit, AccountWindowSeconds, AccountLockSeconds, cancellationToken).ConfigureAwait(false);
        if (account > now)
            throw Errors.TooManyAttempts(account - now);
        var byAddress = await store.TakeAttemptAsync(AddressKey(address), now, AddressLimit, AddressWindowSeconds, AddressLockSeconds, cancellationToken).ConfigureAwait(false);
        if (byAddress > now)
        {
            await store.ReturnAttemptAsync(AccountKey(accountKey), cancellationToken).ConfigureAwait(false);
            throw Errors.TooManyAttempts(byAddress - now);
        }
    }

    /// <summary>The attempt was right: the account's count starts again, and the address gets its attempt back.</summary>
    public async Task SucceededAsync(string accountKey, string address, CancellationToken cancellationToken)
    {
        await store.ClearAttemptsAsync(AccountKey(accountKey), cancellationToken).ConfigureAwait(false);
        await store.ReturnAttemptAsync(AddressKey(address), cancellationToken).ConfigureAwait(false);
    }

    private static string AccountKey(string key) => "account:" + key;

    private static string AddressKey(string address) => "address:" + address;
}
