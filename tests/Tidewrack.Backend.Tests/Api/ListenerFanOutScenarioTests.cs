/*
 * Opens far more listening streams than one account may have against a separate server process,
 * writes one value of the largest size and compares the server's peak memory with its level
 * before. OpenAsync turns each request into an OpenStream: a refusal holds a status and an error
 * code, while an accepted stream has a background task that counts the bytes it reads. The test
 * waits on those counters before it reads the peak, so the delivery lies within the measurement.
 * It then cancels the streams and shows that a full set can be opened again.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Tidewrack.Backend.Client;
using Tidewrack.Backend.Tests.Support;

namespace Tidewrack.Backend.Tests.Api;

/// <summary>
/// The fan-out attack on the dedicated server over real sockets: one account opens 2,000 listening streams on one
/// path and writes 1 MiB once. Before the listener limits the server grew from 129 MiB to 9.2 GB doing that.
/// </summary>
public sealed class ListenerFanOutScenarioTests
{
    private const int Streams = 2000;
    private const int Value = 1024 * 1024;

    /// <summary>What the whole attack may add to the server's resident memory at its peak.</summary>
    private const double PeakGrowthMiB = 256;

    [SkippableFact(Timeout = 300_000)]
    public async Task Two_thousand_streams_and_a_1_MiB_write_cost_the_server_bounded_memory_and_the_streams_give_their_places_back()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The server's memory is read from /proc.");
        await using var database = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        using var server = await ServerProcess.StartAsync(database.Folder, database.Database);
        using var client = new BackendClient(server.Address) { CallTimeout = TimeSpan.FromMinutes(1) };
        await client.CreateAccountAsync("fan@example.org", "secret-pass", "Fan");
        var path = $"v1/db/players/{client.UserId}/map";
        // Each open HTTP/1.1 stream keeps a connection to itself, so a low limit would leave later
        // requests waiting behind streams that do not end.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = int.MaxValue }) { BaseAddress = server.Address, Timeout = TimeSpan.FromMinutes(2) };
        // Taken after the account exists, so the cost of starting up and registering belongs to
        // the baseline and not to the growth.
        var before = server.ResidentMiB;

        using var stop = new CancellationTokenSource();
        var streams = await Task.WhenAll(Enumerable.Range(0, Streams).Select(_ => OpenAsync(http, path, client.Session!.Token, stop.Token)));
        var accepted = streams.Where(s => s.Status == 200).ToArray();
        var refused = streams.Where(s => s.Status == 429).ToArray();
        Assert.Equal(BackendOptions.DefaultListenersPerAccount, accepted.Length);
        // Accepted and refused streams must add up to the total, so a stream answered with a third
        // status makes this fail.
        Assert.Equal(Streams - accepted.Length, refused.Length);
        Assert.All(refused, s => Assert.Equal("too_many_listeners", s.Code));

        // The largest value a write may carry: 1 MiB with its quotes.
        var value = JsonSerializer.Serialize(new string('w', Value - 2));
        await client.SetRawJsonAsync($"players/{client.UserId}/map", value);
        // Each accepted stream must have carried at least the value's full length before the peak
        // is read; an earlier reading could miss part of the fan-out.
        await Task.WhenAll(accepted.Select(s => s.Received(value.Length))).WaitAsync(TimeSpan.FromMinutes(2));
        var peak = server.PeakResidentMiB;
        Assert.True(peak - before < PeakGrowthMiB, string.Create(CultureInfo.InvariantCulture, $"The server grew from {before:F0} MiB to {peak:F0} MiB."));

        await stop.CancelAsync();
        await Task.WhenAll(accepted.Select(s => s.Reading));
        // Every place is given back: a full set of new streams is accepted once the old ones are gone.
        using var again = new CancellationTokenSource();
        var until = DateTime.UtcNow.AddSeconds(60);
        OpenStream[] reopened;
        do
        {
            // The server may go on counting closed streams for a while, so a round can meet
            // refusals. The streams it did get are then closed, since they would take up places
            // themselves, and the last round is kept for the assertion after the loop.
            reopened = await Task.WhenAll(Enumerable.Range(0, BackendOptions.DefaultListenersPerAccount).Select(_ => OpenAsync(http, path, client.Session!.Token, again.Token)));
            if (reopened.All(s => s.Status == 200))
                break;
            await CloseAsync(again, reopened);
            again.TryReset();
            await Task.Delay(100);
        }
        while (DateTime.UtcNow < until);
        Assert.All(reopened, s => Assert.Equal(200, s.Status));
        await CloseAsync(again, reopened);
    }

    /// <summary>
    /// Waiting for the reading tasks after the cancel makes sure the client has disposed each
    /// response before the caller goes on. Refused streams bring a completed task and add no wait.
    /// </summary>
    private static async Task CloseAsync(CancellationTokenSource stop, OpenStream[] streams)
    {
        await stop.CancelAsync();
        await Task.WhenAll(streams.Select(s => s.Reading));
    }

    /// <summary>
    /// Returns once the headers have arrived. A refusal is read and disposed here; an accepted
    /// stream passes its request and response to the background task, which disposes them when
    /// reading ends. The stop token reaches only the reading of the body, not the sending of the
    /// request.
    /// </summary>
    private static async Task<OpenStream> OpenAsync(HttpClient http, string path, string token, CancellationToken stop)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path + "?watch=true");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // By default SendAsync waits for the whole body, which an endless stream never completes.
        var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, CancellationToken.None);
        if (response.StatusCode != System.Net.HttpStatusCode.OK)
        {
            using (response)
            using (request)
            {
                using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync(CancellationToken.None));
                return new OpenStream((int)response.StatusCode, json.RootElement.GetProperty("error").GetString(), Task.CompletedTask, null);
            }
        }
        var counter = new ByteCounter();
        // Task.Run is given no stop token, because a token cancelled before the task began would
        // keep it from running, and the response would stay undisposed.
        var reading = Task.Run(async () =>
        {
            using (request)
            using (response)
            {
                // Being cancelled or cut off is a normal end for a stream here. Swallowing it lets
                // the tasks be awaited together without throwing.
                try
                {
                    await using var body = await response.Content.ReadAsStreamAsync(stop);
                    var buffer = new byte[64 * 1024];
                    int n;
                    while ((n = await body.ReadAsync(buffer, stop)) > 0)
                        counter.Add(n);
                }
                catch (Exception e) when (e is OperationCanceledException or IOException or HttpRequestException)
                {
                }
            }
        }, CancellationToken.None);
        return new OpenStream(200, null, reading, counter);
    }

    /// <summary>
    /// Counter is null for a refused stream, so Received may be called only on accepted ones.
    /// </summary>
    private sealed record OpenStream(int Status, string? Code, Task Reading, ByteCounter? Counter)
    {
        /// <summary>Done once the stream has carried at least this many bytes (the first value is a few bytes only).</summary>
        public Task Received(int bytes) => Counter!.PastAsync(bytes);
    }

    /// <summary>Bytes a stream carried, and waits for a count.</summary>
    private sealed class ByteCounter
    {
        /// <summary>
        /// Guards the count and the wait together. Otherwise bytes added between the check in
        /// PastAsync and the storing of the wait could leave the waiter without a signal.
        /// </summary>
        private readonly Lock _lock = new();
        private long _bytes;
        /// <summary>
        /// Holds one wait only, so a stream can serve a single pending caller of PastAsync; a later
        /// wait takes the place of the earlier one.
        /// </summary>
        private (long At, TaskCompletionSource Done)? _wait;

        public void Add(int n)
        {
            lock (_lock)
            {
                _bytes += n;
                // The wait stays in place after it is met, so later chunks come here again;
                // TrySetResult then has no effect.
                if (_wait is { } w && _bytes >= w.At)
                    w.Done.TrySetResult();
            }
        }

        public Task PastAsync(long bytes)
        {
            lock (_lock)
            {
                // Add completes this source while holding the lock, so continuations must not run
                // inline there.
                var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                if (_bytes >= bytes)
                    done.TrySetResult();
                else
                    _wait = (bytes, done);
                return done.Task;
            }
        }
    }
}
