using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Sprites;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The master's panel of the other players' rights: a header naming the two columns, a row per player (the sign, the
/// name, the build indicator and the remove indicator, in that order of children) and a note when nobody else is
/// there.
/// </summary>
public static class AdminPanel
{
    public const float Width = 620f;
    public const float Height = 460f;
    public const float RowHeight = 52f;
    public const float IndicatorWidth = 112f;

    public static readonly Colour RowColour = Colour.FromBytes(20, 46, 62, 220);

    public sealed record Parts(UiImage Root, UiRect List, UiText NoPlayers, UiButton Close);

    public static Parts Create(UiParent canvas, LanguageLabels labels)
    {
        ArgumentNullException.ThrowIfNull(labels);
        var root = HudLook.Panel(canvas, "AdminPanel", UiPlace.Centre(Width, Height, 0, 20));
        labels.Add(HudLook.Title(root), "PLAYERS");
        var close = HudLook.Close(root);

        labels.Add(HudLook.Label(root, "BuildColumn", UiPlace.At(UiAnchor.TopRight, -(24 + IndicatorWidth + 10), 60, IndicatorWidth, 26), 17, HudLook.MutedColour, UiTextAlign.Centre), "CANBUILD");
        labels.Add(HudLook.Label(root, "RemoveColumn", UiPlace.At(UiAnchor.TopRight, -24, 60, IndicatorWidth, 26), 17, HudLook.MutedColour, UiTextAlign.Centre), "CANREMOVE");

        var view = Ui.ScrollView(root, "Players", UiPlace.Fill(14, 92, 14, 14), background: HudLook.SectionColour);
        var list = view.Content!.Object.Get<UiVerticalList>()!;
        list.SetPadding(8);
        list.Spacing = 6f;
        var none = HudLook.Label(root, "NoPlayers", UiPlace.Fill(30, 130, 30, 60), 19, HudLook.MutedColour, UiTextAlign.Centre);
        none.Wrap = true;
        labels.Add(none, "NOPLAYERS");
        return new Parts(root, view.Content, none, close);
    }

    /// <summary>One player's row: child 0 the sign, child 1 the name, child 2 the build indicator, child 3 the remove indicator.</summary>
    public static SceneObject Row(UiParent container)
    {
        var row = Ui.Image(container, "Player", UiPlace.Top(RowHeight), RowColour, HudSprites.Slot());
        row.CatchesInput = false;
        var sign = Ui.Image(row, "Sign", UiPlace.At(UiAnchor.Left, 12, 0, 30, 30), HudLook.MutedColour, HudSprites.Heart());
        sign.CatchesInput = false;
        HudLook.Label(row, "Name", UiPlace.Fill(54, 6, 24 + (2 * IndicatorWidth) + 20, 6), 21, Colour.White);
        Indicator(row, "Build", -(14 + IndicatorWidth + 10), ButtonSprites.Hammer());
        Indicator(row, "Remove", -14, ButtonSprites.Cross());
        return row.Object;
    }

    private static void Indicator(UiImage row, string name, float x, Sprite sign)
    {
        var indicator = Ui.Image(row, name, UiPlace.At(UiAnchor.Right, x, 0, IndicatorWidth, RowHeight - 14), PlayerUI.Withdrawn, HudSprites.Slot());
        indicator.Object.Add(new UiButton { TargetGraphic = indicator });
        var mark = Ui.Image(indicator, "Sign", UiPlace.Centre(26, 26), Colour.FromBytes(10, 20, 24, 220), sign);
        mark.PreserveAspect = true;
        mark.CatchesInput = false;
    }
}
