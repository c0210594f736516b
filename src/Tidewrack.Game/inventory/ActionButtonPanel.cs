using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Sprites;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// The item-use area at the bottom right, beside the jump button, around the action button (made with the hook's
/// side): the hammer button of build mode with the button that turns the ghost, the grill's menu of four foods, and the
/// view of sleeping over everything. All of it is hidden until the dispatcher offers one of them.
/// </summary>
public static class ActionButtonPanel
{
    public const float ButtonSize = 130f;

    public static readonly Colour PlainPlate = Colour.FromBytes(40, 120, 170, 210);
    public static readonly Colour PutPlate = Colour.FromBytes(190, 70, 60, 210);
    public static readonly Colour KeyColour = Colour.FromBytes(255, 255, 255, 170);

    /// <summary>Everything made, for the inventory's fields.</summary>
    public sealed record Parts(UiRect Area, UiRect Hammer, UiButton Build, UiImage HammerIcon, UiButton Rotate, UiRect PutMenu, SceneObject SleepEffect, UiText SleepText);

    /// <summary>Makes the area over the whole canvas (so its buttons are placed in the canvas's units) and what is in it.</summary>
    public static Parts Create(UiParent canvas)
    {
        var area = Ui.Box(canvas, "UsingPanel", UiPlace.Fill());
        var plate = HudSprites.Circle();

        var hammer = Ui.Box(area, "HammerButton", UiPlace.At(UiAnchor.BottomRight, -230, -90, 260, ButtonSize));
        var build = RoundButton(hammer, "BuildButton", UiPlace.At(UiAnchor.BottomRight, 0, 0, ButtonSize, ButtonSize), plate, PlainPlate, out var hammerIcon);
        KeyLabel(build, "E");
        var rotate = RoundButton(hammer, "RotateButton", UiPlace.At(UiAnchor.BottomRight, -ButtonSize - 20f, -6f, 92, 92), plate, PlainPlate, out var turn);
        turn.Sprite = ActionSprites.Rotate();
        turn.Colour = Colour.FromBytes(240, 248, 252);
        hammer.Object.SetActive(false);

        var menu = Ui.Box(area, "PutCookButton", UiPlace.At(UiAnchor.BottomRight, -230, -90 - ButtonSize - 14f, 344, 80));
        string[] foods = ["Fish", "Meat", "Potato", "SharkMeat"];
        for (var i = 0; i < foods.Length; i++)
        {
            var food = RoundButton(menu, foods[i], UiPlace.At(UiAnchor.Right, -(foods.Length - 1 - i) * 88f, 0, 80, 80), plate, PutPlate, out var picture);
            picture.Sprite = ActionSprites.Item(foods[i]);
        }

        menu.Object.SetActive(false);

        var sleep = Ui.Image(canvas, "SleepEffect", UiPlace.Fill(), Colour.FromBytes(6, 12, 34, 170));
        sleep.CatchesInput = false;
        var sleepText = Ui.Text(sleep, "Text", "", UiPlace.Centre(700, 80, 0, -40), 40, UiTextAlign.Centre, Colour.FromBytes(220, 228, 255));
        sleepText.Bold = true;
        sleepText.CatchesInput = false;
        sleep.Object.SetActive(false);

        return new Parts(area, hammer, build, hammerIcon, rotate, menu, sleep.Object, sleepText);
    }

    /// <summary>The desktop key that presses a button, small at its top left.</summary>
    public static void KeyLabel(UiButton button, string key)
    {
        ArgumentNullException.ThrowIfNull(button);
        var text = Ui.Text(button.Object.Get<UiRect>()!, "Key", key, UiPlace.At(UiAnchor.TopLeft, 8, 4, 26, 24), 17, UiTextAlign.Left, KeyColour);
        text.Bold = true;
        text.Shadow = Colour.FromBytes(0, 10, 20, 200);
        text.CatchesInput = false;
    }

    /// <summary>A round button on a coloured plate with a picture on it.</summary>
    private static UiButton RoundButton(UiParent parent, string name, UiPlace place, Sprite plate, Colour colour, out UiImage picture)
    {
        var face = Ui.Image(parent, name, place, colour, plate);
        var button = face.Object.Add(new UiButton { TargetGraphic = face });
        picture = Ui.Image(face, "Icon", UiPlace.Fill(place.SizeDelta.X * 0.16f), Colour.White);
        picture.PreserveAspect = true;
        picture.CatchesInput = false;
        return button;
    }
}
