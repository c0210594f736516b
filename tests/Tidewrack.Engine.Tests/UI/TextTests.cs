using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.UI;

namespace Tidewrack.Engine.Tests.UI;

public sealed class TextTests
{
    private static readonly ApproximateTextMeasurer Measurer = new();

    /// <summary>Runs written as "text|b|colour", b when bold, the colour as #rrggbb when set.</summary>
    private static string[] Describe(IEnumerable<UiTextRun> runs) =>
        runs.Select(r =>
        {
            // An empty colour means the run sets none, which is not the same as white:
            // "warm||#ff8000" is coloured, "plain||" is not.
            var colour = r.Colour is { } c ? $"#{c.ToBytes().R:x2}{c.ToBytes().G:x2}{c.ToBytes().B:x2}" : string.Empty;
            return $"{r.Text}|{(r.Bold ? "b" : string.Empty)}|{colour}";
        }).ToArray();

    /// <summary>
    /// Closing an inner colour brings back the outer one, bold and colour may close in either
    /// order, tag names ignore case, and a tag left open holds to the end of the text.
    /// </summary>
    [Theory]
    [InlineData("plain", new[] { "plain||" })]
    [InlineData("a <b>bold</b> c", new[] { "a ||", "bold|b|", " c||" })]
    [InlineData("<color=#ff8000>warm</color>", new[] { "warm||#ff8000" })]
    [InlineData("<color=red>r<b>rb</b></color>n", new[] { "r||#ff0000", "rb|b|#ff0000", "n||" })]
    [InlineData("<color=red>a<color=#00ff00>g</color>a</color>", new[] { "a||#ff0000", "g||#00ff00", "a||#ff0000" })]
    [InlineData("<B>upper</B>", new[] { "upper|b|" })]
    [InlineData("<b>left open", new[] { "left open|b|" })]
    [InlineData("<b><color=blue>x</b>y</color>", new[] { "x|b|#0000ff", "y||#0000ff" })]
    public void Rich_text_splits_into_styled_runs(string text, string[] expected)
    {
        Assert.Equal(expected, Describe(UiRichText.Parse(text)));
    }

    /// <summary>
    /// The input must come back as one unstyled run, character for character, so a tag that is
    /// unknown, unfinished, wrongly coloured or closes nothing loses no text.
    /// </summary>
    [Theory]
    [InlineData("5 < 6 and 7 > 3")]
    [InlineData("<i>slanted</i>")]
    [InlineData("</b>closing nothing")]
    [InlineData("<color=nonsense>x</color>")]
    [InlineData("<color=#12345>x")]
    [InlineData("<color=>x")]
    [InlineData("<b")]
    [InlineData("a <")]
    [InlineData("</color></b>")]
    public void A_bad_tag_is_shown_as_text(string text)
    {
        var runs = UiRichText.Parse(text);

        Assert.Equal([$"{text}||"], Describe(runs));
    }

    /// <summary>
    /// The typed text includes closing tags that could end the literal part early. The "!" after
    /// the coloured part shows that the style ends where the line ends it, whatever was typed.
    /// </summary>
    [Theory]
    [InlineData("<color=red>fake</color>")]
    [InlineData("<b>loud")]
    [InlineData("a</noparse><color=red>b")]
    [InlineData("</noparse></noparse>")]
    [InlineData("<noparse>x</noparse>")]
    [InlineData("")]
    public void Escaped_text_inside_a_styled_line_is_shown_exactly_as_typed_in_the_lines_style(string typed)
    {
        var runs = UiRichText.Parse("<color=#ffffff>" + UiRichText.Escape(typed) + "</color>!");

        Assert.Equal(typed + "!", string.Concat(runs.Select(r => r.Text)));
        // Typed text may come back as several runs, so the style is checked on all but the "!" and
        // the text on the runs joined together.
        Assert.All(runs.Where(r => r.Text != "!"), r => Assert.Equal(Colour.White, r.Colour));
        Assert.All(runs, r => Assert.False(r.Bold));
        Assert.Null(runs[^1].Colour);
    }

