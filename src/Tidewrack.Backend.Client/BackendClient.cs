/*
 * Talks to the service over one HttpClient and keeps the current session in _session. Account
 * creation and sign-in go through PostForSessionAsync and Keep, which stores the result; database,
 * ticket and profile calls go through SendAuthorizedAsync and throw signed_out while no session is
 * held. A 401 with the code token_expired leads to RefreshFromAsync, where _refreshGate lets one
 * refresh run at a time. SendAsync sits beneath them and turns timeouts and connection failures
 * into BackendException, while EnsureAsync and ReadAsync do so for refusals and unreadable
 * answers.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Tidewrack.Backend.Client;

/// <summary>
/// The game's side of the account and database service, over plain HTTP. Every call is async;
/// refusals come back as <see cref="BackendException"/>. An expired bearer token is refreshed
/// once, by itself.
/// </summary>
public sealed class BackendClient : IDisposable
{
    /// <summary>
    /// HealthInfo.IsCompatible wants exactly this number from the service, so raising it makes a
    /// service that still answers 1 count as incompatible.
    /// </summary>
    public const int ApiMajor = 1;

    /// <summary>
    /// The web defaults write camelCase names and match names without regard to case when reading,
    /// which is how the anonymous request bodies and the private answer records fit the service's
    /// JSON.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly HttpClient _http;
    /// <summary>
    /// Held for the whole refresh request, not just for the swap of the field, so that calls
    /// failing together on one expired token spend its refresh token once.
    /// </summary>
    private readonly SemaphoreSlim _refreshGate = new(1, 1);
    /// <summary>
    /// The record is immutable and replaced as a whole, so a reader that copies this field once
    /// gets a token and refresh token that belong together. Code that awaits must work on such a
    /// copy, since another call may swap the field meanwhile.
    /// </summary>
    private volatile BackendSession? _session;

    public BackendClient(Uri baseAddress, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        // A handler passed in stays the caller's to dispose, so it can be shared or outlive this
        // client.
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        // Request URIs here are relative, such as "v1/sessions", so a base address with a path
        // needs a trailing slash or its last segment is replaced.
        _http.BaseAddress = baseAddress;
        // HttpClient's own limit is switched off because SendAsync applies CallTimeout to each
        // call; otherwise the shorter of the two would win.
        _http.Timeout = Timeout.InfiniteTimeSpan;
        BaseAddress = baseAddress;
    }

    /// <summary>How long one call may take before it counts as unreachable.</summary>
    public TimeSpan CallTimeout { get; set; } = TimeSpan.FromSeconds(20);

    public Uri BaseAddress { get; }

    /// <summary>The current session, or null when signed out.</summary>
    public BackendSession? Session => _session;

    /// <summary>
    /// UserId and DisplayName each read the field anew, so take one copy of Session when both must
    /// come from the same sign-in.
    /// </summary>
    public string? UserId => _session?.Uid;

    public string? DisplayName => _session?.DisplayName;

    public async Task<HealthInfo> CheckHealthAsync(CancellationToken cancellationToken = default)
    {
        // Sent without a bearer token, so it works before sign-in.
        using var response = await SendAsync(() => new HttpRequestMessage(HttpMethod.Get, "health"), HttpCompletionOption.ResponseContentRead, cancellationToken).ConfigureAwait(false);
        return await ReadAsync<HealthInfo>(response, cancellationToken).ConfigureAwait(false);
    }

    public async Task<BackendSession> CreateAccountAsync(string email, string password, string displayName, CancellationToken cancellationToken = default) =>
        Keep(await PostForSessionAsync("v1/accounts", new { email, password, displayName }, cancellationToken).ConfigureAwait(false));

    public async Task<BackendSession> SignInAsync(string email, string password, CancellationToken cancellationToken = default) =>
        Keep(await PostForSessionAsync("v1/sessions", new { email, password }, cancellationToken).ConfigureAwait(false));

    /// <summary>Asks for a challenge for the device key (SubjectPublicKeyInfo, base64url).</summary>
    public async Task<string> RequestDeviceChallengeAsync(string publicKey, CancellationToken cancellationToken = default)
    {
        // Needs no session: the challenge returned here is what the device signs, by way of
        // DeviceProof.SignedBytes, before SignInWithDeviceAsync.
        using var response = await SendAsync(() => Post("v1/sessions/device/challenge", new { publicKey }), HttpCompletionOption.ResponseContentRead, cancellationToken).ConfigureAwait(false);
        var answer = await ReadAsync<ChallengeAnswer>(response, cancellationToken).ConfigureAwait(false);
        return answer.Challenge;
    }

    public async Task<BackendSession> SignInWithDeviceAsync(DeviceProof proof, string? displayName = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(proof);
        return Keep(await PostForSessionAsync("v1/sessions/device",
            new { publicKey = proof.PublicKey, challenge = proof.Challenge, signature = proof.Signature, displayName }, cancellationToken).ConfigureAwait(false));
    }

    /// <summary>Swaps the refresh token for a new pair.</summary>
    public async Task RefreshAsync(CancellationToken cancellationToken = default)
    {
        // The copy taken here tells RefreshFromAsync which session the caller meant; if that one
        // has been replaced by the time the gate opens, no request is sent.
        var session = _session ?? throw new BackendException(401, "signed_out", "Not signed in.");
        await RefreshFromAsync(session, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Ends the session on the service; this client is signed out whatever the answer.</summary>
    public async Task SignOutAsync(CancellationToken cancellationToken = default)
    {
        // Works on this one copy throughout, so the session that is ended on the service is also
        // the one cleared below.
        var session = _session;
        if (session is null)
            return;
        try
        {
            // Goes through SendAsync and not SendAuthorizedAsync, so an expired token is not
            // refreshed merely to be thrown away.
            using var response = await SendAsync(() => Authorize(new HttpRequestMessage(HttpMethod.Delete, "v1/sessions/current"), session), HttpCompletionOption.ResponseContentRead, cancellationToken).ConfigureAwait(false);
            // A 401 means the service no longer accepts the token, which for signing out is as
            // good as success; other refusals are thrown after the finally block has run.
            if (!response.IsSuccessStatusCode && response.StatusCode != HttpStatusCode.Unauthorized)
                throw await ErrorOfAsync(response, cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            // Clears the field only if it still holds the session that was ended, so a sign-in
            // that finished meanwhile is kept.
            Interlocked.CompareExchange(ref _session, null, session);
        }
    }

    public async Task UpdateDisplayNameAsync(string displayName, CancellationToken cancellationToken = default)
    {
        using var response = await SendAuthorizedAsync(() => new HttpRequestMessage(HttpMethod.Patch, "v1/accounts/me") { Content = JsonContent.Create(new { displayName }, options: Json) },
            HttpCompletionOption.ResponseContentRead, cancellationToken).ConfigureAwait(false);
        await EnsureAsync(response, cancellationToken).ConfigureAwait(false);
        // The name is taken from the answer and not from the argument, because the service trims
        // it before storing.
        var answer = await ReadAsync<NameAnswer>(response, cancellationToken).ConfigureAwait(false);
        // Reads the field again after the call, since SendAuthorizedAsync may have refreshed the
        // tokens; copying the session from before would bring the old ones back. After a sign-out
        // there is nothing to update.
        if (_session is { } s)
            _session = s with { DisplayName = answer.DisplayName };
    }

    /// <summary>Deletes the account and all its data; this client is signed out afterwards.</summary>
    public async Task DeleteAccountAsync(CancellationToken cancellationToken = default)
    {
        using var response = await SendAuthorizedAsync(() => new HttpRequestMessage(HttpMethod.Delete, "v1/accounts/me"), HttpCompletionOption.ResponseContentRead, cancellationToken).ConfigureAwait(false);
        await EnsureAsync(response, cancellationToken).ConfigureAwait(false);
        // Reached only on success: a refused deletion throws above and leaves the client signed
        // in.
        _session = null;
    }

    /// <summary>Asks for a reset mail. The service answers the same whether or not the address is known.</summary>
    public async Task RequestPasswordResetAsync(string email, CancellationToken cancellationToken = default)
    {
        using var response = await SendAsync(() => Post("v1/password-resets", new { email }), HttpCompletionOption.ResponseContentRead, cancellationToken).ConfigureAwait(false);
        await EnsureAsync(response, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>The raw JSON at the path, or null when nothing is stored there.</summary>
    public async Task<string?> GetRawJsonAsync(string path, CancellationToken cancellationToken = default)
    {
        using var response = await SendAuthorizedAsync(() => new HttpRequestMessage(HttpMethod.Get, DbUri(path)), HttpCompletionOption.ResponseContentRead, cancellationToken).ConfigureAwait(false);
        await EnsureAsync(response, cancellationToken).ConfigureAwait(false);
        var text = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
        // The service answers a missing value with the bare JSON literal null. A stored string
        // "null" arrives with its quotes and is returned as text.
        return text == "null" ? null : text;
    }

    /// <summary>Replaces the value at the path with this JSON; "null" removes it.</summary>
    public async Task SetRawJsonAsync(string path, string json, CancellationToken cancellationToken = default)
    {
        // The content is built inside the lambda because a repeat after a refresh needs a new
        // request, and disposing the first one disposes its content too.
        using var response = await SendAuthorizedAsync(() => new HttpRequestMessage(HttpMethod.Put, DbUri(path))
        {
            Content = new StringContent(json, Encoding.UTF8, "application/json"),
        }, HttpCompletionOption.ResponseContentRead, cancellationToken).ConfigureAwait(false);
        await EnsureAsync(response, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Stores a plain text value at the path.</summary>
    public Task SetValueAsync(string path, string value, CancellationToken cancellationToken = default) =>
        SetRawJsonAsync(path, JsonSerializer.Serialize(value, Json), cancellationToken);

    /// <summary>Listens to the path: <paramref name="onValue"/> gets the raw JSON now and after each change (null when absent).</summary>
    public DatabaseListener Listen(string path, Action<string?> onValue, Action<BackendException> onError)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        ArgumentNullException.ThrowIfNull(onError);
        // The listener starts its loop in its constructor, so callbacks may come before this
        // method returns. The caller owns it and must dispose it.
        return new DatabaseListener(this, path, onValue, onError);
    }

    /// <param name="server">The room server the ticket is for (one of several behind a lobby), or none for the lobby's own.</param>
    public async Task<RoomTicket> RequestRoomTicketAsync(string? server = null, CancellationToken cancellationToken = default)
    {
        // Without a server the request has no body at all, instead of a body holding a null
        // server.
        using var response = await SendAuthorizedAsync(
            () => server is null ? new HttpRequestMessage(HttpMethod.Post, "v1/tickets/room") : Post("v1/tickets/room", new { server }),
            HttpCompletionOption.ResponseContentRead,
            cancellationToken).ConfigureAwait(false);
        return await ReadAsync<RoomTicket>(response, cancellationToken).ConfigureAwait(false);
    }

    public void Dispose()
    {
        // Disposing the HttpClient cancels its pending requests. Listeners made by Listen are not
        // stopped here, so dispose them first.
        _http.Dispose();
        _refreshGate.Dispose();
    }

    /// <summary>
    /// Escapes each segment by itself so that slashes stay separators: "/players/a b/" becomes
    /// "v1/db/players/a%20b". An empty path is refused with an ArgumentException.
    /// </summary>
    internal static string DbUri(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return "v1/db/" + string.Join('/', path.Trim('/').Split('/').Select(Uri.EscapeDataString));
    }

    /// <summary>Sends with the bearer token; an expired token is refreshed once and the call repeated.</summary>
    internal async Task<HttpResponseMessage> SendAuthorizedAsync(Func<HttpRequestMessage> make, HttpCompletionOption completion, CancellationToken cancellationToken)
    {
        // This copy is both the token that is sent and the session RefreshFromAsync compares
        // against.
        var session = _session ?? throw new BackendException(401, "signed_out", "Not signed in.");
        var response = await SendAsync(() => Authorize(make(), session), completion, cancellationToken).ConfigureAwait(false);
        if (response.StatusCode != HttpStatusCode.Unauthorized)
            return response;
        // The body must be read before the response is disposed, as the error code in it decides
        // between a refresh and a refusal.
        var error = await ErrorOfAsync(response, cancellationToken).ConfigureAwait(false);
        response.Dispose();
        // Any other 401 would not be cured by a new token, so it goes straight to the caller.
        if (error.Code != "token_expired")
            throw error;
        var fresh = await RefreshFromAsync(session, cancellationToken).ConfigureAwait(false);
        // Calls make a second time because HttpClient refuses to send the same request message
        // twice. This answer is returned whatever its status, so a second 401 cannot start a loop;
        // callers still have to check it.
        return await SendAsync(() => Authorize(make(), fresh), completion, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Builds the exception but neither throws it nor disposes the response; both are left to the
    /// caller.
    /// </summary>
    internal static async Task<BackendException> ErrorOfAsync(HttpResponseMessage response, CancellationToken cancellationToken)
    {
        // "Retry-After: 30" gives 30 seconds. The date form has no Delta and does not parse as
        // digits, so it gives null.
        var retry = response.Headers.RetryAfter?.Delta
            ?? (response.Headers.TryGetValues("Retry-After", out var values) && long.TryParse(values.FirstOrDefault(), NumberStyles.None, CultureInfo.InvariantCulture, out var seconds)
                ? TimeSpan.FromSeconds(seconds) : null);
        try
        {
            // A body that is not the expected JSON, say a proxy's HTML page with a 502, falls
            // through to the generic code "http_502". Cancellation is not in the filter and still
            // reaches the caller.
            var body = await response.Content.ReadFromJsonAsync<ErrorAnswer>(Json, cancellationToken).ConfigureAwait(false);
            if (body?.Error is { } code)
                return new BackendException((int)response.StatusCode, code, body.Message ?? code, retry);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or HttpRequestException)
        {
        }
        return new BackendException((int)response.StatusCode, "http_" + (int)response.StatusCode, $"The service answered {(int)response.StatusCode} {response.ReasonPhrase}.", retry);
    }

    private async Task<BackendSession> RefreshFromAsync(BackendSession used, CancellationToken cancellationToken)
    {
        // Waits outside the try block, so a cancelled wait does not release a gate it never
        // entered.
        await _refreshGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            // Another call may have refreshed while this one waited.
            if (_session is { } current && !ReferenceEquals(current, used))
                return current;
            // Posts without the bearer token: the refresh token in the body is the proof, and
            // going through SendAuthorizedAsync could come back here while the gate is held.
            var fresh = await PostForSessionAsync("v1/sessions/refresh", new { refreshToken = used.RefreshToken }, cancellationToken).ConfigureAwait(false);
            // Stores the new pair only if the used session is still current, so a sign-out or new
            // sign-in during the request is not undone. The caller gets the fresh session either
            // way and can finish its call.
            Interlocked.CompareExchange(ref _session, fresh, used);
            return fresh;
        }
        finally
        {
            _refreshGate.Release();
        }
    }

    /// <summary>
    /// Overwrites whatever session is held, so of two sign-ins running at once the one finishing
    /// last stays.
    /// </summary>
    private BackendSession Keep(BackendSession session)
    {
        _session = session;
        return session;
    }

    /// <summary>
    /// Only returns the session; storing it is left to Keep or, for a refresh, to the conditional
    /// swap in RefreshFromAsync.
    /// </summary>
    private async Task<BackendSession> PostForSessionAsync(string uri, object body, CancellationToken cancellationToken)
    {
        using var response = await SendAsync(() => Post(uri, body), HttpCompletionOption.ResponseContentRead, cancellationToken).ConfigureAwait(false);
        return await ReadAsync<BackendSession>(response, cancellationToken).ConfigureAwait(false);
    }

    private static HttpRequestMessage Post(string uri, object body) =>
        new(HttpMethod.Post, uri) { Content = JsonContent.Create(body, options: Json) };

    private static HttpRequestMessage Authorize(HttpRequestMessage request, BackendSession session)
    {
        // Set on each request and not on the HttpClient's default headers, so parallel calls with
        // different sessions do not mix tokens.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session.Token);
        return request;
    }

    /// <summary>
    /// Takes a factory so that it owns the request and can dispose it after sending; the response
    /// belongs to the caller.
    /// </summary>
    private async Task<HttpResponseMessage> SendAsync(Func<HttpRequestMessage> make, HttpCompletionOption completion, CancellationToken cancellationToken)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        // The limit covers only the awaited send. With ResponseContentRead that includes the body;
        // with ResponseHeadersRead it ends at the headers, which lets an event stream stay open
        // longer than CallTimeout.
        timeout.CancelAfter(CallTimeout);
        using var request = make();
        try
        {
            return await _http.SendAsync(request, completion, timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException e) when (!cancellationToken.IsCancellationRequested)
        {
            // The filter tells the two cancellations apart: when the caller's token is not
            // cancelled, the timer must have fired. A caller's own cancellation passes through
            // unchanged.
            throw new BackendException(0, BackendException.Unreachable, "The service did not answer in time.", null, e);
        }
        catch (HttpRequestException e)
        {
            throw new BackendException(0, BackendException.Unreachable, "The service could not be reached: " + e.Message, null, e);
        }
    }

    private static async Task EnsureAsync(HttpResponseMessage response, CancellationToken cancellationToken)
    {
        if (!response.IsSuccessStatusCode)
            throw await ErrorOfAsync(response, cancellationToken).ConfigureAwait(false);
    }

    private static async Task<T> ReadAsync<T>(HttpResponseMessage response, CancellationToken cancellationToken)
    {
        // Checked first so that an error body is not parsed as T.
        await EnsureAsync(response, cancellationToken).ConfigureAwait(false);
        try
        {
            // A literal JSON null deserializes to null and is refused here, so callers never get a
            // null answer.
            return await response.Content.ReadFromJsonAsync<T>(Json, cancellationToken).ConfigureAwait(false)
                ?? throw new BackendException((int)response.StatusCode, "bad_answer", "The service sent an empty answer.");
        }
        catch (JsonException e)
        {
            throw new BackendException((int)response.StatusCode, "bad_answer", "The service sent an answer that is not understood.", null, e);
        }
    }

    private sealed record ChallengeAnswer(string Challenge, int ExpiresIn);

    private sealed record NameAnswer(string Uid, string DisplayName);

    private sealed record ErrorAnswer(string? Error, string? Message);
}
