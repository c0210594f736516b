namespace Tidewrack.Engine.Window;

/// <summary>
/// Whether a window can be opened at all. The drawing library crashes the process when it finds no display,
/// so the window asks first and explains instead.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Why no window can be opened here, or null when one can be tried.</summary>
    public static string? Problem(Func<string, string?> environment, Func<string, bool> socketExists)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(socketExists);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = environment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return "There is no display to open the window on (DISPLAY is not set). Run with --headless, or under xvfb-run.";
        }

        // A local display (":1", ":1.0", "unix:1") has a socket; a display on another host is left to try.
        var local = display.StartsWith(':') ? display[1..] : display.StartsWith("unix:", StringComparison.Ordinal) ? display[5..] : null;
        if (local is null)
        {
            return null;
        }

        var number = local.Split('.')[0];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit))
        {
            return $"The display '{display}' is not understood.";
        }

        return socketExists($"/tmp/.X11-unix/X{number}")
            ? null
            : $"The display '{display}' is not running (no X server answers there). Run with --headless, or under xvfb-run.";
    }

    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, File.Exists);
}
