using System.Diagnostics;
using Tidewrack.Engine.Logging;

namespace Tidewrack.Game.Platform;

/// <summary>Opens a web page with the desktop's opener (xdg-open) when there is one; otherwise logs the address.</summary>
public static class WebPages
{
    public static bool Open(string address, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            log.Warning($"Not a web address: {address}");
            return false;
        }
        var opener = FindOpener();
        if (opener is null)
        {
            log.Info("Open this page in a browser: " + uri.AbsoluteUri);
            return false;
        }
        try
        {
            var info = new ProcessStartInfo(opener) { UseShellExecute = false };
            info.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Info($"Open this page in a browser: {uri.AbsoluteUri} ({e.Message})");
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
