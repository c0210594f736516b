/*
 * Pins down how ServerOptions.Parse turns a command line and an environment lookup into settings.
 * Each test passes the lookup as a delegate, so nothing depends on the real environment of the
 * machine. The tests cover the defaults, the SMTP and proxy settings, the derived room address and
 * the command lines that must be refused.
 */
using Tidewrack.Server;

namespace Tidewrack.Backend.Tests.Server;

public sealed class ServerOptionsTests
{
    [Fact]
    public void Without_options_the_server_listens_on_port_7350_on_all_interfaces_with_mail_to_the_outbox()
    {
        var options = ServerOptions.Parse([], _ => null);
        Assert.Equal(["http://0.0.0.0:7350"], options.Urls);
        Assert.Null(options.Smtp);
        Assert.Null(options.Database);
    }

    [Fact]
    public void Smtp_settings_take_the_password_from_the_environment_and_never_from_the_command_line()
    {
        // One --urls value holds several addresses separated by semicolons. The lookup answers
        // only to the password variable's name, so "from-env" can reach the options by that route
        // alone.
        var options = ServerOptions.Parse(
            ["--urls", "http://127.0.0.1:9000;http://[::1]:9000", "--database", "postgres:Host=db", "--smtp-host", "mail.example.org",
             "--smtp-port", "465", "--smtp-security", "ssl", "--smtp-user", "bot", "--smtp-from", "Tidewrack <bot@example.org>"],
            name => name == ServerOptions.SmtpPasswordVariable ? "from-env" : null);
        Assert.Equal(["http://127.0.0.1:9000", "http://[::1]:9000"], options.Urls);
        Assert.Equal("postgres:Host=db", options.Database);
        Assert.Equal(("mail.example.org", 465, "ssl", "bot", "from-env"), (options.Smtp!.Host, options.Smtp.Port, options.Smtp.Security, options.Smtp.UserName, options.Smtp.Password));
    }

    [Fact]
    public void Proxies_to_trust_and_the_pool_size_are_taken_from_the_command_line()
    {
        // Repeating --trusted-proxy adds to the list and keeps the order, and an entry may be a
        // single address or a network range.
        var options = ServerOptions.Parse(["--trusted-proxy", "10.0.0.5", "--trusted-proxy", "192.168.0.0/16", "--database-pool", "12", "--ticket-key", "keys/tickets.pem"], _ => null);
        // The relative key path comes back absolute, resolved against the current directory.
        Assert.Equal(Path.GetFullPath("keys/tickets.pem"), options.TicketKeyFile);
        Assert.Equal(["10.0.0.5", "192.168.0.0/16"], options.TrustedProxies);
        Assert.Equal(12, options.DatabasePoolSize);
        Assert.Empty(ServerOptions.Parse([], _ => null).TrustedProxies);
    }

    /// <summary>
    /// The first case carries its own port, 7400. The second names only a host, so the port is the
    /// room port, 7360. The third has no room address, so the host is cut from the public URL and
    /// the port is the one handed to RoomAddressFor.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--room-public-address", "rooms-2.example.org:7400" }, "rooms-2.example.org", 7400)]
    [InlineData(new[] { "--room-public-address", "10.0.0.7", "--room-port", "7360" }, "10.0.0.7", 7360)]
    [InlineData(new[] { "--public-url", "https://play.example.org/", "--room-port", "0" }, "play.example.org", 40123)]
    public void The_room_servers_public_address_is_as_given_else_the_public_urls_host_with_the_room_port(string[] args, string host, int port)
    {
        var options = ServerOptions.Parse(args, _ => null);
        // With --room-port 0 the options hold no real port, so the caller must pass the actual
        // one, here 40123.
        var address = options.RoomAddressFor("rooms-x", options.RoomPort == 0 ? 40123 : options.RoomPort);
        Assert.Equal(("rooms-x", host, port), (address.Id, address.Host, address.Port));
        Assert.True(options.RoomDirectory);
        Assert.False(ServerOptions.Parse(["--no-room-directory"], _ => null).RoomDirectory);
    }

    /// <summary>
    /// The refusals include a host name where an address is needed, a prefix of 99 bits when IPv4
    /// has 32, a port above 65535, an option without its value and a room address with a scheme or
    /// a path. The password option is refused even with a value.
    /// </summary>
    [Theory]
    [InlineData("--trusted-proxy", "proxy.example.org")]
    [InlineData("--trusted-proxy", "10.0.0.0/99")]
    [InlineData("--metrics-from", "monitor")]
    [InlineData("--database-pool", "0")]
    [InlineData("--bogus")]
    [InlineData("--urls")]
    [InlineData("--smtp-port", "seventy")]
    [InlineData("--smtp-security", "maybe")]
    [InlineData("--smtp-host", "mail.example.org")]
    [InlineData("--smtp-password", "secret")]
    [InlineData("--room-public-address", "rooms.example.org:99999")]
    [InlineData("--room-public-address", "udp://rooms.example.org")]
    [InlineData("--room-public-address", "rooms.example.org/path")]
    public void A_bad_command_line_is_refused_with_a_message(params string[] args)
    {
        var error = Assert.Throws<ArgumentException>(() => ServerOptions.Parse(args, _ => null));
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }
}
