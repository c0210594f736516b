using System.Text;
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Engine.UI;

/// <summary>
/// Splits text with the tags <c>&lt;b&gt;</c>…<c>&lt;/b&gt;</c> and <c>&lt;color=#rrggbb&gt;</c> or
/// <c>&lt;color=red&gt;</c>…<c>&lt;/color&gt;</c> into styled runs. Tags nest; a tag that is not one of
/// these, has a colour that cannot be read, closes nothing open or is never finished is kept as plain text,
/// so whatever a player types shows up as typed. A tag left open runs to the end of the text. Everything between
/// <c>&lt;noparse&gt;</c> and <c>&lt;/noparse&gt;</c> is text, tags included: <see cref="Escape"/> wraps what someone
/// typed in it, so it is shown as typed inside a styled line.
/// </summary>
public static class UiRichText
{
    private const string NoParse = "noparse";
    private const string NoParseEnd = "</noparse>";

    /// <summary>
    /// <paramref name="text"/> as a part of rich text that shows exactly these characters: no tag in it takes effect
    /// and nothing in it can close or reach the tags around it.
    /// </summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);

        // A closing marker inside ends the literal part; it is shown by stepping out, where it means nothing, and back in.
        return "<" + NoParse + ">" + text.Replace(NoParseEnd, NoParseEnd + NoParseEnd + "<" + NoParse + ">", StringComparison.Ordinal) + NoParseEnd;
    }

    public static List<UiTextRun> Parse(string text, bool bold = false)
    {
        var runs = new List<UiTextRun>();
        var current = new StringBuilder();
        var boldDepth = 0;
        var colours = new List<Colour>();

        void Flush()
        {
            if (current.Length == 0)
            {
                return;
            }

            var style = new UiTextRun(string.Empty, bold || boldDepth > 0, colours.Count > 0 ? colours[^1] : null);
            if (runs.Count > 0 && runs[^1].Bold == style.Bold && runs[^1].Colour == style.Colour)
            {
                runs[^1] = runs[^1] with { Text = runs[^1].Text + current };
            }
            else
            {
                runs.Add(style with { Text = current.ToString() });
            }

            current.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryReadTag(text, i, out var tag, out var end))
            {
                if (tag.Equals(NoParse, StringComparison.OrdinalIgnoreCase))
                {
                    var close = text.IndexOf(NoParseEnd, end + 1, StringComparison.Ordinal);
                    current.Append(text, end + 1, (close < 0 ? text.Length : close) - (end + 1));
                    i = close < 0 ? text.Length : close + NoParseEnd.Length;
                    continue;
                }

                if (Apply(tag, ref boldDepth, colours, Flush))
                {
                    i = end + 1;
                    continue;
                }
            }

            current.Append(text[i]);
            i++;
        }

        Flush();
        return runs;
    }

    /// <summary>The text with every tag that <see cref="Parse"/> understands taken out.</summary>
    public static string StripTags(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var run in Parse(text))
        {
            sb.Append(run.Text);
        }

        return sb.ToString();
    }

    private static bool TryReadTag(string text, int start, out string tag, out int end)
    {
        tag = string.Empty;
        end = -1;
        for (var j = start + 1; j < text.Length; j++)
        {
            if (text[j] == '<')
            {
                return false;
            }

            if (text[j] == '>')
            {
                tag = text[(start + 1)..j].Trim();
                end = j;
                return true;
            }
        }

        return false;
    }

    private static bool Apply(string tag, ref int boldDepth, List<Colour> colours, Action flush)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            flush();
            boldDepth++;
            return true;
        }

        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (boldDepth == 0)
            {
                return false;
            }

            flush();
            boldDepth--;
            return true;
        }

        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colours.Count == 0)
            {
                return false;
            }

            flush();
            colours.RemoveAt(colours.Count - 1);
            return true;
        }

        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && Colour.TryParse(tag["color=".Length..], out var colour))
        {
            flush();
            colours.Add(colour);
            return true;
        }

        return false;
    }
}
