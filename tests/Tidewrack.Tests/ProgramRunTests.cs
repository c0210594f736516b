using Tidewrack.Tests.Support;

namespace Tidewrack.Tests;

public sealed class ProgramRunTests
{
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
    public async Task The_screenshot_shows_sky_above_sea_the_raft_block_and_the_text()
    {
        using var game = new GameProcess();
        var file = Path.Combine(game.Root, "shots", "game.png");
        var (code, _, errors) = await game.RunAsync(["--screenshot", file, "--after", "2"]);

        Assert.True(code == 0, errors);
        var png = PngImage.Read(file);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // Sky above the horizon, between the panel and the button: mostly light blue (a few clouds may drift by).
        var sky = png.Average(520, 0, 560, 120);
        var blue = png.Count(520, 0, 560, 120, p => p.B > 150 && p.B > p.R + 25);
        Assert.True(blue > 560 * 120 / 2, $"sky {sky}, {blue} blue pixels");

        // Sea along the bottom: blue or blue-green, darker than the sky.
        var sea = png.Average(0, 640, 1280, 80);
        Assert.True(sea.B > sea.R + 25 && sea.B < sky.B, $"sea {sea}");

        // The block at the origin: warm wood in the middle of the picture.
        Assert.True(png.Count(440, 280, 400, 180, p => p.R > p.B + 40 && p.R > 90) > 1500, "no wood in the middle");

        // Text on the panel in the top left corner: many near-white pixels on a dark background.
        Assert.True(png.Count(20, 20, 470, 140, p => p.R > 215 && p.G > 215 && p.B > 200) > 800, "no text in the panel");
    }
}
