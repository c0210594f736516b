namespace Tidewrack.Engine.UI.Text;

/// <summary>
/// The characters a font is rasterised with: it starts with the typing set and the game's texts, and takes each
/// further character met in a text when the font draws it (the caller then rasterises again). Characters the font
/// lacks are left out and remembered, so they cost nothing the next time.
/// </summary>
public sealed class FontCharacterSet
{
    private readonly SortedSet<int> _loaded;
    private readonly HashSet<int> _refused = [];
    private readonly IReadOnlySet<int>? _fontHas;

    /// <param name="fontHas">What the font draws; null when it is not known (nothing is then added later).</param>
    /// <param name="texts">The game's own texts, whose characters are loaded from the start.</param>
    public FontCharacterSet(IReadOnlySet<int>? fontHas, string? texts)
    {
        _fontHas = fontHas;
        _loaded = [.. FontCharacters.With(texts)];
        if (fontHas is null)
        {
            return;
        }

        var missing = _loaded.Where(c => !fontHas.Contains(c)).ToList();
        _loaded.ExceptWith(missing);
        _refused.UnionWith(missing);
        MissingFromTexts = [.. FontCharacters.CodePointsOf(texts).Where(missing.Contains).Distinct()];
    }

    /// <summary>Characters of the game's texts that the font does not draw.</summary>
    public IReadOnlyList<int> MissingFromTexts { get; } = [];

    public IReadOnlyCollection<int> Loaded => _loaded;

    public bool Contains(int codePoint) => _loaded.Contains(codePoint);

    /// <summary>Takes the characters of a text the set does not hold yet; true when any was added.</summary>
    public bool Take(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        foreach (var c in text)
        {
            // The common case: every character is one the set holds or has refused already.
            if (c < 0x250 || _loaded.Contains(c) || _refused.Contains(c))
            {
                continue;
            }

            return TakeAll(text);
        }

        return false;
    }

    public int[] ToArray() => [.. _loaded];

    private bool TakeAll(string text)
    {
        var added = false;
        foreach (var v in FontCharacters.CodePointsOf(text))
        {
            if (_loaded.Contains(v) || _refused.Contains(v))
            {
                continue;
            }

            if (_fontHas?.Contains(v) == true)
            {
                _loaded.Add(v);
                added = true;
            }
            else
            {
                _refused.Add(v);
            }
        }

        return added;
    }
}
