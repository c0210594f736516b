/*
 * Sends requests that are malformed, wrongly typed or broken at the HTTP level and checks the
 * status, the error code and that nothing was changed. SendAsync covers what HttpClient is able to
 * send, with the body as raw bytes and the content type free to choose. RawAsync writes its own
 * request line to a socket, for requests HttpClient would not produce. Tests of refused writes
 * store a value first, and those that could create an account try to sign in to it afterwards.
 */
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Tidewrack.Backend.Tests.Support;

namespace Tidewrack.Backend.Tests.Api;

/// <summary>What a request must look like: one well-formed JSON value as application/json, and a clear refusal otherwise.</summary>
public sealed class RequestFormTests
{
    private const string Stored = "\"before\"";

    /// <summary>
    /// The bodies are bytes because invalid UTF-8 could not pass through a string unchanged. The
    /// lone surrogates are written as JSON escapes, so their bytes are plain ASCII and the fault
    /// appears only when the escape is decoded.
    /// </summary>
    public static TheoryData<string, byte[]> MalformedValues => new()
    {
        { "duplicate keys", """{"a":1,"a":2}"""u8.ToArray() },
        { "duplicate keys deep inside", """{"a":[{"b":1,"c":{"d":1,"d":2}}]}"""u8.ToArray() },
        { "a lone high surrogate", "\"\\ud800\""u8.ToArray() },
        { "a lone low surrogate in a key", "{\"\\udc00\":1}"u8.ToArray() },
        { "invalid UTF-8", [(byte)'"', 0xC3, 0x28, (byte)'"'] },
        { "an overlong UTF-8 form", [(byte)'"', 0xC0, 0xAF, (byte)'"'] },
        { "two values", "1 2"u8.ToArray() },
        { "a value and more", "{} x"u8.ToArray() },
    };

    [SkippableTheory]
    [MemberData(nameof(MalformedValues))]
    public async Task A_value_that_is_not_one_well_formed_JSON_value_is_refused_as_bad_json_stores_nothing_and_logs_nothing(string name, byte[] body)
    {
        // The name only tells the cases apart in the test report; using it here keeps the
        // parameter from being reported as unused.
        _ = name;
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        var client = await backend.RegisteredAsync();
        var path = $"players/{client.UserId}/map";
        await client.SetRawJsonAsync(path, Stored);
        using var http = backend.NewHttp();
        // Noted after the set-up, so that only lines written from the refused request onwards are
        // searched.
        var logged = backend.Log.Lines.Count;

        var (status, code) = await SendAsync(http, HttpMethod.Put, "v1/" + "db/" + path, body, "application/json", client.Session!.Token);

        Assert.Equal((400, "bad_json"), (status, code));
        Assert.Equal(Stored, await client.GetRawJsonAsync(path));
        // Lines of a .NET stack trace begin with this indented "at", so a trace logged at a lower
        // level than Error is found too.
        Assert.DoesNotContain(backend.Log.Lines.Skip(logged), l => l.StartsWith("Error", StringComparison.Ordinal) || l.Contains("   at ", StringComparison.Ordinal));
    }

    [SkippableTheory]
    [InlineData("""{"email":"a@example.org","email":"b@example.org","password":"secret-pass","displayName":"Twice"}""")]
    [InlineData("""{"email":"a@example.org","password":"secret-pass","displayName":"\ud800"}""")]
    [InlineData("""{"email":"a@example.org","password":"secret-pass","displayName":"Two"} {}""")]
    public async Task A_request_body_that_is_not_one_well_formed_JSON_object_is_refused_as_bad_json(string body)
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        using var http = backend.NewHttp();

        var (status, code) = await SendAsync(http, HttpMethod.Post, "v1/accounts", Encoding.UTF8.GetBytes(body), "application/json");

