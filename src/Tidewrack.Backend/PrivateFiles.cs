namespace Tidewrack.Backend;

/// <summary>
/// Folders and files of the service that hold accounts, keys and mail: readable by the user it runs as, no one
/// else (0700 and 0600). What an earlier release left open to others is closed on start.
/// </summary>
internal static class PrivateFiles
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderMode = FileMode | UnixFileMode.UserExecute;

    /// <summary>Creates the folder (and missing parents) for the owner alone, or closes it to others when it is there.</summary>
    public static void Folder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        if (!Directory.Exists(path))
            Directory.CreateDirectory(path, FolderMode);
        Close(path, FolderMode);
    }

    /// <summary>Closes an existing file to others; nothing when it is missing.</summary>
    public static void File(string path)
    {
        if (!OperatingSystem.IsWindows() && System.IO.File.Exists(path))
            Close(path, FileMode);
    }

    /// <summary>Options that create a new file for the owner alone.</summary>
    public static FileStreamOptions NewFile()
    {
        var options = new FileStreamOptions { Mode = System.IO.FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = FileMode;
        return options;
    }

    private static void Close(string path, UnixFileMode wanted)
    {
        if (OperatingSystem.IsWindows())
            return;
        var mode = System.IO.File.GetUnixFileMode(path);
        if ((mode & ~wanted) != 0)
            System.IO.File.SetUnixFileMode(path, mode & wanted);
    }
}
