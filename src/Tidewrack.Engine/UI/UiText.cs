using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Engine.UI;

/// <summary>
/// Text in the element's rectangle: a font size in canvas units, a colour, alignment, wrapping between words,
/// an overflow rule and rich text (<see cref="UiRichText"/>: bold and colour tags, nested). Measured with the
/// runtime's text measurer (the window's font), so layout matches what is drawn.
/// </summary>
public sealed class UiText : UiGraphic, IUiLayout
{
    private string _text = string.Empty;
    private LayoutKey _key;
    private UiTextLayout? _layout;
    private List<UiTextRun>? _runs;
    private string? _runsOf;
    private bool _runsRich;
    private bool _runsBold;
    private DrawKey _drawKey;
    private readonly List<(UiTextPiece Piece, Vector2 Position)> _placed = [];

    public UiText()
    {
        CatchesInput = false;
    }

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>Font size in canvas units (pixels at a canvas scale of 1).</summary>
    public float FontSize { get; set; } = 24f;

    public bool Bold { get; set; }

    public UiTextAlign Align { get; set; } = UiTextAlign.Centre;

    /// <summary>Breaks lines between words to fit the width.</summary>
    public bool Wrap { get; set; } = true;

    public UiTextOverflow Overflow { get; set; } = UiTextOverflow.Visible;

    /// <summary>Reads the bold and colour tags; off shows tags as typed (input fields).</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Keeps the element's height at the text's height for its width (chat lines, wrapped labels).</summary>
    public bool FitHeight { get; set; }

    /// <summary>The styled runs of the current text.</summary>
    public IReadOnlyList<UiTextRun> Runs
    {
        get
        {
            if (_runs is null || !ReferenceEquals(_runsOf, _text) || _runsRich != RichText || _runsBold != Bold)
            {
                _runs = RichText ? UiRichText.Parse(_text, Bold) : _text.Length == 0 ? [] : [new UiTextRun(_text, Bold, null)];
                _runsOf = _text;
                _runsRich = RichText;
                _runsBold = Bold;
            }

            return _runs;
        }
    }

    /// <summary>The text laid out in the element's current rectangle (pixels).</summary>
    public UiTextLayout Layout
    {
        get
        {
            var frame = Rect.Frame;
            return LayoutFor(frame.Rect.Width, frame.Unit.Y);
        }
    }

    /// <summary>The text's height in canvas units when laid out at <paramref name="width"/> canvas units.</summary>
    public float PreferredHeight(float width)
    {
        var unit = Rect.ParentFrame.Unit.Y * Rect.Scale.Y;
        unit = unit <= 0f ? 1f : unit;
        return LayoutFor(width * unit, unit).Height / unit;
    }

    /// <summary>The width in canvas units of the text on one line (no wrapping).</summary>
    public float PreferredWidth
    {
        get
        {
            var unit = Rect.ParentFrame.Unit.Y * Rect.Scale.Y;
            unit = unit <= 0f ? 1f : unit;
            return LayoutFor(float.PositiveInfinity, unit).Width / unit;
        }
    }

    void IUiLayout.Arrange() => FitToText();

    internal void FitToText()
    {
        if (FitHeight)
        {
            Rect.SetHeight(PreferredHeight(Rect.Size.X));
        }
    }

    /// <summary>A colour drawn under the text, moved by <see cref="ShadowOffset"/> canvas units; null for none.</summary>
    public Colour? Shadow { get; set; }

    public Vector2 ShadowOffset { get; set; } = new(2f, 2f);