    [Fact]
    public void A_literal_part_left_open_runs_to_the_end_as_text()
    {
        // The literal text has the same style as the "a" before it, so the two come back as a
        // single run.
        Assert.Equal(["a<b>c||"], Describe(UiRichText.Parse("a<noparse><b>c")));
    }

    [Fact]
    public void Broken_tags_around_good_ones_keep_the_good_ones()
    {
        // Only the third "<" starts a tag. The two before it and the spare ">" after the close
        // stay as plain runs around the bold one.
        Assert.Equal(["<<||", "b|b|", ">||"], Describe(UiRichText.Parse("<<<b>b</b>>")));
    }

    [Fact]
    public void Lines_break_between_words_and_a_too_long_word_between_letters()
    {
        // 20-pixel text measures 11 pixels a letter with the approximate measurer.
        var words = UiTextLayout.Build(UiRichText.Parse("one two three"), 20, 100, 24, Measurer);
        Assert.Equal(["one two", "three"], words.Lines.Select(l => l.Text));
        // Seven letters of 11 make 77; the whole text would need 143 of the 100 allowed. The space
        // at the break belongs to neither line.
        Assert.Equal(77, words.Lines[0].Width, 0.01f);
        Assert.Equal(48, words.Height, 0.01f);

        var long_ = UiTextLayout.Build(UiRichText.Parse("abcdefghijkl"), 20, 100, 24, Measurer);
        // Nine letters take 99 and fit; a tenth would make 110.
        Assert.Equal(["abcdefghi", "jkl"], long_.Lines.Select(l => l.Text));

        // With no width limit only the line breaks count, and the empty line between them is kept.
        var lines = UiTextLayout.Build(UiRichText.Parse("a\n\nb"), 20, float.PositiveInfinity, 24, Measurer);
        Assert.Equal(["a", string.Empty, "b"], lines.Lines.Select(l => l.Text));
    }

    [Fact]
    public void A_word_changing_style_midway_wraps_as_one_word()
    {
        var layout = UiTextLayout.Build(UiRichText.Parse("aaaa bb<b>cc</b>"), 20, 80, 24, Measurer);

        // "aaaa bb" takes 77 and would fit in 80, so breaking at the change of style would split
        // the word. All nine characters need 99, so "bbcc" moves down whole.
        Assert.Equal(["aaaa", "bbcc"], layout.Lines.Select(l => l.Text));
        Assert.Equal(2, layout.Lines[1].Pieces.Count);
        Assert.True(layout.Lines[1].Pieces[1].Bold);
        // The bold piece starts after two letters of 11, measured from the start of its line.
        Assert.Equal(22, layout.Lines[1].Pieces[1].X, 0.01f);
    }

    [Fact]
    public void A_text_element_draws_one_command_per_styled_piece_at_the_canvas_scale()
    {
        // One and a half times the harness's usual 1280 by 720, which turns the font size of 24
        // into 36.
        using var ui = new UiHarness(1920, 1080);
        var text = Ui.Text(ui.Canvas, "greeting", "Hi <color=red>there</color>", UiPlace.At(UiAnchor.TopLeft, 0, 0, 400, 40), 24, UiTextAlign.TopLeft);

        ui.Frame();

        var commands = ui.Commands.Where(c => c.Kind == UiDrawKind.Text).ToList();
        Assert.Equal(["Hi ", "there"], commands.Select(c => c.Text));
        Assert.All(commands, c => Assert.Equal(36, c.FontSize));
        Assert.Equal(Colour.White, commands[0].Colour);
        Assert.Equal(Colour.Red, commands[1].Colour);
        Assert.Equal(Measurer.Measure("Hi ", 36, false).X, commands[1].Rect.X - commands[0].Rect.X, 0.01f);
        // The line is 43.2 high for 36-pixel text; half of the 7.2 to spare goes above the text,
        // which is 3.6.
        Assert.Equal(text.Rect.ScreenRect.Y + (36 * 0.1f), commands[0].Rect.Y, 0.01f);
    }

