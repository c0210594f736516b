namespace Tidewrack.Game.Platform;

/// <summary>The platform's way to show a web page in the system browser.</summary>
public interface IWebOpener
{
    /// <summary>True once the browser was asked to show the page; false when this machine has no way to.</summary>
    bool Open(Uri page);
}
