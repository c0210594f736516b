/*
 * Runs the message feed in frames of a sixtieth of a second and checks its pace, order, line
 * limit, fading and look. Start builds the feed, Append queues texts within one entered runtime,
 * and RunFor advances the clock and logs each line in _shown at the frame where it first appears.
 * The tests compare that log, or the living lines from Lines, with the expected times. Start has
 * to come before RunFor, since _feed is null until then, and before Append if the texts are to be
 * kept.
 */
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Scene;

namespace Tidewrack.Game.Tests.Hud;

public sealed class MessageArrayTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;
    private readonly GameRuntime _runtime = new(new RuntimeOptions { LogToStandardError = false });
    private readonly List<(double Time, string Text)> _shown = [];
    /// <summary>
    /// Remembers the lines already logged, so one that stays for many frames enters _shown once,
    /// with its first time.
    /// </summary>
    private readonly HashSet<MessageBlock> _seen = [];
    private MessageArray _feed = null!;

    public void Dispose() => _runtime.Dispose();

    [Fact]
    public void Five_texts_of_one_frame_are_shown_just_over_a_second_and_a_half_apart_with_three_lines_at_most()
    {
        Start();
        Append("Log +1", "Rope +1", "Wood +2", "Scrap +1", "Leaves +3");

        var most = 0;
        // The fifth text comes after four gaps of about 1.5 s, a little past 6 s, so 8 s covers
        // them all.
        RunFor(8, () => most = Math.Max(most, Lines().Count));

        Assert.Equal(["Log +1", "Rope +1", "Wood +2", "Scrap +1", "Leaves +3"], _shown.Select(s => s.Text));
        Assert.Equal(Frame, _shown[0].Time, 6);
        foreach (var (before, after) in _shown.Zip(_shown.Skip(1)))
        {
            // The feed can act only on a frame, so a gap may overrun 1.5 s by up to two frames, to
            // about 1.533 s.
            Assert.InRange(after.Time - before.Time, 1.5, 1.5 + (2 * Frame));
        }

        Assert.Equal(3, most);
    }

    [Fact]
    public void The_first_line_goes_when_the_fourth_comes_and_older_lines_move_down()
    {
        Start();
        Append("a", "b", "c", "d");
        // The third line is due just after 3 s and the fourth about 1.5 s later, so this stops
        // between them.
        RunFor(3.1);
        var lines = Lines();
        Assert.Equal(["a", "b", "c"], lines.Select(l => l.message));
        Assert.True(Y(lines[0]) > Y(lines[1]) && Y(lines[1]) > Y(lines[2]), "older lines sit lower");

        RunFor(1.5);

        Assert.Equal(["b", "c", "d"], Lines().Select(l => l.message));
    }

    [Fact]
    public void An_empty_text_is_skipped_and_a_text_appended_while_idle_shows_at_the_next_update()
    {
        Start();
        Append(string.Empty, "first");
        RunFor(1.6);
        Assert.Equal(["first"], _shown.Select(s => s.Text));

        // Ten seconds drain the queue and leave the feed idle, so "later" must show in the very
        // next frame and not wait out a 1.5 s gap.
        RunFor(10);
        Assert.Empty(_runtime.Statics.Get<MessageFeedState>().message);
        using (_runtime.Enter())
        {
            MessageArray.Add("later");
        }

        var before = _runtime.Clock.Time;
        RunFor(Frame);

        Assert.Equal(["first", "later"], _shown.Select(s => s.Text));
        Assert.Equal(before + Frame, _shown[1].Time, 6);
    }

    [Fact]
    public void With_one_line_each_new_text_replaces_the_last_at_once()
    {
        Start(blockCount: 1);
        Append("a", "b", "c");

        // By 1.6 s the second text is due. "a" would have faded for five seconds, yet it has to
        // make room at once.
        RunFor(1.6);
        Assert.Equal(["b"], Lines().Select(l => l.message));
        RunFor(1.6);
        Assert.Equal(["c"], Lines().Select(l => l.message));
    }

    [Fact]
    public void A_line_fades_linearly_over_five_seconds_and_is_removed_just_after()
    {
        Start();
        Append("Log +1");
        RunFor(Frame);
        var line = Lines().Single();
        var text = line.Object.Get<UiText>()!;

        // Alpha falls as 1 - age / 5: about 0.5 after 2.5 s, about 0.02 after 4.9 s, and the line
        // is gone by 5.1 s.
        RunFor(2.5);
        Assert.Equal(0.5f, text.Colour.A, 1);
        RunFor(2.4);
        Assert.InRange(text.Colour.A, 0f, 0.03f);
        Assert.False(line.Object.IsDestroyed);
        RunFor(0.2);

        Assert.True(line.Object.IsDestroyed);
        Assert.Empty(Lines());
    }

    [Fact]
    public void A_line_keeps_the_look_of_the_template_its_shadow_included_so_it_reads_over_the_sky()
    {
        Start();
        var template = _feed.messageBlock!.Get<UiText>()!;
        // The template is changed before a line is made from it, so the line can only have these
        // values by copying them.
        template.ShadowOffset = new System.Numerics.Vector2(3f, 4f);
        template.RichText = false;
        template.FitHeight = true;
        Append("<b>Log</b> +1");
        RunFor(Frame * 2);

        var text = Lines().Single().Object.Get<UiText>()!;
        Assert.NotNull(template.Shadow);
        Assert.Equal((template.Shadow, template.ShadowOffset, false, true), (text.Shadow, text.ShadowOffset, text.RichText, text.FitHeight));
        // One line gives two text commands, the shadow first and the text over it. Alpha is
        // levelled before the colours are compared because the fade has already changed it.
        var drawn = UiSystem.Of(_runtime).DrawList.Commands.Where(c => c.Kind == Engine.Drawing.UiDrawKind.Text && c.Text == "<b>Log</b> +1").ToList();
        Assert.Equal(2, drawn.Count);
        Assert.Equal(template.Shadow!.Value.WithAlpha(0f), drawn[0].Colour.WithAlpha(0f));
    }

    [Fact]
    public void Texts_appended_before_the_feed_wakes_are_dropped_and_each_runtime_has_its_own_queue()
    {
        using var other = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        using (_runtime.Enter())
        {
            MessageArray.Add("too early");
        }

        Start();
        using (other.Enter())
        {
            MessageArray.Add("other peer");
        }

        RunFor(2);

        Assert.Empty(_shown);
        // No feed was started in the other runtime, so nothing takes its text out of the queue.
        Assert.Equal(["other peer"], other.Statics.Get<MessageFeedState>().message);
    }

    private void Start(int blockCount = 3)
    {
        using (_runtime.Enter())
        {
            var canvas = Engine.UI.Ui.Canvas(_runtime, "Hud");
            _feed = MessageFeed.Create(canvas);
            _feed.blockCount = blockCount;
            // The slots are kept as many as the lines allowed, as blockCount may differ from the
            // usual 3.
            _feed.tmp = new SceneObject?[blockCount];
        }
    }

    private void Append(params string[] texts)
    {
        using (_runtime.Enter())
        {
            foreach (var t in texts)
            {
                MessageArray.message.Add(t);
            }
        }
    }

    private void RunFor(double seconds, Action? eachFrame = null)
    {
        // The small margin stops rounding in the summed t from adding a sliver of a frame at the
        // end, and the last frame is cut so that the steps add up to the seconds asked for.
        for (var t = 0.0; t < seconds - 1e-9; t += Frame)
        {
            _runtime.RunFrame(Math.Min(Frame, seconds - t));
            foreach (var line in Lines())
            {
                if (_seen.Add(line))
                {
                    _shown.Add((_runtime.Clock.Time, line.message));
                }
            }

            eachFrame?.Invoke();
        }
    }

    /// <summary>
    /// Leaves out the template, which also sits under the feed, and destroyed lines. The largest Y
    /// comes first, which is the oldest line: "a", "b", "c".
    /// </summary>
    private List<MessageBlock> Lines() =>
        [.. _feed.Object.GetAllInChildren<MessageBlock>().Where(b => b.Object != _feed.messageBlock && !b.Object.IsDestroyed).OrderByDescending(Y)];

    private static float Y(MessageBlock line) => line.Object.Get<UiRect>()!.AnchoredPosition.Y;
}
