/*
 * Measures how fast one PostgreSQL room directory's changes show up in another and prints median,
 * p90 and maximum for each kind. Run creates a throwaway schema, measures claims, openings,
 * updates and closings, then servers that fall silent, and drops the schema whatever happened. In
 * both measurements a Ticker thread keeps the directories working while the measuring thread makes
 * a change and spins on TakeNews until the news shows it. One change is seen through before the
 * next is made, so a sample covers a single change.
 */
using System.Diagnostics;
using System.Globalization;
using Npgsql;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Directory;
using Tidewrack.Rooms.Directory.Postgres;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Benchmarks.Rooms;

/// <summary>
/// How long the room directory in PostgreSQL takes to carry a room server's change to another: a claim answered, a
/// room that opens, changes its players and closes as the other server hears of it, and a server that stops beating
/// until the other drops its rooms. Two directories in this process, on the wall clock, ticked every 50 ms as a room
/// host ticks them, on a schema of their own in the server named by TIDEWRACK_TEST_POSTGRES.
/// <c>dotnet run -c Release --project bench/Tidewrack.Benchmarks -- directory-probe [--rounds 200] [--deaths 3]</c>
/// </summary>
internal static class DirectoryProbe
{
    public const string Command = "directory-probe";

    /// <summary>
    /// Blocks until the probe ends; GetResult rethrows a failure as it is, not wrapped in an
    /// AggregateException.
    /// </summary>
    public static void Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task RunAsync(string[] args)
    {
        var rounds = Option(args, "--rounds", 200);
        var deaths = Option(args, "--deaths", 3);
        var admin = Environment.GetEnvironmentVariable("TIDEWRACK_TEST_POSTGRES");
        if (string.IsNullOrWhiteSpace(admin))
        {
            Console.WriteLine("needs TIDEWRACK_TEST_POSTGRES");
            return;
        }
        // Twelve hex digits after a letter make a name that is valid unquoted in the SQL below and
        // differs from run to run.
        var schema = "probe" + Guid.NewGuid().ToString("N")[..12];
        await ExecuteAsync(admin, $"CREATE SCHEMA {schema}");
        try
        {
            // The search path makes unqualified table names resolve inside the new schema, so both
            // directories share it and leave the rest of the database alone.
            var database = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ConnectionString;
            await MeasureChangesAsync(database, rounds);
            await MeasureDeathsAsync(database, deaths);
        }
        finally
        {
            // Closes the idle pooled connections to the schema before it is dropped; the drop
            // itself opens a new one.
            NpgsqlConnection.ClearAllPools();
            await ExecuteAsync(admin, $"DROP SCHEMA {schema} CASCADE");
        }
    }

    private static async Task MeasureChangesAsync(string database, int rounds)
    {
        await using var a = await PostgresRoomDirectory.StartAsync(database, new RoomServerAddress("probe-a", "127.0.0.1", 7351), "probe");
        await using var b = await PostgresRoomDirectory.StartAsync(database, new RoomServerAddress("probe-b", "127.0.0.1", 7352), "probe");
        // Declared after the directories and so disposed before them: the thread has ended by the
        // time they are closed.
        using var ticking = Ticking(a, b);
        var claimed = new List<double>();
        var opened = new List<double>();
        var changed = new List<double>();
        var closed = new List<double>();
        for (var i = 0; i < rounds; i++)
        {
            // A fresh name each round, so that news of an earlier room can't be taken for this
            // one.
            var room = Room("raft " + i.ToString(CultureInfo.InvariantCulture), 1);
            var clock = Stopwatch.StartNew();
            a.Claim(room);
            double? answered = null;
            double? there = null;
            // Both answers are timed from the one claim and may come in either order, so each pass
            // polls both directories. A null from TakeNews means nothing to look at yet.
            while (answered is null || there is null)
            {
                if (a.TakeNews() is { } own && own.Claims.Count > 0)
                {
                    answered = clock.Elapsed.TotalMilliseconds;
                }
                // News maps a room's name to its state, or to null once it is gone, so a listed
                // name alone doesn't prove the room is open.
                if (b.TakeNews() is { } news && news.Rooms.TryGetValue(room.Name, out var listed) && listed is not null)
                {
                    there = clock.Elapsed.TotalMilliseconds;
                }
                Thread.SpinWait(50);
            }
            claimed.Add(answered.Value);
            opened.Add(there.Value);
            changed.Add(await UntilAsync(() => a.Update(room with { Players = 2 }), b, n => n.Rooms.TryGetValue(room.Name, out var r) && r?.Players == 2));
            closed.Add(await UntilAsync(() => a.Release(room.Name), b, n => n.Rooms.TryGetValue(room.Name, out var r) && r is null));
        }
        Report("claim answered (ms)", claimed);
        Report("opened, heard by the other server (ms)", opened);
        Report("players changed, heard by the other (ms)", changed);
        Report("closed, heard by the other (ms)", closed);
    }

