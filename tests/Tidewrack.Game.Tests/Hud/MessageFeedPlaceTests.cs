/*
 * Compares the screen rectangles of the feed's lines with those of panel titles and with the
 * window's edges. Each test sizes the window, attaches the player, opens a panel or none, and lets
 * ShowThreeLines fill the feed before it measures. The rectangles are read anew for each check,
 * because the feed moves when a panel opens or closes.
 */
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Tests.Support;

namespace Tidewrack.Game.Tests.Hud;

/// <summary>The feed's lines draw over the panels but never over an open panel's title, at every window size the HUD keeps.</summary>
public sealed class MessageFeedPlaceTests : IDisposable
{
    private readonly InventoryBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Inactive blocks are skipped, so only lines really on show are measured and the count of
    /// three can be exact.
    /// </summary>
    private List<RectF> Lines() =>
    [
        .. _bed.Runtime.Objects.All
            .Where(o => o.Get<MessageBlock>() is { IsDestroyed: false } && o.ActiveInHierarchy)
            .Select(o => o.Get<UiRect>()!.ScreenRect),
    ];

    private void ShowThreeLines()
    {
        var feed = MessageFeedState.Of(_bed.Runtime);
        _bed.Act(() =>
        {
            feed.Add("Wait until the item is made.");
            feed.Add("Wait until the item is made.");
            feed.Add("Wait until the item is made.");
        });
        // The texts come out one after another, so the wait must last until the third is up and
        // end before the first has faded.
        for (var i = 0; i < 240; i++)
        {
            _bed.Step();
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Theory]
    [InlineData(1280, 720, "Inventory")]
    [InlineData(1280, 720, "Crafting")]
    [InlineData(1280, 720, "Reward")]
    [InlineData(1280, 720, "Chat")]
    [InlineData(1280, 720, "Settings")]
    [InlineData(1280, 720, "Admin")]
    [InlineData(1280, 720, "Death")]
    [InlineData(960, 540, "Inventory")]
    [InlineData(960, 540, "Crafting")]
    [InlineData(960, 540, "Reward")]
    [InlineData(960, 540, "Chat")]
    [InlineData(960, 540, "Settings")]
    [InlineData(960, 540, "Admin")]
    [InlineData(960, 540, "Death")]
    public void Feed_lines_shown_while_a_panel_is_open_stay_off_its_title_and_inside_the_window(int width, int height, string panel)
    {
        _bed.Runtime.Screen.Resize(width, height);
        _bed.Attach();
        _bed.Act(() =>
        {
            // Admin and Death have calls of their own; the other names must match a HudPanel
            // value, or Parse throws.
            switch (panel)
            {
                case "Admin":
                    _bed.Ui.ShowAdminMenu(true);
                    break;
                case "Death":
                    _bed.Ui.DeathDialog(true);
                    break;
                default:
                    _bed.Ui.Toggle(Enum.Parse<HudPanel>(panel));
                    break;
            }
        });
        ShowThreeLines();

        var titles = _bed.Runtime.Objects.All
            .Where(o => o.ActiveInHierarchy && o.Name is "Title" or "Header" && o.Get<UiText>() is { Text.Length: > 0 })
            .Select(o => o.Get<UiRect>()!.ScreenRect)
            .ToList();
        var lines = Lines();
        // Without a title to compare, the overlap check below would pass without testing anything.
        Assert.NotEmpty(titles);
        Assert.Equal(3, lines.Count);
        foreach (var line in lines)
        {
            Assert.DoesNotContain(titles, t => Overlap(t, line));
            // The upper limit keeps the line's bottom edge in the window, as Y + Height may not
            // exceed the window's height.
            Assert.InRange(line.Y, 0f, height - line.Height);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    public void With_no_panel_open_the_feed_stays_at_the_top_and_comes_back_there_when_the_panel_closes(int width, int height)
    {
        _bed.Runtime.Screen.Resize(width, height);
        _bed.Attach();
        // Distances are given for a window 720 high and scaled: at 540 the unit is 0.75, so 70
        // becomes 52.5 and 140 becomes 105.
        var unit = height / 720f;
        ShowThreeLines();
        Assert.Equal(70f * unit, Lines().Min(l => l.Y), 1);

        _bed.Act(_bed.Ui.ShowCrafting);
        ShowThreeLines();
        Assert.True(Lines().Min(l => l.Y) > 140f * unit);

        // The same call closes the panel it opened, so the topmost line has to return to its first
        // place.
        _bed.Act(_bed.Ui.ShowCrafting);
        ShowThreeLines();
        Assert.Equal(70f * unit, Lines().Min(l => l.Y), 1);
    }
}
