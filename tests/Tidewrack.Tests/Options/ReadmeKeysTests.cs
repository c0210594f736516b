using System.Text.RegularExpressions;

namespace Tidewrack.Tests.Options;

/// <summary>
/// The README's key tables are where a player looks a key up: a debug key given twice, or one that a player's key
/// already does, means one of the two never works as written.
/// </summary>
public sealed partial class ReadmeKeysTests
{
    private static string Readme()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(Path.Combine(dir.FullName, "Tidewrack.slnx")) && File.Exists(path))
            {
                return File.ReadAllText(path);
            }
        }
        throw new DirectoryNotFoundException("The repository's root was not found above the test's folder.");
    }

    /// <summary>The key tables in the order they stand, each as the keys named in its rows' first cells.</summary>
    private static List<List<string>> KeyTables(string readme)
    {
        var tables = new List<List<string>>();
        List<string>? current = null;
        foreach (var line in readme.Split('\n'))
        {
            var trimmed = line.Trim();
            if (trimmed.StartsWith("| Key |", StringComparison.Ordinal))
            {
                current = [];
                tables.Add(current);
                continue;
            }
            if (current is null || trimmed.StartsWith("|---", StringComparison.Ordinal))
            {
                continue;
            }
            if (!trimmed.StartsWith('|'))
            {
                current = null;
                continue;
            }
            var first = trimmed.Split('|', StringSplitOptions.TrimEntries)[1];
            current.AddRange(KeyName().Matches(first).Select(m => m.Value));
        }
        return tables;
    }

    [Fact]
    public void Each_debug_key_is_named_once_and_is_no_players_key()
    {
        var tables = KeyTables(Readme());
        Assert.True(tables.Count >= 2, "the README's player keys and debug keys tables were not found");
        var players = tables[0].ToHashSet(StringComparer.Ordinal);
        var debug = tables[^1];

        Assert.Contains("E", players);
        Assert.Contains("K", debug);
        Assert.Empty(debug.GroupBy(k => k, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key));
        Assert.DoesNotContain(debug, players.Contains);
    }

    [Theory]
    [InlineData("| Key | Does |\n|---|---|\n| U | one |\n| U | two |\n", "U")]
    [InlineData("| Key | Does |\n|---|---|\n| E, or the left mouse button | act |\n\nDebug:\n\n| Key | Does |\n|---|---|\n| E | cheat |\n", "E")]
    public void A_key_given_twice_is_found(string readme, string key)
    {
        var tables = KeyTables(readme);
        var debug = tables[^1];
        var players = tables.Count > 1 ? tables[0] : [];
        Assert.True(debug.Count(k => k == key) > 1 || players.Contains(key));
    }

    // A key's name: one capital letter standing alone, or a function key.
    [GeneratedRegex(@"\b(F\d{1,2}|[A-Z])\b")]
    private static partial Regex KeyName();
}
