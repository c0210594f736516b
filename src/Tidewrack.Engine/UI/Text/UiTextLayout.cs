/*
 * Breaks styled runs into measured lines. Build cuts the runs into word, space and newline tokens
 * and feeds them in order to a Builder. The Builder holds back the current word until a token
 * arrives that does not carry it on, so a word whose style changes inside is still wrapped as a
 * whole. Commit trims, measures and stores a line; Finish has to come last, since it places the
 * held word and the last line. CutWithEllipsis works separately, on a line that is already laid
 * out.
 */
using System.Text;
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Engine.UI;

/// <summary>A part of a laid-out line in one style; <see cref="X"/> is from the line's start, in pixels.</summary>
public readonly record struct UiTextPiece(string Text, bool Bold, Colour? Colour, float X, float Width);

/// <summary>One line of laid-out text; its width leaves out trailing spaces.</summary>
public sealed record UiTextLine(IReadOnlyList<UiTextPiece> Pieces, float Width)
{
    public string Text => string.Concat(Pieces.Select(p => p.Text));
}

/// <summary>
/// Styled runs broken into lines at a font size (pixels), each piece measured with the runtime's text measurer.
/// Lines break at newlines and, when a width is given, between words; a word longer than a line breaks between letters.
/// </summary>
public sealed class UiTextLayout
{
    private UiTextLayout(List<UiTextLine> lines, float fontSize, float lineHeight)
    {
        Lines = lines;
        FontSize = fontSize;
        LineHeight = lineHeight;
    }

    public IReadOnlyList<UiTextLine> Lines { get; }

    public float FontSize { get; }

    public float LineHeight { get; }

    public float Width => Lines.Count == 0 ? 0f : Lines.Max(l => l.Width);

    public float Height => Lines.Count * LineHeight;

    /// <param name="maxWidth">Pixels a line may take; infinity for no wrapping.</param>
    public static UiTextLayout Build(IReadOnlyList<UiTextRun> runs, float fontSize, float maxWidth, float lineHeight, ITextMeasurer measurer)
    {
        var builder = new Builder(fontSize, maxWidth, measurer);
        foreach (var token in Tokens(runs))
        {
            builder.Add(token);
        }

        return new UiTextLayout(builder.Finish(), fontSize, lineHeight);
    }

    /// <summary>Cuts a line to <paramref name="maxWidth"/> pixels and ends it with an ellipsis.</summary>
    public static UiTextLine CutWithEllipsis(UiTextLine line, float maxWidth, float fontSize, ITextMeasurer measurer)
    {
        const string ellipsis = "…";
        var pieces = line.Pieces.Select(p => (p.Text, p.Bold, p.Colour)).ToList();
        // Each round tries the line with the ellipsis in place of the last piece's trailing
        // spaces, and drops one more letter from the end if that is too wide.
        while (pieces.Count > 0)
        {
            var last = pieces[^1];
            var lastBold = last.Bold;
            var trial = pieces.Take(pieces.Count - 1).Append(last with { Text = last.Text.TrimEnd() + ellipsis }).ToList();
            var width = trial.Sum(p => measurer.Measure(p.Text, fontSize, p.Bold).X);
            // With no letters left, the ellipsis is returned even if it is wider than the limit;
            // without this case the loop would not end.
            if (width <= maxWidth || (pieces.Count == 1 && last.Text.Length == 0))
            {
                return Measure(trial, fontSize, measurer);
            }

            var cut = DropLastLetter(last.Text);
            if (cut.Length == 0)
            {
                pieces.RemoveAt(pieces.Count - 1);
                if (pieces.Count == 0)
                {
                    // An empty piece in the same style stays behind, so that a lone ellipsis keeps
                    // the weight and colour of the text it stands for.
                    pieces.Add((string.Empty, lastBold, last.Colour));
                }
            }
            else
            {
                pieces[^1] = last with { Text = cut };
            }
        }

        // Reached only when the line had no pieces to begin with, such as a blank line.
        return Measure([(ellipsis, false, null)], fontSize, measurer);
    }

    private static string DropLastLetter(string s)
    {
        // A character stored as a surrogate pair goes as a whole; half of one is not valid text.
        if (s.Length >= 2 && char.IsLowSurrogate(s[^1]) && char.IsHighSurrogate(s[^2]))
        {
            return s[..^2];
        }

        return s.Length == 0 ? s : s[..^1];
    }

    /// <summary>
    /// Places the pieces side by side, each starting where the widths before it end, and skips
    /// empty ones. Widths of 30 and 12 give X values of 0 and 30 and a line width of 42.
    /// </summary>
    private static UiTextLine Measure(List<(string Text, bool Bold, Colour? Colour)> pieces, float fontSize, ITextMeasurer measurer)
    {
        var list = new List<UiTextPiece>(pieces.Count);
        var x = 0f;
        foreach (var (text, bold, colour) in pieces)
        {
            if (text.Length == 0)
            {
                continue;
            }

            var w = measurer.Measure(text, fontSize, bold).X;
            list.Add(new UiTextPiece(text, bold, colour, x, w));
            x += w;
        }

        return new UiTextLine(list, x);
    }

    private enum TokenKind
    {
        Word,
        Space,
        NewLine,
    }

    private readonly record struct Token(TokenKind Kind, string Text, bool Bold, Colour? Colour, bool JoinsPrevious);

