/*
 * Builds two simple screens from UI primitives, one with a centred panel and one with a corner
 * panel, each with a single button that loads another scene. Centre and Corner both measure their
 * text first, because the panel size has to be known before the panel is made, and then lay out
 * title, lines and button at fixed offsets. Both get their button from MakeButton, which holds the
 * colours and the scene change. Centre also adds a component to the canvas object that turns the
 * Enter key into a click on that button.
 */
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.World;

/// <summary>
/// Stand-in screens until the real ones are built, made with the engine UI: a title, a few lines of text and
/// one button that loads the next scene (click or tap it; Enter too where the screen allows).
/// </summary>
public static class PlaceholderScreen
{
    private static readonly Colour PanelColour = new(0.03f, 0.09f, 0.14f, 0.55f);
    private static readonly Colour ButtonColour = new(0.96f, 0.63f, 0.27f);
    private static readonly Colour ButtonText = new(0.16f, 0.08f, 0.02f);
    private static readonly Colour TitleColour = new(1f, 0.97f, 0.9f);
    private static readonly Colour LineColour = new(0.93f, 0.95f, 0.96f);
    private static readonly Colour SoftColour = new(0.78f, 0.9f, 0.95f);

    /// <summary>A panel in the middle of the screen over the blurred view.</summary>
    public static UiButton Centre(GameRuntime runtime, string title, string subtitle, IReadOnlyList<string> lines, string buttonLabel, string nextScene, string hint = "")
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(lines);
        var rounded = RoundedPanel.Make();
        var canvas = Ui.Canvas(runtime, "Screen");
        // The panel is at least 660 wide and grows for the longest line. Lines are measured at
        // size 18 and not bold, as they are drawn below, so a change to the font there must be
        // made here too.
        var width = 660f;
        foreach (var line in lines)
        {
            width = MathF.Max(width, runtime.TextMeasurer.Measure(line, 18f, false).X + 80f);
        }

        // The lines start at 136, take 28 each, and 104 is left for the button, which is 56 high
        // and sits 28 above the bottom edge. Two lines give 136 + 56 + 104 = 296.
        var height = 136f + (lines.Count * 28f) + 104f;
        var panel = Ui.Panel(canvas, "Panel", UiPlace.Centre(width, height), PanelColour, rounded, blurBehind: true);
        panel.BlurStrength = 1.5f;
        Ui.Text(panel, "Title", title, UiPlace.Top(60, 26), 50f, colour: TitleColour).Bold = true;
        Ui.Text(panel, "Subtitle", subtitle, UiPlace.Top(28, 92), 21f, colour: SoftColour);
        for (var i = 0; i < lines.Count; i++)
        {
            Ui.Text(panel, $"Line {i}", lines[i], UiPlace.Top(26, 136 + (i * 28f), 20), 18f, colour: LineColour).Wrap = false;
        }

        var button = MakeButton(panel, buttonLabel, UiPlace.At(UiAnchor.Bottom, 0, -28, 240, 56), 23f, rounded, nextScene);
        if (hint.Length > 0)
        {
            // The hint hangs on the canvas, not the panel, so it takes no part in the height
            // above.
            Ui.Text(canvas, "Hint", hint, UiPlace.Bottom(24, 14), 15f, colour: new Colour(1f, 1f, 1f, 0.85f));
        }

        canvas.Object.Add(new EnterPresses { Button = button });
        return button;
    }

    /// <summary>A small panel in the top left corner and the button at the top right; the view stays free.</summary>
    public static UiButton Corner(GameRuntime runtime, string title, IReadOnlyList<string> lines, string hint, string buttonLabel, string nextScene)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(lines);
        var rounded = RoundedPanel.Make();
        var canvas = Ui.Canvas(runtime, "Screen");
        var measure = runtime.TextMeasurer;
        var width = measure.Measure(title, 32f, true).X;
        foreach (var line in lines)
        {
            width = MathF.Max(width, measure.Measure(line, 17f, false).X);
        }

        // The 48 is added after the widest of title, lines and hint is known, so it is side room
        // for whichever wins.
        width = MathF.Max(width, measure.Measure(hint, 14.5f, false).X) + 48f;
        // Must agree with the offsets below. Two lines and a hint give 18 + 40 + 52 + 26 + 16 =
        // 152; the hint then starts at 114, is 22 high, and leaves 16 beneath it.
        var height = 18f + 40f + (lines.Count * 26f) + (hint.Length > 0 ? 26f : 0f) + 16f;
        var panel = Ui.Panel(canvas, "Panel", UiPlace.At(UiAnchor.TopLeft, 16, 16, width, height), PanelColour, rounded, blurBehind: true);
        Ui.Text(panel, "Title", title, UiPlace.Top(40, 16, 20), 32f, UiTextAlign.Left, TitleColour).Bold = true;
        // Declared outside the loop because the hint is placed from where the last line left it.
        var y = 60f;
        for (var i = 0; i < lines.Count; i++, y += 26f)
        {
            // One line each: at other window sizes the glyphs round differently, so never wrap.
            Ui.Text(panel, $"Line {i}", lines[i], UiPlace.Top(24, y, 20), 17f, UiTextAlign.Left, LineColour).Wrap = false;
        }

        if (hint.Length > 0)
        {
            Ui.Text(panel, "Hint", hint, UiPlace.Top(22, y + 2, 20), 14.5f, UiTextAlign.Left, SoftColour).Wrap = false;
        }

        return MakeButton(canvas, buttonLabel, UiPlace.At(UiAnchor.TopRight, -16, 16, 150, 46), 20f, rounded, nextScene);
    }

    private static UiButton MakeButton(UiParent parent, string label, UiPlace place, float fontSize, Sprite rounded, string nextScene)
    {
        var button = Ui.Button(parent, "Button", label, place, ButtonColour, fontSize, rounded);
        if (button.Label is { } text)
        {
            text.Colour = ButtonText;
            text.Bold = true;
        }

        button.Tints = new UiColourTints(Colour.White, new Colour(1.06f, 1.06f, 1.06f), new Colour(0.85f, 0.8f, 0.75f), new Colour(0.7f, 0.7f, 0.7f, 0.5f));
        var runtime = button.Runtime;
        button.Clicked.Add(() =>
        {
            // Checked at each click, not when the button is built, so a second click or Enter
            // during a load does not ask for another one.
            if (!runtime.Scenes.IsLoading)
            {
                runtime.Scenes.Load(nextScene);
            }
        });
        return button;
    }

    /// <summary>Presses the screen's button when Enter is pressed.</summary>
    private sealed class EnterPresses : Component
    {
        public UiButton? Button { get; init; }

        protected override void Tick()
        {
            if (Runtime.Input.WasKeyPressed(Key.Enter))
            {
                // Goes through the button instead of loading a scene itself, so the target scene
                // and the loading check stay in MakeButton.
                Button?.Click();
            }
        }
    }
}
