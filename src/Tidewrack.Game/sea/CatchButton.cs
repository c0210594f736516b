using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Models;
using Tidewrack.Game.Content.Sprites;

namespace Tidewrack.Game.Sea;

/// <summary>
/// The fishing rod's catch button, where the action button stands (that one is hidden while the line is out): a round
/// green button with the fish on it that throbs while a fish bites. Hidden until then.
/// </summary>
public static class CatchButton
{
    public static readonly Colour Plate = Colour.FromBytes(60, 160, 90, 225);

    public const string PictureName = "Picture";

    public static UiButton Create(UiParent canvas)
    {
        var image = Ui.Image(canvas, "CatchButton", UiPlace.At(UiAnchor.BottomRight, -230, -90, 130, 130), Plate, HudSprites.Circle());
        var button = image.Object.Add(new UiButton { TargetGraphic = image });
        var picture = Ui.Image(image, PictureName, UiPlace.Fill(18), Colour.White, ItemIcons.Icon("Fish", woman: false));
        picture.PreserveAspect = true;
        picture.CatchesInput = false;
        var pulse = image.Object.Add(new CatchPulse());
        pulse.Enabled = false;
        image.Object.SetActive(false);
        return button;
    }
}