    internal override void Draw(UiPaintContext context, in UiFrame frame)
    {
        var colour = UiColours.Fade(DrawnColour, context.Alpha);
        if (colour.A <= 0f || _text.Length == 0)
        {
            return;
        }

        var rect = frame.Rect;
        var layout = LayoutFor(rect.Width, frame.Unit.Y);
        Place(layout, rect, context.Measurer);
        var clip = Overflow == UiTextOverflow.Clip;
        if (clip)
        {
            context.List.PushClip(rect.Intersect(context.Clip));
        }

        if (Shadow is { } shadow)
        {
            // A dark copy under the text keeps light words readable over a bright sky.
            var offset = ShadowOffset * frame.Unit;
            var shade = UiColours.Fade(shadow, colour.A);
            foreach (var (piece, position) in _placed)
            {
                context.List.Text(position + offset, piece.Text, layout.FontSize, shade, piece.Bold);
            }
        }

        foreach (var (piece, position) in _placed)
        {
            var c = piece.Colour is { } own ? UiColours.Fade(UiColours.Multiply(own, StateTint), colour.A) : colour;
            context.List.Text(position, piece.Text, layout.FontSize, c, piece.Bold);
        }

        if (clip)
        {
            context.List.PopClip();
        }
    }

    private UiTextLayout LayoutFor(float widthPixels, float unit)
    {
        var measurer = Runtime.TextMeasurer;
        var size = FontSize * unit;
        var maxWidth = Wrap ? widthPixels : float.PositiveInfinity;
        var key = new LayoutKey(_text, RichText, Bold, size, maxWidth, LineSpacing, measurer);
        if (_layout is null || key != _key)
        {
            _layout = UiTextLayout.Build(Runs, size, maxWidth, size * LineSpacing, measurer);
            _key = key;
            _drawKey = default;
        }

        return _layout;
    }

    private void Place(UiTextLayout layout, RectF rect, ITextMeasurer measurer)
    {
        var key = new DrawKey(layout, rect, Align, Overflow);
        if (key == _drawKey)
        {
            return;
        }

        _drawKey = key;
        _placed.Clear();
        var lines = layout.Lines;
        var count = lines.Count;
        var cutByHeight = false;
        if (Overflow is UiTextOverflow.Truncate or UiTextOverflow.Ellipsis)
        {
            var fit = Math.Max(1, (int)MathF.Floor((rect.Height + 0.01f) / layout.LineHeight));
            cutByHeight = fit < count;
            count = Math.Min(count, fit);
        }

        var (ax, ay) = Fractions(Align);
        var top = rect.Y + ((rect.Height - (count * layout.LineHeight)) * ay);
        var inset = (layout.LineHeight - layout.FontSize) / 2f;
        for (var i = 0; i < count; i++)
        {
            var line = lines[i];
            if (Overflow == UiTextOverflow.Ellipsis && (line.Width > rect.Width + 0.01f || (cutByHeight && i == count - 1)))
            {
                line = UiTextLayout.CutWithEllipsis(line, rect.Width, layout.FontSize, measurer);
            }

            var x = rect.X + ((rect.Width - line.Width) * ax);
            var y = top + (i * layout.LineHeight) + inset;
            foreach (var piece in line.Pieces)
            {
                _placed.Add((piece, new Vector2(x + piece.X, y)));
            }
        }
    }

    private static (float X, float Y) Fractions(UiTextAlign align) => align switch
    {
        UiTextAlign.TopLeft => (0f, 0f),
        UiTextAlign.Top => (0.5f, 0f),
        UiTextAlign.TopRight => (1f, 0f),
        UiTextAlign.Left => (0f, 0.5f),
        UiTextAlign.Centre => (0.5f, 0.5f),
        UiTextAlign.Right => (1f, 0.5f),
        UiTextAlign.BottomLeft => (0f, 1f),
        UiTextAlign.Bottom => (0.5f, 1f),
        _ => (1f, 1f),
    };

    private readonly record struct LayoutKey(string Text, bool Rich, bool Bold, float Size, float MaxWidth, float Spacing, ITextMeasurer Measurer);

    private readonly record struct DrawKey(UiTextLayout? Layout, RectF Rect, UiTextAlign Align, UiTextOverflow Overflow);
}
