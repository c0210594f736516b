/*
 * Keeps only a corner and a size, deriving the edges and centre on each read.
 */
using System.Numerics;

namespace Tidewrack.Engine.Geometry;

/// <summary>A rectangle in screen pixels: origin at the top left, y growing downward.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Left => X;

    public float Top => Y;

    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Centre => new(X + (Width / 2f), Y + (Height / 2f));

    /// <summary>
    /// Right and bottom edges are excluded, so a point on an edge shared by two neighbours belongs
    /// to one.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public RectF Intersect(RectF other)
    {
        var x = MathF.Max(X, other.X);
        var y = MathF.Max(Y, other.Y);
        var r = MathF.Min(Right, other.Right);
        var b = MathF.Min(Bottom, other.Bottom);
        // Without overlap r - x or b - y is negative; clamping to 0 leaves an empty rectangle that
        // contains no point.
        return new RectF(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }

    public RectF Inflate(float by) => new(X - by, Y - by, Width + (2 * by), Height + (2 * by));
}
