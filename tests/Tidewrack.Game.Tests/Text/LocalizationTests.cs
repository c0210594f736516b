/*
 * Tests text lookup by key and language, mostly against a small document made for the purpose.
 * NewRuntime swaps that document into the runtime's LocalizationTable, and the tests then enter
 * the runtime, set a language and look texts up through the static Localization members. Those
 * statics resolve to the runtime that is entered, so calls to them stand inside an Enter scope.
 * The tests also cover when the table loads, what a failed load gives, and when the language is
 * saved.
 */
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Logging;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Tests.Text;

public sealed class LocalizationTests
{
    /// <summary>
    /// Apart from LOGIN, each entry sets up an edge case: a language left out, an empty text, a key
    /// defined twice, a language given twice, an element that is not a Value, and a Value outside
    /// the first list.
    /// </summary>
    private const string Document = """
        <?xml version="1.0" encoding="utf-8"?>
        <Texts>
          <List>
            <Value name="LOGIN"><EN>Sign in</EN><DE>Anmelden</DE><RU>Вход</RU></Value>
            <Value name="ONLYEN"><EN>Only English</EN></Value>
            <Value name="EMPTY"><EN></EN><DE>Leer</DE></Value>
            <Value name="TWICE"><EN>First</EN></Value>
            <Value name="TWICE"><EN>Second</EN></Value>
            <Value name="FIRSTWINS"><EN>One</EN><EN>Two</EN></Value>
            <Other name="IGNORED"><EN>Not an entry</EN></Other>
          </List>
          <Later><Value name="LATE"><EN>Not in the entry list</EN></Value></Later>
        </Texts>
        """;

    private static GameRuntime NewRuntime(string? document = Document)
    {
        var runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        if (document is not null)
        {
            // The reader has to be replaced before the first lookup, because that is when the
            // table loads.
            runtime.Statics.Get<LocalizationTable>().ReadDocument = () => document;
        }

        return runtime;
    }

    /// <summary>
    /// The placeholders differ by cause. An unknown key or a language missing from the entry gives
    /// "KEY[LANG] No text defined", a text that is present but empty gives "No text for KEY found",
    /// and a key defined twice gives an error text instead of either value. A language repeated
    /// inside one entry is no error: the first text wins.
    /// </summary>
    [Theory]
    [InlineData("EN", "LOGIN", "Sign in")]
    [InlineData("DE", "LOGIN", "Anmelden")]
    [InlineData("RU", "LOGIN", "Вход")]
    [InlineData("EN", "DL1", "DL1[EN] No text defined")]
    [InlineData("DE", "ONLYEN", "ONLYEN[DE] No text defined")]
    [InlineData("EN", "EMPTY", "No text for EMPTY found")]
    [InlineData("DE", "EMPTY", "Leer")]
    [InlineData("EN", "TWICE", "TWICE has been found multiple times in the XML allowed only once!")]
    [InlineData("EN", "FIRSTWINS", "One")]
    [InlineData("EN", "IGNORED", "IGNORED[EN] No text defined")]
    [InlineData("EN", "LATE", "LATE[EN] No text defined")]
    public void A_lookup_gives_the_text_of_the_current_language_or_the_documented_placeholder(string language, string key, string expected)
    {
        using var runtime = NewRuntime();
        using var scope = runtime.Enter();

        Localization.Language = language;

        Assert.Equal(expected, Localization.GetText(key));
    }

    [Fact]
    public void The_table_starts_in_English_and_loads_on_the_first_lookup()
    {
        using var runtime = NewRuntime();
        using var scope = runtime.Enter();
        var table = Localization.Table;

        Assert.Equal("EN", Localization.GetLanguage());
        // Reading the language must not load the document; the count moves to 1 with the lookup
        // below.
        Assert.Equal(0, table.LoadCount);
        Assert.Equal("Sign in", Localization.GetText("LOGIN"));
        Assert.Equal(1, table.LoadCount);
        // The five are LOGIN, ONLYEN, EMPTY, TWICE and FIRSTWINS. TWICE counts once, and IGNORED
        // and LATE are not entries.
        Assert.Equal(5, Localization.Content.Count);
    }

