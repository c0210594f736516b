using System.Globalization;
using Tidewrack.Engine.Core;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Platform;

/// <summary>What came of asking for a web page.</summary>
public enum WebPageOutcome
{
    /// <summary>The system browser was asked to show it.</summary>
    Opened,

    /// <summary>No browser could be asked; the address is logged and shown so the player can open it by hand.</summary>
    NoOpener,

    /// <summary>Not an http or https address: nothing was opened.</summary>
    NotAnAddress,
}

/// <summary>
/// Opens a web page through the platform's opener (the runtime's <see cref="IWebOpener"/>, the desktop's by default)
/// and says in the player's language what happened, so a press on a link never does nothing visible.
/// </summary>
public static class WebPages
{
    public static WebPageOutcome Open(GameRuntime runtime, string address)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            runtime.Log.Warning($"Not a web address: {address}");
            return WebPageOutcome.NotAnAddress;
        }
        var opener = runtime.Statics.TryGet<IWebOpener>(out var set) && set is not null ? set : new DesktopWebOpener();
        if (opener.Open(uri))
        {
            runtime.Log.Info("Opened in the browser: " + uri.AbsoluteUri);
            return WebPageOutcome.Opened;
        }
        runtime.Log.Info("Open this page in a browser: " + uri.AbsoluteUri);
        return WebPageOutcome.NoOpener;
    }

    /// <summary>The line that tells the player what came of it, in the language of <paramref name="runtime"/>'s texts.</summary>
    public static string Notice(GameRuntime runtime, WebPageOutcome outcome, string address)
    {
        var texts = LocalizationTable.Of(runtime);
        return outcome switch
        {
            WebPageOutcome.Opened => string.Format(CultureInfo.InvariantCulture, texts.GetText("LINKOPENED"), address),
            WebPageOutcome.NoOpener => string.Format(CultureInfo.InvariantCulture, texts.GetText("LINKNOOPENER"), address),
            _ => texts.GetText("LINKBROKEN"),
        };
    }
}
