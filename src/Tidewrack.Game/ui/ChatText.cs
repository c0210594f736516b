using System.Globalization;
using System.Text;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Hud;

/// <summary>
/// What a chat line is made of. A message and a nickname are plain text from a player: control characters become
/// spaces, the length is capped, and in the line both are shown exactly as typed, so no tag a player types takes
/// effect (nobody can dress a message up as another player's name or colour).
/// </summary>
public static class ChatText
{
    /// <summary>The most characters of one message; a longer one from a peer is cut.</summary>
    public const int MaxLength = 200;

    /// <summary>The most characters of a sender's name shown.</summary>
    public const int MaxNameLength = 32;

    /// <summary>
    /// The line: the local time in grey brackets, the name and a colon in orange (both bold), the message in white.
    /// Two spaces after the colon: one shrank to a couple of pixels at the small sizes of a small window.
    /// </summary>
    public const string LineFormat = "<b><color=#c0c0c0ff>[{0}]</color> <color=#ffa500ff>{1}:</color></b>  <color=#ffffffff>{2}</color>";

    public const string UnreadFormat = "<color=#ff4d4d>{0}</color>";
    public const string NoneUnreadFormat = "<color=#ffad33>{0}</color>";

    public const string TimeFormat = "HH:mm:ss";

    /// <summary>The rich text of one line.</summary>
    public static string Line(DateTimeOffset localTime, string name, string message) =>
        string.Format(CultureInfo.InvariantCulture, LineFormat, localTime.ToString(TimeFormat, CultureInfo.InvariantCulture), UiRichText.Escape(name), UiRichText.Escape(message));

    /// <summary>The unread counter: red from 1 up, orange at 0 and below.</summary>
    public static string Counter(int count) =>
        string.Format(CultureInfo.InvariantCulture, count >= 1 ? UnreadFormat : NoneUnreadFormat, count);

    /// <summary>
    /// <paramref name="text"/> as one line of plain text of at most <paramref name="max"/> characters: line breaks, tabs
    /// and other control characters become spaces, the ends are trimmed, and a cut never splits a character in two.
    /// </summary>
    public static string Clean(string? text, int max)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var sb = new StringBuilder(Math.Min(text.Length, max + 1));
        foreach (var rune in text.EnumerateRunes())
        {
            var c = Rune.IsControl(rune) || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                ? new Rune(' ')
                : rune;
            if (sb.Length + c.Utf16SequenceLength > max)
            {
                break;
            }

            sb.Append(c.ToString());
        }

        return sb.ToString().Trim();
    }
}
