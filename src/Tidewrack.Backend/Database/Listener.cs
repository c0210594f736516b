using System.Threading.Channels;
using Tidewrack.Backend.Accounts;

namespace Tidewrack.Backend.Database;

/// <summary>
/// One listening stream's place in the <see cref="ListenerHub"/>: the frames waiting to be sent, a few at most. A
/// listener that falls further behind is dropped; disposing gives the place back.
/// </summary>
public sealed class Listener : IDisposable
{
    private readonly ListenerHub _hub;
    private readonly Channel<ListenerFrame> _frames = Channel.CreateBounded<ListenerFrame>(new BoundedChannelOptions(ListenerHub.QueuedFrames)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.Wait,
    });
    private readonly CancellationTokenSource _dropped = new();
    private readonly Lock _gate = new();
    private volatile ListenerFrame? _end;
    private bool _disposed;

    internal Listener(ListenerHub hub, SignedIn who, DbPath path)
    {
        _hub = hub;
        AccountId = who.Account.Id;
        SessionId = who.Session.Id;
        Path = path;
    }

    public string AccountId { get; }

    public string SessionId { get; }

    public DbPath Path { get; }

    /// <summary>Cancelled when the listener fell too far behind and was dropped.</summary>
    public CancellationToken Dropped => _dropped.Token;

    /// <summary>The value this listener's stream carried last.</summary>
    public string? LastSent { get; set; }

    /// <summary>The next frame to send; null when none came within <paramref name="wait"/>; the end frame once the stream is to end.</summary>
    public async ValueTask<ListenerFrame?> NextAsync(TimeSpan wait, CancellationToken cancellationToken)
    {
        if (_frames.Reader.TryRead(out var ready))
            return ready;
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timer.CancelAfter(wait);
        try
        {
            if (await _frames.Reader.WaitToReadAsync(timer.Token).ConfigureAwait(false) && _frames.Reader.TryRead(out var frame))
                return frame;
            return _end;
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return null;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            _frames.Writer.TryComplete();
            _dropped.Dispose();
        }
        _hub.Remove(this);
    }

    /// <summary>Queues a frame; a listener with no room left is dropped (false).</summary>
    internal bool Offer(ListenerFrame frame)
    {
        if (_frames.Writer.TryWrite(frame))
            return true;
        lock (_gate)
        {
            if (_disposed || _end is not null || _dropped.IsCancellationRequested)
                return true;
            _frames.Writer.TryComplete();
            _dropped.Cancel();
            return false;
        }
    }

    /// <summary>Ends the stream with <paramref name="frame"/> after what is queued.</summary>
    internal void End(ListenerFrame frame)
    {
        lock (_gate)
        {
            _end ??= frame;
            _frames.Writer.TryComplete();
        }
    }
}
