/*
 * Rebuilds a hanging curve of world-space points between two transforms on every late tick, and
 * empties it when an end is missing or the tip is inactive.
 */
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Content.Models;

/// <summary>Keeps a fishing line drawn from the rod's tip, sagging a little, down to the float.</summary>
public sealed class FishingLine : Component
{
    private const int Points = 8;

    public Transform? tip;
    public Transform? bobber;

    private LineDrawer? _line;

    protected override void Wake() => _line = Get<LineDrawer>();

    protected override void LateTick()
    {
        if (_line is null || tip is null || bobber is null || !tip.Object.ActiveInHierarchy)
        {
            // Zero points clears the curve set by an earlier tick, which would otherwise stay in
            // the drawer.
            _line?.PointCount = 0;
            return;
        }

        _line.WorldSpace = true;
        _line.PointCount = Points;
        var from = tip.Position;
        var to = bobber.Position + new Vector3(0, 0.1f, 0);
        var sag = Vector3.Distance(from, to) * 0.08f;
        for (var i = 0; i < Points; i++)
        {
            var t = i / (float)(Points - 1);
            // The factor 4t(1 - t) is 0 at both ends and peaks at 1 midway, so the ends stay
            // attached; a span of 5 dips by nearly 0.4.
            _line.SetPoint(i, Vector3.Lerp(from, to, t) - new Vector3(0, sag * 4f * t * (1f - t), 0));
        }
    }
}
