namespace Tidewrack;

/// <summary>
/// Where the game keeps its files, after the desktop's conventions: settings in $XDG_CONFIG_HOME/tidewrack
/// (default ~/.config/tidewrack), data and logs in $XDG_DATA_HOME/tidewrack (default ~/.local/share/tidewrack)
/// unless a data folder is given.
/// </summary>
internal sealed class UserFolders
{
    public UserFolders(string settings, string data)
    {
        Settings = settings;
        Data = data;
    }

    public string Settings { get; }

    public string Data { get; }

    public string SettingsFile => Path.Combine(Settings, "settings.json");

    public string LogFile => Path.Combine(Data, "logs", "tidewrack.log");

    public static UserFolders Resolve(Func<string, string?> environment, string? dataOverride)
    {
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        var settings = Path.Combine(Base(environment("XDG_CONFIG_HOME"), home, ".config"), "tidewrack");
        var data = string.IsNullOrWhiteSpace(dataOverride)
            ? Path.Combine(Base(environment("XDG_DATA_HOME"), home, Path.Combine(".local", "share")), "tidewrack")
            : Path.GetFullPath(dataOverride);
        return new UserFolders(settings, data);
    }

    /// <summary>Makes both folders, readable by the user only where the system allows it.</summary>
    public void Create()
    {
        foreach (var folder in (ReadOnlySpan<string>)[Settings, Data, Path.GetDirectoryName(LogFile)!])
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
    }

    // A relative path in an XDG variable is to be ignored, as the convention says.
    private static string Base(string? xdg, string home, string fallback) =>
        !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, fallback);
}
