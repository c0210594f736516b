/*
 * Starts the first xdg-open found on PATH with the page's address, and answers false when there is
 * none or it can't be started.
 */
using System.Diagnostics;

namespace Tidewrack.Game.Platform;

/// <summary>Opens pages with the desktop's opener (xdg-open), when the machine has one.</summary>
public sealed class DesktopWebOpener : IWebOpener
{
    public bool Open(Uri page)
    {
        ArgumentNullException.ThrowIfNull(page);
        var opener = FindOpener();
        if (opener is null)
        {
            return false;
        }
        try
        {
            var info = new ProcessStartInfo(opener) { UseShellExecute = false };
            // Passed as one argument without a shell, so characters such as & in the address need
            // no quoting.
            info.ArgumentList.Add(page.AbsoluteUri);
            // Disposing frees only the handle and nothing waits for the opener, so true means it
            // started, not that the page showed.
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }

    private static string? FindOpener()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        return path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, "xdg-open"))
            .FirstOrDefault(File.Exists);
    }
}
