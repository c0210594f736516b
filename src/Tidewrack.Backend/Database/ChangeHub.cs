/*
 * Wakes tasks that wait for a document to change, matched by its exact key. Subscribe registers a
 * subscription, Publish puts a signal into the channel of each one found under the key, WaitAsync
 * takes it out, and Dispose unregisters. Subscribe before reading the document, so a change that
 * lands between the read and the wait stays queued.
 */
using System.Collections.Concurrent;
using System.Threading.Channels;

namespace Tidewrack.Backend.Database;

/// <summary>
/// Tells the listeners of a document that it changed. Listeners re-read the store, so a
/// signal carries no data and several signals may merge into one.
/// </summary>
public sealed class ChangeHub
{
    private readonly ConcurrentDictionary<string, ConcurrentDictionary<Subscription, byte>> _listeners = new(StringComparer.Ordinal);

    public Subscription Subscribe(string documentKey)
    {
        var subscription = new Subscription(this, documentKey);
        _listeners.GetOrAdd(documentKey, _ => new()).TryAdd(subscription, 0);
        return subscription;
    }

    public void Publish(string documentKey)
    {
        if (_listeners.TryGetValue(documentKey, out var set))
        {
            foreach (var subscription in set.Keys)
                subscription.Signal();
        }
    }

    private void Remove(Subscription subscription)
    {
        if (_listeners.TryGetValue(subscription.DocumentKey, out var set))
        {
            set.TryRemove(subscription, out _);
            // Key and set must both match, so a different set stored under the key in the meantime
            // stays.
            if (set.IsEmpty)
                _listeners.TryRemove(new KeyValuePair<string, ConcurrentDictionary<Subscription, byte>>(subscription.DocumentKey, set));
        }
    }

    public sealed class Subscription : IDisposable
    {
        private readonly ChangeHub _hub;
        /// <summary>
        /// One slot: while a signal waits, further ones are dropped, so three publishes before a
        /// wait give a single true and the publisher is not held up.
        /// </summary>
        private readonly Channel<bool> _signals = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite });

        internal Subscription(ChangeHub hub, string documentKey)
        {
            _hub = hub;
            DocumentKey = documentKey;
        }

        public string DocumentKey { get; }

        /// <summary>Waits for the next change; false when the wait timed out.</summary>
        public async Task<bool> WaitAsync(TimeSpan timeout, CancellationToken cancellationToken)
        {
            using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            timer.CancelAfter(timeout);
            try
            {
                await _signals.Reader.ReadAsync(timer.Token).ConfigureAwait(false);
                return true;
            }
            catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
            {
                // Reached on timeout only; if the caller's token is cancelled, the filter lets the
                // exception through.
                return false;
            }
        }

        /// <summary>
        /// The channel stays open, so this does not wake a wait in progress.
        /// </summary>
        public void Dispose() => _hub.Remove(this);

        internal void Signal() => _signals.Writer.TryWrite(true);
    }
}
