using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Sprites;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The HUD's main buttons: a row of round buttons along the top right, left of the room's button, each with its sign
/// and its key in the corner: the players' rights (the master's only, leftmost, so the row keeps its shape without it),
/// rewards, chat (with the unread counter), crafting, the inventory, the camera (with the mode's number) and settings.
/// </summary>
public static class HudButtons
{
    public const float Size = 54f;
    public const float Gap = 8f;

    /// <summary>Where the row ends on the right: clear of the room's button in the corner.</summary>
    public const float RightInset = 216f;

    public static readonly Colour Face = Colour.FromBytes(12, 40, 58, 215);
    public static readonly Colour Sign = Colour.FromBytes(240, 232, 210);
    public static readonly Colour AdminFace = Colour.FromBytes(92, 64, 16, 225);

    public sealed record Parts(UiRect Row, UiButton Admin, UiButton Reward, UiButton Chat, UiButton Crafting, UiButton Inventory, UiButton Camera, UiButton Settings, UiText ChatCounter, UiText CameraMode);

    public static Parts Create(UiParent canvas)
    {
        var order = new (string Name, Sprite Sign, string Key)[]
        {
            ("Admin", ButtonSprites.Crown(), "P"), ("Reward", ButtonSprites.Video(), "M"), ("Chat", ButtonSprites.Bubble(), ""),
            ("Crafting", ButtonSprites.Hammer(), "C"), ("Inventory", ButtonSprites.Backpack(), "I"), ("Camera", ButtonSprites.Camera(), "V"),
            ("Settings", ButtonSprites.Gear(), "O"),
        };
        var width = (order.Length * Size) + ((order.Length - 1) * Gap);
        var row = Ui.Box(canvas, "MainButtons", UiPlace.At(UiAnchor.TopRight, -RightInset, 16, width, Size));
        var buttons = new List<UiButton>();
        for (var i = 0; i < order.Length; i++)
        {
            var (name, sign, key) = order[i];
            buttons.Add(Round(row, name, sign, key, (i * (Size + Gap)) - width + Size, name == "Admin" ? AdminFace : Face));
        }

        var counter = Badge(buttons[2], "Unread");
        var mode = Badge(buttons[5], "Mode");
        return new Parts(row, buttons[0], buttons[1], buttons[2], buttons[3], buttons[4], buttons[5], buttons[6], counter, mode);
    }

    private static UiButton Round(UiRect row, string name, Sprite sign, string key, float x, Colour face)
    {
        var button = Ui.Button(row, name, "", UiPlace.At(UiAnchor.TopRight, x, 0, Size, Size), face, sprite: ButtonSprites.Disc());
        var image = button.Object.Get<UiImage>()!;
        var mark = Ui.Image(image, "Sign", UiPlace.Fill(13), Sign, sign);
        mark.PreserveAspect = true;
        mark.CatchesInput = false;
        if (key.Length == 0)
        {
            return button;
        }

        var hint = Ui.Text(image, "Key", key, UiPlace.At(UiAnchor.BottomRight, 2, 0, 20, 18), 13, UiTextAlign.Centre, Colour.FromBytes(255, 255, 255, 200));
        hint.Bold = true;
        hint.Wrap = false;
        hint.Shadow = Colour.FromBytes(0, 10, 20, 220);
        hint.ShadowOffset = new System.Numerics.Vector2(1f, 1f);
        hint.CatchesInput = false;
        return button;
    }

    /// <summary>A small round label at a button's top right corner.</summary>
    private static UiText Badge(UiButton button, string name)
    {
        var image = button.Object.Get<UiImage>()!;
        var back = Ui.Image(image, name + "Badge", UiPlace.At(UiAnchor.TopRight, 8, -6, 26, 24), Colour.FromBytes(6, 16, 24, 235), HudSprites.Slot());
        back.CatchesInput = false;
        var text = Ui.Text(back, name, "", UiPlace.Fill(1), 15, UiTextAlign.Centre, Colour.White);
        text.Bold = true;
        text.Wrap = false;
        text.CatchesInput = false;
        return text;
    }
}
