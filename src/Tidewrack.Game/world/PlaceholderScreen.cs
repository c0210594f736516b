using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.World;

/// <summary>
/// A stand-in screen until the real ones are built: a title, a few lines of text and one button that loads the
/// next scene (click or tap it, or press Enter). Lays itself out for the window's size.
/// </summary>
public sealed class PlaceholderScreen : Component
{
    private Sprite? _panel;
    private bool _pressedOnButton;

    public string Title { get; set; } = "Tidewrack";

    public string Subtitle { get; set; } = string.Empty;

    public IReadOnlyList<string> Lines { get; set; } = [];

    public string Hint { get; set; } = string.Empty;

    public string ButtonLabel { get; set; } = "Continue";

    public string NextScene { get; set; } = string.Empty;

    public ScreenLayout Layout { get; set; } = ScreenLayout.Centre;

    /// <summary>Enter presses the button too.</summary>
    public bool EnterPresses { get; set; } = true;

    /// <summary>Where the button was last drawn, in screen pixels.</summary>
    public RectF ButtonRect { get; private set; }

    protected override void Wake() => _panel = RoundedPanel.Make();

    protected override void LateTick()
    {
        var screen = Runtime.Screen;
        var scale = Math.Max(0.5f, MathF.Min(screen.Width / 1280f, screen.Height / 720f));
        var list = Runtime.Drawing.Ui;
        if (Layout == ScreenLayout.Centre)
        {
            DrawCentre(list, scale, screen.Width, screen.Height);
        }
        else
        {
            DrawCorner(list, scale, screen.Width);
        }

        HandleInput();
    }

    private void HandleInput()
    {
        var input = Runtime.Input;
        var over = ButtonRect.Contains(input.MousePosition);
        if (input.WasMousePressed(MouseButton.Left))
        {
            _pressedOnButton = over;
        }

        var clicked = input.WasMouseReleased(MouseButton.Left) && _pressedOnButton && over;
        foreach (var touch in input.Touches)
        {
            clicked |= touch.Released && ButtonRect.Contains(touch.Position);
        }

        if (input.WasMouseReleased(MouseButton.Left))
        {
            _pressedOnButton = false;
        }

        if ((clicked || (EnterPresses && input.WasKeyPressed(Key.Enter))) && NextScene.Length > 0 && !Runtime.Scenes.IsLoading)
        {
            Runtime.Scenes.Load(NextScene);
        }
    }

    private void DrawCentre(UiDrawList list, float s, float width, float height)
    {
        var measure = Runtime.TextMeasurer;
        var titleSize = 50f * s;
        var subSize = 21f * s;
        var lineSize = 18f * s;
        var pad = 34f * s;
        var panelWidth = 660f * s;
        foreach (var line in Lines)
        {
            panelWidth = MathF.Max(panelWidth, measure.Measure(line, lineSize, false).X + (2 * pad));
        }

        var buttonSize = new Vector2(240f * s, 56f * s);
        var panelHeight = pad + titleSize + (12 * s) + subSize + (22 * s) + (Lines.Count * lineSize * 1.55f) + (18 * s) + buttonSize.Y + pad;
        var panel = new RectF((width - panelWidth) / 2, (height - panelHeight) / 2, panelWidth, panelHeight);

        list.Blur(panel, 1.5f);
        list.Image(panel, _panel!, new Colour(0.03f, 0.09f, 0.14f, 0.55f));
        var y = panel.Y + pad;
        CentredText(list, Title, titleSize, true, panel, ref y, new Colour(1f, 0.97f, 0.9f));
        y += 12 * s;
        CentredText(list, Subtitle, subSize, false, panel, ref y, new Colour(0.78f, 0.9f, 0.95f));
        y += 22 * s;
        foreach (var line in Lines)
        {
            CentredText(list, line, lineSize, false, panel, ref y, new Colour(0.93f, 0.95f, 0.96f));
            y += lineSize * 0.55f;
        }

        y += 18 * s;
        ButtonRect = new RectF(panel.Centre.X - (buttonSize.X / 2), y, buttonSize.X, buttonSize.Y);
        DrawButton(list, 23f * s);
        if (Hint.Length > 0)
        {
            var hintSize = 15f * s;
            var w = measure.Measure(Hint, hintSize, false).X;
            list.Text(new Vector2((width - w) / 2, height - (hintSize * 2.2f)), Hint, hintSize, new Colour(1f, 1f, 1f, 0.85f));
        }
    }

    private void DrawCorner(UiDrawList list, float s, float width)
    {
        var measure = Runtime.TextMeasurer;
        var titleSize = 32f * s;
        var lineSize = 17f * s;
        var hintSize = 14.5f * s;
        var pad = 18f * s;
        var margin = 16f * s;
        var contentWidth = measure.Measure(Title, titleSize, true).X;
        foreach (var line in Lines)
        {
            contentWidth = MathF.Max(contentWidth, measure.Measure(line, lineSize, false).X);
        }

        contentWidth = MathF.Max(contentWidth, measure.Measure(Hint, hintSize, false).X);
        var height = pad + titleSize + (8 * s) + (Lines.Count * lineSize * 1.5f) + (Hint.Length > 0 ? hintSize * 1.7f : 0) + pad;
        var panel = new RectF(margin, margin, contentWidth + (2 * pad), height);
        list.Blur(panel, 1f);
        list.Image(panel, _panel!, new Colour(0.03f, 0.09f, 0.14f, 0.5f));
        var x = panel.X + pad;
        var y = panel.Y + pad;
        list.Text(new Vector2(x, y), Title, titleSize, new Colour(1f, 0.97f, 0.9f), bold: true);
        y += titleSize + (8 * s);
        foreach (var line in Lines)
        {
            list.Text(new Vector2(x, y), line, lineSize, new Colour(0.93f, 0.95f, 0.96f));
            y += lineSize * 1.5f;
        }

        if (Hint.Length > 0)
        {
            list.Text(new Vector2(x, y + (hintSize * 0.3f)), Hint, hintSize, new Colour(0.75f, 0.87f, 0.93f));
        }

        var buttonSize = new Vector2(150f * s, 46f * s);
        ButtonRect = new RectF(width - margin - buttonSize.X, margin, buttonSize.X, buttonSize.Y);
        DrawButton(list, 20f * s);
    }

    private void DrawButton(UiDrawList list, float textSize)
    {
        var input = Runtime.Input;
        var over = ButtonRect.Contains(input.MousePosition);
        var colour = _pressedOnButton && over ? new Colour(0.85f, 0.5f, 0.18f)
            : over ? new Colour(1f, 0.72f, 0.36f)
            : new Colour(0.96f, 0.63f, 0.27f);
        list.Image(ButtonRect, _panel!, colour);
        var size = Runtime.TextMeasurer.Measure(ButtonLabel, textSize, true);
        list.Text(ButtonRect.Centre - (size / 2), ButtonLabel, textSize, new Colour(0.16f, 0.08f, 0.02f), bold: true);
    }

    private void CentredText(UiDrawList list, string text, float size, bool bold, RectF panel, ref float y, Colour colour)
    {
        if (text.Length == 0)
        {
            return;
        }

        var w = Runtime.TextMeasurer.Measure(text, size, bold).X;
        list.Text(new Vector2(panel.Centre.X - (w / 2), y), text, size, colour, bold);
        y += size;
    }
}