        Assert.Equal((400, "bad_json"), (status, code));
        Assert.Equal(401, (await SendAsync(http, HttpMethod.Post, "v1/sessions", JsonSerializer.SerializeToUtf8Bytes(new { email = "a@example.org", password = "secret-pass" }), "application/json")).Status);
    }

    /// <summary>
    /// Nine paths with two types each and four single cases make 22. The "me" in the database path
    /// is a placeholder that the test replaces, because the account's id is not known before it has
    /// registered.
    /// </summary>
    public static TheoryData<string, string, string?> BodiesOfOtherTypes
    {
        get
        {
            var data = new TheoryData<string, string, string?>();
            string[] paths = ["v1/accounts", "v1/sessions", "v1/sessions/refresh", "v1/sessions/device/challenge", "v1/sessions/device", "v1/password-resets", "v1/password-resets/complete", "v1/accounts/me", "v1/db/players/me/map"];
            foreach (var path in paths)
            {
                data.Add(path, "text/plain", "charset=utf-8");
                data.Add(path, "application/x-www-form-urlencoded", null);
            }
            data.Add("v1/accounts", "multipart/form-data", "boundary=x");
            // The empty type stands for no Content-Type header: the test turns it into null, and
            // SendAsync then sets none.
            data.Add("v1/db/players/me/map", "", null);
            data.Add("v1/accounts", "", null);
            // The media type alone is not enough: JSON declared in another charset must be refused
            // as well.
            data.Add("v1/accounts", "application/json", "charset=latin1");
            return data;
        }
    }

    [SkippableTheory]
    [MemberData(nameof(BodiesOfOtherTypes))]
    public async Task A_body_sent_as_anything_but_application_json_is_refused_with_415_and_does_nothing(string path, string type, string? parameter)
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        var client = await backend.RegisteredAsync("owner@example.org", "owner-pass", "Owner");
        await client.SetRawJsonAsync($"players/{client.UserId}/map", Stored);
        using var http = backend.NewHttp();
        // One body serves all the paths. It carries the fields for an account and a sign-in and a
        // live refresh token, so an endpoint such as v1/accounts that overlooked the type would
        // have something to act on.
        var body = JsonSerializer.SerializeToUtf8Bytes(new { email = "page@example.org", password = "page-pass", displayName = "Page", refreshToken = client.Session!.RefreshToken });
        // Only "players/me" is replaced, so v1/accounts/me keeps its literal "me".
        var target = path.Replace("players/me", "players/" + client.UserId, StringComparison.Ordinal);
        // The method has to fit the path, or the request could be refused for its method before
        // its type is looked at.
        var method = path == "v1/accounts/me" ? HttpMethod.Patch : path.StartsWith("v1/db", StringComparison.Ordinal) ? HttpMethod.Put : HttpMethod.Post;
        var media = type.Length == 0 ? null : parameter is null ? type : type + "; " + parameter;

        var (status, code) = await SendAsync(http, method, target, body, media, client.Session.Token);

        Assert.Equal((415, "unsupported_media_type"), (status, code));
        Assert.Equal(Stored, await client.GetRawJsonAsync($"players/{client.UserId}/map"));
        Assert.Equal("Owner", client.DisplayName);
        // The sign-in uses the credentials from the refused body, so 401 shows that it created no
        // account.
        Assert.Equal(401, (await SendAsync(http, HttpMethod.Post, "v1/sessions", JsonSerializer.SerializeToUtf8Bytes(new { email = "page@example.org", password = "page-pass" }), "application/json")).Status);
    }

    [SkippableTheory]
    [InlineData("a very long address", 414)]
    [InlineData("a NUL in the path", 400)]
    [InlineData("a broken request line", 400)]
    [InlineData("an unknown HTTP version", 505)]
    public async Task The_web_servers_own_refusals_carry_the_error_body_too(string name, int status)
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        // The broken request line has no arm of its own and falls to the last one.
        var line = name switch
        {
            "a very long address" => "GET /v1/db/" + new string('a', 20_000) + " HTTP/1.1",
            "a NUL in the path" => "GET /v1/db/players/%00 HTTP/1.1",
            "an unknown HTTP version" => "GET /health HTTP/9.9",
            _ => "NONSENSE",
        };

        var (answered, type, body) = await RawAsync(backend.Host.BaseAddress, line);

        Assert.Equal(status, answered);
        Assert.StartsWith("application/json", type, StringComparison.Ordinal);
        using var json = JsonDocument.Parse(body);
        Assert.False(string.IsNullOrEmpty(json.RootElement.GetProperty("error").GetString()));
        Assert.False(string.IsNullOrEmpty(json.RootElement.GetProperty("message").GetString()));
    }

    [SkippableFact]
    public async Task Answers_on_a_kept_connection_pass_unchanged_before_the_web_server_refuses_one()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(backend.Host.BaseAddress.Host, backend.Host.BaseAddress.Port);
        await using var stream = tcp.GetStream();
        var host = backend.Host.BaseAddress.Authority;
        // All three requests go out in one write, before any answer is read. The first two are
        // answered by the application, and the third is refused for the NUL in its path.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET /health HTTP/1.1\r\nHost: {host}\r\n\r\nGET /nothing HTTP/1.1\r\nHost: {host}\r\n\r\nGET /v1/%00 HTTP/1.1\r\nHost: {host}\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        // ReadToEndAsync returns only when the server closes the connection, which it must do
        // after the refusal; a connection left open fails by the timeout.
        var text = await reader.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(20));

        // Splitting gives one part more than there are status lines: three answers make four
        // parts.
        Assert.Equal(3, text.Split("HTTP/1.1 ").Length - 1);
        Assert.Contains("\"status\":\"ok\"", text, StringComparison.Ordinal);
        Assert.Contains("HTTP/1.1 404", text, StringComparison.Ordinal);
        Assert.Contains("\"error\":\"not_found\"", text, StringComparison.Ordinal);
        Assert.EndsWith("}", text.TrimEnd(), StringComparison.Ordinal);
        // The search starts at the 404's body, which proves that the refusal comes after it and
        // has not displaced an earlier answer.
        Assert.Contains("HTTP/1.1 400", text[text.IndexOf("not_found", StringComparison.Ordinal)..], StringComparison.Ordinal);
    }

    private static async Task<(int Status, string? Code)> SendAsync(HttpClient http, HttpMethod method, string path, byte[] body, string? type, string? token = null)
    {
        using var request = new HttpRequestMessage(method, path) { Content = new ByteArrayContent(body) };
        // ByteArrayContent sets no content type by itself, so with null the request goes out
        // without the header.
        if (type is not null)
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        string? code = null;
        // An empty body, or one that is not a JSON object, gives a null code and no parsing error,
        // so the caller's comparison shows the status it came with.
        if (text.StartsWith('{'))
        {
            using var json = JsonDocument.Parse(text);
            code = json.RootElement.TryGetProperty("error", out var error) ? error.GetString() : null;
        }
        return ((int)response.StatusCode, code);
    }

    /// <summary>
    /// Sends one request line with a Host header and reads until the server closes the connection,
    /// for at most 20 seconds. The body is returned just as it came over the wire, so a chunked
    /// answer would still contain its chunk sizes and not parse as JSON.
    /// </summary>
    private static async Task<(int Status, string Type, string Body)> RawAsync(Uri address, string requestLine)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(address.Host, address.Port);
        await using var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"{requestLine}\r\nHost: {address.Authority}\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(20));
        // The first empty line parts head and body, and its four characters are skipped below. An
        // answer without one gives -1, and the slice then throws.
        var split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        var head = text[..split].Split("\r\n");
        // Header names are compared without regard to case, as HTTP requires. A missing header
        // gives an empty string, which fails the caller's check of the type.
        var type = head.FirstOrDefault(h => h.StartsWith("Content-Type:", StringComparison.OrdinalIgnoreCase))?["Content-Type:".Length..].Trim() ?? "";
        // In "HTTP/1.1 414 ..." the version and the space fill positions 0 to 8, so the three
        // digits begin at 9.
        return (int.Parse(head[0].AsSpan(9, 3), System.Globalization.CultureInfo.InvariantCulture), type, text[(split + 4)..]);
    }
}
