/*
 * Sends real HTTP calls to a test backend and checks that too many from one client address get
 * 429, while another address is still answered. Bound ties a connection to a chosen loopback
 * address; Http and From build clients on it, and SendAsync turns a call name and an index into a
 * request. The server sees separate clients only because their sockets have different source
 * addresses. The last two tests use PasswordHashing directly, without a server, to check how many
 * hashes run, wait or are refused.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text.Json;
using Tidewrack.Backend.Accounts;
using Tidewrack.Backend.Client;
using Tidewrack.Backend.Tests.Support;

namespace Tidewrack.Backend.Tests.Api;

/// <summary>Calls that cost the service work or mail are limited per client address; a busy address slows no one else.</summary>
public sealed class RequestLimitTests
{
    /// <summary>
    /// The names double as keys: the limit is picked by them in the test and the request in
    /// SendAsync. In both switches an unknown name falls to the password reset, so a new entry
    /// needs an arm in each.
    /// </summary>
    public static TheoryData<string> LimitedCalls => ["sign-up", "device challenge", "room ticket", "password reset"];

    [SkippableTheory]
    [MemberData(nameof(LimitedCalls))]
    public async Task One_address_gets_its_burst_then_429_with_a_wait_while_another_address_goes_on(string call)
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        var limit = call switch
        {
            "sign-up" => RequestLimits.Default.SignUp,
            "device challenge" => RequestLimits.Default.DeviceChallenge,
            "room ticket" => RequestLimits.Default.RoomTicket,
            _ => RequestLimits.Default.PasswordReset,
        };
        // The ticket caller signs up from another address, so its own sign-up does not count here.
        string? token = null;
        if (call == "room ticket")
        {
            using var elsewhere = From(backend, "127.0.0.3");
            token = (await elsewhere.CreateAccountAsync("ticket@example.org", "secret-pass", "Ticket")).Token;
        }
        // The address is new to this backend, so the count starts from a full burst.
        using var http = Http(backend, "127.0.0.2");

        var answers = new List<(int Status, string? Code, HttpResponseMessage Response)>();
        // One call more than the burst: with a burst of 5, indexes 0 to 4 must pass and index 5
        // must be refused.
        for (var i = 0; i <= limit.Burst; i++)
            answers.Add(await SendAsync(http, call, i, token));

        Assert.All(answers.Take(limit.Burst), a => Assert.NotEqual(429, a.Status));
        var refused = answers[^1];
        Assert.Equal((429, "too_many_requests"), (refused.Status, refused.Code));
        // A missing Retry-After header becomes 0 and fails the range, so the header is required as
        // well as bounded. The longest wait allowed is the time in which one call is regained.
        Assert.InRange(refused.Response.Headers.RetryAfter?.Delta?.TotalSeconds ?? 0, 1, limit.Every.TotalSeconds);
        using var other = Http(backend, "127.0.0.4");
        Assert.NotEqual(429, (await SendAsync(other, call, 1000, token)).Status);
        if (call == "sign-up")
        {
            // The refused sign-up made no account.
            await Assert.ThrowsAsync<BackendException>(() => backend.NewClient().SignInAsync($"flood{limit.Burst}@example.org", "flood-pass"));
            // The account just before the refused one exists, which shows that the failed sign-in
            // above is due to the refusal and not to a wrong address pattern or password.
            Assert.NotNull(await backend.NewClient().SignInAsync($"flood{limit.Burst - 1}@example.org", "flood-pass"));
        }
    }

    [SkippableFact]
    public async Task The_forwarded_client_address_counts_only_from_a_configured_proxy()
    {
        // A burst of two keeps the sequences short, and one hour between refills means no call is
        // regained while the test runs.
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite, adjust: o => o with
        {
            TrustedProxies = ["127.0.0.2"],
            RequestLimits = RequestLimits.Default with { SignUp = new RequestLimit(2, TimeSpan.FromHours(1)) },
        });
        using var proxy = Http(backend, "127.0.0.2");
        using var stranger = Http(backend, "127.0.0.3");

        async Task<int> SignUpAsync(HttpClient http, string forwardedFor, int i)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "v1/accounts")
            {
                Content = new StringContent(JsonSerializer.Serialize(new { email = $"fwd{i}@example.org", password = "flood-pass", displayName = "Fwd" }), System.Text.Encoding.UTF8, "application/json"),
            };
            request.Headers.Add("X-Forwarded-For", forwardedFor);
            using var response = await http.SendAsync(request);
            return (int)response.StatusCode;
        }

        // Behind the proxy, each player is counted by the address it forwards.
        var behind = new[] { await SignUpAsync(proxy, "203.0.113.7", 0), await SignUpAsync(proxy, "203.0.113.7", 1), await SignUpAsync(proxy, "203.0.113.7", 2) };
        Assert.Equal(new[] { 201, 201, 429 }, behind);
        Assert.Equal(201, await SignUpAsync(proxy, "203.0.113.8", 3));
        // Anyone else's header is ignored: it is counted by its own address, whatever it claims.
        var claimed = new[] { await SignUpAsync(stranger, "198.51.100.1", 4), await SignUpAsync(stranger, "198.51.100.2", 5), await SignUpAsync(stranger, "198.51.100.3", 6) };
        // Three different claimed addresses still share one count. Had the header been believed,
        // the third answer would be 201 too.
        Assert.Equal(new[] { 201, 201, 429 }, claimed);
    }

    [Fact]
    public async Task Password_hashes_run_at_most_as_many_at_once_as_allowed_and_the_rest_wait_their_turn()
    {
        var hashing = new PasswordHashing(iterations: 20_000, maxConcurrent: 2);
        // This hash is made before the rush, so the twelve checks compare against one finished
        // value.
        var hash = await hashing.HashAsync("secret-pass", CancellationToken.None);

        // Task.Run puts the checks on pool threads so that they can overlap. Even indexes carry
        // the right password, so 6 of the 12 must be valid: waiting for a turn may not change an
        // answer.
        var checks = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => Task.Run(() => hashing.VerifyAsync(hash, i % 2 == 0 ? "secret-pass" : "wrong", CancellationToken.None))));

        Assert.Equal(6, checks.Count(c => c.Valid));
        Assert.InRange(hashing.MostAtOnce, 1, 2);
        // Nothing may stay counted as running once all checks are done, or later hashes would find
        // fewer free places.
        Assert.Equal(0, hashing.InFlight);
    }

    [Fact]
    public async Task Hashes_beyond_the_waiting_room_are_refused_as_busy_instead_of_queued_without_end()
    {
        // One hash may run and two may wait, so three of the six calls find a place. The high
        // iteration count keeps the first hash busy while the others arrive.
        var hashing = new PasswordHashing(iterations: 200_000, maxConcurrent: 1, maxWaiting: 2);
        var work = Enumerable.Range(0, 6).Select(_ => Task.Run(() => hashing.HashAsync("secret-pass", CancellationToken.None))).ToArray();

        var outcomes = await Task.WhenAll(work.Select(async w =>
        {
            // Success becomes 0 and a refusal its HTTP status. Another kind of exception is not
            // caught and fails the test.
            try
            {
                await w;
                return 0;
            }
            catch (Tidewrack.Backend.Api.ApiException e)
            {
                return e.Status;
            }
        }));

        Assert.Contains(503, outcomes);
        Assert.InRange(outcomes.Count(o => o == 0), 1, 3);
    }

    /// <summary>
    /// The index goes into the email, and a device challenge gets a new key, so repeated calls
    /// differ in content and share only their address. Only the room ticket uses the token.
    /// </summary>
    private static async Task<(int Status, string? Code, HttpResponseMessage Response)> SendAsync(HttpClient http, string call, int i, string? token)
    {
        switch (call)
        {
            case "sign-up":
                return await Raw.SendAsync(http, HttpMethod.Post, "v1/accounts", JsonSerializer.Serialize(new { email = $"flood{i}@example.org", password = "flood-pass", displayName = "Flood" }));
            case "device challenge":
                using (var key = ECDsa.Create(ECCurve.NamedCurves.nistP256))
                    return await Raw.SendAsync(http, HttpMethod.Post, "v1/sessions/device/challenge", JsonSerializer.Serialize(new { publicKey = Base64Url.Encode(key.ExportSubjectPublicKeyInfo()) }));
            case "room ticket":
                return await Raw.SendAsync(http, HttpMethod.Post, "v1/tickets/room", token: token);
            default:
                return await Raw.SendAsync(http, HttpMethod.Post, "v1/password-resets", JsonSerializer.Serialize(new { email = $"someone{i}@example.org" }));
        }
    }

    private static BackendClient From(TestBackend backend, string address) =>
        new(backend.Host.BaseAddress, Bound(address)) { CallTimeout = TimeSpan.FromSeconds(10) };

    private static HttpClient Http(TestBackend backend, string address) =>
        new(Bound(address)) { BaseAddress = backend.Host.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>Connections from another loopback address, as from another machine.</summary>
    private static SocketsHttpHandler Bound(string address) => new()
    {
        ConnectCallback = async (context, cancellationToken) =>
        {
            // The socket is IPv4, so the addresses given must be IPv4 as well.
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                // Binding before connecting fixes the source address the server sees; port 0 lets
                // the system choose a free port.
                socket.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancellationToken);
                // From here the stream owns the socket and closes it. If binding or connecting
                // fails there is no stream yet, so the catch block must dispose the socket itself.
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    };
}
