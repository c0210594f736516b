using System.Globalization;

namespace Tidewrack.Game.Text;

/// <summary>The six text languages: their codes, their stored index and the device languages that pick them.</summary>
public static class LanguageCodes
{
    /// <summary>Codes in stored-index order: 0 EN, 1 DE, 2 FR, 3 PT, 4 RU, 5 SP.</summary>
    public static readonly IReadOnlyList<string> All = ["EN", "DE", "FR", "PT", "RU", "SP"];

    public const string English = "EN";

    /// <summary>The code of a stored index; anything outside 1 to 5 is English.</summary>
    public static string CodeOf(int index) => index is >= 1 and <= 5 ? All[index] : English;

    /// <summary>The stored index of a code; a code not in the table is 0.</summary>
    public static int IndexOf(string? code)
    {
        for (var i = 0; i < All.Count; i++)
        {
            if (string.Equals(All[i], code, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>The index chosen from the device's language: German, French, Portuguese, Russian and Spanish have their own, every other language is English.</summary>
    public static int IndexOfDeviceLanguage(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        return culture.TwoLetterISOLanguageName switch
        {
            "de" => 1,
            "fr" => 2,
            "pt" => 3,
            "ru" => 4,
            "es" => 5,
            _ => 0,
        };
    }
}