    [Fact]
    public void Setting_the_current_language_again_does_not_reload_the_table()
    {
        using var runtime = NewRuntime();
        using var scope = runtime.Enter();
        var table = Localization.Table;

        Localization.SetLanguage("DE");
        Localization.SetLanguage("DE");
        _ = Localization.GetText("LOGIN");
        Localization.Language = "DE";

        Assert.Equal(1, table.LoadCount);
        Localization.SetLanguage("EN");
        // The real change from DE to EN reloads the table at once, before another lookup asks for
        // it.
        Assert.Equal(2, table.LoadCount);
        Assert.Equal("Sign in", Localization.GetText("LOGIN"));
    }

    /// <summary>
    /// The rows are an unclosed root, plain text, a document with no entry list, and one with a
    /// document type declaration, which is refused even though its XML is well formed.
    /// </summary>
    [Theory]
    [InlineData("<Texts><List><Value name=\"LOGIN\"><EN>Sign in</EN></Value></List>")]
    [InlineData("not xml at all")]
    [InlineData("<?xml version=\"1.0\"?><Texts></Texts>")]
    [InlineData("<?xml version=\"1.0\"?><!DOCTYPE t [<!ENTITY x \"boom\">]><Texts><List><Value name=\"LOGIN\"><EN>&x;</EN></Value></List></Texts>")]
    public void An_unreadable_document_logs_one_error_and_every_lookup_gives_the_placeholder(string document)
    {
        using var runtime = NewRuntime(document);
        using var scope = runtime.Enter();

        Assert.Equal("LOGIN[EN] No text defined", Localization.GetText("LOGIN"));
        Assert.Equal("APPLY[EN] No text defined", Localization.GetText("APPLY"));
        Assert.Empty(Localization.GetContent());

        // Two lookups and a read of the content have happened by now, yet the failure may be
        // logged just once.
        var errors = runtime.Log.History.Count(l => l.Level == LogLevel.Error && l.Text.Contains("\"Localization\" could not be read", StringComparison.Ordinal));
        Assert.Equal(1, errors);
    }

    [Fact]
    public void A_missing_resource_is_reported_like_an_unreadable_document()
    {
        using var runtime = NewRuntime(document: null);
        using var scope = runtime.Enter();
        // The exception's message, "gone", must reach the log so that the cause can be seen there.
        Localization.Table.ReadDocument = () => throw new IOException("gone");

        Assert.Equal("LOGIN[EN] No text defined", Localization.GetText("LOGIN"));
        Assert.True(runtime.Log.Contains("could not be read: gone", LogLevel.Error));
    }

    /// <summary>
    /// An unknown code such as XX is saved as 0, the index of English.
    /// </summary>
    [Theory]
    [InlineData("EN", 0)]
    [InlineData("PT", 3)]
    [InlineData("SP", 5)]
    [InlineData("XX", 0)]
    public void Saving_the_language_stores_its_index(string language, int stored)
    {
        using var runtime = NewRuntime();
        using var scope = runtime.Enter();
        Localization.Language = language;

        Localization.SaveLanguage();

        // The default of -1 tells "nothing was saved" apart from a stored 0.
        Assert.Equal(stored, runtime.Settings.GetInt("Language", -1));
    }

    [Fact]
    public void The_component_saves_the_language_when_the_program_pauses_and_when_it_is_destroyed()
    {
        using var runtime = NewRuntime();
        var holder = runtime.CreateObject("Localization");
        holder.Add(new Localization());
        runtime.RunFrame(0.02);
        using (runtime.Enter())
        {
            Localization.Language = "RU";
        }

        // Pausing saves at once, with no further frame: RU is index 4.
        runtime.SetPaused(true);
        Assert.Equal(4, runtime.Settings.GetInt("Language", -1));

        using (runtime.Enter())
        {
            // Changed after the pause has saved 4, so that the 2 found at the end can come only
            // from the save on destruction.
            Localization.Language = "FR";
        }

        holder.Destroy();
        runtime.RunFrame(0.02);
        Assert.Equal(2, runtime.Settings.GetInt("Language", -1));
    }

    [Fact]
    public void Two_runtimes_keep_their_own_language_and_table()
    {
        using var first = NewRuntime();
        using var second = NewRuntime();

        using (first.Enter())
        {
            Localization.Language = "DE";
        }

        using (second.Enter())
        {
            Assert.Equal("EN", Localization.Language);
            Assert.Equal("Sign in", Localization.GetText("LOGIN"));
        }

        using (first.Enter())
        {
            // Checked after the second runtime has loaded its own English table; a shared language
            // or table would give "Sign in" here.
            Assert.Equal("Anmelden", Localization.GetText("LOGIN"));
        }
    }
}
