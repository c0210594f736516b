using System.Numerics;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Hud;

/// <summary>
/// Keeps the message feed off the open panels' titles: the feed stays at its own place at the top while that is
/// clear, and moves down just under the lowest title it would cover otherwise (the lines still draw over the panel).
/// </summary>
public sealed class MessageFeedPlace : Component
{
    /// <summary>Canvas units between a title and the feed's first line.</summary>
    public const float Gap = 8f;

    /// <summary>The titles and headers of the panels the feed draws over.</summary>
    public List<UiRect> titles = [];

    /// <summary>How far down the feed's lines reach from its top, in canvas units (the first line and the older ones under it).</summary>
    public float linesHeight = MessageFeed.LinesHeight;

    private UiRect? _area;
    private float _homeY;

    protected override void Wake()
    {
        _area = Object.Get<UiRect>();
        _homeY = _area?.AnchoredPosition.Y ?? 0f;
    }

    protected override void LateTick() => Place();

    /// <summary>Puts the feed where it covers no open title.</summary>
    public void Place()
    {
        if (_area is null)
        {
            return;
        }

        _area.AnchoredPosition = _area.AnchoredPosition with { Y = _homeY };
        var frame = _area.Frame;
        var unit = frame.Unit.Y;
        if (unit <= 0f)
        {
            return;
        }

        var home = frame.Rect;
        var band = new RectF(home.X, home.Y, home.Width, linesHeight * unit);
        var lowest = float.NegativeInfinity;
        foreach (var title in titles)
        {
            if (title.IsDestroyed || !title.Object.ActiveInHierarchy)
            {
                continue;
            }

            var rect = title.ScreenRect;
            if (rect.Width > 0f && rect.Height > 0f && Overlaps(band, rect))
            {
                lowest = MathF.Max(lowest, rect.Bottom);
            }
        }

        if (float.IsFinite(lowest))
        {
            _area.AnchoredPosition = _area.AnchoredPosition with { Y = _homeY + ((lowest - home.Y) / unit) + Gap };
        }
    }

    private static bool Overlaps(RectF a, RectF b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
