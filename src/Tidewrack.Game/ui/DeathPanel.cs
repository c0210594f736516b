using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Sprites;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The death panel: a header over two ways back, each a label, what it gives and a button: the free revival and
/// the one after a rewarded video. Its texts are filled when it opens.
/// </summary>
public static class DeathPanel
{
    public static readonly Colour Dim = Colour.FromBytes(30, 0, 0, 110);
    public static readonly Colour FreeButton = Colour.FromBytes(46, 132, 92);
    public static readonly Colour RewardButton = Colour.FromBytes(214, 150, 36);

    /// <summary>What was made: the panel (hidden) and the labels and buttons <see cref="PlayerUI"/> fills and binds.</summary>
    public sealed record Parts(UiImage Root, UiText Header, UiText Label1, UiText Label2, UiText Info1, UiText Info2, UiButton Button1, UiButton Button2, UiText ButtonText1, UiText ButtonText2);

    public static Parts Create(UiParent canvas)
    {
        // The dim catches nothing: the room's leave button stays within reach of a dead player.
        var root = Ui.Image(canvas, "DeathPanel", UiPlace.Fill(), Dim);
        root.CatchesInput = false;
        var panel = Ui.Panel(root, "Panel", UiPlace.Centre(720, 360), Colour.FromBytes(24, 20, 26, 236), HudSprites.Slot(), blurBehind: true);
        var header = Ui.Text(panel, "Header", "", UiPlace.Top(64, 18), 38, UiTextAlign.Centre, Colour.FromBytes(255, 120, 110));
        header.Bold = true;
        var (label1, info1, button1) = Option(panel, "Free", -178f, FreeButton);
        var (label2, info2, button2) = Option(panel, "Reward", 178f, RewardButton);
        root.Object.SetActive(false);
        return new Parts(root, header, label1, label2, info1, info2, button1, button2, button1.Label!, button2.Label!);
    }

    private static (UiText Label, UiText Info, UiButton Button) Option(UiImage panel, string name, float x, Colour colour)
    {
        var box = Ui.Box(panel, name, UiPlace.Centre(320, 250, x, 40));
        var label = Ui.Text(box, "Label", "", UiPlace.Top(36), 26, UiTextAlign.Centre, Colour.White);
        label.Bold = true;
        var info = Ui.Text(box, "Info", "", UiPlace.Fill(8, 44, 8, 76), 19, UiTextAlign.Centre, Colour.FromBytes(222, 214, 206));
        var button = Ui.Button(box, "Button", " ", UiPlace.At(UiAnchor.Bottom, 0, -8, 240, 58), colour, 26);
        button.Label!.Bold = true;
        return (label, info, button);
    }
}
