using System.Net;

namespace Tidewrack.Scenarios.Tests.Support;

/// <summary>
/// Sends a game's calls to the service, but answers the first writes (PUT) of paths ending so with "service
/// unavailable" without passing them on: a save the service never takes.
/// </summary>
public sealed class RefusedWrites(string pathEnd, int count) : DelegatingHandler(new HttpClientHandler())
{
    private int _toRefuse = count;
    private int _refused;

    public int Refused => Volatile.Read(ref _refused);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (request.Method == HttpMethod.Put && request.RequestUri!.AbsolutePath.EndsWith(pathEnd, StringComparison.Ordinal) && Interlocked.Decrement(ref _toRefuse) >= 0)
        {
            Interlocked.Increment(ref _refused);
            return new HttpResponseMessage(HttpStatusCode.ServiceUnavailable)
            {
                Content = new StringContent("""{"error":"unavailable","message":"Try again later."}""", System.Text.Encoding.UTF8, "application/json"),
            };
        }
        return await base.SendAsync(request, cancellationToken);
    }
}
