using System.Text.RegularExpressions;

namespace Tidewrack.Game.Tests.Architecture;

/// <summary>
/// What a reader of the game's code relies on: a component's dependencies are in its fields, and only the static
/// names of the game's design (one Facades.cs per folder) reach the runtime running the current frame.
/// </summary>
public sealed partial class DependencyRulesTests
{
    private static readonly string Source = FindGameSource();

    [Fact]
    public void The_ambient_runtime_is_banned_in_the_game_and_only_a_folders_facades_lift_the_ban()
    {
        var banned = File.ReadAllLines(Path.Combine(Source, "BannedSymbols.Game.txt"));
        Assert.Contains(banned, l => l.StartsWith("P:Tidewrack.Engine.Core.GameRuntime.Current;", StringComparison.Ordinal));
        Assert.Contains(banned, l => l.StartsWith("P:Tidewrack.Engine.Core.GameRuntime.CurrentOrNull;", StringComparison.Ordinal));

        var lifted = SourceFiles()
            .Where(f => File.ReadAllText(f).Contains("RS0030", StringComparison.Ordinal) && Path.GetFileName(f) != "Facades.cs")
            .Select(f => Path.GetRelativePath(Source, f))
            .ToList();
        Assert.Empty(lifted);
    }

    /// <summary>
    /// Dependencies against the folders' order that are still to be broken: the character's clothes name the item
    /// enumerations of the inventory. None may be added; one that is gone leaves this list.
    /// </summary>
    private static readonly (string From, string To)[] StillBackwards =
    [
        ("player", "inventory"),
    ];

    [Fact]
    public void The_games_folders_depend_on_each_other_one_way_only()
    {
        var folders = FolderDependencies();
        Assert.All(StillBackwards, e => Assert.True(folders[e.From].Contains(e.To), $"{e.From} no longer depends on {e.To}: take it off the list"));
        foreach (var (from, to) in StillBackwards)
        {
            folders[from].Remove(to);
        }

        var cycles = new List<string>();
        foreach (var start in folders.Keys)
        {
            if (PathBack(folders, start) is { } cycle)
            {
                cycles.Add(string.Join(" -> ", cycle));
            }
        }
        Assert.Empty(cycles);
    }

    /// <summary>Each top folder of the game and the other folders whose namespaces its files name.</summary>
    private static Dictionary<string, HashSet<string>> FolderDependencies()
    {
        var files = SourceFiles().Where(f => Path.GetDirectoryName(Path.GetRelativePath(Source, f)) is { Length: > 0 }).ToList();
        string FolderOf(string file) => Path.GetRelativePath(Source, file).Split(Path.DirectorySeparatorChar)[0];
        var owner = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (Namespace().Match(File.ReadAllText(file)) is { Success: true } m)
            {
                owner.TryAdd(m.Groups[1].Value, FolderOf(file));
            }
        }
        var folders = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var from = FolderOf(file);
            var named = folders.TryGetValue(from, out var set) ? set : folders[from] = [];
            foreach (Match m in Reference().Matches(File.ReadAllText(file)))
            {
                // The longest namespace of the game that the reference begins with names the folder.
                var name = m.Groups[1].Value;
                while (!owner.ContainsKey(name) && name.LastIndexOf('.') is var dot and > 0)
                {
                    name = name[..dot];
                }
                if (owner.TryGetValue(name, out var to) && to != from)
                {
                    named.Add(to);
                }
            }
        }
        return folders;
    }

    /// <summary>A way from <paramref name="start"/> back to itself, or null.</summary>
    private static List<string>? PathBack(Dictionary<string, HashSet<string>> folders, string start)
    {
        var way = new Stack<(string Folder, List<string> Path)>();
        way.Push((start, [start]));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (way.Count > 0)
        {
            var (folder, path) = way.Pop();
            foreach (var next in folders.GetValueOrDefault(folder) ?? [])
            {
                if (next == start)
                {
                    return [.. path, start];
                }
                if (seen.Add(next))
                {
                    way.Push((next, [.. path, next]));
                }
            }
        }
        return null;
    }

    [GeneratedRegex(@"^namespace (Tidewrack\.Game\.[\w.]+);", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    [GeneratedRegex(@"\b(Tidewrack\.Game\.[A-Z][\w.]*)")]
    private static partial Regex Reference();

    private static IEnumerable<string> SourceFiles() =>
        Directory.EnumerateFiles(Source, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal));

    private static string FindGameSource()
    {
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
}
