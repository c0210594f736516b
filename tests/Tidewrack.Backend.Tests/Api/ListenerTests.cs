/*
 * Checks the limits on listening streams, the sharing of work between listeners and the dropping
 * of one that does not read. The tests run the service in their own process and take its
 * ListenerHub from the service container, so they can compare its counters with what clients see
 * over HTTP. Since streams open and close at their own pace, the tests first wait for a first
 * value or for the expected listener count, and only then measure or go on.
 */
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Tidewrack.Backend.Client;
using Tidewrack.Backend.Database;
using Tidewrack.Backend.Tests.Support;

namespace Tidewrack.Backend.Tests.Api;

/// <summary>Listening streams cost the service bounded work and memory, however many a client opens and however slowly it reads.</summary>
public sealed class ListenerTests
{
    [SkippableFact]
    public async Task Listeners_are_capped_per_account_and_in_total_with_429_and_a_closed_one_gives_its_place_back()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite, adjust: o => o with { ListenersPerAccount = 2, MaxListeners = 3 });
        var one = await backend.RegisteredAsync("one@example.org");
        var two = await backend.RegisteredAsync("two@example.org");
        using var http = backend.NewHttp();

        // The order decides which limit each request meets. Account one takes two of the three
        // places and its third request fails on its own limit of 2. Account two takes the last
        // place, and its second request fails on the total of 3 although it holds only one stream.
        var first = await WatchAsync(http, one);
        var second = await WatchAsync(http, one);
        var thirdOfOne = await WatchAsync(http, one);
        var firstOfTwo = await WatchAsync(http, two);
        var secondOfTwo = await WatchAsync(http, two);

        Assert.Equal([200, 200, 429, 200, 429], new[] { first, second, thirdOfOne, firstOfTwo, secondOfTwo }.Select(r => (int)r.StatusCode));
        Assert.Equal("too_many_listeners", await CodeAsync(thirdOfOne));
        Assert.Equal("too_many_listeners", await CodeAsync(secondOfTwo));
        Assert.NotNull(thirdOfOne.Headers.RetryAfter);

        first.Dispose();
        var hub = backend.Host.Services.GetRequiredService<ListenerHub>();
        // The server learns of the closed stream only some time after Dispose. Until the count
        // falls from 3 to 2, a new request could still be refused for the total.
        await Until(() => hub.Stats.Listeners == 2);
        using var again = await WatchAsync(http, two);
        Assert.Equal(200, (int)again.StatusCode);
        foreach (var response in new[] { second, thirdOfOne, firstOfTwo, secondOfTwo })
            response.Dispose();
    }

    [SkippableFact]
    public async Task A_change_is_read_and_framed_once_whatever_the_number_of_listeners_on_its_path()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        var writer = await backend.RegisteredAsync("many@example.org", "secret-pass");
        var path = $"players/{writer.UserId}/map";
        var hub = backend.Host.Services.GetRequiredService<ListenerHub>();
        var readers = new List<BackendClient>();
        var values = new List<System.Collections.Concurrent.BlockingCollection<string?>>();
        var listeners = new List<DatabaseListener>();
        for (var i = 0; i < 8; i++)
        {
            var reader = backend.NewClient();
            await reader.SignInAsync("many@example.org", "secret-pass");
            var got = new System.Collections.Concurrent.BlockingCollection<string?>();
            // Errors go into the same queue as values, so a failed listener shows up at once as a
            // wrong value and not as a timeout.
            listeners.Add(reader.Listen(path, got.Add, e => got.Add("error:" + e.Code)));
            readers.Add(reader);
            values.Add(got);
        }
        // Each of the eight listeners must have delivered its first value before the counters are
        // noted, or the reads for opening the streams would be counted with the change.
        foreach (var got in values)
            Assert.True(got.TryTake(out _, TimeSpan.FromSeconds(10)));
        var before = hub.Stats;

        await writer.SetRawJsonAsync(path, JsonSerializer.Serialize(new { pad = new string('m', 256 * 1024) }));

        foreach (var got in values)
        {
            Assert.True(got.TryTake(out var value, TimeSpan.FromSeconds(10)));
            Assert.StartsWith("{\"pad\":\"mmm", value, StringComparison.Ordinal);
        }
        var after = hub.Stats;
        // One write to eight listeners may raise each counter by 1; a read or a frame made per
        // listener would raise it by 8.
        Assert.Equal((1, 1), (after.Reads - before.Reads, after.Frames - before.Frames));
        foreach (var listener in listeners)
            await listener.DisposeAsync();
    }

    [SkippableFact]
    public async Task A_listener_that_stops_reading_is_dropped_while_the_others_get_every_value()
    {
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite);
        var writer = await backend.RegisteredAsync("slow@example.org", "secret-pass");
        var path = $"players/{writer.UserId}/map";
        var hub = backend.Host.Services.GetRequiredService<ListenerHub>();
        // A bare socket is used because nothing may read from it until the end. The small receive
        // buffer limits what the system takes in on its behalf, so the server's sends to it come
        // to a halt sooner.
        using var stalled = new TcpClient { ReceiveBufferSize = 4096 };
        await stalled.ConnectAsync(backend.Host.BaseAddress.Host, backend.Host.BaseAddress.Port);
        var stream = stalled.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET /v1/db/{path}?watch=true HTTP/1.1\r\nHost: {backend.Host.BaseAddress.Authority}\r\nAuthorization: Bearer {writer.Session!.Token}\r\n\r\n"));
        var reader = backend.NewClient();
        await reader.SignInAsync("slow@example.org", "secret-pass");
        var values = new System.Collections.Concurrent.BlockingCollection<string?>();
        await using var listener = reader.Listen(path, values.Add, e => values.Add("error:" + e.Code));
        Assert.True(values.TryTake(out _, TimeSpan.FromSeconds(10)));
        // Both streams must be counted before the writes begin, so that the later fall to 1 can
        // only mean a stream was lost.
        await Until(() => hub.Stats.Listeners == 2);

        // Twelve values of 512 KiB make about 6 MiB that the stalled stream does not read. Each
        // value is awaited at the reading listener before the next is written, so a missing or
        // merged one is noticed by its number i.
        for (var i = 0; i < 12; i++)
        {
            await writer.SetRawJsonAsync(path, JsonSerializer.Serialize(new { i, pad = new string('s', 512 * 1024) }));
            Assert.True(values.TryTake(out var value, TimeSpan.FromSeconds(20)));
            Assert.StartsWith($"{{\"i\":{i},", value, StringComparison.Ordinal);
        }

        await Until(() => hub.Stats.Listeners == 1);
        Assert.Equal(1, hub.Stats.Dropped);
        // The stalled client finds its stream cut off once it reads what was already on its way.
        var buffer = new byte[64 * 1024];
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            // A read of zero bytes and an IOException both count as cut off. A stream that stayed
            // open would run into the timeout, whose cancellation is not caught here and fails the
            // test.
            while (await stream.ReadAsync(buffer, timeout.Token) > 0)
            {
            }
        }
        catch (IOException)
        {
        }
        Assert.False(timeout.IsCancellationRequested);
    }

    /// <summary>
    /// Returns at the headers, with the body still open. An accepted stream holds its place on the
    /// server until the caller disposes the response.
    /// </summary>
    private static async Task<HttpResponseMessage> WatchAsync(HttpClient http, BackendClient who)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, $"v1/db/players/{who.UserId}/map?watch=true");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", who.Session!.Token);
        return await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
    }

    /// <summary>
    /// Meant for refusals only: the body is read to its end, and that of an open stream does not
    /// end.
    /// </summary>
    private static async Task<string?> CodeAsync(HttpResponseMessage response)
    {
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("error").GetString();
    }

    /// <summary>Waits for the service to get there, with the wall clock only as a generous safety stop.</summary>
    private static async Task Until(Func<bool> condition)
    {
        var stop = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < stop, "The service did not get there in time.");
            await Task.Delay(10);
        }
    }
}
