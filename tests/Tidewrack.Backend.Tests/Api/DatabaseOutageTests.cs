/*
 * Runs two service instances on one PostgreSQL database and checks what clients of one see when
 * the database or the other instance changes things. In the outage test only one instance reaches
 * the database through a connection that can be cut, so the other can still write while the first
 * is cut off. The sign-out test ends a session through one instance and waits for the listener on
 * the other to be told. In both, the listener's first value must have arrived before the
 * disturbance begins.
 */
using Npgsql;
using Tidewrack.Backend.Client;
using Tidewrack.Backend.Tests.Support;

namespace Tidewrack.Backend.Tests.Api;

/// <summary>The PostgreSQL server going away and coming back under an instance that has players and listeners.</summary>
public sealed class DatabaseOutageTests
{
    [SkippableFact]
    public async Task While_the_database_is_down_calls_answer_503_with_a_wait_and_after_it_is_back_nothing_fails_and_listeners_catch_up()
    {
        await using var database = await TestDatabase.CreateAsync(StoreKind.Postgres);
        BackendOptions.IsPostgres(database.Database, out var direct);
        var builder = new NpgsqlConnectionStringBuilder(direct);
        await using var cut = new TcpCut(builder.Host!, builder.Port);
        // The copy of the connection string differs only in host and port, so this instance uses
        // the same database by way of the cut, while the other instance keeps the direct address.
        var throughCut = new NpgsqlConnectionStringBuilder(direct) { Host = "127.0.0.1", Port = cut.Port }.ConnectionString;
        var time = new ManualTime();
        await using var exposed = await BackendHost.StartAsync(TestBackend.Options(database, time, new LogLines()) with { Database = "postgres:" + throughCut });
        await using var other = await BackendHost.StartAsync(TestBackend.Options(database, time, new LogLines()));
        using var player = new BackendClient(exposed.BaseAddress) { CallTimeout = TimeSpan.FromSeconds(20) };
        await player.CreateAccountAsync("sailor@example.org", "secret-pass", "Sailor");
        var path = $"players/{player.UserId}/token";
        await player.SetValueAsync(path, "first");
        var values = new System.Collections.Concurrent.BlockingCollection<string?>();
        await using var listener = player.Listen(path, values.Add, _ => { });
        // The first value proves that the stream is open before the connection is cut. Without
        // this wait the later value could come from a first read and show nothing about catching
        // up.
        Assert.True(values.TryTake(out var now, TimeSpan.FromSeconds(10)));
        Assert.Equal("\"first\"", now);
        using var http = new HttpClient { BaseAddress = exposed.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };

        // A restart between two calls: every pooled connection is dead by the next one, and no call may fail for it.
        Assert.All(await ParallelReadsAsync(http, path, player.Session!.Token), status => Assert.Equal(200, status));
        cut.Cut();
        cut.Restore();
        Assert.All(await ParallelReadsAsync(http, path, player.Session.Token), status => Assert.Equal(200, status));

        cut.Cut();
        // The answers are gathered during the outage and compared further down. The ready and
        // database calls must report 503, while health must stay at 200 because the process itself
        // is still running.
        var ready = await Raw.SendAsync(http, HttpMethod.Get, "ready");
        var read = await Raw.SendAsync(http, HttpMethod.Get, "v1/db/" + path, token: player.Session.Token);
        var live = await Raw.SendAsync(http, HttpMethod.Get, "health");
        // A write through another instance while this one cannot hear the database's notes.
        using (var elsewhere = new BackendClient(other.BaseAddress))
        {
            await elsewhere.SignInAsync("sailor@example.org", "secret-pass");
            await elsewhere.SetValueAsync(path, "written while cut off");
        }

        Assert.Equal((503, "unavailable"), (ready.Status, ready.Code));
        Assert.Equal((503, "unavailable"), (read.Status, read.Code));
        // A missing header, or one given as a date, leaves Delta null, and null compared with zero
        // is false. The check therefore demands a wait in seconds that is greater than zero.
        Assert.True(read.Response.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        Assert.Equal(200, live.Status);

        cut.Restore();
        var answers = new List<int>();
        // The reads start straight after the restore, with no pause and no retry, so the very
        // first one already has to succeed.
        for (var i = 0; i < 30; i++)
            answers.Add((await Raw.SendAsync(http, HttpMethod.Get, "v1/db/" + path, token: player.Session.Token)).Status);
        Assert.All(answers, status => Assert.Equal(200, status));
        Assert.Equal(200, (await Raw.SendAsync(http, HttpMethod.Get, "ready")).Status);
        string? last = null;
        var until = DateTime.UtcNow.AddSeconds(30);
        // Other values may be delivered before the awaited one, so they are taken and passed over.
        // Each wait gets only what is left of the 30 seconds, and if the queue stays empty the
        // loop ends and the assertion shows the last value seen. The quotes belong to the text
        // because listeners receive raw JSON.
        while (last != "\"written while cut off\"" && values.TryTake(out var value, until - DateTime.UtcNow))
            last = value;
        Assert.Equal("\"written while cut off\"", last);
    }

    /// <summary>
    /// Twelve reads are started together, so several database connections can be in use at once and
    /// the cut can hit more than one. The statuses come back in the order of the requests.
    /// </summary>
    private static async Task<int[]> ParallelReadsAsync(HttpClient http, string path, string token) =>
        await Task.WhenAll(Enumerable.Range(0, 12).Select(async _ => (await Raw.SendAsync(http, HttpMethod.Get, "v1/db/" + path, token: token)).Status));

    [SkippableFact]
    public async Task Signing_out_through_one_instance_ends_the_sessions_listeners_on_another_at_once()
    {
        await using var first = await TestBackend.StartAsync(StoreKind.Postgres);
        await using var second = await BackendHost.StartAsync(TestBackend.Options(first.Database, new ManualTime(), new LogLines()));
        var writer = await first.RegisteredAsync("twice@example.org", "secret-pass");
        using var watcher = new BackendClient(second.BaseAddress);
        await watcher.SignInAsync("twice@example.org", "secret-pass");
        // The callbacks complete these sources from the listener's side, and running continuations
        // asynchronously keeps the test's own code from running inside a callback. TrySetResult
        // lets a callback come more than once without throwing.
        var ended = new TaskCompletionSource<BackendException>(TaskCreationOptions.RunContinuationsAsynchronously);
        var opened = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var listener = watcher.Listen($"players/{writer.UserId}/token", _ => opened.TrySetResult(), e => ended.TrySetResult(e));
        // The stream must be open before the sign-out. Otherwise the listener could be refused at
        // its start, and the test would pass without any word going from one instance to the
        // other.
        await opened.Task.WaitAsync(TimeSpan.FromSeconds(10));

        // The same session, signed out through the other instance.
        using var http = first.NewHttp();
        // The token is the watcher's, not the writer's: both belong to the same account, but only
        // the watcher's session carries the listener.
        Assert.Equal(204, (await Raw.SendAsync(http, HttpMethod.Delete, "v1/sessions/current", token: watcher.Session!.Token)).Status);

        // Well within the 15 s keep-alive that would notice it otherwise.
        Assert.Equal("invalid_token", (await ended.Task.WaitAsync(TimeSpan.FromSeconds(5))).Code);
    }
}
