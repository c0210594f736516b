using System.Text;

namespace Tidewrack.Engine.UI.Text;

/// <summary>
/// The characters the window's fonts are rasterised with: what players may type (Latin with its supplements and
/// extensions, Greek, Cyrillic, common punctuation and signs) and every character of the game's own texts.
/// </summary>
public static class FontCharacters
{
    private static readonly int[] TypingSet = BuildTyping();

    /// <summary>The letters and signs players may type, in code point order.</summary>
    public static IReadOnlyList<int> Typing => TypingSet;

    /// <summary>The typing set and every character of <paramref name="texts"/>, each once, in code point order.</summary>
    public static int[] With(string? texts)
    {
        var set = new SortedSet<int>(TypingSet);
        foreach (var c in CodePointsOf(texts))
        {
            set.Add(c);
        }

        return [.. set];
    }

    /// <summary>The drawable code points of a text: line breaks, tabs and other control characters are left out.</summary>
    public static IEnumerable<int> CodePointsOf(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            yield break;
        }

        foreach (var rune in text.EnumerateRunes())
        {
            if (!Rune.IsControl(rune))
            {
                yield return rune.Value;
            }
        }
    }

    private static int[] BuildTyping()
    {
        var list = new SortedSet<int>();
        void Range(int from, int to)
        {
            for (var c = from; c <= to; c++)
            {
                list.Add(c);
            }
        }

        Range(0x20, 0x7E);      // Basic Latin
        Range(0xA0, 0xFF);      // Latin-1 Supplement: German, French, Portuguese, Spanish
        Range(0x100, 0x24F);    // Latin Extended-A and -B
        Range(0x370, 0x3FF);    // Greek
        Range(0x400, 0x4FF);    // Cyrillic
        Range(0x1E00, 0x1EF9);  // Latin Extended Additional (Vietnamese among them)
        Range(0x2010, 0x2027);  // dashes, quotes, bullet, ellipsis
        Range(0x2030, 0x203A);  // per mille, primes, single guillemets
        foreach (var c in (ReadOnlySpan<int>)[0x20AC, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x00D7, 0x2713, 0x2715])
        {
            list.Add(c);
        }

        return [.. list];
    }
}
