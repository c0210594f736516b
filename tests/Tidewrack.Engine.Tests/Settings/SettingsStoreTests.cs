/*
 * Checks that settings written to a file come back in a new store, that unreadable files are
 * tolerated and that a key has a single type. A restart is imitated by opening a second store on
 * the same path.
 */
using Tidewrack.Engine.Logging;
using Tidewrack.Engine.Settings;

namespace Tidewrack.Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so cases don't see one
    /// another's file; Dispose removes the directory afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tidewrack-settings-").FullName;

    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        var first = new SettingsStore(FilePath);
        first.SetInt("Hero", 1);
        first.SetFloat("Sensetivity", 1.5f);
        first.SetString("eData", "ana@example.org");
        first.SetInt("Rate", 1);
        first.DeleteKey("Rate");

        // The first store is never closed or told to save, so its changes must already be on disk.
        var second = new SettingsStore(FilePath);

        Assert.Equal(1, second.GetInt("Hero"));
        Assert.Equal(1.5f, second.GetFloat("Sensetivity"));
        Assert.Equal("ana@example.org", second.GetString("eData"));
        Assert.False(second.HasKey("Rate"));
        // No temporary file may be left beside the settings after writing.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    /// <summary>
    /// The cases are broken syntax, a list in place of an object, a text where a number belongs,
    /// and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"int\": {\"Hero\": \"one\"}}")]
    [InlineData("")]
    public void A_corrupted_file_gives_defaults_and_a_warning_and_can_be_written_again(string content)
    {
        File.WriteAllText(FilePath, content);
        using var log = new GameLog(toStandardError: false);

        var store = new SettingsStore(FilePath, log);

        Assert.False(store.HasKey("Hero"));
        Assert.True(log.Contains("could not be read", LogLevel.Warning));
        store.SetInt("Hero", 0);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, new SettingsStore(FilePath).GetInt("Hero", -1));
    }

    [Fact]
    public void A_key_holds_one_type_at_a_time()
    {
        var store = new SettingsStore();
        store.SetInt("k", 3);
        store.SetString("k", "three");

        // Storing the text removed the number, so GetInt falls back to its default of 0.
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("three", store.GetString("k"));
    }
}
