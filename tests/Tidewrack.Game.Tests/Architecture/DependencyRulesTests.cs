namespace Tidewrack.Game.Tests.Architecture;

/// <summary>
/// What a reader of the game's code relies on: a component's dependencies are in its fields, and only the static
/// names of the game's design (one Facades.cs per folder) reach the runtime running the current frame.
/// </summary>
public sealed class DependencyRulesTests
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