    /// <summary>Words, spaces and newlines; a word split by a style change carries on in the next token (JoinsPrevious).</summary>
    private static IEnumerable<Token> Tokens(IReadOnlyList<UiTextRun> runs)
    {
        // Kept from run to run, so a word can cross a style change: the runs "Hel" and "lo you"
        // give "Hel", a joined "lo", a space and "you".
        var previousWasWord = false;
        foreach (var run in runs)
        {
            var text = run.Text;
            var i = 0;
            while (i < text.Length)
            {
                var c = text[i];
                if (c == '\n')
                {
                    previousWasWord = false;
                    i++;
                    yield return new Token(TokenKind.NewLine, "\n", run.Bold, run.Colour, false);
                    continue;
                }

                // Carriage returns are dropped without ending the word, so "\r\n" makes a single
                // line break.
                if (c == '\r')
                {
                    i++;
                    continue;
                }

                var space = char.IsWhiteSpace(c);
                var start = i;
                while (i < text.Length && text[i] != '\n' && text[i] != '\r' && char.IsWhiteSpace(text[i]) == space)
                {
                    i++;
                }

                var kind = space ? TokenKind.Space : TokenKind.Word;
                yield return new Token(kind, text[start..i], run.Bold, run.Colour, !space && previousWasWord);
                previousWasWord = !space;
            }
        }
    }

    private sealed class Builder(float fontSize, float maxWidth, ITextMeasurer measurer)
    {
        private readonly List<UiTextLine> _lines = [];
        private readonly List<(string Text, bool Bold, Colour? Colour)> _line = [];
        private readonly List<Token> _word = [];
        /// <summary>
        /// Sum of the widths appended so far, spaces included. It only decides where to wrap;
        /// Commit measures the finished line anew.
        /// </summary>
        private float _width;
        /// <summary>
        /// While this is false, nothing wraps, so a word or letter too wide for the limit does not
        /// leave an empty line before it. Leading spaces do not set it.
        /// </summary>
        private bool _lineHasWord;
        /// <summary>
        /// Tells empty input, which gives no lines, from text ending in a newline: "a\n" gives two
        /// lines, the second blank.
        /// </summary>
        private bool _any;

        public void Add(Token token)
        {
            _any = true;
            if (token.Kind == TokenKind.Word && (token.JoinsPrevious || _word.Count == 0))
            {
                _word.Add(token);
                return;
            }

            // Any other token ends the held word, which must be placed before the space or line
            // break that follows it.
            FlushWord();
            if (token.Kind == TokenKind.Word)
            {
                _word.Add(token);
            }
            else if (token.Kind == TokenKind.Space)
            {
                Append(token.Text, token.Bold, token.Colour, Width(token.Text, token.Bold));
            }
            else
            {
                Commit();
            }
        }

        public List<UiTextLine> Finish()
        {
            FlushWord();
            if (_any)
            {
                Commit();
            }

            return _lines;
        }

        private void FlushWord()
        {
            if (_word.Count == 0)
            {
                return;
            }

            var total = 0f;
            foreach (var t in _word)
            {
                total += Width(t.Text, t.Bold);
            }

            // At a limit of 100, a line at 70 with its trailing space and a word of 40 make 110,
            // so the word starts a new line.
            if (_lineHasWord && _width + total > maxWidth)
            {
                Commit();
            }

            // The word is too wide even for a line of its own. With an infinite limit this is
            // never true.
            if (total > maxWidth)
            {
                BreakLetters();
            }
            else
            {
                foreach (var t in _word)
                {
                    Append(t.Text, t.Bold, t.Colour, Width(t.Text, t.Bold));
                }

                _lineHasWord = true;
            }

            _word.Clear();
        }

        private void BreakLetters()
        {
            foreach (var t in _word)
            {
                var i = 0;
                while (i < t.Text.Length)
                {
                    // Takes a surrogate pair as one letter, so a line break cannot split it.
                    var len = char.IsHighSurrogate(t.Text[i]) && i + 1 < t.Text.Length ? 2 : 1;
                    var letter = t.Text.Substring(i, len);
                    var w = Width(letter, t.Bold);
                    if (_lineHasWord && _width + w > maxWidth)
                    {
                        Commit();
                    }

                    Append(letter, t.Bold, t.Colour, w);
                    _lineHasWord = true;
                    i += len;
                }
            }
        }

        private void Append(string text, bool bold, Colour? colour, float width)
        {
            // Neighbours in the same style become one piece, which Commit then measures as one
            // string.
            if (_line.Count > 0 && _line[^1].Bold == bold && _line[^1].Colour == colour)
            {
                _line[^1] = _line[^1] with { Text = _line[^1].Text + text };
            }
            else
            {
                _line.Add((text, bold, colour));
            }

            _width += width;
        }

        private void Commit()
        {
            // Trailing spaces take no room at the end of a line.
            while (_line.Count > 0)
            {
                var trimmed = _line[^1].Text.TrimEnd();
                if (trimmed.Length > 0)
                {
                    _line[^1] = _line[^1] with { Text = trimmed };
                    break;
                }

                // A piece of nothing but spaces goes entirely, and trimming carries on in the
                // piece before it.
                _line.RemoveAt(_line.Count - 1);
            }

            // Added even when no pieces are left, so a blank line still counts towards Height.
            // Measure builds its own list, which lets _line be cleared and used again.
            _lines.Add(Measure(_line, fontSize, measurer));
            _line.Clear();
            _width = 0f;
            _lineHasWord = false;
        }

        private float Width(string text, bool bold) => measurer.Measure(text, fontSize, bold).X;
    }
}
