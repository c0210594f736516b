/*
 * Sends deliberately bad HTTP requests to a test backend and checks that each is refused with the
 * expected status and error code. The table supplies a case name with its expected result, and a
 * switch in the test turns that name into a request. Afterwards a new client signs in and reads
 * the stored data to show that the refused request left no trace. The test lives in an abstract
 * class, and the sealed classes at the end run it once per store kind.
 */
using System.Text.Json;
using Tidewrack.Backend.Client;
using Tidewrack.Backend.Tests.Support;

namespace Tidewrack.Backend.Tests.Api;

/// <summary>Every kind of bad input gets its status and code, and nothing stored changes.</summary>
public abstract class BadInputContract(StoreKind kind)
{
    private const string Email = "keeper@example.org";
    private const string Password = "keeper-pass";
    /// <summary>
    /// Compared as an exact string at the end, so spacing and property order matter as well as the
    /// values.
    /// </summary>
    private const string Record = """{"nickname":"Keeper","token":"device-1","dataTime":"","map":{"name":"Raft"}}""";

    /// <summary>
    /// Names must match the switch arms in the test letter for letter; a row with no arm fails with
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string, int, string> Cases => new()
    {
        { "malformed JSON value", 400, "bad_json" },
        { "oversize value", 413, "too_large" },
        { "value nested too deep", 400, "bad_json" },
        { "bad path", 400, "bad_path" },
        { "path of another account", 403, "forbidden_path" },
        { "path outside players", 403, "forbidden_path" },
        { "no token", 401, "missing_token" },
        { "forged token", 401, "invalid_token" },
        { "expired token", 401, "token_expired" },
        { "wrong password", 401, "wrong_credentials" },
        { "password under 6 characters", 400, "weak_password" },
        { "second registration of one address", 409, "email_taken" },
        { "malformed sign-in body", 400, "bad_json" },
        { "bad e-mail address", 400, "bad_email" },
        { "non-JSON content type", 415, "unsupported_media_type" },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public async Task Bad_input_gets_a_clear_error_and_changes_nothing_stored(string name, int status, string code)
    {
        // Each case starts its own backend, so a clock moved forward in one case does not carry
        // into the next.
        await using var backend = await TestBackend.StartAsync(kind);
        var keeper = await backend.RegisteredAsync(Email, Password, "Keeper");
        var uid = keeper.UserId!;
        await keeper.SetRawJsonAsync($"players/{uid}", Record);
        // A second account with a real session, so the cross-account case is refused for whose
        // path it is and not for a bad token.
        var stranger = await backend.RegisteredAsync("stranger@example.org", "stranger-pass", "Stranger");
        using var http = backend.NewHttp();
        var token = keeper.Session!.Token;
        var own = $"v1/db/players/{uid}/map";

        // Each request is meant to be wrong in one way only. The oversize value is valid JSON of
        // 1,048,586 characters plus two quotes, just over 1 MiB. The nested value is 40
        // well-formed arrays, so only its depth is at fault. In the bad path, %24 decodes to a
        // dollar sign. The short password has five characters, one below the limit, and the
        // repeated address differs from the stored one only in letter case.
        var (actualStatus, actualCode, response) = name switch
        {
            "malformed JSON value" => await Raw.SendAsync(http, HttpMethod.Put, own, """{"name": "Raft" """, token),
            "oversize value" => await Raw.SendAsync(http, HttpMethod.Put, own, JsonSerializer.Serialize(new string('x', 1024 * 1024 + 10)), token),
            "value nested too deep" => await Raw.SendAsync(http, HttpMethod.Put, own, new string('[', 40) + new string(']', 40), token),
            "bad path" => await Raw.SendAsync(http, HttpMethod.Put, $"v1/db/players/{uid}/ma%24p", "1", token),
            "path of another account" => await Raw.SendAsync(http, HttpMethod.Put, $"v1/db/players/{uid}/map", "1", stranger.Session!.Token),
            "path outside players" => await Raw.SendAsync(http, HttpMethod.Put, "v1/db/worlds/all", "1", token),
            "no token" => await Raw.SendAsync(http, HttpMethod.Put, own, "1"),
            "forged token" => await Raw.SendAsync(http, HttpMethod.Put, own, "1", token[..^4] + "AAAA"),
            "expired token" => await ExpiredAsync(backend, http, own, token),
            "wrong password" => await Raw.SendAsync(http, HttpMethod.Post, "v1/sessions", JsonSerializer.Serialize(new { email = Email, password = "not-it" })),
            "password under 6 characters" => await Raw.SendAsync(http, HttpMethod.Post, "v1/accounts", JsonSerializer.Serialize(new { email = "new@example.org", password = "12345", displayName = "Newer" })),
            "second registration of one address" => await Raw.SendAsync(http, HttpMethod.Post, "v1/accounts", JsonSerializer.Serialize(new { email = "KEEPER@example.org", password = "other-pass", displayName = "Thief" })),
            "malformed sign-in body" => await Raw.SendAsync(http, HttpMethod.Post, "v1/sessions", "{\"email\":"),
            "bad e-mail address" => await Raw.SendAsync(http, HttpMethod.Post, "v1/accounts", JsonSerializer.Serialize(new { email = "no-at-sign", password = "secret-pass", displayName = "Newer" })),
            "non-JSON content type" => await SendTextAsync(http, own, token),
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };
        // Comparing both values as one tuple makes a failure show the status and the code
        // together.
        using (response)
            Assert.Equal((status, code), (actualStatus, actualCode));

        // Nothing stored changed: the record, the password and the account list are as they were.
        using var check = new BackendClient(backend.Host.BaseAddress);
        // Signing in afresh proves the first password still works, and gives a usable token even
        // after the case that moves the clock.
        await check.SignInAsync(Email, Password);
        Assert.Equal(Record, await check.GetRawJsonAsync($"players/{uid}"));
        // The repeated registration sends the name "Thief", which would show up here if it had
        // overwritten the account.
        Assert.Equal("Keeper", check.DisplayName);
        // These are the credentials from the short-password case; sign-in would succeed if that
        // account had been created.
        await Assert.ThrowsAsync<BackendException>(() => check.SignInAsync("new@example.org", "12345"));
        await Assert.ThrowsAsync<BackendException>(() => check.SignInAsync(Email, "other-pass"));
    }

    private static async Task<(int, string?, HttpResponseMessage)> ExpiredAsync(TestBackend backend, HttpClient http, string path, string token)
    {
        // The token was issued before this jump, so the case depends on tokens living less than
        // two hours.
        backend.Time.Advance(TimeSpan.FromHours(2));
        return await Raw.SendAsync(http, HttpMethod.Put, path, "1", token);
    }

    /// <summary>
    /// Builds the request by hand to label it text/plain. The body "1" is valid JSON and the token
    /// is genuine, leaving the content type as the only fault.
    /// </summary>
    private static async Task<(int, string?, HttpResponseMessage)> SendTextAsync(HttpClient http, string path, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, path) { Content = new StringContent("1", System.Text.Encoding.UTF8, "text/plain") };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        var response = await http.SendAsync(request);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // The response is handed back undisposed; the caller disposes it after the assertion.
        return ((int)response.StatusCode, json.RootElement.GetProperty("error").GetString(), response);
    }
}

/// <summary>
/// Needs no body, because xUnit runs the inherited theory on each concrete class.
/// </summary>
public sealed class SqliteBadInputTests() : BadInputContract(StoreKind.Sqlite);

public sealed class PostgresBadInputTests() : BadInputContract(StoreKind.Postgres);
