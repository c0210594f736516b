using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Hud;

/// <summary>The feed's place on the HUD and the look of its lines.</summary>
public static class MessageFeed
{
    public const float LineHeight = 40f;

    /// <summary>What the lines take from the feed's top: the newest line and the two older ones pushed under it.</summary>
    public const float LinesHeight = LineHeight + (2 * (LineHeight - 5f));

    /// <summary>Puts the feed at the top middle of <paramref name="parent"/>; new lines come in at the top and older ones move down (<see cref="MessageFeedPlace"/> moves it off open panels' titles).</summary>
    public static MessageArray Create(UiParent parent)
    {
        var area = Ui.Box(parent, "MessageFeed", UiPlace.At(UiAnchor.Top, 0, 70, 760, 150));
        var template = Ui.Text(area, "Line", string.Empty, UiPlace.Top(LineHeight), 26, UiTextAlign.Centre, Colour.FromBytes(255, 244, 214));
        template.Shadow = Colour.FromBytes(0, 12, 24, 170);
        template.Bold = true;
        template.Wrap = false;
        template.CatchesInput = false;
        template.Object.Add(new MessageBlock());
        return area.Object.Add(new MessageArray { messageBlock = template.Object });
    }
}
