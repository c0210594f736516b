/*
 * Checks the README's commands and the repository's ignore rules against the same risk, a data
 * folder being committed. Both tests find the repository root by walking up from the test's output
 * folder to the solution file. One reads the --data arguments out of the README, the other asks
 * git about sample paths.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Tidewrack.Tests.Options;

/// <summary>A game's data folder holds a database, keys and secrets: the README never puts one inside the clone, and the clone ignores one that lands there.</summary>
public sealed partial class ReadmeDataFolderTests
{
    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tidewrack.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("The repository's root was not found above the test's folder.");
    }

    [Fact]
    public void Every_data_folder_in_the_readmes_commands_lies_outside_the_clone()
    {
        var readme = File.ReadAllText(Path.Combine(Root(), "README.md"));
        // DIR is the placeholder for a folder in the option's description, not a path.
        var folders = DataOption().Matches(readme).Select(m => m.Groups["dir"].Value).Where(d => d != "DIR").ToList();

        // Assert.All passes on an empty list, so a pattern that no longer matched would otherwise
        // go unnoticed.
        Assert.NotEmpty(folders);
        Assert.All(folders, d => Assert.True(d.StartsWith('/') || d.StartsWith('~') || d.StartsWith('$'), $"--data {d} lies inside the clone"));
    }

    [Theory]
    [InlineData("first-player/tidewrack.db")]
    [InlineData("some-player/tidewrack.db-wal")]
    [InlineData("some-player/secrets/credentials.key")]
    [InlineData("some-player/ticket-key.pem")]
    [InlineData("some-player/device-id")]
    [InlineData("some-player/logs/tidewrack.log")]
    [InlineData("some-player/outbox/reset.eml")]
    public void A_data_folder_made_inside_the_clone_is_ignored(string path)
    {
        var git = new ProcessStartInfo("git") { WorkingDirectory = Root(), RedirectStandardOutput = true, RedirectStandardError = true };
        // The paths need not exist. With --no-index git judges by the ignore rules alone, even for
        // a tracked file, and -q leaves the answer to the exit code.
        foreach (var arg in new[] { "check-ignore", "-q", "--no-index", path })
        {
            git.ArgumentList.Add(arg);
        }
        Process? process;
        try
        {
            process = Process.Start(git);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No git here (a copy of the sources): nothing to ignore with.
            return;
        }
        using (process)
        {
            Assert.True(process!.WaitForExit(30_000), "git did not answer");
            // Git exits with 0 when the path is ignored and 1 when it is not; an error gives
            // another code and fails here too.
            Assert.True(process.ExitCode == 0, $"{path} would be committed");
        }
    }

    /// <summary>
    /// The folder ends at white space, a backtick or a table bar. A quoted path would keep its
    /// opening quote and fail the check above.
    /// </summary>
    [GeneratedRegex(@"--data (?<dir>[^\s`|]+)")]
    private static partial Regex DataOption();
}
