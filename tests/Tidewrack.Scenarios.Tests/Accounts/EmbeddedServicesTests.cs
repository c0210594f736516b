/*
 * Checks the two ways a game gets its account service. Without a server option it hosts one
 * itself, and the first test follows that path through: start the services, sign up, request a
 * room ticket, then verify the ticket with nothing but the public key of the embedded service.
 * With an option, the text is parsed into a service address or refused, and no service is started.
 * Every test case works in a temp folder of its own, named by a new GUID and deleted on disposal.
 */
using Tidewrack.Engine.Core;
using Tidewrack.Rooms.Tickets;
using Tidewrack.Services;

namespace Tidewrack.Scenarios.Tests.Accounts;

public sealed class EmbeddedServicesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidewrack-scenarios", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled SQLite connections keep the database file open after they are closed, and an open
        // file can make the recursive delete below fail on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // The address tests never start a service, so the folder may not exist, and
        // Directory.Delete throws on a missing one.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task Without_a_server_the_game_hosts_the_service_on_loopback_and_its_tickets_pass_the_room_check()
    {
        using var runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        // Declared after the runtime, so it is disposed before it: the services never outlive the
        // runtime they were started on.
        await using var services = await AccountServices.StartAsync(runtime, _folder, server: null, listenEverywhere: false);
        Assert.NotNull(services.Embedded);
        Assert.Equal("127.0.0.1", services.ServiceAddress.Host);
        Assert.True(runtime.Statics.TryGet<Tidewrack.Game.Platform.AccountPlatform>(out var platform));
        Assert.Same(services.Platform, platform);

        var client = services.Platform.Service;
        Assert.True((await client.CheckHealthAsync()).IsCompatible);
        await client.CreateAccountAsync("host@example.org", "secret-pass", "Host");
        var ticket = await client.RequestRoomTicketAsync();

        using var key = services.Embedded.CreateTicketPublicKey();
        var check = new RoomTicketVerifier(key, TimeProvider.System).Verify(ticket.Ticket);
        Assert.True(check.IsValid, check.Refusal.ToString());
        Assert.Equal(("Host", client.UserId), (check.Identity!.DisplayName, check.Identity.AccountId));
        // The length stays the same and only the last three characters are replaced, so the
        // refusal comes from the content of the ticket and not from a missing part.
        Assert.False(new RoomTicketVerifier(key, TimeProvider.System).Verify(ticket.Ticket[..^3] + "abc").IsValid);
    }

    [Theory]
    [InlineData("raft.example.org", "http://raft.example.org:7350/")]
    [InlineData("raft.example.org:9000", "http://raft.example.org:9000/")]
    [InlineData("192.168.1.20", "http://192.168.1.20:7350/")]
    [InlineData("[::1]:7400", "http://[::1]:7400/")]
    [InlineData("https://raft.example.org", "https://raft.example.org/")]
    public void A_server_option_names_the_service_address(string option, string expected) =>
        Assert.Equal(expected, AccountServices.ParseServer(option).ToString());

    /// <summary>
    /// One case for each refusal: a port that is no number, a path after the host, and user info
    /// before it.
    /// </summary>
    [Theory]
    [InlineData("raft.example.org:seventy")]
    [InlineData("raft.example.org/path")]
    [InlineData("user@raft.example.org")]
    public void A_malformed_server_option_is_refused(string option) =>
        Assert.Throws<ArgumentException>(() => AccountServices.ParseServer(option));
}
