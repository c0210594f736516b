using System.Numerics;
using Raylib_cs;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Logging;

namespace Tidewrack.Engine.Window;

/// <summary>
/// The shipped fonts (DejaVu Sans, regular and bold), rasterised at each whole pixel size that is drawn so text
/// stays crisp, with the letters of every language the game speaks (Latin with its supplements and extensions,
/// Cyrillic, common punctuation). Measures text exactly as it is drawn.
/// </summary>
internal sealed class FontLibrary : ITextMeasurer, IDisposable
{
    public const int MinSize = 6;
    public const int MaxSize = 160;
    private const int MaxLoaded = 24;

    private readonly Dictionary<(bool Bold, int Size), Entry> _fonts = [];
    private readonly int[] _codepoints = Codepoints();
    private readonly string _regularPath;
    private readonly string _boldPath;
    private readonly GameLog _log;
    private long _uses;
    private bool _warned;

    public FontLibrary(string fontFolder, GameLog log)
    {
        _regularPath = Path.Combine(fontFolder, "DejaVuSans.ttf");
        _boldPath = Path.Combine(fontFolder, "DejaVuSans-Bold.ttf");
        _log = log;
    }

    /// <summary>The folder the fonts ship in, next to the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    /// <summary>Every code point the fonts are loaded with.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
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
        Range(0x400, 0x4FF);    // Cyrillic
        Range(0x2010, 0x2027);  // dashes, quotes, bullet, ellipsis
        Range(0x2030, 0x203A);  // per mille, primes, single guillemets
        list.AddRange([0x20AC, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x00D7, 0x2713, 0x2715]);
        return [.. list.Distinct()];
    }

    public static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size), MinSize, MaxSize);

    public Vector2 Measure(string text, float size, bool bold)
    {
        var px = PixelSize(size);
        if (string.IsNullOrEmpty(text))
        {
            return new Vector2(0, px);
        }

        return Raylib.MeasureTextEx(Get(px, bold), text, px, 0f);
    }

    /// <summary>Draws one run of text with its line box's top left at <paramref name="position"/>.</summary>
    public void Draw(string text, Vector2 position, float size, bool bold, Color colour)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var px = PixelSize(size);
        Raylib.SetTextLineSpacing((int)MathF.Round(px * 1.2f));
        Raylib.DrawTextEx(Get(px, bold), text, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), px, 0f, colour);
    }

    public void Dispose()
    {
        foreach (var e in _fonts.Values)
        {
            e.Unload();
        }

        _fonts.Clear();
    }

    private Font Get(int px, bool bold)
    {
        _uses++;
        if (_fonts.TryGetValue((bold, px), out var entry))
        {
            entry.LastUse = _uses;
            return entry.Font;
        }

        if (_fonts.Count >= MaxLoaded)
        {
            var oldest = _fonts.MinBy(p => p.Value.LastUse);
            oldest.Value.Unload();
            _fonts.Remove(oldest.Key);
        }

        var path = bold ? _boldPath : _regularPath;
        Font font;
        var owned = true;
        if (File.Exists(path))
        {
            // A few tall letters (combining signs, capitals with marks above) overflow the size; that is fine.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            font = Raylib.LoadFontEx(path, px, _codepoints, _codepoints.Length);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            if (!_warned)
            {
                _log.Error($"The game's font is missing ({path}); text falls back to a plain built-in font.");
                _warned = true;
            }

            font = Raylib.GetFontDefault();
            owned = false;
        }

        _fonts[(bold, px)] = new Entry(font, owned) { LastUse = _uses };
        return font;
    }

    private sealed class Entry(Font font, bool owned)
    {
        public Font Font { get; } = font;

        public long LastUse { get; set; }

        public void Unload()
        {
            if (owned)
            {
                Raylib.UnloadFont(Font);
            }
        }
    }
}
