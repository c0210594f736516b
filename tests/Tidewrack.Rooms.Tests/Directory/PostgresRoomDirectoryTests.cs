/*
 * Runs two scenarios against a real PostgreSQL in which a server loses touch with the directory
 * and has to recover: its listening connection is cut, or its rows are deleted while it lives.
 * Each test calls StartAsync first, which creates the schema, then the bed that works on it, and
 * keeps both in fields so that DisposeAsync can take them down even after a failed assertion.
 */
namespace Tidewrack.Rooms.Tests.Directory;

/// <summary>The directory in PostgreSQL when the database misses something: a lost note, a server swept as dead.</summary>
public sealed class PostgresRoomDirectoryTests : IAsyncLifetime
{
    private TestPostgres? _database;
    private DirectoryBed? _bed;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // The bed goes first because it works on the schema that disposing the database drops.
        // Either field is still null if StartAsync stopped before setting it, as it does in a
        // skipped test.
        if (_bed is not null)
        {
            await _bed.DisposeAsync();
        }
        if (_database is not null)
        {
            await _database.DisposeAsync();
        }
    }

    private async Task<DirectoryBed> StartAsync()
    {
        _database = await TestPostgres.CreateAsync();
        // pg_stat_activity lists the connections of the whole PostgreSQL server, not of one
        // schema, so eight random hex digits keep this run's server ids apart from those of other
        // runs.
        _bed = await DirectoryBed.OnPostgresAsync(_database, idSuffix: "-" + Guid.NewGuid().ToString("N")[..8]);
        return _bed;
    }

    [SkippableFact]
    public async Task A_room_opened_while_a_servers_listening_connection_was_cut_is_listed_there_once_it_is_back()
    {
        var bed = await StartAsync();
        var watcher = bed.InLobby(bed.B, "watcher");
        // Counting is what kills: pg_terminate_backend runs for each matching row, so a count of 1
        // shows that exactly one backend was hit.
        var cut = await _database!.CountAsync(
            $"SELECT count(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE application_name = 'tidewrack rooms {bed.B.Address.Id}' AND query LIKE 'LISTEN%'");
        Assert.Equal(1, cut);
        await Task.Delay(200);

        var mira = bed.Connect(bed.A, "Mira");
        DirectoryBed.Create(mira, "raft");
        bed.Pump();
        Assert.True(mira.Client.IsMaster);
        Assert.True(bed.StepUntilOnWallClock(() => watcher.Client.RoomList.ContainsKey("raft")), "the room opened meanwhile never reached the other lobby");
        Assert.Contains(bed.DirectoryLog, line => line.Contains("stopped hearing of changes", StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task A_server_swept_as_dead_while_it_lives_puts_its_rooms_back_with_its_next_heartbeat()
    {
        var bed = await StartAsync();
        var mira = bed.Connect(bed.A, "Mira");
        DirectoryBed.Create(mira, "raft", "hunter22");
        var watcher = bed.InLobby(bed.B, "watcher");
        Assert.True(bed.StepUntil(() => watcher.Client.RoomList.ContainsKey("raft")));

        // What another server's sweep does to one whose heartbeats came too late.
        var id = bed.A.Address.Id;
        await _database!.ExecuteAsync($"DELETE FROM room_servers WHERE id = '{id}'; DELETE FROM room_directory WHERE server_id = '{id}'");
        // With the table empty here, the row found at the end must have been written anew.
        Assert.Equal(0, await _database.CountAsync("SELECT count(*) FROM room_directory"));

        Assert.True(bed.StepUntil(() => bed.DirectoryLog.Any(line => line.Contains("taken this server for dead", StringComparison.Ordinal)), 5), "the server did not notice");
        bed.Step(1.5);
        var rooms = await bed.ListedAsync();
        var listed = Assert.Single(rooms);
        Assert.Equal(("raft", id, true), (listed.Name, listed.ServerId, listed.HasPassword));
        Assert.True(watcher.Client.RoomList.ContainsKey("raft"));
        Assert.True(mira.Client.IsMaster);
    }
}
