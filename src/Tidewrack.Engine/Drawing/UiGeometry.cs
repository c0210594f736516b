using System.Numerics;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Engine.Drawing;

/// <summary>
/// The shapes the window cuts UI images into: nine-slice cells, fills, and the outline of a radial fill.
/// Each cell pairs a screen rectangle with the part of the picture (0 to 1 texture coordinates) it shows.
/// </summary>
public static class UiGeometry
{
    /// <summary>The nine cells of a sprite with a border: corners unscaled, edges stretched one way, the middle both.</summary>
    public static void NineSlice(RectF rect, int textureWidth, int textureHeight, (float Left, float Top, float Right, float Bottom) border, List<(RectF Dest, RectF Uv)> cells)
    {
        var (l, t, r, b) = border;
        if (l <= 0 && t <= 0 && r <= 0 && b <= 0)
        {
            cells.Add((rect, new RectF(0, 0, 1, 1)));
            return;
        }

        // Borders shrink together when the rectangle is smaller than they are.
        var sx = l + r > rect.Width && l + r > 0 ? rect.Width / (l + r) : 1f;
        var sy = t + b > rect.Height && t + b > 0 ? rect.Height / (t + b) : 1f;
        float[] xs = [rect.X, rect.X + (l * sx), rect.Right - (r * sx), rect.Right];
        float[] ys = [rect.Y, rect.Y + (t * sy), rect.Bottom - (b * sy), rect.Bottom];
        float[] us = [0f, l / textureWidth, 1f - (r / textureWidth), 1f];
        float[] vs = [0f, t / textureHeight, 1f - (b / textureHeight), 1f];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                var dest = new RectF(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                if (dest.Width <= 0 || dest.Height <= 0)
                {
                    continue;
                }

                cells.Add((dest, new RectF(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j])));
            }
        }
    }

    /// <summary>Cuts every cell to the area, keeping each cell's picture where it was.</summary>
    public static void Clip(List<(RectF Dest, RectF Uv)> cells, RectF area)
    {
        for (var i = cells.Count - 1; i >= 0; i--)
        {
            var (dest, uv) = cells[i];
            var cut = dest.Intersect(area);
            if (cut.Width <= 0 || cut.Height <= 0)
            {
                cells.RemoveAt(i);
                continue;
            }

            var u0 = uv.X + ((cut.X - dest.X) / dest.Width * uv.Width);
            var v0 = uv.Y + ((cut.Y - dest.Y) / dest.Height * uv.Height);
            cells[i] = (cut, new RectF(u0, v0, cut.Width / dest.Width * uv.Width, cut.Height / dest.Height * uv.Height));
        }
    }

    /// <summary>The points of a pie filled clockwise from the top, as a fan around the rectangle's centre.</summary>
    public static List<Vector2> RadialOutline(RectF rect, float amount)
    {
        var points = new List<Vector2>();
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
        {
            return points;
        }

        var centre = rect.Centre;
        var hw = rect.Width / 2f;
        var hh = rect.Height / 2f;
        var corner = MathF.Atan2(hw, hh);
        var end = amount * 2f * MathF.PI;
        float[] breaks = [0f, corner, MathF.PI - corner, MathF.PI + corner, (2f * MathF.PI) - corner];
        foreach (var angle in breaks)
        {
            if (angle < end)
            {
                points.Add(OnEdge(angle));
            }
        }

        points.Add(OnEdge(end));
        return points;

        Vector2 OnEdge(float angle)
        {
            var dx = MathF.Sin(angle);
            var dy = -MathF.Cos(angle);
            var tx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx);
            var ty = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy);
            var t = MathF.Min(tx, ty);
            return centre + new Vector2(dx * t, dy * t);
        }
    }
}
