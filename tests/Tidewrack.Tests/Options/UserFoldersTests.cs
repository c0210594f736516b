/*
 * Checks where settings, data and logs are placed, and that creating the folders keeps other users
 * out. The placement tests pass Resolve a made-up environment, so the real variables play no part.
 * Only the last test touches the disk, below a temporary folder that it removes.
 */
namespace Tidewrack.Tests.Options;

public sealed class UserFoldersTests
{
    /// <summary>
    /// A name not listed yields the default tuple, whose Value is null, just like an unset
    /// variable.
    /// </summary>
    private static Func<string, string?> Env(params (string Key, string Value)[] values) =>
        key => values.FirstOrDefault(v => v.Key == key).Value;

    [Fact]
    public void Settings_and_data_follow_the_desktop_folders()
    {
        var f = UserFolders.Resolve(Env(("HOME", "/home/ann"), ("XDG_CONFIG_HOME", "/cfg"), ("XDG_DATA_HOME", "/dat")), null);
        Assert.Equal(Path.Combine("/cfg", "tidewrack"), f.Settings);
        Assert.Equal(Path.Combine("/dat", "tidewrack"), f.Data);
        Assert.Equal(Path.Combine("/dat", "tidewrack", "logs", "tidewrack.log"), f.LogFile);
        Assert.Equal(Path.Combine("/cfg", "tidewrack", "settings.json"), f.SettingsFile);
    }

    /// <summary>
    /// Unset, empty and relative values must all lead to the same defaults under HOME.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/path")]
    public void Without_a_usable_variable_the_home_defaults_are_taken(string? xdg)
    {
        var f = UserFolders.Resolve(Env(("HOME", "/home/ann"), ("XDG_CONFIG_HOME", xdg!), ("XDG_DATA_HOME", xdg!)), null);
        Assert.Equal(Path.Combine("/home/ann", ".config", "tidewrack"), f.Settings);
        Assert.Equal(Path.Combine("/home/ann", ".local", "share", "tidewrack"), f.Data);
    }

    [Fact]
    public void A_data_folder_given_on_the_command_line_wins()
    {
        var f = UserFolders.Resolve(Env(("HOME", "/home/ann"), ("XDG_DATA_HOME", "/dat")), "/srv/tw");
        // The given path is used as it stands, with no tidewrack folder added.
        Assert.Equal("/srv/tw", f.Data);
    }

    [Fact]
    public void Creating_the_folders_makes_them_private_to_the_user()
    {
        var root = Directory.CreateTempSubdirectory("tidewrack-folders-").FullName;
        try
        {
            // Neither cfg nor dat exists yet, so Create has to make the parents as well.
            var f = new UserFolders(Path.Combine(root, "cfg", "tidewrack"), Path.Combine(root, "dat", "tidewrack"));
            f.Create();
            Assert.True(Directory.Exists(f.Settings));
            Assert.True(Directory.Exists(Path.GetDirectoryName(f.LogFile)));
            // Unix file modes are not supported on Windows, where reading one throws.
            if (!OperatingSystem.IsWindows())
            {
                // Mode 700: the owner has full access, group and others none.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(f.Data));
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
