/*
 * Checks the shipped texts from two sides: the document itself must be complete and free of
 * duplicates, and the keys the game's code asks for must resolve to real text in each language.
 * The first check reads the XML directly; the second goes through Localization in a headless
 * runtime. The keys come from TextKeys.All plus a regular-expression search of the game's source
 * files, so the tests need the source tree above their output folder. The flag images and a few
 * accented and Cyrillic texts are checked as well.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Tidewrack.Engine.Core;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Tests.Text;

/// <summary>Checks the shipped text document against every key the game asks for.</summary>
public sealed partial class ShippedTextsTests
{
    /// <summary>
    /// Entries are the Value elements under the root's first child, the same part of the document
    /// that the lookup reads.
    /// </summary>
    private static readonly XElement[] Entries = [.. XDocument.Parse(LocalizationDocument.ReadShipped()).Root!.Elements().First().Elements("Value")];

    public static TheoryData<string> Languages => [.. LanguageCodes.All];

    [Fact]
    public void Every_entry_is_defined_once_with_one_text_in_each_of_the_six_languages()
    {
        var problems = new List<string>();
        // Grouping by name brings duplicates to light; the checks below then look at the first
        // entry of each group.
        foreach (var group in Entries.GroupBy(e => (string?)e.Attribute("name")))
        {
            if (group.Count() != 1)
            {
                problems.Add($"{group.Key} is defined {group.Count()} times");
            }

            foreach (var code in LanguageCodes.All)
            {
                var texts = group.First().Elements(code).ToList();
                // Fails for a missing text, a repeated one, or a single one that is blank.
                if (texts.Count != 1 || string.IsNullOrWhiteSpace(texts[0].Value))
                {
                    problems.Add($"{group.Key} has {texts.Count} texts in {code}");
                }
            }

            // Catches a wrong language element, for example ES where the game's code for Spanish
            // is SP.
            var unknown = group.First().Elements().Select(e => e.Name.LocalName).Except(LanguageCodes.All).ToList();
            if (unknown.Count > 0)
            {
                problems.Add($"{group.Key} has texts in unknown languages {string.Join(", ", unknown)}");
            }
        }

        Assert.Empty(problems);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_key_the_game_looks_up_has_a_text(string language)
    {
        using var runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        using var scope = runtime.Enter();
        Localization.Language = language;

        var missing = KeysAskedFor().Where(k => !IsReal(Localization.GetText(k), k)).ToList();

        Assert.Empty(missing);
        Assert.False(runtime.Log.Contains("could not be read"));
    }

    [Fact]
    public void Every_language_has_its_flag()
    {
        foreach (var code in LanguageCodes.All)
        {
            Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", "flags", code + ".png")), code);
        }
    }

    [Fact]
    public void Russian_and_Portuguese_texts_keep_their_own_letters()
    {
        using var runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        using var scope = runtime.Enter();

        Localization.Language = "RU";
        // Exact texts are compared because letters garbled by a wrong encoding would still count
        // as a text in the test above.
        Assert.Equal("Регистрация", Localization.GetText("REGISTRATION"));
        Localization.Language = "PT";
        Assert.Equal("Já tem conta?", Localization.GetText("ALREADY"));
    }

    /// <summary>
    /// A lookup does not throw for a missing text but returns a placeholder, so placeholders are
    /// recognised by their wording. If that wording changes in the lookup, it must change here too,
    /// or missing texts would pass as real.
    /// </summary>
    private static bool IsReal(string text, string key) =>
        !text.EndsWith("No text defined", StringComparison.Ordinal) &&
        !text.StartsWith("No text for ", StringComparison.Ordinal) &&
        !text.StartsWith(key + " has been found multiple times", StringComparison.Ordinal);

    /// <summary>The keys listed for the game's screens, and every literal key handed to a lookup in the game's code.</summary>
    private static IEnumerable<string> KeysAskedFor()
    {
        var keys = new HashSet<string>(TextKeys.All, StringComparer.Ordinal);
        var source = FindGameSource();
        foreach (var file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories))
        {
            // The obj folder holds files generated by the build, not the game's own source.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            {
                continue;
            }

            foreach (Match m in LiteralLookup().Matches(File.ReadAllText(file)))
            {
                keys.Add(m.Groups[1].Value);
            }
        }

        return keys;
    }

    private static string FindGameSource()
    {
        // Climbs from the test's output folder towards the root of the drive and takes the first
        // folder that contains src/Tidewrack.Game.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Tidewrack.Game");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("The game's source folder was not found above the test's folder.");
    }

    /// <summary>
    /// Group 1 is the key: GetText("LOGIN") yields LOGIN. A key passed in a variable, or one
    /// containing a backslash, does not match and has to be listed in TextKeys.All to be checked.
    /// </summary>
    [GeneratedRegex("""GetText\(\s*"([^"\\]+)"\s*\)""")]
    private static partial Regex LiteralLookup();
}
