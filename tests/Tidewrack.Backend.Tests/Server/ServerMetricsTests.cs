/*
 * Starts the dedicated server as a child process on a fresh SQLite database, reads its metrics
 * page over HTTP and checks that idle room figures appear beside the HTTP request counter.
 */
using Tidewrack.Backend.Tests.Support;

namespace Tidewrack.Backend.Tests.Server;

public sealed class ServerMetricsTests
{
    [SkippableFact(Timeout = 120_000)]
    public async Task The_dedicated_server_shows_the_room_servers_figures_beside_the_account_services()
    {
        // Disposal runs in reverse order, so the server process has ended before the database is
        // disposed.
        await using var database = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        using var server = await ServerProcess.StartAsync(database.Folder, database.Database);
        using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(20) };

        var text = await http.GetStringAsync("metrics");

        foreach (var name in new[] { "tidewrack_rooms 0", "tidewrack_room_players 0", "tidewrack_room_shed_peers_total 0", "tidewrack_listeners 0", "http_requests_received_total" })
            Assert.Contains(name, text, StringComparison.Ordinal);
    }
}
