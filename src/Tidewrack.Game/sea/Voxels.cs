using System.Numerics;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Game.Sea;

/// <summary>
/// The geometry behind a floating object's buoyancy points: whether a point lies inside a closed mesh, and
/// welding a point list down to a cap by merging the closest pair again and again.
/// </summary>
public static class Voxels
{
    /// <summary>Length of the probe rays: far enough to start outside anything that floats.</summary>
    public const float ProbeLength = 1000f;

    private static readonly Vector3[] Probes = [Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitX, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];

    /// <summary>
    /// A point (in the mesh's own space) is inside when rays coming at it from far away along each of the six axes
    /// (up, down, left, right, forward, back) all cross the surface before they reach it.
    /// </summary>
    public static bool IsInside(Mesh mesh, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        foreach (var d in Probes)
        {
            if (!SegmentHits(mesh, point - (ProbeLength * d), d, ProbeLength))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Merges the closest pair of points into its midpoint (appended at the end) until at most
    /// <paramref name="targetCount"/> are left. A target of 1 or less, or a list of two points or fewer, is left alone.
    /// </summary>
    public static void WeldPoints(List<Vector3> list, int targetCount)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (targetCount <= 1 || list.Count <= 2)
        {
            return;
        }

        while (list.Count > targetCount)
        {
            FindClosestPoints(list, out var first, out var second);
            var a = list[first];
            var b = list[second];
            list.RemoveAt(second);
            list.RemoveAt(first);
            list.Add((a + b) * 0.5f);
        }
    }

    /// <summary>The closest pair, scanning a then b after it; on equal distances the pair met first wins.</summary>
    public static void FindClosestPoints(List<Vector3> list, out int firstIndex, out int secondIndex)
    {
        ArgumentNullException.ThrowIfNull(list);
        firstIndex = 0;
        secondIndex = 1;
        var best = float.MaxValue;
        for (var a = 0; a < list.Count - 1; a++)
        {
            for (var b = a + 1; b < list.Count; b++)
            {
                var d = Vector3.Distance(list[a], list[b]);
                if (d < best)
                {
                    best = d;
                    firstIndex = a;
                    secondIndex = b;
                }
            }
        }
    }

    /// <summary>Whether any triangle crosses the ray within <paramref name="length"/> (either face counts).</summary>
    private static bool SegmentHits(Mesh mesh, Vector3 origin, Vector3 direction, float length)
    {
        var positions = mesh.Positions;
        foreach (var indices in mesh.SubMeshes)
        {
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                if (RayTriangle(origin, direction, positions[indices[i]], positions[indices[i + 1]], positions[indices[i + 2]], out var t) && t <= length)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Möller and Trumbore's ray and triangle test; <paramref name="t"/> is the distance along the ray.</summary>
    private static bool RayTriangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(direction, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f)
        {
            return false;
        }

        var inv = 1f / det;
        var s = origin - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(direction, q) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }
}
