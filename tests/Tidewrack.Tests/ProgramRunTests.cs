using Tidewrack.Tests.Support;

namespace Tidewrack.Tests;

public sealed class ProgramRunTests
{
    /// <summary>Seconds of real time a run may take before it is stopped as hung: a busy machine is slow, not stuck.</summary>
    private const int SafetyStop = 240;

    [Fact]
    public async Task Starting_in_the_game_scene_takes_the_whole_road_there_by_itself_without_a_display()
    {
        using var game = new GameProcess();
        // The time counts from the game's world being built; the process limit is only a safety stop.
        var (code, output, errors) = await game.RunAsync(["--headless", "--scene", "game", "--after", "3"], withDisplay: false, timeoutSeconds: SafetyStop);

        Assert.True(code == 0, errors);
        var log = output + errors;
        Assert.Contains("Quick play: signing in with this device.", log, StringComparison.Ordinal);
        Assert.Contains("Created room:", log, StringComparison.Ordinal);
        Assert.Contains("Quick play: in the game.", log, StringComparison.Ordinal);
        Assert.DoesNotContain("error:", log, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_second_game_signs_in_with_its_own_device_on_the_first_ones_services_and_joins_its_room_by_name()
    {
        using var first = new GameProcess();
        using var host = first.Start(["--headless", "--scene", "game", "--after", "600"], withDisplay: false);
        var accounts = await host.WaitForAsync(@"Accounts at (\S+)", SafetyStop);
        var roomPort = await host.WaitForAsync(@"Rooms at [^\s:]+:(\d+) \(UDP\)", SafetyStop);
        var room = await host.WaitForAsync(@"Created room: (.+) Max Players", SafetyStop);
        var hostAccount = await host.WaitForAsync(@"Account (\w+) registered for a device key");

        using var second = new GameProcess();
        var (code, output, errors) = await second.RunAsync(
            ["--headless", "--server", accounts, "--room-port", roomPort, "--join", room, "--after", "3"], withDisplay: false, timeoutSeconds: SafetyStop);

        Assert.True(code == 0, errors);
        var log = output + errors;
        Assert.Contains($"Quick play: joining the room '{room}' (1 of 5 aboard).", log, StringComparison.Ordinal);
        Assert.Contains("Quick play: in the game.", log, StringComparison.Ordinal);
        Assert.DoesNotContain("Created room:", log, StringComparison.Ordinal);
        Assert.DoesNotContain("error:", log, StringComparison.Ordinal);

        // The first game registered the second device as an account of its own and saw that player come aboard.
        var guestAccount = await host.WaitForAsync($@"Account (?!{hostAccount})(\w+) registered for a device key");
        Assert.NotEqual(hostAccount, guestAccount);
        await host.WaitForAsync(@"^\[game\] .+ joined the room\.$");
        Assert.DoesNotContain("error:", host.Log, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_headless_game_runs_without_any_display_and_logs_to_its_data_folder()
    {
        using var game = new GameProcess();
        var (code, _, errors) = await game.RunAsync(["--headless", "--scene", "game", "--after", "1"], withDisplay: false);

        Assert.True(code == 0, errors);
        var log = Path.Combine(game.DataHome, "tidewrack", "logs", "tidewrack.log");
        Assert.True(File.Exists(log));
        Assert.True(Directory.Exists(Path.Combine(game.ConfigHome, "tidewrack")));
    }

    [Fact]
    public async Task An_unknown_scene_is_refused_and_the_known_ones_are_named()
    {
        using var game = new GameProcess();
        var (code, _, errors) = await game.RunAsync(["--headless", "--scene", "harbour", "--after", "1"], withDisplay: false);

        Assert.Equal(2, code);
        Assert.Contains("harbour", errors, StringComparison.Ordinal);
        Assert.Contains("authorization", errors, StringComparison.Ordinal);
        Assert.Contains("lobby", errors, StringComparison.Ordinal);
        Assert.Contains("game", errors, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_bad_option_is_refused_with_the_usage()
    {
        using var game = new GameProcess();
        var (code, _, errors) = await game.RunAsync(["--after", "soon"], withDisplay: false);

        Assert.Equal(2, code);
        Assert.Contains("--after", errors, StringComparison.Ordinal);
        Assert.Contains("Usage", errors, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Without_a_display_the_window_is_refused_with_a_way_out()
    {
        using var game = new GameProcess();
        var (code, _, errors) = await game.RunAsync(["--scene", "game", "--after", "1"], withDisplay: false);

        Assert.Equal(1, code);
        Assert.Contains("--headless", errors, StringComparison.Ordinal);
    }

    [DisplayFact]
    public async Task The_screenshot_signs_in_by_itself_and_shows_a_new_player_on_the_raft_on_the_sea_under_the_sky_with_the_hud()
    {
        using var game = new GameProcess();
        var file = Path.Combine(game.Root, "shots", "game.png");
        var (code, output, errors) = await game.RunAsync(["--screenshot", file, "--after", "2"]);

        Assert.True(code == 0, errors);
        Assert.Contains("Quick play: in the game.", output + errors, StringComparison.Ordinal);
        var png = PngImage.Read(file);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // Sky above the horizon: mostly light blue (a few clouds may drift by).
        var sky = png.Average(400, 60, 560, 120);
        var blue = png.Count(400, 60, 560, 120, p => p.B > 150 && p.B > p.R + 25);
        Assert.True(blue > 560 * 120 / 2, $"sky {sky}, {blue} blue pixels");

        // Sea beside the player, under the horizon: blue or blue-green, darker than the sky.
        var sea = png.Average(880, 400, 180, 70);
        Assert.True(sea.B > sea.R + 25 && sea.B < sky.B, $"sea {sea}");

        // A new player stands on the starter raft: warm wood along the bottom, left of the quick bar.
        Assert.True(png.Count(240, 640, 210, 80, p => p.R > p.B + 40 && p.R > 90) > 1500, "no deck under the player");

        // The survival bars in the top left: the full health bar is red.
        Assert.True(png.Count(60, 26, 180, 10, p => p.R > 180 && p.G < 110 && p.B < 110) > 1200, "no health bar");

        // The leave button's label in the top right: near-white pixels on its dark face.
        Assert.True(png.Count(1076, 24, 180, 52, p => p.R > 215 && p.G > 215 && p.B > 200) > 60, "no text on the button");
    }
}
