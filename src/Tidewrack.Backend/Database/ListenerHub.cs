using Microsoft.Extensions.Logging;
using Tidewrack.Backend.Accounts;
using Tidewrack.Backend.Api;
using Tidewrack.Backend.Storage;

namespace Tidewrack.Backend.Database;

/// <summary>
/// The service's listening streams. After a change the document is read once, and each watched path in it is
/// framed once, its bytes shared by every listener of that path; a document nobody listens to is not read at all.
/// Listeners are capped per account and in total (429 beyond), and each holds a few frames at most: one that falls
/// further behind is dropped rather than buffered without end.
/// </summary>
public sealed class ListenerHub(IBackendStore store, BackendOptions options, ILogger<ListenerHub> log)
{
    /// <summary>Frames a listener may have waiting before it counts as too slow.</summary>
    public const int QueuedFrames = 4;

    private static readonly TimeSpan RetryRead = TimeSpan.FromSeconds(1);

    private readonly Lock _lock = new();
    private readonly Dictionary<string, Watched> _documents = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _perAccount = new(StringComparer.Ordinal);
    private int _listeners;
    private long _reads;
    private long _frames;
    private long _dropped;

    public ListenerStats Stats
    {
        get
        {
            lock (_lock)
                return new ListenerStats(_listeners, _reads, _frames, _dropped);
        }
    }

    /// <summary>A place for a new listener of <paramref name="path"/>; throws 429 when the account or the service has no more.</summary>
    public Listener Add(SignedIn who, DbPath path)
    {
        ArgumentNullException.ThrowIfNull(who);
        ArgumentNullException.ThrowIfNull(path);
        var listener = new Listener(this, who, path);
        lock (_lock)
        {
            var ofAccount = _perAccount.GetValueOrDefault(listener.AccountId);
            if (ofAccount >= options.ListenersPerAccount || _listeners >= options.MaxListeners)
                throw Errors.TooManyListeners(ofAccount >= options.ListenersPerAccount);
            _perAccount[listener.AccountId] = ofAccount + 1;
            _listeners++;
            if (!_documents.TryGetValue(path.DocumentKey, out var document))
                _documents[path.DocumentKey] = document = new Watched(path.DocumentKey);
            var key = string.Join('/', path.Inner);
            if (!document.Paths.TryGetValue(key, out var group))
                document.Paths[key] = group = new PathGroup(path.Inner);
            group.Listeners.Add(listener);
        }
        return listener;
    }

    /// <summary>The document changed: its listeners get the new values (changes close together may merge into one).</summary>
    public void Publish(string documentKey)
    {
        Watched? document;
        lock (_lock)
        {
            if (!_documents.TryGetValue(documentKey, out document))
                return;
            document.Dirty = true;
            if (document.Refreshing)
                return;
            document.Refreshing = true;
        }
        _ = Task.Run(() => RefreshAsync(document));
    }

    /// <summary>Every watched document may have changed unseen (the change notes were cut off for a while).</summary>
    public void RefreshAll()
    {
        string[] keys;
        lock (_lock)
            keys = [.. _documents.Keys];
        foreach (var key in keys)
            Publish(key);
    }

    /// <summary>Ends the streams of a session that has ended, at once.</summary>
    public void EndSession(string sessionId) => End(l => l.SessionId == sessionId);

    /// <summary>Ends the streams of every session of an account (deleted, or its password reset).</summary>
    public void EndAccount(string accountId) => End(l => l.AccountId == accountId);

    internal void Remove(Listener listener)
    {
        lock (_lock)
        {
            if (!_documents.TryGetValue(listener.Path.DocumentKey, out var document))
                return;
            var key = string.Join('/', listener.Path.Inner);
            if (!document.Paths.TryGetValue(key, out var group) || !group.Listeners.Remove(listener))
                return;
            if (group.Listeners.Count == 0)
                document.Paths.Remove(key);
            if (document.Paths.Count == 0)
                _documents.Remove(document.Key);
            _listeners--;
            if (--_perAccount[listener.AccountId] == 0)
                _perAccount.Remove(listener.AccountId);
        }
    }

    private void End(Func<Listener, bool> which)
    {
        List<Listener> ending;
        lock (_lock)
            ending = [.. _documents.Values.SelectMany(d => d.Paths.Values).SelectMany(g => g.Listeners).Where(which)];
        foreach (var listener in ending)
            listener.End(ListenerFrame.SessionEnded);
    }

    private async Task RefreshAsync(Watched document)
    {
        while (true)
        {
            List<PathGroup> groups;
            lock (_lock)
            {
                if (!document.Dirty || document.Paths.Count == 0)
                {
                    document.Refreshing = false;
                    return;
                }
                document.Dirty = false;
                groups = [.. document.Paths.Values];
                _reads++;
            }
            string? text;
            try
            {
                text = await store.ReadDocumentAsync(document.Key).ConfigureAwait(false);
            }
            catch (Exception e) when (e is System.Data.Common.DbException or IOException or InvalidOperationException or TimeoutException)
            {
                log.LogWarning("Reading {Document} for its listeners failed, trying again: {Message}", document.Key, e.Message);
                lock (_lock)
                    document.Dirty = true;
                await Task.Delay(RetryRead).ConfigureAwait(false);
                continue;
            }
            foreach (var group in groups)
                Deliver(group, JsonTree.Get(text, group.Inner));
        }
    }

    private void Deliver(PathGroup group, string? value)
    {
        Listener[] listeners;
        lock (_lock)
        {
            if (group.Known && string.Equals(group.Last, value, StringComparison.Ordinal))
                return;
            (group.Known, group.Last) = (true, value);
            listeners = [.. group.Listeners];
            if (listeners.Length == 0)
                return;
            _frames++;
        }
        var frame = ListenerFrame.Of(value);
        var dropped = listeners.Count(l => !l.Offer(frame));
        if (dropped > 0)
        {
            lock (_lock)
                _dropped += dropped;
            log.LogInformation("{Count} listener(s) fell behind and were dropped", dropped);
        }
    }

    private sealed class Watched(string key)
    {
        public string Key { get; } = key;

        public Dictionary<string, PathGroup> Paths { get; } = new(StringComparer.Ordinal);

        public bool Dirty { get; set; }

        public bool Refreshing { get; set; }
    }

    private sealed class PathGroup(IReadOnlyList<string> inner)
    {
        public IReadOnlyList<string> Inner { get; } = inner;

        public List<Listener> Listeners { get; } = [];

        public bool Known { get; set; }

        public string? Last { get; set; }
    }
}

/// <summary>How the listeners fare: open now, documents read for them, frames made, listeners dropped for falling behind.</summary>
public readonly record struct ListenerStats(int Listeners, long Reads, long Frames, long Dropped);
