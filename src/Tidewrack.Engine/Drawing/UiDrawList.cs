using System.Numerics;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Engine.Drawing;

public enum UiDrawKind
{
    /// <summary>A filled rectangle in one colour.</summary>
    Rect,

    /// <summary>A sprite stretched over the rectangle (keeping its border), tinted, maybe partly filled.</summary>
    Image,

    /// <summary>One run of text in one style, its line box's top left at the rectangle's position.</summary>
    Text,

    /// <summary>Everything after this, up to the matching pop, is clipped to the rectangle.</summary>
    PushClip,

    PopClip,

    /// <summary>Blurs what has been drawn so far inside the rectangle (panels over the game view); strength in the fill amount.</summary>
    Blur,
}

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial,
}

/// <summary>One drawing command of the UI, in screen pixels (top left origin, y down).</summary>
public readonly record struct UiDrawCommand(
    UiDrawKind Kind,
    RectF Rect,
    Colour Colour,
    Sprite? Sprite = null,
    string? Text = null,
    float FontSize = 0f,
    bool Bold = false,
    FillMethod Fill = FillMethod.None,
    float FillAmount = 1f,
    float Rotation = 0f,
    Vector2 Pivot = default);

/// <summary>
/// What the UI wants drawn this frame, in order (later on top). The UI fills it after the frame's
/// updates; the window draws it over the 3D view; headless runs and tests can read it.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> _commands = [];

    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    public void Clear() => _commands.Clear();

    public void Add(in UiDrawCommand command) => _commands.Add(command);

    public void Rect(RectF rect, Colour colour) => _commands.Add(new UiDrawCommand(UiDrawKind.Rect, rect, colour));

    public void Image(RectF rect, Sprite sprite, Colour tint, FillMethod fill = FillMethod.None, float amount = 1f) =>
        _commands.Add(new UiDrawCommand(UiDrawKind.Image, rect, tint, sprite, Fill: fill, FillAmount: amount));

    public void Text(Vector2 position, string text, float size, Colour colour, bool bold = false) =>
        _commands.Add(new UiDrawCommand(UiDrawKind.Text, new RectF(position.X, position.Y, 0, size), colour, Text: text, FontSize: size, Bold: bold));

    public void PushClip(RectF rect) => _commands.Add(new UiDrawCommand(UiDrawKind.PushClip, rect, Colour.Clear));

    public void PopClip() => _commands.Add(new UiDrawCommand(UiDrawKind.PopClip, default, Colour.Clear));

    /// <summary>Blurs what is drawn so far inside the rectangle; strength 0.5 (soft) to 4 (heavy).</summary>
    public void Blur(RectF rect, float strength = 1f) => _commands.Add(new UiDrawCommand(UiDrawKind.Blur, rect, Colour.Clear, FillAmount: strength));
}
