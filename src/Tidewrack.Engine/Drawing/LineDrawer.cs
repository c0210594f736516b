using System.Numerics;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Drawing;

/// <summary>
/// A line through a list of points (a rope, a fishing line), drawn as a flat band of <see cref="Width"/>
/// that turns to face the camera. Points are in world space unless <see cref="WorldSpace"/> is off.
/// </summary>
public sealed class LineDrawer : Component
{
    private readonly List<Vector3> _points = [];

    public IReadOnlyList<Vector3> Points => _points;

    public int PointCount
    {
        get => _points.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (_points.Count < value)
            {
                _points.Add(_points.Count > 0 ? _points[^1] : Vector3.Zero);
            }

            if (_points.Count > value)
            {
                _points.RemoveRange(value, _points.Count - value);
            }
        }
    }

    public float Width { get; set; } = 0.02f;

    public Colour Colour { get; set; } = new(0.9f, 0.88f, 0.8f);

    /// <summary>True: points are world positions; false: they are relative to the object's transform.</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Sets one point, adding points up to it if the line is shorter.</summary>
    public void SetPoint(int index, Vector3 point)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (index >= _points.Count)
        {
            PointCount = index + 1;
        }

        _points[index] = point;
    }

    public void SetPoints(IEnumerable<Vector3> points)
    {
        _points.Clear();
        _points.AddRange(points);
    }

    public Vector3 WorldPoint(int index) => WorldSpace ? _points[index] : Transform.TransformPoint(_points[index]);

    protected override void OnEnabled() => Runtime.Drawing.Add(this);

    protected override void OnDisabled() => Runtime.Drawing.Remove(this);
}
