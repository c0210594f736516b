namespace Tidewrack.Scenarios.Tests.Support;

/// <summary>
/// Sends a game's calls to the service, but holds back the first writes (PUT) of the paths it is told to hold until
/// released: a write that is slow to land, as on a busy network.
/// </summary>
public sealed class HeldWrites(Func<string, bool> holds, int count = 1) : DelegatingHandler(new HttpClientHandler())
{
    /// <summary>Holds the first writes of paths ending so.</summary>
    public HeldWrites(string pathEnd, int count = 1)
        : this(path => path.EndsWith(pathEnd, StringComparison.Ordinal), count)
    {
    }

    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _toHold = count;
    private int _held;
    private int _landed;

    /// <summary>Writes held at this moment.</summary>
    public int Held => Volatile.Read(ref _held);

    /// <summary>Writes of such paths the service has answered, held or not.</summary>
    public int Landed => Volatile.Read(ref _landed);

    public void Release() => _release.TrySetResult();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var matches = request.Method == HttpMethod.Put && holds(request.RequestUri!.AbsolutePath);
        if (matches && Interlocked.Decrement(ref _toHold) >= 0)
        {
            Interlocked.Increment(ref _held);
            await _release.Task.WaitAsync(cancellationToken);
            Interlocked.Decrement(ref _held);
        }
        var response = await base.SendAsync(request, cancellationToken);
        if (matches)
        {
            Interlocked.Increment(ref _landed);
        }
        return response;
    }
}
