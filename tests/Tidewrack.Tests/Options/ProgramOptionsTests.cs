/*
 * Pins down how the command line becomes program options: the defaults, each option's value, the
 * options that imply others, and the inputs that are refused. Parse returns the options with a
 * null error, or null with a reason, and the tests check both sides of that. The server address
 * has its own tests through TryParseServer.
 */
namespace Tidewrack.Tests.Options;

public sealed class ProgramOptionsTests
{
    [Fact]
    public void No_options_mean_a_window_with_vsync_and_the_services_hosted_here()
    {
        // The null-forgiving mark only quiets the compiler; if parsing failed, the test would stop
        // at the first property read.
        var o = ProgramOptions.Parse([], out var error)!;
        Assert.Null(error);
        Assert.False(o.Headless);
        Assert.True(o.VSync);
        Assert.Equal(60, o.FrameCap);
        Assert.False(o.NoSound);
        Assert.Null(o.Server);
        Assert.Null(o.ScreenshotPath);
        Assert.False(o.Debug);
        Assert.Equal((1280, 720), (o.Width, o.Height));
    }

    [Fact]
    public void Every_option_is_read()
    {
        // Many values here differ from the defaults, so an option that was read but not stored
        // would show. A frame cap of 0 is a valid value, unlike -5 or 5000 below.
        var o = ProgramOptions.Parse(
            ["--screenshot", "out.png", "--after", "2.5", "--scene", "game", "--server", "sea.example.org:9000", "--host", "--data", "/tmp/tw", "--no-vsync", "--fps-cap", "0", "--no-sound", "--frame-report", "--debug", "--time-of-day", "17.5", "--size", "800x600"],
            out var error)!;

        Assert.Null(error);
        Assert.Equal("out.png", o.ScreenshotPath);
        Assert.Equal(2.5, o.AfterSeconds);
        Assert.Equal("game", o.Scene);
        Assert.Equal("sea.example.org:9000", o.Server);
        Assert.Equal(("sea.example.org", 9000), (o.ServerHost, o.ServerPort));
        Assert.True(o.Host);
        Assert.Equal("/tmp/tw", o.DataFolder);
        Assert.False(o.VSync);
        Assert.Equal(0, o.FrameCap);
        Assert.True(o.NoSound);
        Assert.True(o.FrameReport);
        Assert.True(o.Debug);
        Assert.Equal(17.5f, o.TimeOfDay);
        Assert.Equal((800, 600), (o.Width, o.Height));
    }

    /// <summary>
    /// Only the second case names the scene; in the others it has to follow from --join alone.
    /// </summary>
    [Theory]
    [InlineData("--join", "Quick raft")]
    [InlineData("--scene", "game", "--join", "Quick raft")]
    [InlineData("--join", "Quick raft", "--server", "127.0.0.1:7000")]
    public void Joining_a_room_by_name_starts_in_the_game_scene(params string[] args)
    {
        var o = ProgramOptions.Parse(args, out var error)!;

        Assert.Null(error);
        Assert.Equal("Quick raft", o.JoinRoom);
        Assert.Equal("game", o.Scene);
    }

    [Fact]
    public void A_bot_plays_without_a_window_in_the_room_and_the_order_it_is_given()
    {
        // The plan mixes letter case and has a space after a comma, yet must give three activities
        // in the written order.
        var o = ProgramOptions.Parse(["--bot", "Ana", "--bots", "10", "--room", "Load", "--plan", "hook, Chat,leaveandreturn", "--server", "10.0.0.5"], out var error)!;

        Assert.Null(error);
        // No --headless was given: --bot implies it, and unlike --join it leaves the scene unset.
        Assert.True(o.Headless);
        Assert.Equal(("Ana", 10, "Load"), (o.BotName, o.BotCount, o.BotRoom));
        Assert.Equal([Game.Bots.BotActivity.Hook, Game.Bots.BotActivity.Chat, Game.Bots.BotActivity.LeaveAndReturn], o.BotPlan);
        Assert.Null(o.Scene);
    }

    /// <summary>
    /// Without a port, 7350 is taken. An IPv6 address needs brackets to carry a port: [::1]:7001
    /// splits into ::1 and 7001, while a bare ::1 is all host. A URL loses its scheme and trailing
    /// slash.
    /// </summary>
    [Theory]
    [InlineData("sea.example.org", "sea.example.org", 7350)]
    [InlineData("10.0.0.5:7000", "10.0.0.5", 7000)]
    [InlineData("[::1]:7001", "::1", 7001)]
    [InlineData("::1", "::1", 7350)]
    [InlineData("http://sea.example.org:8080/", "sea.example.org", 8080)]
    public void A_server_is_a_host_with_an_optional_port(string text, string host, int port)
    {
        Assert.True(ProgramOptions.TryParseServer(text, out var h, out var p));
        Assert.Equal((host, port), (h, p));
    }

    /// <summary>
    /// The cases cover missing values, values that do not parse or lie out of range (port 99999 is
    /// above 65535), unknown options, and options that clash, such as --headless with --screenshot
    /// or --join with the lobby scene. --bots and --room are refused without --bot.
    /// </summary>
    [Theory]
    [InlineData("--after", "soon")]
    [InlineData("--after", "-1")]
    [InlineData("--after")]
    [InlineData("--screenshot")]
    [InlineData("--scene")]
    [InlineData("--server", "host:99999")]
    [InlineData("--server", "host:")]
    [InlineData("--server", "[::1")]
    [InlineData("--data")]
    [InlineData("--size", "100x100")]
    [InlineData("--size", "wide")]
    [InlineData("--fullscreen")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--screenshot", "--after", "2")]
    [InlineData("--join")]
    [InlineData("--join", " ")]
    [InlineData("--fps-cap")]
    [InlineData("--fps-cap", "-5")]
    [InlineData("--fps-cap", "fast")]
    [InlineData("--fps-cap", "5000")]
    [InlineData("--time-of-day", "25")]
    [InlineData("--time-of-day", "dusk")]
    [InlineData("--time-of-day", "NaN")]
    [InlineData("--join", "Quick raft", "--scene", "lobby")]
    [InlineData("--bot")]
    [InlineData("--bot", "two words")]
    [InlineData("--bot", "Ana", "--bots", "0")]
    [InlineData("--bot", "Ana", "--plan", "walk,fly")]
    [InlineData("--bot", "Ana", "--screenshot", "x.png")]
    [InlineData("--bots", "5")]
    [InlineData("--room", "Raft")]
    public void A_bad_command_line_is_refused_with_a_reason(params string[] args)
    {
        // Both halves matter: no options come back, and the error has text to show the user.
        Assert.Null(ProgramOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
