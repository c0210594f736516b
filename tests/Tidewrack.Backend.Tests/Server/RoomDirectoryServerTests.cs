/*
 * Runs two dedicated servers on one PostgreSQL database and connects a room client to each. A room
 * opened on the first must appear in the second's lobby, and must leave it soon after the first is
 * killed. RoomClientAsync signs a player up, gets a ticket over HTTP and connects over UDP;
 * PollUntilAsync drives a client while waiting. Progress depends on real time, so the waits have
 * limits.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Tidewrack.Backend.Client;
using Tidewrack.Backend.Tests.Support;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Transport.Udp;
using Xunit.Abstractions;

namespace Tidewrack.Backend.Tests.Server;

/// <summary>Dedicated servers on one PostgreSQL, as child processes: one is killed, and its rooms leave the other's lobby.</summary>
public sealed partial class RoomDirectoryServerTests(ITestOutputHelper output)
{
    private const string GameVersion = "39.0";

    [SkippableFact(Timeout = 180_000)]
    public async Task A_killed_room_servers_rooms_leave_the_other_servers_lobby_within_seconds()
    {
        await using var database = await TestDatabase.CreateAsync(StoreKind.Postgres);
        // The servers have separate data folders but share the database and the ticket key file.
        var key = Path.Combine(database.Folder, "ticket-key.pem");
        using var doomed = await ServerProcess.StartAsync(Path.Combine(database.Folder, "one"), database.Database, "--ticket-key", key, "--room-public-address", "127.0.0.1");
        using var survivor = await ServerProcess.StartAsync(Path.Combine(database.Folder, "two"), database.Database, "--ticket-key", key, "--room-public-address", "127.0.0.1");
        var doomedPort = await RoomPortAsync(doomed);
        var survivorPort = await RoomPortAsync(survivor);

        using var mira = await RoomClientAsync(doomed.Address, doomedPort, "mira@example.org", "Mira");
        mira.Client.CreateRoom(new RoomOptions("Doomed Raft", 5, new Dictionary<string, NetValue> { ["map"] = NetValue.From("m") }, ["map"]));
        Assert.True(await PollUntilAsync(() => mira.Client.IsMaster, mira.Client), "the room did not open");

        using var olek = await RoomClientAsync(survivor.Address, survivorPort, "olek@example.org", "Olek");
        olek.Client.JoinLobby();
        // The room has to be seen here first. Otherwise its absence after the kill would prove
        // nothing.
        Assert.True(await PollUntilAsync(() => olek.Client.RoomList.ContainsKey("Doomed Raft"), olek.Client), "the other server does not list the room");

        doomed.KillHard();
        var clock = Stopwatch.StartNew();
        // The poll allows 30 seconds although the limit below is 15. A room that leaves after 20
        // seconds is thus still reported with its time before the range check fails.
        Assert.True(await PollUntilAsync(() => !olek.Client.RoomList.ContainsKey("Doomed Raft"), olek.Client, 30), "the dead server's room is still listed");
        output.WriteLine($"The killed server's room left the other lobby after {clock.Elapsed.TotalSeconds:F1} s.");
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 15);
        // The player on the surviving server must not lose the connection when the other server
        // dies.
        Assert.Equal(ClientState.Connected, olek.Client.State);
    }

    /// <summary>
    /// Waits for the start-up line that ends in the room port and reads it from there. A line
    /// without a port gives an empty group, and int.Parse then throws.
    /// </summary>
    private static async Task<int> RoomPortAsync(ServerProcess server)
    {
        var line = await server.LineWithAsync("shared directory as");
        return int.Parse(PortPattern().Match(line).Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static async Task<Connected> RoomClientAsync(Uri accounts, int port, string email, string name)
    {
        var service = new BackendClient(accounts);
        await service.CreateAccountAsync(email, "secret-pass", name);
        var ticket = await service.RequestRoomTicketAsync();
        var transport = new UdpClientTransport("127.0.0.1", port);
        var client = new RoomClient(transport);
        client.Connect(GameVersion, ticket.Ticket);
        var connected = new Connected(service, transport, client);
        // The last close reason goes into the message, since a refused connection would otherwise
        // look like a plain timeout.
        Assert.True(await PollUntilAsync(() => client.State == ClientState.Connected, client), $"{name} did not connect: {client.LastCloseReason}");
        return connected;
    }

    /// <summary>Polls the client until the condition holds; the wall clock is the only clock of these processes.</summary>
    private static async Task<bool> PollUntilAsync(Func<bool> condition, RoomClient client, double seconds = 20)
    {
        var stop = Stopwatch.StartNew();
        while (stop.Elapsed.TotalSeconds < seconds)
        {
            // The condition is tested after each Poll, on the same thread. Only the client passed
            // in is polled, so other clients stand still during the wait. Running out of time
            // returns false, and the callers turn that into a failure with their own message.
            client.Poll();
            if (condition())
                return true;
            await Task.Delay(10);
        }
        return false;
    }

    [GeneratedRegex(@":(\d+)\s*$")]
    private static partial Regex PortPattern();

    /// <summary>
    /// Keeps together what one player needs, so that a single using releases it all. The client
    /// disconnects first, while its transport is still open.
    /// </summary>
    private sealed record Connected(BackendClient Service, UdpClientTransport Transport, RoomClient Client) : IDisposable
    {
        public void Dispose()
        {
            Client.Disconnect();
            Transport.Dispose();
            Service.Dispose();
        }
    }
}
