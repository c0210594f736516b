namespace Tidewrack.Engine.Audio;

/// <summary>
/// Whether the machine seems to have anywhere to play sound, asked before the sound library is started: on Linux a
/// sound card or a sound server's socket (without either, the library's search for one only fills the terminal with
/// errors); elsewhere the library is asked.
/// </summary>
public static class SoundHardware
{
    public static bool Likely(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!OperatingSystem.IsLinux() || environment("PULSE_SERVER") is { Length: > 0 })
        {
            return true;
        }

        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any())
            {
                return true;
            }

            return environment("XDG_RUNTIME_DIR") is { Length: > 0 } run
                && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