    [Theory]
    [InlineData(UiTextAlign.TopLeft, 0f, 0f)]
    [InlineData(UiTextAlign.Centre, 0.5f, 0.5f)]
    [InlineData(UiTextAlign.BottomRight, 1f, 1f)]
    public void Alignment_places_the_line_in_the_rectangle(UiTextAlign align, float fx, float fy)
    {
        using var ui = new UiHarness();
        Ui.Text(ui.Canvas, "label", "abcd", UiPlace.At(UiAnchor.TopLeft, 100, 100, 200, 100), 20, align);

        ui.Frame();

        var command = ui.Commands.Single(c => c.Kind == UiDrawKind.Text);
        // Four letters take 44 of 200, leaving 156 to share: centred text starts at 100 + 78 =
        // 178, right-aligned at 256.
        Assert.Equal(100 + ((200 - 44) * fx), command.Rect.X, 0.01f);
        // A line of 24 leaves 76 of 100. The extra 2 is half the gap between line height and font
        // size, so centred text is drawn at 100 + 38 + 2 = 140.
        Assert.Equal(100 + ((100 - 24) * fy) + 2, command.Rect.Y, 0.01f);
    }

    [Fact]
    public void Ellipsis_cuts_a_line_that_is_too_long_and_ends_it_with_dots()
    {
        using var ui = new UiHarness();
        var text = Ui.Text(ui.Canvas, "room", "A very long room name", UiPlace.At(UiAnchor.TopLeft, 0, 0, 120, 30), 20, UiTextAlign.Left);
        // Wrapping would break the text into lines that fit, and there would be nothing to cut:
        // unwrapped it needs 21 * 11 = 231 of the 120.
        text.Wrap = false;
        text.Overflow = UiTextOverflow.Ellipsis;

        ui.Frame();

        var drawn = ui.Commands.Single(c => c.Kind == UiDrawKind.Text).Text!;
        Assert.EndsWith("…", drawn, StringComparison.Ordinal);
        Assert.StartsWith("A very", drawn, StringComparison.Ordinal);
        Assert.True(Measurer.Measure(drawn, 20, false).X <= 120);
    }

    [Fact]
    public void Clipped_text_is_drawn_inside_a_clip_of_its_rectangle()
    {
        using var ui = new UiHarness();
        var text = Ui.Text(ui.Canvas, "log", "line one\nline two\nline three", UiPlace.At(UiAnchor.TopLeft, 10, 10, 300, 30), 20);
        text.Overflow = UiTextOverflow.Clip;

        ui.Frame();

        Assert.Equal(UiDrawKind.PushClip, ui.Commands[0].Kind);
        Assert.Equal(text.Rect.ScreenRect, ui.Commands[0].Rect);
        // Three lines need far more than the 30 pixels given, yet all are drawn; the clip does the
        // cutting.
        Assert.Equal(3, ui.Commands.Count(c => c.Kind == UiDrawKind.Text));
        Assert.Equal(UiDrawKind.PopClip, ui.Commands[^1].Kind);
    }

    [Fact]
    public void Fitting_the_height_follows_the_wrapped_text()
    {
        using var ui = new UiHarness();
        var text = Ui.Text(ui.Canvas, "chat", "one two three", UiPlace.At(UiAnchor.TopLeft, 0, 0, 100, 10), 20);
        text.FitHeight = true;

        ui.Frame();

        // The height grows from the 10 it was given to two lines of 24, while the preferred width
        // stays that of the unwrapped text, 13 * 11 = 143.
        Assert.Equal(48, text.Rect.Size.Y, 0.01f);
        Assert.Equal(143, text.PreferredWidth, 0.01f);
    }
}
