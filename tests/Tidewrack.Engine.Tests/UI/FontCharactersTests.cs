/*
 * Checks which characters a font file can draw and which of them get loaded for text.
 * FontFileCharacters reads the code points out of a font file, FontCharacters supplies the typing
 * set and merges texts into it, and FontCharacterSet joins the two and grows as new text turns up.
 * The tests read real font files from the Assets/Fonts folder beside the test binaries, so those
 * files must be copied to the output.
 */
using Tidewrack.Engine.UI.Text;

namespace Tidewrack.Engine.Tests.UI;

public sealed class FontCharactersTests
{
    private static string FontPath(string file) => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", file);

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void The_shipped_fonts_draw_latin_cyrillic_greek_and_the_signs_and_not_a_rocket(string file)
    {
        var has = FontFileCharacters.Read(FontPath(file));

        foreach (var c in "AzÄßçãñЖёщΩλ€★♀♂…«»")
        {
            Assert.True(has.Contains(c), $"{file} lacks U+{(int)c:X4}");
        }

        // U+1F680 is the rocket, which lies above U+FFFF, and U+E0FF is a private use code point.
        // A reader that claimed either would let undrawable text through.
        Assert.DoesNotContain(0x1F680, has);
        Assert.DoesNotContain(0xE0FF, has);

        // As many as fontconfig counts in the same files.
        Assert.Equal(file == "DejaVuSans.ttf" ? 5918 : 5898, has.Count);
    }

    [Fact]
    public void Every_character_players_type_is_drawn_by_the_shipped_font()
    {
        var has = FontFileCharacters.Read(FontPath("DejaVuSans.ttf"));

        // Unassigned code points are skipped because no font is expected to draw them. The rest
        // are listed as U+ codes so that a failure names the gaps.
        var missing = FontCharacters.Typing.Where(c => !has.Contains(c) && !IsUnassigned(c)).Select(c => $"U+{c:X4}").ToList();

        Assert.Empty(missing);
    }

    [Fact]
    public void The_loaded_set_adds_each_character_of_the_texts_once_and_leaves_out_line_breaks()
    {
        // The star appears twice and the text holds a line break and a tab, which covers
        // duplicates and control characters in one string.
        var set = FontCharacters.With("★ Rate\n♀♂ ★\t");

        Assert.Contains('★', set);
        Assert.Contains('♀', set);
        Assert.Equal(set.Distinct().Count(), set.Length);
        Assert.DoesNotContain('\n', set);
        Assert.DoesNotContain('\t', set);
        // The three additions are ★, ♀ and ♂; the letters of "Rate" and the space are in the
        // typing set already.
        Assert.Equal(FontCharacters.Typing.Count + 3, set.Length);
        Assert.True(set.SequenceEqual(set.Order()));
    }

    [Fact]
    public void A_character_met_later_is_taken_once_when_the_font_draws_it_and_refused_when_it_does_not()
    {
        var has = FontFileCharacters.Read(FontPath("DejaVuSans.ttf"));
        var set = new FontCharacterSet(has, "★ Rate");
        var before = set.Loaded.Count;

        // Take returns false when it adds nothing: these Latin, Cyrillic and Greek letters were
        // loaded from the start.
        Assert.False(set.Take("plain words, Ёлка and Ωμέγα"));
        // The four Armenian letters are new and the font has them, so Take reports a change even
        // though it refuses the rocket in the same text.
        Assert.True(set.Take("Նարե 🚀"));
        Assert.True(set.Contains('Ն'));
        Assert.False(set.Contains(0x1F680));
        Assert.False(set.Take("Նարե 🚀 again"));
        // Exactly the four letters were added; neither the rocket nor the repeated text changed
        // the count.
        Assert.Equal(before + 4, set.Loaded.Count);
    }

    [Fact]
    public void Characters_of_the_texts_the_font_lacks_are_named_and_left_out()
    {
        var has = FontFileCharacters.Read(FontPath("DejaVuSans.ttf"));

        var set = new FontCharacterSet(has, "ok \U0001F680 \uE0FF ★");

        // Missing characters are reported in the order they occur in the text, and the space and
        // Latin letters are not among them.
        Assert.Equal([0x1F680, 0xE0FF], set.MissingFromTexts);
        Assert.DoesNotContain(0x1F680, set.Loaded);
        Assert.Contains('★', set.Loaded);
        Assert.Empty(new FontCharacterSet(has, "★♀♂").MissingFromTexts);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(40)]
    public void A_file_that_is_not_a_font_or_is_cut_short_is_refused(int keep)
    {
        var font = File.ReadAllBytes(FontPath("DejaVuSans.ttf"));
        // Zero selects plain text instead of a font. The other cases cut a real font: 11 bytes is
        // one short of the 12-byte header, and 40 bytes ends inside the table directory.
        var data = keep == 0 ? "not a font at all, just text"u8.ToArray() : font[..keep];

        Assert.Throws<InvalidDataException>(() => FontFileCharacters.Parse(data));
    }

    // A few code points inside the typed ranges are not assigned to any character.
    private static bool IsUnassigned(int c) => System.Globalization.CharUnicodeInfo.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.OtherNotAssigned;
}
