namespace Tidewrack.Game.Platform;

/// <summary>
/// The part every credential store shares: the values loaded at open answer the reads, and each change is handed
/// to the store's own saving, which runs in the background one write after the other.
/// </summary>
public abstract class CachedCredentialStore : IProtectedStore
{
    private readonly Lock _lock = new();
    private Task _writes = Task.CompletedTask;

    public abstract string Description { get; }

    /// <summary>The values as loaded and changed since; guarded by the store's lock.</summary>
    protected Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

    public bool Has(string key)
    {
        lock (_lock)
            return Values.ContainsKey(key);
    }

    public string? Get(string key)
    {
        lock (_lock)
            return Values.TryGetValue(key, out var value) ? value : null;
    }

    public void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (_lock)
        {
            Values[key] = value;
            _writes = Saved(_writes, key, value);
        }
    }

    public void Delete(string key)
    {
        lock (_lock)
        {
            if (Values.Remove(key))
                _writes = Saved(_writes, key, null);
        }
    }

    public Task FlushAsync()
    {
        lock (_lock)
            return _writes;
    }

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// Called under the lock after <paramref name="key"/> was set (or deleted, with a null value): returns the
    /// write that saves it, queued after <paramref name="earlier"/>.
    /// </summary>
    protected abstract Task Saved(Task earlier, string key, string? value);
}
