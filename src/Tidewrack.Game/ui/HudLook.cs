using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Sprites;

namespace Tidewrack.Game.Hud;

/// <summary>The look the HUD's panels share: their colours, a title along the top and a round close button in the corner.</summary>
public static class HudLook
{
    public static readonly Colour PanelColour = Colour.FromBytes(10, 26, 38, 228);
    public static readonly Colour SectionColour = Colour.FromBytes(4, 14, 22, 120);
    public static readonly Colour TitleColour = Colour.FromBytes(255, 236, 196);
    public static readonly Colour TextColour = Colour.FromBytes(226, 236, 240);
    public static readonly Colour MutedColour = Colour.FromBytes(160, 178, 188);
    public static readonly Colour ButtonColour = Colour.FromBytes(38, 120, 160);
    public static readonly Colour CloseColour = Colour.FromBytes(120, 52, 40, 235);

    /// <summary>A panel of the HUD: rounded, catching the pointer, hidden until opened.</summary>
    public static UiImage Panel(UiParent canvas, string name, UiPlace place)
    {
        var panel = Ui.Panel(canvas, name, place, PanelColour, HudSprites.Slot());
        panel.Object.SetActive(false);
        return panel;
    }

    public static UiText Title(UiParent panel, string name = "Title")
    {
        var title = Ui.Text(panel, name, "", UiPlace.Top(40, 10, 60), 26, UiTextAlign.Centre, TitleColour);
        title.Bold = true;
        title.Wrap = false;
        title.Overflow = UiTextOverflow.Ellipsis;
        title.CatchesInput = false;
        return title;
    }

    /// <summary>A caption or a note, left aligned, on one line.</summary>
    public static UiText Label(UiParent parent, string name, UiPlace place, float size = 19f, Colour? colour = null, UiTextAlign align = UiTextAlign.Left)
    {
        var text = Ui.Text(parent, name, "", place, size, align, colour ?? TextColour);
        text.Wrap = false;
        text.Overflow = UiTextOverflow.Ellipsis;
        text.CatchesInput = false;
        return text;
    }

    /// <summary>The round button with a cross at the top right corner of a panel.</summary>
    public static UiButton Close(UiParent panel)
    {
        var button = Ui.Button(panel, "Close", "", UiPlace.At(UiAnchor.TopRight, -10, 10, 40, 40), CloseColour, sprite: ButtonSprites.Disc());
        var cross = Ui.Image(button.Object.Get<UiImage>()!, "Cross", UiPlace.Fill(11), Colour.White, ButtonSprites.Cross());
        cross.CatchesInput = false;
        return button;
    }

    /// <summary>A darker area inside a panel.</summary>
    public static UiImage Section(UiParent panel, string name, UiPlace place)
    {
        var section = Ui.Image(panel, name, place, SectionColour, HudSprites.Slot());
        section.CatchesInput = false;
        return section;
    }
}
