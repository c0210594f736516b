/*
 * Checks that the texts under test can be drawn: each code point must be among the characters the
 * fonts are loaded with and have a glyph in both the regular and the bold font file. One test
 * reads the shipped text document directly, the other builds the sign-in and lobby scenes in a
 * headless runtime and collects the text of their UiText components. Both pass (where, text) pairs
 * to Uncovered, which returns one line per problem, so an empty list is a pass.
 */
using System.Xml.Linq;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.UI;
using Tidewrack.Engine.UI.Text;
using Tidewrack.Game.Account;
using Tidewrack.Game.Lobby;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Tests.Text;

/// <summary>Every character the game shows is one the window's fonts are loaded with and draw (no "?" boxes).</summary>
public sealed class FontCoverageTests
{
    /// <summary>
    /// Uncovered looks characters up here with Array.BinarySearch, so the array must be in
    /// ascending order; otherwise loaded characters could be reported as missing.
    /// </summary>
    private static readonly int[] Loaded = FontCharacters.With(ShippedCharacters.All());
    private static readonly IReadOnlySet<int> Regular = FontFileCharacters.Read(FontPath("DejaVuSans.ttf"));
    private static readonly IReadOnlySet<int> Bold = FontFileCharacters.Read(FontPath("DejaVuSans-Bold.ttf"));

    public static TheoryData<string> Languages => [.. LanguageCodes.All];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_character_of_the_text_document_is_loaded_and_drawn_by_both_fonts(string language)
    {
        // An entry without this language becomes an empty string, which has no characters to
        // check; ShippedTextsTests reports such gaps.
        var texts = XDocument.Parse(LocalizationDocument.ReadShipped()).Root!.Elements().First().Elements("Value")
            .Select(v => ((string?)v.Attribute("name"), v.Element(language)?.Value ?? ""));

        Assert.Empty(Uncovered(texts));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_label_of_the_sign_in_screen_and_the_lobby_is_loaded_and_drawn(string language)
    {
        using var runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        using var scope = runtime.Enter();
        runtime.Settings.SetInt("Language", LanguageCodes.IndexOf(language));
        runtime.Scenes.Register(AuthorizationScene.Name, AuthorizationScene.Build);
        runtime.Scenes.Register(LobbyScene.Name, r => LobbyScene.Build(r));

        var shown = new List<(string?, string)>();
        foreach (var scene in new[] { AuthorizationScene.Name, LobbyScene.Name })
        {
            Localization.Language = language;
            runtime.Scenes.LoadNow(scene);
            runtime.RunFrame(1.0 / 60.0);
            Assert.Equal(scene, runtime.Scenes.Current);
            shown.AddRange(runtime.Objects.All.SelectMany(o => o.GetAll<UiText>()).Select(t => ((string?)$"{scene}/{t.Object.Name}", t.Text)));
        }

        // These two symbols must turn up among the labels. Without this check, scenes that showed
        // no text would pass the coverage check below with nothing tested.
        Assert.Contains(shown, s => s.Item2.Contains('★', StringComparison.Ordinal));
        Assert.Contains(shown, s => s.Item2.Contains('♀', StringComparison.Ordinal));
        Assert.Empty(Uncovered(shown));
    }

    private static List<string> Uncovered(IEnumerable<(string? Where, string Text)> texts)
    {
        var problems = new List<string>();
        foreach (var (where, text) in texts)
        {
            foreach (var c in FontCharacters.CodePointsOf(text).Distinct())
            {
                // BinarySearch returns a negative number for an absent character. A character that
                // is loaded and in the regular font but not in the bold one gives "no bold glyph";
                // a fully covered one gives an empty string and is not reported.
                var lacks = (Array.BinarySearch(Loaded, c) < 0 ? "not loaded " : "") + (Regular.Contains(c) ? "" : "no regular glyph ") + (Bold.Contains(c) ? "" : "no bold glyph");
                if (lacks.Length > 0)
                {
                    problems.Add($"{where}: U+{c:X4} {char.ConvertFromUtf32(c)}: {lacks}");
                }
            }
        }

        return problems;
    }

    private static string FontPath(string file) => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", file);
}
