/*
 * Drives named attack scenarios against a locally started service and prints what was measured;
 * nothing is judged as passed or failed. Run looks up each name in a table and gives the scenario
 * a fresh AttackServer, so accounts, limits and memory use do not carry over from one scenario to
 * the next. A scenario typically registers through BackendClient, takes the session token from it,
 * then sends its own requests through Json and SendAsync, which leave the body, content type and
 * token open to choice. Effects are read from status codes, latencies, process counters, captured
 * output or the database file.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Tidewrack.Backend.Client;

namespace Tidewrack.Benchmarks.Backend.Attacks;

/// <summary>
/// A hostile client against the service in its own process, printing what each attack did: the service's memory,
/// CPU, answers and log. Run with `-- backend-attacks [name ...]`; the names are those of <see cref="Attacks"/>.
/// </summary>
internal static class AttackProbe
{
    public const string Command = "backend-attacks";

    /// <summary>
    /// Run finds scenarios only through this table, so a new one needs an entry here. Names are
    /// compared case-sensitively.
    /// </summary>
    private static readonly Dictionary<string, Func<AttackServer, Task>> Attacks = new(StringComparer.Ordinal)
    {
        ["fanout"] = FanOutAsync,
        ["delete-race"] = DeleteRaceAsync,
        ["signup-flood"] = SignUpFloodAsync,
        ["signin-flood"] = SignInFloodAsync,
        ["parallel-guesses"] = ParallelGuessesAsync,
        ["malformed"] = MalformedAsync,
        ["secrets"] = SecretsAsync,
        ["content-type"] = ContentTypeAsync,
        ["refresh-reuse"] = RefreshReuseAsync,
        ["notes"] = NotesAsync,
    };

    public static void Run(string[] args)
    {
        // No arguments means the whole table.
        var names = args.Length == 0 ? Attacks.Keys.ToArray() : args;
        foreach (var name in names)
        {
            // A name is checked only when its turn comes: with "notes typo", notes runs to its end
            // before the exception for typo.
            if (!Attacks.TryGetValue(name, out var attack))
                throw new ArgumentException($"No attack '{name}': {string.Join(", ", Attacks.Keys)}.");
            Console.WriteLine($"== {name}");
            // Disposed at the end of each turn, also when the attack throws, so the process and
            // its data folder are gone before the next server starts.
            using var server = new AttackServer();
            attack(server).GetAwaiter().GetResult();
        }
    }

    private static void Say(string text) => Console.WriteLine("  " + text);

    /// <summary>
    /// Connections are not capped on this side, so that thousands of parallel requests wait in the
    /// service and not in the client's own queue. The caller disposes the client, which also
    /// disposes the handler.
    /// </summary>
    private static HttpClient Http(AttackServer server) => new(new SocketsHttpHandler { MaxConnectionsPerServer = int.MaxValue })
    {
        BaseAddress = server.Address,
        Timeout = TimeSpan.FromMinutes(5),
    };

    /// <summary>
    /// Raised with Interlocked, so parallel registrations still get different numbers.
    /// </summary>
    private static int emailCounter;

    /// <summary>
    /// Signs up a new account and returns its client with the session in place; the caller disposes
    /// it. The email is not returned, so scenarios that need it ask the service through
    /// EmailOfAsync. The default password is repeated literally in SignInFloodAsync and must stay
    /// the same there.
    /// </summary>
    private static async Task<BackendClient> RegisteredAsync(AttackServer server, string password = "attack-pass")
    {
        var client = new BackendClient(server.Address) { CallTimeout = TimeSpan.FromMinutes(2) };
        var n = Interlocked.Increment(ref emailCounter);
        await client.CreateAccountAsync($"victim{n}-{Guid.NewGuid():N}@example.org", password, "Victim");
        return client;
    }

    /// <summary>
    /// Reads the address back from the account endpoint with the client's own token. It needs a
    /// signed-in client, since Session is dereferenced without a check.
    /// </summary>
    private static async Task<string> EmailOfAsync(HttpClient http, BackendClient client)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "v1/accounts/me");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", client.Session!.Token);
        using var account = JsonDocument.Parse((await SendAsync(http, request)).Body);
        return account.RootElement.GetProperty("email").GetString()!;
    }

    private static HttpRequestMessage Json(HttpMethod method, string path, string body, string? token = null, string type = "application/json")
    {
        var request = new HttpRequestMessage(method, path) { Content = new StringContent(body, Encoding.UTF8) };
        // Replaces the text/plain header with charset that StringContent sets by itself. This is
        // what lets ContentTypeAsync choose the type the service sees.
        request.Content.Headers.ContentType = new MediaTypeHeaderValue(type);
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return request;
    }

    /// <summary>
    /// Takes ownership of the request and disposes it, so each call needs a newly built one. The
    /// body is read completely before returning, which makes this unsuitable for the endless watch
    /// streams; FanOutAsync sends those itself.
    /// </summary>
    private static async Task<(int Status, string Body)> SendAsync(HttpClient http, HttpRequestMessage request)
    {
        using (request)
        using (var response = await http.SendAsync(request))
            return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>One account opens 2,000 listening streams on one path and writes 1 MiB once.</summary>
    private static async Task FanOutAsync(AttackServer server)
    {
        const int streams = 2000;
        var client = await RegisteredAsync(server);
        var path = $"v1/db/players/{client.UserId}/map?watch=true";
        var token = client.Session!.Token;
        using var http = Http(server);
        var before = server.ResidentMiB;
        // One slot per stream. Readers add to received with Interlocked while the main flow polls
        // it; a status that stays 0 means no response arrived, and it is counted under "other".
        var received = new long[streams];
        var statuses = new int[streams];
        using var stop = new CancellationTokenSource();
        // Each entry completes at the stream's first bytes or at the end of its reader, whichever
        // comes first, so a refused or failed stream cannot hold up the wait below.
        var opened = new TaskCompletionSource[streams];
        // ToArray forces the lazy Select to run now. Without it no reader would start and the
        // opened array would still hold nulls when it is awaited.
        var readers = Enumerable.Range(0, streams).Select(i =>
        {
            opened[i] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return Task.Run(async () =>
            {
                try
                {
                    using var request = new HttpRequestMessage(HttpMethod.Get, path);
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                    // Returns as soon as the headers are in. The default would buffer the whole
                    // body, and a watch stream's body does not end until it is cancelled.
                    using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stop.Token);
                    statuses[i] = (int)response.StatusCode;
                    await using var body = await response.Content.ReadAsStreamAsync(stop.Token);
                    var buffer = new byte[64 * 1024];
                    int n;
                    var first = true;
                    while ((n = await body.ReadAsync(buffer, stop.Token)) > 0)
                    {
                        Interlocked.Add(ref received[i], n);
                        if (first)
                        {
                            first = false;
                            opened[i].TrySetResult();
                        }
                    }
                }
                catch (Exception e) when (e is OperationCanceledException or HttpRequestException or IOException)
                {
                }
                finally
                {
                    // Covers readers that ended without receiving a byte. TrySetResult does
                    // nothing when the first bytes have already completed the entry.
                    opened[i].TrySetResult();
                }
            });
        }).ToArray();
        await Task.WhenAll(opened.Select(o => o.Task)).WaitAsync(TimeSpan.FromMinutes(3));
        var accepted = statuses.Count(s => s == 200);
        // Snapshot of what each stream received on opening, so that only growth after this point
        // counts as delivery of the write.
        var initial = received.ToArray();
        var open = server.ResidentMiB;
        Say($"streams asked {streams}: accepted {accepted}, refused {statuses.Count(s => s == 429)} (429), other {statuses.Count(s => s != 200 && s != 429)}");
        Say($"service memory: {before:F0} MiB before, {open:F0} MiB with the streams open");

        // The serializer adds two quotes to the 1,048,574 letters, which gives exactly 1,048,576
        // characters, and as many bytes because the letters are ASCII.
        var value = JsonSerializer.Serialize(new string('w', 1024 * 1024 - 2));
        var watch = Stopwatch.StartNew();
        using (var put = Json(HttpMethod.Put, $"v1/db/players/{client.UserId}/map", value, token))
        using (var answer = await http.SendAsync(put))
            Say($"1 MiB write answered {(int)answer.StatusCode} after {watch.Elapsed.TotalMilliseconds:F0} ms");
        var until = DateTime.UtcNow.AddMinutes(3);
        int delivered;
        // A stream counts as served once it has grown by at least the value's length: one that
        // stood at 20 bytes must reach 1,048,596. Polling ends when the accepted streams are all
        // served or after three minutes, so delivered may stay below accepted.
        while ((delivered = Enumerable.Range(0, streams).Count(i => statuses[i] == 200 && Interlocked.Read(ref received[i]) - initial[i] >= value.Length)) < accepted && DateTime.UtcNow < until)
            await Task.Delay(50);
        Say($"delivered to {delivered} of {accepted} accepted streams after {watch.Elapsed.TotalMilliseconds:F0} ms");
        Say($"service memory: peak {server.PeakResidentMiB:F0} MiB, {server.ResidentMiB:F0} MiB after delivery");

        // Cancelling ends the pending reads with OperationCanceledException, which the readers
        // swallow, so the wait below sees normal completion. The two five-second pauses around the
        // read that follows make up the 10 s named in the last message.
        await stop.CancelAsync();
        await Task.WhenAll(readers).WaitAsync(TimeSpan.FromMinutes(1));
        await Task.Delay(TimeSpan.FromSeconds(5));
        // A normal request after the streams closed, so the service has done its work since.
        await client.GetRawJsonAsync($"players/{client.UserId}/name");
        await Task.Delay(TimeSpan.FromSeconds(5));
        Say($"service memory 10 s after the streams closed: {server.ResidentMiB:F0} MiB");
        client.Dispose();
    }

    /// <summary>A 50 KB write sent together with the account's deletion, ten times.</summary>
    private static async Task DeleteRaceAsync(AttackServer server)
    {
        const int trials = 10;
        var left = 0;
        using var http = Http(server);
        // 51,200 letters plus the 10 characters of the object around them give a body of 51,210
        // bytes.
        var record = JsonSerializer.Serialize(new { pad = new string('r', 50 * 1024) });
        for (var t = 0; t < trials; t++)
        {
            var client = await RegisteredAsync(server);
            var uid = client.UserId!;
            var token = client.Session!.Token;
            // The write is already under way when the deletion starts on a pool thread; neither
            // waits for the other, and both carry the same token. Their statuses are ignored,
            // because only what remains in the database counts.
            var write = SendAsync(http, Json(HttpMethod.Put, $"v1/db/players/{uid}/map", record, token));
            var delete = Task.Run(async () =>
            {
                using var request = new HttpRequestMessage(HttpMethod.Delete, "v1/accounts/me");
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                return await SendAsync(http, request);
            });
            await Task.WhenAll(write, delete);
            // Looks for the player's whole document, although the write went to the map below it.
            // Any row still under that key after both requests have finished counts as left
            // behind.
            if (await StoredDocumentAsync(server, "players/" + uid) is not null)
                left++;
            client.Dispose();
        }
        Say($"records of deleted accounts left behind: {left} of {trials}");
    }

    /// <summary>
    /// Reads the service's SQLite file directly, bypassing its access rules and any state it holds
    /// in memory. The result is null when no row has the key. Read-only mode keeps the probe from
    /// changing the file, and without pooling no handle stays open to hinder deletion of the
    /// folder.
    /// </summary>
    private static async Task<string?> StoredDocumentAsync(AttackServer server, string key)
    {
        await using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(server.DataFolder, "tidewrack.db"),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT json FROM documents WHERE key = @k";
        command.Parameters.AddWithValue("@k", key);
        return await command.ExecuteScalarAsync() as string;
    }

    /// <summary>64 sign-up loops for 10 s from one address, while a signed-in player reads a small value.</summary>
    private static async Task SignUpFloodAsync(AttackServer server)
    {
        const int loops = 64;
        var reader = await RegisteredAsync(server);
        var readPath = $"players/{reader.UserId}/name";
        await reader.SetValueAsync(readPath, "Raft");
        // The baseline has to be taken before the flood starts, with the same reader and path, or
        // the two sets of latencies could not be compared.
        var quiet = await ReadLatenciesAsync(reader, readPath, TimeSpan.FromSeconds(5), CancellationToken.None);

        using var http = Http(server);
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var created = 0;
        var refused = 0;
        var cpuBefore = server.CpuTime;
        var watch = Stopwatch.StartNew();
        var flood = Enumerable.Range(0, loops).Select(l => Task.Run(async () =>
        {
            for (var i = 0; !stop.IsCancellationRequested; i++)
            {
                // Loop number, iteration and GUID make each address new, so a sign-up is not
                // turned down as a duplicate.
                var body = JsonSerializer.Serialize(new { email = $"flood{l}-{i}-{Guid.NewGuid():N}@example.org", password = "flood-pass", displayName = "Flood" });
                try
                {
                    var (status, _) = await SendAsync(http, Json(HttpMethod.Post, "v1/accounts", body));
                    // Other statuses and failed connections go into neither count, so the two
                    // printed rates need not add up to the number of requests sent.
                    if (status == 201)
                        Interlocked.Increment(ref created);
                    else if (status == 429)
                        Interlocked.Increment(ref refused);
                }
                catch (HttpRequestException)
                {
                }
            }
        })).ToArray();
        // Nine seconds of reading end about one second before the flood's ten, which keeps the
        // samples inside the loaded period.
        var loud = await ReadLatenciesAsync(reader, readPath, TimeSpan.FromSeconds(9), CancellationToken.None);
        await Task.WhenAll(flood);
        // Taken after the loops have ended. Requests in flight at the stop still finish and are
        // counted, so the rates divide by the real elapsed time and not by 10.
        var seconds = watch.Elapsed.TotalSeconds;
        // CPU seconds per elapsed second: 25 s of processor time over 10 s is 2.5 cores.
        var cores = (server.CpuTime - cpuBefore).TotalSeconds / seconds;
        Say($"{loops} sign-up loops for {seconds:F1} s: {created / seconds:F1} accounts/s created, {refused / seconds:F0} refused/s (429), the service used {cores:F1} cores");
        Say($"a normal read: P50 {Percentile(quiet, 50):F1} ms, P99 {Percentile(quiet, 99):F1} ms when quiet; P50 {Percentile(loud, 50):F1} ms, P99 {Percentile(loud, 99):F1} ms during the flood");
        reader.Dispose();
    }

    /// <summary>64 loops signing in with the right password for 10 s (no limit stops them: only the hashing bound does).</summary>
    private static async Task SignInFloodAsync(AttackServer server)
    {
        const int loops = 64;
        var reader = await RegisteredAsync(server);
        var readPath = $"players/{reader.UserId}/name";
        await reader.SetValueAsync(readPath, "Raft");
        using var http = Http(server);
        // The loops sign in as the reader itself, so the account being flooded is also the one
        // whose reads are timed.
        var email = await EmailOfAsync(http, reader);
        var quiet = await ReadLatenciesAsync(reader, readPath, TimeSpan.FromSeconds(5), CancellationToken.None);
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var signedIn = 0;
        var cpuBefore = server.CpuTime;
        var watch = Stopwatch.StartNew();
        // Serialized once and shared by the loops; only the request around it is built anew each
        // time, since a request message cannot be sent twice.
        var body = JsonSerializer.Serialize(new { email, password = "attack-pass" });
        var flood = Enumerable.Range(0, loops).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                if ((await SendAsync(http, Json(HttpMethod.Post, "v1/sessions", body))).Status == 200)
                    Interlocked.Increment(ref signedIn);
            }
        })).ToArray();
        var loud = await ReadLatenciesAsync(reader, readPath, TimeSpan.FromSeconds(9), CancellationToken.None);
        await Task.WhenAll(flood);
        var seconds = watch.Elapsed.TotalSeconds;
        var cores = (server.CpuTime - cpuBefore).TotalSeconds / seconds;
        Say($"{loops} sign-in loops for {seconds:F1} s: {signedIn / seconds:F1} sign-ins/s, the service used {cores:F1} cores");
        Say($"a normal read: P50 {Percentile(quiet, 50):F1} ms, P99 {Percentile(quiet, 99):F1} ms when quiet; P50 {Percentile(loud, 50):F1} ms, P99 {Percentile(loud, 99):F1} ms during the flood");
        reader.Dispose();
    }

    /// <summary>
    /// Reads one at a time with a 100 ms pause after each, so five seconds give at most about 50
    /// samples. The time limit is checked only before a read, so a slow last read can run past it
    /// and is still recorded.
    /// </summary>
    private static async Task<List<double>> ReadLatenciesAsync(BackendClient client, string path, TimeSpan length, CancellationToken cancellationToken)
    {
        var samples = new List<double>();
        var end = DateTime.UtcNow + length;
        while (DateTime.UtcNow < end)
        {
            var watch = Stopwatch.StartNew();
            await client.GetRawJsonAsync(path, cancellationToken);
            samples.Add(watch.Elapsed.TotalMilliseconds);
            await Task.Delay(100, cancellationToken);
        }
        return samples;
    }

    private static double Percentile(List<double> samples, int percentile)
    {
        var sorted = samples.Order().ToArray();
        // Integer arithmetic picks the index: for 50 samples P50 is index 25 and P99 is index 49.
        // With up to 100 samples P99 is therefore simply the slowest read. Min keeps percentile
        // 100 inside the array, and an empty list gives 0.
        return sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, sorted.Length * percentile / 100)];
    }

    /// <summary>100 wrong passwords for one account, sent at once.</summary>
    private static async Task ParallelGuessesAsync(AttackServer server)
    {
        var victim = await RegisteredAsync(server);
        using var http = Http(server);
        var email = await EmailOfAsync(http, victim);
        // WhenAll enumerates the Select, which starts the requests without waiting for answers in
        // between. The guesses run from guess-0 to guess-99, and none equals the registered
        // password.
        var answers = await Task.WhenAll(Enumerable.Range(0, 100).Select(i =>
            SendAsync(http, Json(HttpMethod.Post, "v1/sessions", JsonSerializer.Serialize(new { email, password = "guess-" + i })))));
        Say($"100 parallel wrong passwords: {answers.Count(a => a.Status == 401)} checked (401), {answers.Count(a => a.Status == 429)} refused unchecked (429), limit {Tidewrack.Backend.Accounts.SignInThrottle.AccountLimit}");
        victim.Dispose();
    }

    /// <summary>Bodies that are not one well-formed JSON value, and requests the web server refuses itself.</summary>
    private static async Task MalformedAsync(AttackServer server)
    {
        var client = await RegisteredAsync(server);
        var token = client.Session!.Token;
        var path = $"v1/db/players/{client.UserId}/map";
        using var http = Http(server);
        // Bodies are bytes because a string passed through StringContent would be encoded as valid
        // UTF-8. The lone surrogate is sent as a JSON escape in plain ASCII, so it is broken only
        // once unescaped; in the invalid UTF-8 case, 0x28 cannot follow 0xC3.
        var cases = new (string Name, byte[] Body)[]
        {
            ("duplicate keys", """{"a":1,"a":2}"""u8.ToArray()),
            ("lone surrogate", "\"\\ud800\""u8.ToArray()),
            ("invalid UTF-8", [(byte)'"', 0xC3, 0x28, (byte)'"']),
            ("two values", "1 2"u8.ToArray()),
        };
        foreach (var (name, body) in cases)
        {
            // Puts a known value back before each case, so "unchanged" speaks for this body alone
            // and not for the one before it.
            await client.SetRawJsonAsync($"players/{client.UserId}/map", "\"before\"");
            var logBefore = server.Output.Length;
            using var request = new HttpRequestMessage(HttpMethod.Put, path) { Content = new ByteArrayContent(body) };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            var (status, answer) = await SendAsync(http, request);
            // The service's output arrives through a pipe on other threads. The pause gives its
            // log lines time to arrive before the length is compared.
            await Task.Delay(300);
            var stored = await client.GetRawJsonAsync($"players/{client.UserId}/map");
            Say($"{name}: {status} {Code(answer)}, {server.Output.Length - logBefore} bytes of log, stored afterwards: {(stored == "\"before\"" ? "unchanged" : stored)}");
        }
        foreach (var (name, target) in new[] { ("very long URL", "/v1/db/" + new string('a', 20_000)), ("%00 in the path", "/v1/db/players/%00") })
        {
            var (status, answer) = await RawRequestAsync(server.Address, target);
            Say($"{name}: {status}, body {(answer.Length == 0 ? "empty" : answer)}");
        }
        client.Dispose();
    }

    /// <summary>
    /// Extracts the service's error code for the report. A JSON object without "error" gives an
    /// empty text, as a successful answer would, while an empty body does not parse and gives "(not
    /// JSON)". JSON that parses must be an object, since TryGetProperty throws on other kinds.
    /// </summary>
    private static string Code(string body)
    {
        try
        {
            using var json = JsonDocument.Parse(body);
            return json.RootElement.TryGetProperty("error", out var code) ? code.GetString() ?? "" : "";
        }
        catch (JsonException)
        {
            return "(not JSON)";
        }
    }

    /// <summary>A request line written by hand, for what an HTTP client would refuse to send.</summary>
    private static async Task<(int Status, string Body)> RawRequestAsync(Uri address, string target)
    {
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(address.Host, address.Port);
        await using var stream = tcp.GetStream();
        // The target goes out exactly as given, with no escaping or normalising. "Connection:
        // close" makes the server end the stream after its answer; without it ReadToEndAsync would
        // wait on a connection kept alive.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: {address.Authority}\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync();
        // "HTTP/1.1 " is nine characters long, so the status code is at positions 9 to 11. The
        // body is whatever follows the first blank line, as sent, or empty if there is none.
        var status = int.Parse(text.AsSpan(9, 3), CultureInfo.InvariantCulture);
        var split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (status, split < 0 ? "" : text[(split + 4)..]);
    }

    /// <summary>Where a reset link's token and the service's files end up on disk, for other local users.</summary>
    private static async Task SecretsAsync(AttackServer server)
    {
        var client = await RegisteredAsync(server);
        using var http = Http(server);
        await client.RequestPasswordResetAsync(await EmailOfAsync(http, client));
        // Leaves the service time to write its log and outbox before they are inspected.
        await Task.Delay(TimeSpan.FromSeconds(2));
        Say($"reset token in the service's log: {(server.Output.Contains("token=", StringComparison.Ordinal) ? "yes" : "no")}");
        // Lists the folder, the database files and the outbox, plus at most one message from the
        // outbox as a sample of the modes given to its files.
        foreach (var path in new[] { server.DataFolder, Path.Combine(server.DataFolder, "tidewrack.db"), Path.Combine(server.DataFolder, "tidewrack.db-wal"), Path.Combine(server.DataFolder, "outbox") }
            .Concat(Directory.Exists(Path.Combine(server.DataFolder, "outbox")) ? Directory.GetFiles(Path.Combine(server.DataFolder, "outbox")).Take(1) : []))
        {
            // Paths that do not exist are skipped, and so is Windows, where GetUnixFileMode is not
            // supported. The mode is printed in octal: 384 appears as 600. The data folder itself
            // is shown as ".".
            if (Path.Exists(path) && !OperatingSystem.IsWindows())
                Say($"{Path.GetRelativePath(server.DataFolder, path)}: {Convert.ToString((int)File.GetUnixFileMode(path), 8)}");
        }
        client.Dispose();
    }

    /// <summary>A sign-in posted as text/plain, as a web page may post to the game's own service.</summary>
    private static async Task ContentTypeAsync(AttackServer server)
    {
        using var http = Http(server);
        // The order matters: the sign-in and the reset concern the account that the first request
        // asks for. If that one is refused, the account does not exist, and the later answers have
        // to be read accordingly.
        foreach (var (path, body) in new[]
        {
            ("v1/accounts", JsonSerializer.Serialize(new { email = "page@example.org", password = "page-pass", displayName = "Page" })),
            ("v1/sessions", JsonSerializer.Serialize(new { email = "page@example.org", password = "page-pass" })),
            ("v1/password-resets", JsonSerializer.Serialize(new { email = "page@example.org" })),
        })
        {
            var (status, answer) = await SendAsync(http, Json(HttpMethod.Post, path, body, type: "text/plain"));
            Say($"POST /{path} as text/plain: {status} {Code(answer)}");
        }
    }

    /// <summary>
    /// Two instances on one PostgreSQL database: writes as fast as 32 loops make them through the first, while the
    /// second has one listener of its own. What the second spends on the first's change notes.
    /// </summary>
    private static async Task NotesAsync(AttackServer unused)
    {
        // The parameter is there only to fit the table's delegate type. Run's server stays idle
        // while this scenario starts two others on PostgreSQL.
        _ = unused;
        var admin = Environment.GetEnvironmentVariable(BenchBackend.PostgresVariable);
        if (string.IsNullOrWhiteSpace(admin))
        {
            Say("needs TIDEWRACK_TEST_POSTGRES");
            return;
        }
        // The leading letter keeps the name a valid unquoted identifier, as a GUID may begin with
        // a digit. The name is put into the SQL text because identifiers cannot be passed as
        // parameters.
        var schema = "n" + Guid.NewGuid().ToString("N");
        await using (var connection = new Npgsql.NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var create = new Npgsql.NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await create.ExecuteNonQueryAsync();
        }
        // The search path points both instances at the new schema, so they share the same tables
        // and keep out of the rest of the database.
        var database = "postgres:" + new Npgsql.NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ConnectionString;
        try
        {
            using var writing = new AttackServer(database);
            using var other = new AttackServer(database);
            var writer = await RegisteredAsync(writing);
            using var watcher = new BackendClient(other.Address);
            await watcher.CreateAccountAsync($"watcher-{Guid.NewGuid():N}@example.org", "attack-pass", "Watcher");
            var seen = new System.Collections.Concurrent.BlockingCollection<string?>();
            // The listened path belongs to the watcher's own account, while the load writes to the
            // writer's, so the writes do not change the value being listened to.
            await using var listener = watcher.Listen($"players/{watcher.UserId}/token", seen.Add, _ => { });
            // Waits up to 10 s for the listener's first value, so that its start-up cost stays out
            // of the idle figure. The result is discarded, and a timeout simply carries on.
            seen.TryTake(out _, TimeSpan.FromSeconds(10));
            var idleBefore = other.CpuTime;
            await Task.Delay(TimeSpan.FromSeconds(10));
            // Share of one core in percent: 0.2 s of CPU time over the 10 s is 2 %.
            var idle = (other.CpuTime - idleBefore).TotalSeconds / 10 * 100;
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            var writes = 0;
            var cpuBefore = other.CpuTime;
            var watch = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, 32).Select(l => Task.Run(async () =>
            {
                for (var i = 0; !stop.IsCancellationRequested; i++)
                {
                    // Each loop writes its own slot with a changing number, so the loops do not
                    // overwrite each other and successive writes carry different values.
                    await writer.SetValueAsync($"players/{writer.UserId}/slot{l}", "v" + i.ToString(CultureInfo.InvariantCulture));
                    Interlocked.Increment(ref writes);
                }
            })));
            var seconds = watch.Elapsed.TotalSeconds;
            Say($"{writes / seconds:F0} writes/s through one instance; the other instance used {(other.CpuTime - cpuBefore).TotalSeconds / seconds * 100:F0} % of a core meanwhile ({idle:F0} % while idle)");
            writer.Dispose();
        }
        finally
        {
            // By now the using declarations in the try block have stopped both service processes,
            // so the schema is no longer in use when it is dropped. CASCADE removes the tables
            // they created.
            Npgsql.NpgsqlConnection.ClearAllPools();
            await using var connection = new Npgsql.NpgsqlConnection(admin);
            await connection.OpenAsync();
            await using var drop = new Npgsql.NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", connection);
            await drop.ExecuteNonQueryAsync();
        }
    }

    /// <summary>A refresh token used a second time, as a thief and its owner would.</summary>
    private static async Task RefreshReuseAsync(AttackServer server)
    {
        var client = await RegisteredAsync(server);
        var stolen = client.Session!.RefreshToken;
        using var http = Http(server);
        // The first use must succeed: its answer is parsed, and the new token in it is needed for
        // the last request.
        var (thiefStatus, thiefBody) = await SendAsync(http, Json(HttpMethod.Post, "v1/sessions/refresh", JsonSerializer.Serialize(new { refreshToken = stolen })));
        using var thief = JsonDocument.Parse(thiefBody);
        var (ownerStatus, ownerBody) = await SendAsync(http, Json(HttpMethod.Post, "v1/sessions/refresh", JsonSerializer.Serialize(new { refreshToken = stolen })));
        // Shows whether the second use also ended the session gained by the first: 200 means the
        // new token still works, 401 that it was revoked.
        var (after, _) = await SendAsync(http, new HttpRequestMessage(HttpMethod.Get, "v1/accounts/me") { Headers = { Authorization = new AuthenticationHeaderValue("Bearer", thief.RootElement.GetProperty("token").GetString()) } });
        Say($"first use {thiefStatus}, second use {ownerStatus} {Code(ownerBody)}, the first use's new token afterwards: {after}");
        client.Dispose();
    }
}
