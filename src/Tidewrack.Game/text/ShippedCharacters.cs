using System.Text;
using System.Xml.Linq;

namespace Tidewrack.Game.Text;

/// <summary>
/// Every character the game's texts use, in all six languages, so the window's fonts are loaded with each of them
/// (what players type is the font's own business).
/// </summary>
public static class ShippedCharacters
{
    /// <summary>The texts of the shipped document, every language, each distinct character once.</summary>
    public static string All()
    {
        var texts = new StringBuilder();
        foreach (var entry in XDocument.Parse(LocalizationDocument.ReadShipped()).Root!.Elements().First().Elements("Value"))
        {
            foreach (var text in entry.Elements())
            {
                texts.Append(text.Value);
            }
        }

        var seen = new HashSet<int>();
        var distinct = new StringBuilder();
        foreach (var rune in texts.ToString().EnumerateRunes())
        {
            if (seen.Add(rune.Value))
            {
                distinct.Append(rune.ToString());
            }
        }

        return distinct.ToString();
    }
}
