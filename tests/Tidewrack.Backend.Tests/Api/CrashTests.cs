/*
 * Kills a server process while writers are storing large records, then starts it again on the same
 * database and checks that each record reads back whole. Each writer has its own slot and its own
 * element of a shared array, where it notes the last version the server confirmed. The array is
 * read only after the writers have ended, and its numbers limit which versions may be found after
 * the restart.
 */
using System.Text.Json;
using Tidewrack.Backend.Client;
using Tidewrack.Backend.Tests.Support;

namespace Tidewrack.Backend.Tests.Api;

public sealed class CrashTests
{
    private const int Slots = 4;
    private const int RecordBytes = 50 * 1024;

    private static string Slot(string uid, int slot) => $"players/{uid}/slot{slot}";

    /// <summary>
    /// The text depends on the version alone, so a reader can rebuild it and compare it in full.
    /// Version 27 gives a pad of 'b' (27 % 26 is 1) and a check of 189 behind the pad, so a record
    /// cut short or mixed from two versions cannot match.
    /// </summary>
    private static string Record(int version) =>
        JsonSerializer.Serialize(new { version, pad = new string((char)('a' + version % 26), RecordBytes), check = version * 7 });

    [SkippableTheory(Timeout = 120_000)]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task A_server_killed_during_world_writes_comes_back_with_every_record_whole_old_or_new(StoreKind kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        string uid;
        var acknowledged = new int[Slots];
        using (var server = await ServerProcess.StartAsync(database.Folder, database.Database))
        {
            using var client = new BackendClient(server.Address);
            await client.CreateAccountAsync("crash@example.org", "secret-pass", "Crash");
            uid = client.UserId!;
            for (var s = 0; s < Slots; s++)
                await client.SetRawJsonAsync(Slot(uid, s), Record(0));

            using var stop = new CancellationTokenSource();
            var writers = Enumerable.Range(0, Slots).Select(s => Task.Run(async () =>
            {
                for (var v = 1; !stop.IsCancellationRequested; v++)
                {
                    try
                    {
                        await client.SetRawJsonAsync(Slot(uid, s), Record(v));
                        // Noted only once the call has returned, so a write cut off by the kill
                        // may be stored without being counted here.
                        acknowledged[s] = v;
                    }
                    catch (BackendException)
                    {
                        return;
                    }
                }
            })).ToArray();
            await Task.Delay(TimeSpan.FromSeconds(1.5));
            server.KillHard();
            // A call to the dead server ends a writer through BackendException; the cancelled
            // token ends one that stands between two calls.
            await stop.CancelAsync();
            await Task.WhenAll(writers).WaitAsync(TimeSpan.FromSeconds(30));
        }
        Assert.All(acknowledged, v => Assert.True(v > 0, "No write was acknowledged before the kill."));

        using var again = await ServerProcess.StartAsync(database.Folder, database.Database);
        using var reader = new BackendClient(again.Address);
        await reader.SignInAsync("crash@example.org", "secret-pass");
        for (var s = 0; s < Slots; s++)
        {
            var raw = await reader.GetRawJsonAsync(Slot(uid, s));
            Assert.NotNull(raw);
            using var json = JsonDocument.Parse(raw);
            var version = json.RootElement.GetProperty("version").GetInt32();
            // A writer has one version under way at a time. With 41 acknowledged, 42 may have been
            // stored before its answer was lost, so both pass; 40 would mean a confirmed write was
            // lost.
            Assert.InRange(version, acknowledged[s], acknowledged[s] + 1);
            Assert.Equal(Record(version), raw);
        }
    }
}
