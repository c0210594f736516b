/*
 * Builds the bars once from fixed offsets and hands back the pieces a caller needs to change
 * later; nothing here updates them afterwards. Create makes one box under the HUD and places
 * everything inside it, measured from its top left corner. Row adds a sign and leaves the rest to
 * Bar, which Create also calls directly for experience, as that line has text instead of a sign.
 */
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Sprites;

namespace Tidewrack.Game.Hud;

/// <summary>The four survival values' bars at the top left of the HUD, each with its sign, and the level with its bar below them.</summary>
public static class SurvivalBars
{
    public static readonly Colour HealthColour = Colour.FromBytes(222, 62, 62);
    public static readonly Colour ThirstColour = Colour.FromBytes(60, 156, 232);
    public static readonly Colour HungerColour = Colour.FromBytes(236, 150, 48);
    public static readonly Colour SleepColour = Colour.FromBytes(150, 116, 222);
    public static readonly Colour ExperienceColour = Colour.FromBytes(250, 206, 72);
    public static readonly Colour Track = Colour.FromBytes(8, 18, 26, 170);

    private const float RowHeight = 30f;
    private const float BarWidth = 196f;

    /// <summary>The bars made: health, thirst, hunger, sleep; the level's text and bar.</summary>
    public sealed record Parts(UiImage Health, UiImage Thirst, UiImage Hunger, UiImage Sleep, UiText Level, UiImage Experience, UiRect Area);

    public static Parts Create(UiParent hud)
    {
        // Comes to 248 by 164: the four rows take the first 120 of the height, and the level's
        // text runs from 126 to 154.
        var area = Ui.Box(hud, "SurvivalBars", UiPlace.At(UiAnchor.TopLeft, 20, 18, 40 + BarWidth + 12, (RowHeight * 4) + 44));
        var health = Row(area, 0, "Health", HudSprites.Heart(), HealthColour);
        var thirst = Row(area, 1, "Thirst", HudSprites.Drop(), ThirstColour);
        var hunger = Row(area, 2, "Hunger", HudSprites.Bowl(), HungerColour);
        var sleep = Row(area, 3, "Sleep", HudSprites.Moon(), SleepColour);

        var levelRow = (RowHeight * 4) + 6;
        var level = Ui.Text(area, "Level", "1 lvl", UiPlace.At(UiAnchor.TopLeft, 0, levelRow, 64, 28), 20, UiTextAlign.Left, ExperienceColour);
        level.Bold = true;
        level.Wrap = false;
        level.Shadow = Colour.FromBytes(0, 10, 20, 190);
        level.CatchesInput = false;
        // Starts at 68 to clear the 64 wide text; 9 down centres the 10 high bar on the 28 high
        // text, both at 140.
        var experience = Bar(area, "Experience", new RectF(68, levelRow + 9, BarWidth - 28, 10), ExperienceColour);
        return new Parts(health, thirst, hunger, sleep, level, experience, area);
    }

    private static UiImage Row(UiRect area, int row, string name, Sprite sign, Colour colour)
    {
        // Row 2 starts at 60: its sign spans 60 to 86 and its bar 66 to 80, both centred on 73.
        var y = row * RowHeight;
        var icon = Ui.Image(area, name + "Sign", UiPlace.At(UiAnchor.TopLeft, 0, y, 26, 26), colour, sign);
        icon.CatchesInput = false;
        return Bar(area, name, new RectF(36, y + 6, BarWidth, 14), colour);
    }

    private static UiImage Bar(UiRect area, string name, RectF at, Colour colour)
    {
        var track = Ui.Image(area, name + "Track", UiPlace.At(UiAnchor.TopLeft, at.X, at.Y, at.Width, at.Height), Track);
        track.CatchesInput = false;
        var fill = Ui.Image(track, name + "Level", UiPlace.Fill(2), colour);
        fill.Fill = FillMethod.Horizontal;
        fill.CatchesInput = false;
        // The fill is returned, not the track, so a caller changes the coloured part and the dark
        // backing stays whole.
        return fill;
    }
}
