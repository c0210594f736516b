using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Sprites;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Stations;

/// <summary>
/// A block's own buttons (a torch's on and off, a catapult's turn and fire): a screen of their own, the second child
/// of the block's interaction volume, which the action button shows while the player stands at the block. Z presses
/// the first button shown, X the second. The labels follow the language each time the buttons come up.
/// </summary>
public sealed class BlockButtons : Component
{
    /// <summary>The buttons' keys, in the order of the buttons shown.</summary>
    public static readonly Key[] Keys = [Key.Z, Key.X];

    public UiButton[] buttons = [];

    public string[] textKeys = [];

    private LocalizationTable? _texts;
    private UiSystem? _ui;

    /// <summary>
    /// Makes the interaction volume's two children (an anchor, then the buttons' screen, hidden) and the buttons with
    /// the texts of these keys; the presses are the caller's.
    /// </summary>
    public static UiButton[] Build(SceneObject block, IReadOnlyList<(string Name, string TextKey)> buttons)
    {
        ArgumentNullException.ThrowIfNull(block);
        ArgumentNullException.ThrowIfNull(buttons);
        var volume = WorkStation.FindVolume(block)?.Object ?? throw new InvalidOperationException($"'{block.Name}' has no interaction volume for its buttons.");
        var runtime = block.Runtime;
        runtime.CreateObject("Anchor", volume.Transform);
        var screen = runtime.CreateObject("Buttons", volume.Transform);
        screen.Add(new UiRect());
        screen.Add(new UiCanvas { SortOrder = CanvasOrder });
        var canvas = screen.Get<UiRect>()!;
        var made = new UiButton[buttons.Count];
        var plate = RoundedPanel.Make(20);
        for (var i = 0; i < buttons.Count; i++)
        {
            var place = UiPlace.At(UiAnchor.BottomRight, -210, -96 - (i * 78), 190, 66);
            made[i] = Ui.Button(canvas, buttons[i].Name, "", place, Plate, 24, plate);
            made[i].Label = Ui.Text(made[i].Object.Get<UiImage>()!, "Label", "", UiPlace.Fill(14, 4, 44, 4), 24, UiTextAlign.Left);
            var cap = Ui.Image(made[i].Object.Get<UiImage>()!, "Key", UiPlace.At(UiAnchor.Right, -10, 0, 30, 30), KeyCap, plate);
            Ui.Text(cap, "Letter", Keys[Math.Min(i, Keys.Length - 1)].ToString(), UiPlace.Fill(), 18);
        }

        screen.Add(new BlockButtons { buttons = made, textKeys = [.. buttons.Select(b => b.TextKey)] });
        screen.SetActive(false);
        return made;
    }

    /// <summary>Above the HUD, below the menus.</summary>
    public const int CanvasOrder = 15;

    private static readonly Colour Plate = Colour.FromBytes(16, 52, 70, 225);
    private static readonly Colour KeyCap = Colour.FromBytes(255, 255, 255, 60);

    protected override void Wake()
    {
        _texts = LocalizationTable.Of(Runtime);
        _ui = UiSystem.Of(Runtime);
    }

    protected override void OnEnabled()
    {
        for (var i = 0; i < buttons.Length && i < textKeys.Length; i++)
        {
            if (buttons[i].Label is { } label && _texts is { } texts)
            {
                label.Text = texts.GetText(textKeys[i]);
            }
        }
    }

    protected override void Tick()
    {
        if (_ui?.Events.IsTyping == true)
        {
            return;
        }

        var input = Runtime.Input;
        var shown = 0;
        foreach (var button in buttons)
        {
            if (!button.Object.ActiveSelf)
            {
                continue;
            }

            if (shown < Keys.Length && input.WasKeyPressed(Keys[shown]))
            {
                button.Click();
                return;
            }

            shown++;
        }
    }
}
