/*
 * Tests timed changes to panels: fades, moves, scales and the UiPanelAnimation that opens and
 * closes a panel. A test starts a tween, lets the harness run game time in frames, and compares
 * the value part way and at the end. End values are mostly compared without a tolerance, so a
 * tween has to land on its target and not merely near it.
 */
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.UI;

namespace Tidewrack.Engine.Tests.UI;

public sealed class TweenTests
{
    [Fact]
    public void A_tween_reaches_its_end_value_at_its_duration_of_game_time()
    {
        using var ui = new UiHarness();
        var panel = Ui.Panel(ui.Canvas, "panel", UiPlace.Centre(200, 200));
        var completed = 0;
        panel.FadeTo(0f, 0.5f, UiEase.Linear).OnComplete(() => completed++);
        var group = panel.Object.Get<UiGroup>()!;

        ui.Wait(0.25);
        Assert.Equal(0.5f, group.Alpha, 0.001f);
        Assert.Equal(0, completed);

        ui.Wait(0.25);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1, completed);

        // Time past the end must not call the callback again, and a panel faded to 0 must draw no
        // rectangle.
        ui.Wait(1);
        Assert.Equal(1, completed);
        Assert.DoesNotContain(ui.Commands, c => c.Kind == UiDrawKind.Rect);
    }

    [Theory]
    [InlineData(UiEase.Linear)]
    [InlineData(UiEase.OutQuad)]
    [InlineData(UiEase.InOutCubic)]
    [InlineData(UiEase.OutBack)]
    public void Every_ease_starts_at_the_start_and_ends_at_the_end(UiEase ease)
    {
        // Only the two ends are fixed; nothing is asked of the values between them.
        Assert.Equal(0f, UiEasing.Apply(ease, 0f), 0.0001f);
        Assert.Equal(1f, UiEasing.Apply(ease, 1f), 0.0001f);
    }

    [Fact]
    public void Moves_and_scales_end_exactly_and_a_new_tween_of_the_same_kind_replaces_the_old()
    {
        using var ui = new UiHarness();
        var panel = Ui.Panel(ui.Canvas, "panel", UiPlace.Centre(200, 200));
        var first = panel.MoveTo(new Vector2(100, 0), 1f);
        var firstDone = false;
        first.OnComplete(() => firstDone = true);
        panel.ScaleTo(2f, 0.3f, UiEase.OutBack);

        ui.Wait(0.5);
        // The first move is half way through its second when this one replaces it. The scale, a
        // different kind, is left alone and keeps its end value.
        var second = panel.MoveTo(new Vector2(0, -50), 0.2f);
        ui.Wait(0.2);

        Assert.True(first.WasStopped);
        // A tween that is replaced counts as stopped, so its completion callback must not run.
        Assert.False(firstDone);
        Assert.True(second.IsDone);
        Assert.Equal(new Vector2(0, -50), panel.Rect.AnchoredPosition);
        Assert.Equal(new Vector2(2f), panel.Rect.Scale);
    }

    [Fact]
    public void A_panel_animation_opens_from_hidden_and_closes_to_inactive()
    {
        using var ui = new UiHarness();
        var panel = Ui.Panel(ui.Canvas, "inventory", UiPlace.Centre(400, 300, 0, 20));
        var animation = panel.Object.Add(new UiPanelAnimation { Motion = UiPanelMotion.Fade | UiPanelMotion.Scale | UiPanelMotion.Slide, Duration = 0.3f });
        panel.Object.SetActive(false);
        var hidden = 0;
        animation.Hidden.Add(() => hidden++);

        animation.Show();
        Assert.True(panel.Object.ActiveSelf);
        Assert.Equal(0f, panel.Object.Get<UiGroup>()!.Alpha);
        // Show sets the starting state at once, before a frame runs: transparent, and 80 below the
        // resting place at 20.
        Assert.Equal(new Vector2(0, 100), panel.Rect.AnchoredPosition);
        ui.Wait(0.3);
        Assert.Equal(1f, panel.Object.Get<UiGroup>()!.Alpha);
        Assert.Equal(Vector2.One, panel.Rect.Scale);
        Assert.Equal(new Vector2(0, 20), panel.Rect.AnchoredPosition);

        animation.Hide();
        ui.Wait(0.15);
        // Half way through closing the panel must still be active, or the rest of the motion could
        // not be seen.
        Assert.True(panel.Object.ActiveSelf);
        ui.Wait(0.15);
        Assert.False(panel.Object.ActiveSelf);
        Assert.Equal(1, hidden);

        animation.Show();
        ui.Wait(0.3);
        // A second opening has to end at 20 again, not at a place left over from the slide out.
        Assert.Equal(new Vector2(0, 20), panel.Rect.AnchoredPosition);
    }
}
