/*
 * Runs the server as a child process, types operator commands into it and waits for the lines it
 * answers with. A client first stores an account and a map, so that the backup has something to
 * carry.
 */
using Tidewrack.Backend.Storage;
using Tidewrack.Backend.Tests.Support;

namespace Tidewrack.Backend.Tests.Server;

public sealed class OperatorConsoleTests
{
    [SkippableFact(Timeout = 120_000)]
    public async Task The_operator_lists_rooms_is_told_of_a_room_that_is_not_there_and_backs_the_database_up_while_it_runs()
    {
        await using var database = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        using var server = await ServerProcess.StartAsync(database.Folder, database.Database);
        using var client = new Tidewrack.Backend.Client.BackendClient(server.Address);
        await client.CreateAccountAsync("keeper@example.org", "secret-pass", "Keeper");
        await client.SetRawJsonAsync($"players/{client.UserId}/map", """{"name":"Raft"}""");
        var backup = Path.Combine(database.Folder, "backup.db");

        await server.TypeAsync("rooms");
        Assert.Equal("No rooms are open.", await server.LineWithAsync("No rooms"));
        await server.TypeAsync("close Nowhere");
        Assert.Equal("There is no room 'Nowhere'.", await server.LineWithAsync("Nowhere"));
        await server.TypeAsync("backup " + backup);
        // The answer must arrive before the file is opened: it tells that the backup is finished.
        Assert.Contains("1 accounts", await server.LineWithAsync("Backed up"), StringComparison.Ordinal);

        // Opens the backup, not the live database. The value was written at the inner path map, so
        // the whole document comes back with it under that key.
        await using var copy = new SqliteStore(backup);
        Assert.Equal("""{"map":{"name":"Raft"}}""", await copy.ReadDocumentAsync($"players/{client.UserId}"));
    }
}
