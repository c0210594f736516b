using System.Numerics;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Engine.Drawing;

/// <summary>The six planes of what a camera sees, from its view-projection matrix; used to skip what is out of view.</summary>
public readonly struct Frustum
{
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;

    /// <param name="viewProjection">World to clip space for row vectors, clip volume -w to w on every axis.</param>
    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = c4 + c1;
        _right = c4 - c1;
        _bottom = c4 + c2;
        _top = c4 - c2;
        _near = c4 + c3;
        _far = c4 - c3;
    }

    public bool Contains(Vector3 point) =>
        Side(_left, point) >= 0 && Side(_right, point) >= 0 && Side(_bottom, point) >= 0 &&
        Side(_top, point) >= 0 && Side(_near, point) >= 0 && Side(_far, point) >= 0;

    /// <summary>True unless the box lies wholly outside one of the planes (may say true for a box just outside a corner).</summary>
    public bool Intersects(BoundingBox box) =>
        Reaches(_left, box) && Reaches(_right, box) && Reaches(_bottom, box) &&
        Reaches(_top, box) && Reaches(_near, box) && Reaches(_far, box);

    private static float Side(Vector4 plane, Vector3 p) => (plane.X * p.X) + (plane.Y * p.Y) + (plane.Z * p.Z) + plane.W;

    private static bool Reaches(Vector4 plane, BoundingBox box)
    {
        var p = new Vector3(
            plane.X >= 0 ? box.Max.X : box.Min.X,
            plane.Y >= 0 ? box.Max.Y : box.Min.Y,
            plane.Z >= 0 ? box.Max.Z : box.Min.Z);
        return Side(plane, p) >= 0;
    }
}
