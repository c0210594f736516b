/*
 * Tests the text input field: typing, caret movement, filtering, focus and what is drawn. A field
 * must be clicked before typed text or keys reach it, so the tests click first and then use Type
 * and Tap on the harness. Enter or a click elsewhere ends the edit, and Tab hands the focus on.
 * The results are read from the field's text, its event listeners and the rectangles or draw
 * commands of its parts.
 */
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.UI;

namespace Tidewrack.Engine.Tests.UI;

public sealed class InputFieldTests
{
    private static readonly Vector2 Middle = new(640, 360);

    /// <summary>
    /// Places one field of 400 by 50 at the screen centre, so a click on Middle focuses it. A limit
    /// of 0 leaves the length unrestricted.
    /// </summary>
    private static UiInputField Field(UiHarness ui, UiContentKind kind = UiContentKind.Standard, int limit = 0) =>
        Ui.Input(ui.Canvas, "field", "Type here", UiPlace.Centre(400, 50), kind, limit);

    [Fact]
    public void Typing_into_a_password_field_with_backspace_keeps_the_text_and_shows_only_the_mask()
    {
        using var ui = new UiHarness();
        var field = Field(ui, UiContentKind.Password);
        var changes = new List<string>();
        field.ValueChanged.Add(changes.Add);

        ui.Click(Middle);
        Assert.True(field.IsFocused);
        ui.Type("secret");
        ui.Tap(Key.Backspace);

        Assert.Equal("secre", field.Text);
        Assert.Equal("*****", field.DisplayText);
        // The six typed letters arrive as one change, and the backspace makes the second.
        // Listeners receive the real text, not the mask.
        Assert.Equal(["secret", "secre"], changes);
        var texts = ui.Commands.Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text).ToList();
        Assert.Contains("*****", texts);
        // The draw commands are searched too, because the real text could reach the screen even
        // while DisplayText is masked.
        Assert.DoesNotContain(texts, t => t!.Contains("secre", StringComparison.Ordinal));
    }

    [Fact]
    public void The_caret_moves_with_the_keys_and_edits_happen_where_it_is()
    {
        using var ui = new UiHarness();
        var field = Field(ui);

        ui.Click(Middle);
        ui.Type("abc");
        // Two steps left take the caret from 3 to 1, so X goes in between a and b.
        ui.Tap(Key.Left);
        ui.Tap(Key.Left);
        ui.Type("X");
        Assert.Equal("aXbc", field.Text);

        ui.Tap(Key.Home);
        // At the start Backspace has nothing to remove and must do nothing; Delete then takes the
        // "a" after the caret.
        ui.Tap(Key.Backspace);
        ui.Tap(Key.Delete);
        Assert.Equal("Xbc", field.Text);

        ui.Tap(Key.End);
        // Both repeats are queued before a single frame, which must apply the two of them: "Xbc"
        // loses c and then b.
        ui.Input.RepeatKey(Key.Backspace);
        ui.Input.RepeatKey(Key.Backspace);
        ui.Frame();
        Assert.Equal("X", field.Text);
        Assert.Equal(1, field.CaretIndex);
    }

    [Fact]
    public void Enter_submits_and_ends_the_edit_and_later_typing_goes_nowhere()
    {
        using var ui = new UiHarness();
        var field = Field(ui);
        var submitted = new List<string>();
        var ended = new List<string>();
        field.Submitted.Add(submitted.Add);
        field.EditEnded.Add(ended.Add);

        ui.Click(Middle);
        ui.Type("hello");
        ui.Tap(Key.Enter);
        // Submitting has released the focus, so this text must not be appended to "hello".
        ui.Type(" world");

        Assert.Equal(["hello"], submitted);
        Assert.Equal(["hello"], ended);
        Assert.False(field.IsFocused);
        Assert.False(ui.System.Events.IsTyping);
        Assert.Equal("hello", field.Text);
    }

    [Fact]
    public void A_click_elsewhere_takes_the_focus_away_and_ends_the_edit()
    {
        using var ui = new UiHarness();
        var field = Field(ui);
        var ended = new List<string>();
        field.EditEnded.Add(ended.Add);

        ui.Click(Middle);
        ui.Type("abc");
        // The field covers x 440 to 840 and y 335 to 385, so (20, 20) is on empty canvas and the
        // click clears the focus.
        ui.Click(new Vector2(20, 20));
        ui.Type("d");

        Assert.False(field.IsFocused);
        Assert.Equal(["abc"], ended);
        Assert.Equal("abc", field.Text);
    }

    /// <summary>
    /// Unfit characters are dropped and the rest kept. Email loses spaces and a second @, Integer
    /// accepts a minus at the start but not later, Decimal keeps its first point, and Standard
    /// drops the tab and the control character but not the space.
    /// </summary>
    [Theory]
    [InlineData(UiContentKind.Email, "an na@x@y.com", "anna@xy.com")]
    [InlineData(UiContentKind.Integer, "-12-3a4", "-1234")]
    [InlineData(UiContentKind.Decimal, "3.1.4", "3.14")]
    [InlineData(UiContentKind.Alphanumeric, "a-b c1", "abc1")]
    [InlineData(UiContentKind.Standard, "tab\tand\u0001 ctrl", "taband ctrl")]
    public void What_is_typed_is_filtered_by_the_content_kind(UiContentKind kind, string typed, string expected)
    {
        using var ui = new UiHarness();
        var field = Field(ui, kind);

        ui.Click(Middle);
        ui.Type(typed);

        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void The_character_limit_holds_for_typing_and_for_text_set_in_code()
    {
        using var ui = new UiHarness();
        var field = Field(ui, limit: 4);

        ui.Click(Middle);
        ui.Type("abcdef");
        Assert.Equal("abcd", field.Text);

        // Setting Text in code replaces the content and cuts it to the first four characters, as
        // typing does.
        field.Text = "123456";
        Assert.Equal("1234", field.Text);
    }

    [Fact]
    public void The_placeholder_shows_while_empty_and_the_caret_blinks_while_focused()
    {
        using var ui = new UiHarness();
        var field = Field(ui);
        ui.Frame();
        Assert.True(field.Placeholder!.Enabled);
        Assert.False(field.Caret!.Enabled);

        ui.Click(Middle);
        Assert.True(field.Caret.Enabled);
        // The caret is lit on focus, must be out after 0.6 seconds and lit again after 1.1. The
        // waits add up, so changing the first also moves the second check.
        ui.Wait(0.6);
        Assert.False(field.Caret.Enabled);
        ui.Wait(0.5);
        Assert.True(field.Caret.Enabled);

        ui.Type("x");
        Assert.False(field.Placeholder.Enabled);
    }

    [Fact]
    public void The_caret_follows_the_text_and_long_text_scrolls_to_keep_it_in_view()
    {
        using var ui = new UiHarness();
        var field = Field(ui);
        // This is the frame the text sits in, taken before typing. It stays put while the text
        // view inside it scrolls, so both checks measure against it.
        var area = field.TextView!.Rect.ParentFrame.Rect;

        ui.Click(Middle);
        ui.Type("abc");
        var caret = field.Caret!.Rect.ScreenRect;
        // The harness's approximate measure gives a character 0.55 of the font size: three
        // characters at size 24 take 3 * 24 * 0.55 = 39.6 pixels.
        Assert.Equal(area.X + (3 * 24 * 0.55f), caret.X, 0.01f);

        // 63 characters at 13.2 pixels need about 832, more than the 400-wide field, so the text
        // view must shift left past the area's edge to keep the caret inside.
        ui.Type(new string('w', 60));
        caret = field.Caret.Rect.ScreenRect;
        Assert.True(caret.Right <= area.Right + 0.01f);
        Assert.True(field.TextView.Rect.ScreenRect.X < area.X);
    }

    [Fact]
    public void Tab_moves_the_focus_to_the_next_field()
    {
        using var ui = new UiHarness();
        var first = Ui.Input(ui.Canvas, "first", "E-mail", UiPlace.Centre(400, 50, 0, -100));
        var second = Ui.Input(ui.Canvas, "second", "Password", UiPlace.Centre(400, 50, 0, 0));

        // The first field is offset by -100 from the centre, which puts its middle at y = 260.
        ui.Click(new Vector2(640, 260));
        Assert.True(first.IsFocused);
        ui.Tap(Key.Tab);
        Assert.True(second.IsFocused);
        ui.Type("x");

        // An empty first field shows that the Tab was used to move the focus and was not typed.
        Assert.Equal(string.Empty, first.Text);
        Assert.Equal("x", second.Text);
    }
}
