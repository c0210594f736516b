namespace Tidewrack.Scenarios.Tests.Support;

/// <summary>
/// Counts the games' calls to the account service that are on their way. While one is, a scenario's clock stands and
/// no frame runs: how long the service takes to answer on a busy machine costs no game time. Listener streams stay
/// open for good and are not counted; a call a test holds back on purpose is not counted until it is let through.
/// </summary>
public sealed class OutsideCalls
{
    private int _inFlight;

    public bool Busy => Volatile.Read(ref _inFlight) > 0;

    /// <summary>The handler that sends a game's calls and counts them; it goes innermost, under a test's own handlers.</summary>
    public HttpMessageHandler Handler() => new Counting(this);

    private sealed class Counting(OutsideCalls calls) : DelegatingHandler(new HttpClientHandler())
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            if (request.RequestUri?.Query.Contains("watch=true", StringComparison.Ordinal) == true)
            {
                return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
            }
            Interlocked.Increment(ref calls._inFlight);
            try
            {
                // Not back on the caller's context: a game's awaits go to its main loop, which waits for this.
                var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
                // The body too: the call is done when the game has all of it.
                await response.Content.LoadIntoBufferAsync(cancellationToken).ConfigureAwait(false);
                return response;
            }
            finally
            {
                Interlocked.Decrement(ref calls._inFlight);
            }
        }
    }
}
