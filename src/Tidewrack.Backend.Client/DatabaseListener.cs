/*
 * Keeps one background loop running that opens an event stream for a path and passes what arrives
 * to two callbacks. RunAsync calls ListenOnceAsync for each connection, which reads lines and
 * hands complete events to Dispatch; an exception tells RunAsync whether to stop or to wait and
 * reconnect. The loop starts in the constructor and ends through _stop, on a refusal with 400, 401
 * or 403, or on an error event. Both callbacks run inside the loop, so reading goes on only once
 * they return.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Tidewrack.Backend.Client;

/// <summary>
/// Listens to one path over server-sent events: the value now, then every new value. A lost
/// connection is reported and tried again; an ended session is reported and ends listening.
/// Callbacks run on a pool thread: hand them over to the main loop.
/// </summary>
public sealed class DatabaseListener : IAsyncDisposable, IDisposable
{
    private static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan LastRetry = TimeSpan.FromSeconds(30);

    private readonly BackendClient _client;
    private readonly string _path;
    private readonly Action<string?> _onValue;
    private readonly Action<BackendException> _onError;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    internal DatabaseListener(BackendClient client, string path, Action<string?> onValue, Action<BackendException> onError)
    {
        _client = client;
        _path = path;
        _onValue = onValue;
        _onError = onError;
        // Must stay the last assignment: the loop starts at once on another thread and uses the
        // fields set above.
        _loop = Task.Run(RunAsync);
    }

    public string Path => _path;

    /// <summary>True once the first value has arrived over the current connection.</summary>
    public bool IsConnected { get; private set; }

    /// <summary>
    /// Only signals the loop and does not wait, so a value callback already running may still
    /// finish afterwards. The check keeps a call after DisposeAsync harmless, where Cancel would
    /// throw on the disposed source.
    /// </summary>
    public void Dispose()
    {
        if (!_stop.IsCancellationRequested)
            _stop.Cancel();
    }

    public async ValueTask DisposeAsync()
    {
        Dispose();
        try
        {
            // Waits for the loop so that no callback runs once this completes and _stop can be
            // disposed. Blocking on it inside a callback would never end, as the loop would be
            // waiting for itself.
            await _loop.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        _stop.Dispose();
    }

    private async Task RunAsync()
    {
        var wait = FirstRetry;
        var token = _stop.Token;
        while (!token.IsCancellationRequested)
        {
            try
            {
                if (await ListenOnceAsync(token).ConfigureAwait(false))
                    return;
                wait = FirstRetry;
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                return;
            }
            catch (BackendException e) when (e.Status is 401 or 403 or 400)
            {
                // These refusals would come again on each retry, so listening ends after one
                // report.
                Report(e);
                return;
            }
            catch (BackendException e)
            {
                // A longer RetryAfter replaces the wait, up to the cap: with a wait of 2 seconds,
                // 10 gives 10 and 60 gives 30.
                Report(e);
                // A service with no room for another listener says when to come back.
                if (e.RetryAfter is { } after && after > wait)
                    wait = after < LastRetry ? after : LastRetry;
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
            {
                // A cancellation gets here only when _stop was not signalled, so it counts as a
                // lost connection. The new exception has status 0.
                Report(new BackendException("The connection to the service was lost: " + e.Message, e));
            }
            IsConnected = false;
            try
            {
                await Task.Delay(wait, token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            // Doubles up to the cap: 1, 2, 4, 8, 16, then 30 seconds.
            wait = TimeSpan.FromTicks(Math.Min(wait.Ticks * 2, LastRetry.Ticks));
        }
    }

    /// <summary>Reads one stream to its end; true when listening is over for good.</summary>
    private async Task<bool> ListenOnceAsync(CancellationToken token)
    {
        // ResponseHeadersRead returns as soon as the headers are in; waiting for the whole body of
        // an endless stream would run into CallTimeout.
        using var response = await _client.SendAuthorizedAsync(() =>
        {
            var request = new HttpRequestMessage(HttpMethod.Get, BackendClient.DbUri(_path) + "?watch=true");
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
            return request;
        }, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        if (response.StatusCode != HttpStatusCode.OK)
            throw await BackendClient.ErrorOfAsync(response, token).ConfigureAwait(false);

        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var reader = new StreamReader(stream);
        string? name = null;
        var data = new System.Text.StringBuilder();
        // A blank line completes an event: "event: value", "data: 5" and an empty line lead to
        // Dispatch("value", "5"). Lines with other prefixes, such as keep-alive comments, are
        // skipped.
        while (await reader.ReadLineAsync(token).ConfigureAwait(false) is { } line)
        {
            if (line.Length == 0)
            {
                if (name is not null && Dispatch(name, data.ToString()))
                    return true;
                name = null;
                data.Clear();
            }
            else if (line.StartsWith("event:", StringComparison.Ordinal))
                name = line[6..].Trim();
            else if (line.StartsWith("data:", StringComparison.Ordinal))
                data.Append(line.AsSpan(5).TrimStart(' '));
        }
        // The stream ending without an error event counts as a lost connection: status 0 sends
        // RunAsync on to a retry.
        throw new BackendException("The service closed the listening stream.");
    }

    /// <summary>
    /// True tells ListenOnceAsync to stop for good; unknown event names are ignored and reading
    /// goes on.
    /// </summary>
    private bool Dispatch(string name, string data)
    {
        if (name == "value")
        {
            IsConnected = true;
            _onValue(data == "null" ? null : data);
            return false;
        }
        if (name == "error")
        {
            // These stand in when the data is not JSON or lacks a property; a code already read is
            // kept if only the message is missing.
            var code = "listen_failed";
            var message = "Listening stopped.";
            try
            {
                using var json = JsonDocument.Parse(data);
                code = json.RootElement.GetProperty("error").GetString() ?? code;
                message = json.RootElement.GetProperty("message").GetString() ?? message;
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
            {
            }
            Report(new BackendException(401, code, message));
            return true;
        }
        return false;
    }

    private void Report(BackendException error)
    {
        // Keeps errors caused by stopping, or arriving after it, from the callback.
        if (!_stop.IsCancellationRequested)
            _onError(error);
    }
}
