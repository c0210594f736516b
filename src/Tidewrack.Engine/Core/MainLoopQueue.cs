using System.Collections.Concurrent;

namespace Tidewrack.Engine.Core;

/// <summary>
/// Work handed to the main loop from other threads (service completions, network receive), run at the
/// start of the next frame. Also serves as the synchronisation context during frames, so an awaited
/// call in game code continues on the main loop.
/// </summary>
public sealed class MainLoopQueue : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly Action<Exception> _onError;

    internal MainLoopQueue(Action<Exception> onError)
    {
        _onError = onError;
    }

    public int PendingCount => _queue.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue((static s => ((Action)s!)(), action));
    }

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("The main loop cannot be waited on; post instead.");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next frame.</summary>
    internal void Drain()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception ex)
            {
                _onError(ex);
            }
        }
    }
}