    private static async Task MeasureDeathsAsync(string database, int deaths)
    {
        var times = new List<double>();
        for (var i = 0; i < deaths; i++)
        {
            // Not held by a using, since it must stay undisposed until its sample is taken.
            var dead = await PostgresRoomDirectory.StartAsync(database, new RoomServerAddress("dead-" + i.ToString(CultureInfo.InvariantCulture), "127.0.0.1", 7351), "probe");
            await using var survivor = await PostgresRoomDirectory.StartAsync(database, new RoomServerAddress("survivor-" + i.ToString(CultureInfo.InvariantCulture), "127.0.0.1", 7352), "probe");
            var room = Room("doomed " + i.ToString(CultureInfo.InvariantCulture), 1);
            // Leaving this block joins the ticking thread, so the dead server gets no further tick
            // once the timing below starts.
            using (Ticking(dead, survivor))
            {
                await UntilAsync(() => dead.Claim(room), survivor, n => n.Rooms.TryGetValue(room.Name, out var r) && r is not null);
            }
            // The dead one is ticked no more: no heartbeat, no goodbye.
            using (Ticking(survivor))
            {
                // Nothing to change here: the clock simply starts once only the survivor is
                // ticked. UntilAsync gives milliseconds, hence the division to report seconds.
                times.Add(await UntilAsync(() => { }, survivor, n => n.Rooms.TryGetValue(room.Name, out var r) && r is null) / 1000);
            }
            await dead.DisposeAsync();
        }
        Report("a server stops beating: its room leaves the other (s)", times);
    }

    /// <summary>Does the change, then waits (spinning, on the wall clock) until the other directory's news shows it.</summary>
    private static Task<double> UntilAsync(Action change, IRoomDirectory other, Func<DirectoryNews, bool> shows)
    {
        var clock = Stopwatch.StartNew();
        change();
        // The limit must exceed the time a directory takes to give up on a silent server, or the
        // death measurement ends in the exception below. Spinning instead of sleeping keeps the
        // scheduler's wake-up delay out of the samples.
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (other.TakeNews() is { } news && shows(news))
            {
                return Task.FromResult(clock.Elapsed.TotalMilliseconds);
            }
            Thread.SpinWait(50);
        }
        throw new TimeoutException("the change never reached the other directory");
    }

    /// <summary>Ticks the directories every 50 ms on a thread of its own, as a room host does, until disposed.</summary>
    private static Ticker Ticking(params IRoomDirectory[] directories) => new(directories);

    private sealed class Ticker : IDisposable
    {
        private readonly Thread _thread;
        /// <summary>
        /// Written by the disposing thread and read by the ticking one; volatile makes the loop see
        /// the change.
        /// </summary>
        private volatile bool _stopping;

        public Ticker(IRoomDirectory[] directories)
        {
            _thread = new Thread(() =>
            {
                while (!_stopping)
                {
                    foreach (var directory in directories)
                    {
                        // Runs while the measuring thread calls Claim, Update, Release and
                        // TakeNews on the same directories, so they have to accept calls from two
                        // threads.
                        directory.Tick(new ServerLoad(0, 0, false));
                    }
                    Thread.Sleep(50);
                }
            })
            { IsBackground = true };
            _thread.Start();
        }

        public void Dispose()
        {
            _stopping = true;
            // Waits out a tick in progress, so no directory is ticked after Dispose returns.
            _thread.Join();
        }
    }

    private static DirectoryRoom Room(string name, byte players) =>
        new(name, "", players, 5, false, new Dictionary<string, NetValue> { ["map"] = NetValue.From("uid-probe"), ["name"] = NetValue.From(name) });

    private static void Report(string what, List<double> values)
    {
        // Sorts the caller's list in place, which the quantiles and the maximum rely on; needs at
        // least one value.
        values.Sort();
        // Takes the value at floor(q * count), capped at the last: of 200 samples, p90 is index
        // 180; of 3, it is index 2, the same as the maximum.
        double At(double q) => values[Math.Min(values.Count - 1, (int)Math.Floor(q * values.Count))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: median {At(0.5):F2}, p90 {At(0.9):F2}, max {values[^1]:F2} ({values.Count} samples)"));
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        // Accepts digits only: "--rounds 50" gives 50, while "--rounds -5" or a missing value
        // gives the fallback.
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : fallback;
    }

    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
