using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Sprites;
using Tidewrack.Game.Sea;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The action button at the bottom right, beside "Jump": a round button showing the picture of what a press does,
/// over one of three backgrounds (plain, red to put something in, green to take something out), with the hook's
/// hold-to-charge handler on it (off until a hook is in hand), and the hook's power bar beside it. Hidden until an
/// action is offered.
/// </summary>
public static class ActionButton
{
    public static readonly Colour Plain = Colour.FromBytes(40, 120, 170, 210);
    public static readonly Colour Put = Colour.FromBytes(190, 70, 60, 210);
    public static readonly Colour Take = Colour.FromBytes(60, 160, 90, 210);
    public static readonly Colour Power = Colour.FromBytes(255, 200, 70);

    /// <summary>What was made: the button and its parts.</summary>
    public sealed record Parts(UiButton Button, UiImage Picture, UiImage DefaultBg, UiImage RedBg, UiImage GreenBg, HookHandler HookHandler, UiImage PowerBar, UiImage PowerFill);

    public static Parts Create(UiParent canvas)
    {
        var circle = HudSprites.Circle();
        var image = Ui.Image(canvas, "ActionButton", UiPlace.At(UiAnchor.BottomRight, -230, -90, 130, 130), Colour.FromBytes(255, 255, 255, 60), circle);
        // What a press does makes its own sound (a throw, a swing, a bite): no click over it.
        var button = image.Object.Add(new UiButton { TargetGraphic = image, Quiet = true });
        var handler = image.Object.Add(new HookHandler());
        handler.Enabled = false;
        var plain = Background(image, "DefaultBg", Plain);
        var put = Background(image, "RedBg", Put);
        var take = Background(image, "GreenBg", Take);
        var picture = Ui.Image(image, "Picture", UiPlace.Fill(14), Colour.White);
        picture.PreserveAspect = true;
        picture.CatchesInput = false;

        var bar = Ui.Image(canvas, "PowerBar", UiPlace.At(UiAnchor.BottomRight, -378, -94, 24, 122), Colour.FromBytes(10, 20, 30, 150), HudSprites.Bar());
        bar.CatchesInput = false;
        var fill = Ui.Image(bar, "Fill", UiPlace.Fill(4), Power, HudSprites.Bar());
        fill.Fill = FillMethod.Vertical;
        fill.FillAmount = 0f;
        fill.CatchesInput = false;
        image.Object.SetActive(false);
        bar.Object.SetActive(false);
        return new Parts(button, picture, plain, put, take, handler, bar, fill);
    }

    private static UiImage Background(UiImage button, string name, Colour colour)
    {
        var bg = Ui.Image(button, name, UiPlace.Fill(6), colour, HudSprites.Circle());
        bg.CatchesInput = false;
        bg.Object.SetActive(false);
        return bg;
    }
}
