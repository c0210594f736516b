using System.Reflection;
using System.Text;

namespace Tidewrack.Game.Text;

/// <summary>The text document "Localization" shipped inside the game.</summary>
public static class LocalizationDocument
{
    public const string ResourceName = "Localization";

    /// <summary>The document's text; throws <see cref="IOException"/> when the game was built without it.</summary>
    public static string ReadShipped()
    {
        using var stream = typeof(LocalizationDocument).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new IOException($"The text resource \"{ResourceName}\" is not part of {Assembly.GetExecutingAssembly().GetName().Name}.");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
