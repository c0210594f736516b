using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Tidewrack.Engine.Physics;

/// <summary>One triangle of a mesh collider as the library's narrow phase wants a convex shape, without an object per triangle.</summary>
internal readonly struct TriangleSupport : ISupportMappable
{
    public TriangleSupport(TriangleTree tree, int triangle)
    {
        tree.Corners(triangle, out var a, out var b, out var c);
        A = a;
        B = b;
        C = c;
    }

    public JVector A { get; }

    public JVector B { get; }

    public JVector C { get; }

    public void SupportMap(in JVector direction, out JVector result)
    {
        var da = JVector.Dot(A, direction);
        var db = JVector.Dot(B, direction);
        var dc = JVector.Dot(C, direction);
        result = da >= db ? (da >= dc ? A : C) : (db >= dc ? B : C);
    }

    public void GetCenter(out JVector point) => point = (A + B + C) * (1f / 3f);
}
