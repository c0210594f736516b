using System.Numerics;
using Raylib_cs;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Logging;
using Tidewrack.Engine.UI.Text;

namespace Tidewrack.Engine.Window;

/// <summary>
/// The shipped fonts (DejaVu Sans, regular and bold), rasterised at each whole pixel size that is drawn so text
/// stays crisp, with what players type and every character of the game's texts (<see cref="FontCharacters"/>).
/// A character met in a text that is not loaded yet (a nickname in another script) is added when the font has it,
/// and the sizes are rasterised again. Measures text exactly as it is drawn.
/// </summary>
internal sealed class FontLibrary : ITextMeasurer, IDisposable
{
    public const int MinSize = 6;
    public const int MaxSize = 160;
    private const int MaxLoaded = 24;

    private readonly Dictionary<(bool Bold, int Size), Entry> _fonts = [];
    private readonly FontCharacterSet _characters;
    private int[] _codepoints;
    private readonly string _regularPath;
    private readonly string _boldPath;
    private readonly GameLog _log;
    private long _uses;
    private bool _warned;

    public FontLibrary(string fontFolder, GameLog log, string? texts = null)
    {
        _regularPath = Path.Combine(fontFolder, "DejaVuSans.ttf");
        _boldPath = Path.Combine(fontFolder, "DejaVuSans-Bold.ttf");
        _log = log;
        _characters = new FontCharacterSet(ReadCharacters(_regularPath, log), texts);
        if (_characters.MissingFromTexts.Count > 0)
        {
            log.Warning("The game's font has no glyph for " + string.Join(" ", _characters.MissingFromTexts.Select(c => $"U+{c:X4}")) + ".");
        }

        _codepoints = _characters.ToArray();
    }

    /// <summary>The code points the fonts are rasterised with now.</summary>
    public IReadOnlyCollection<int> Loaded => _characters.Loaded;

    /// <summary>The folder the fonts ship in, next to the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    public static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size), MinSize, MaxSize);

    public Vector2 Measure(string text, float size, bool bold)
    {
        var px = PixelSize(size);
        if (string.IsNullOrEmpty(text))
        {
            return new Vector2(0, px);
        }

        TakeCharacters(text);
        return Raylib.MeasureTextEx(Get(px, bold), text, px, 0f);
    }

    /// <summary>Draws one run of text with its line box's top left at <paramref name="position"/>.</summary>
    public void Draw(string text, Vector2 position, float size, bool bold, Color colour)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        TakeCharacters(text);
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

    /// <summary>Adds the characters of a text the fonts do not hold yet; the loaded sizes are rasterised again.</summary>
    private void TakeCharacters(string text)
    {
        if (!_characters.Take(text))
        {
            return;
        }

        _codepoints = _characters.ToArray();

        // What is drawn so far this frame still uses the old atlases.
        Rlgl.DrawRenderBatchActive();
        foreach (var e in _fonts.Values)
        {
            e.Unload();
        }

        _fonts.Clear();
    }

    private static IReadOnlySet<int>? ReadCharacters(string path, GameLog log)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            return FontFileCharacters.Read(path);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            log.Warning($"The game's font could not be read for its characters ({ex.Message}).");
            return null;
        }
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
