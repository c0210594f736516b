using System.Numerics;
using System.Runtime.CompilerServices;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Game.Building;

/// <summary>
/// The faces of a block model that lie on the four upright sides of its tile (a square cell around the model's
/// origin), and which of them a block standing across a side covers. A face is covered when the other block's faces
/// on the side that meets it cover the whole of it: two planks' ends that meet both go, a plank's end against the
/// neighbour's gaps stays. A face counts as on its side up to a few centimetres inside it (planks cut a little short
/// still meet their neighbours'). Sides are numbered +X, +Z, -X, -Z, in the model's own axes.
/// </summary>
public sealed class TileSides
{
    public const int Count = 4;

    // How far inside its side a face may lie and still be on it, and the slack when faces are compared (metres).
    private const float OnSide = 0.03f;
    private const float Slack = 1e-3f;

    private static readonly Vector3[] Directions = [Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ];

    private readonly Face[][] _faces = new Face[Count][];
    // Per side, what each other model's side covers of it: a few of each at most, so a short list is quicker than hashing.
    private readonly List<(TileSides Other, int OtherSide, int[] Covered)>[] _covered = [[], [], [], []];

    private TileSides(Mesh mesh, float tile)
    {
        Mesh = mesh;
        var half = tile / 2f;
        var found = new List<Face>[Count];
        for (var s = 0; s < Count; s++)
        {
            found[s] = [];
        }

        var positions = mesh.Positions;
        var triangle = 0;
        foreach (var list in mesh.SubMeshes)
        {
            for (var t = 0; t + 2 < list.Length; t += 3, triangle++)
            {
                var a = positions[list[t]];
                var b = positions[list[t + 1]];
                var c = positions[list[t + 2]];
                var normal = Vector3.Cross(b - a, c - a);
                if (normal.LengthSquared() < 1e-12f)
                {
                    continue;
                }

                normal = Vector3.Normalize(normal);
                for (var s = 0; s < Count; s++)
                {
                    var d = Directions[s];
                    if (Vector3.Dot(normal, d) < 0.999f || Vector3.Dot(a, d) < half - OnSide || Vector3.Dot(b, d) < half - OnSide || Vector3.Dot(c, d) < half - OnSide)
                    {
                        continue;
                    }

                    var across = Across(s);
                    var u0 = MathF.Min(Vector3.Dot(a, across), MathF.Min(Vector3.Dot(b, across), Vector3.Dot(c, across)));
                    var u1 = MathF.Max(Vector3.Dot(a, across), MathF.Max(Vector3.Dot(b, across), Vector3.Dot(c, across)));
                    var y0 = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
                    var y1 = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
                    found[s].Add(new Face(triangle, u0, u1, y0, y1));
                    break;
                }
            }
        }

        for (var s = 0; s < Count; s++)
        {
            _faces[s] = [.. found[s]];
        }
    }

    public Mesh Mesh { get; }

    /// <summary>Whether any face lies on a side at all (a model with none hides nothing and is hidden by nothing).</summary>
    public bool HasSideFaces => _faces.Any(f => f.Length > 0);

    /// <summary>The side faces of <paramref name="mesh"/> on tiles of <paramref name="tile"/> metres.</summary>
    public static TileSides Of(Mesh mesh, float tile)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        return new TileSides(mesh, tile);
    }

    /// <summary>The side whose outward direction (in the model's axes) is <paramref name="direction"/>, or -1 when none is.</summary>
    public static int SideAlong(Vector3 direction)
    {
        for (var s = 0; s < Count; s++)
        {
            if (Vector3.Dot(direction, Directions[s]) > 0.999f)
            {
                return s;
            }
        }

        return -1;
    }

    public static Vector3 Direction(int side) => Directions[side];

    /// <summary>
    /// The triangles (numbered through all sub-meshes in order) on <paramref name="side"/> that <paramref name="other"/>
    /// covers with its faces on <paramref name="otherSide"/>, the two sides facing each other at the same height.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int[] CoveredBy(int side, TileSides other, int otherSide)
    {
        ArgumentNullException.ThrowIfNull(other);
        var known = _covered[side];
        for (var i = 0; i < known.Count; i++)
        {
            if (ReferenceEquals(known[i].Other, other) && known[i].OtherSide == otherSide)
            {
                return known[i].Covered;
            }
        }

        // Across a shared side the two models' coordinates along it run opposite ways: the other's u is our -u.
        var theirs = other._faces[otherSide];
        var covered = new List<int>();
        foreach (var face in _faces[side])
        {
            if (IsCovered(face, theirs))
            {
                covered.Add(face.Triangle);
            }
        }

        int[] result = [.. covered];
        known.Add((other, otherSide, result));
        return result;
    }

    /// <summary>The unit direction along a side, the same turn from the side's outward direction for every side.</summary>
    private static Vector3 Across(int side) => Vector3.Cross(Vector3.UnitY, Directions[side]);

    /// <summary>Whether the union of the other's faces (mirrored across the side) holds the face's box.</summary>
    private static bool IsCovered(Face face, Face[] theirs)
    {
        // The edges of the other's faces inside the face cut it into cells; every cell's middle must be inside one of them.
        Span<float> us = stackalloc float[(theirs.Length * 2) + 2];
        Span<float> ys = stackalloc float[(theirs.Length * 2) + 2];
        var nu = 0;
        var ny = 0;
        us[nu++] = face.U0;
        us[nu++] = face.U1;
        ys[ny++] = face.Y0;
        ys[ny++] = face.Y1;
        foreach (var t in theirs)
        {
            nu = AddCut(us, nu, -t.U1, face.U0, face.U1);
            nu = AddCut(us, nu, -t.U0, face.U0, face.U1);
            ny = AddCut(ys, ny, t.Y0, face.Y0, face.Y1);
            ny = AddCut(ys, ny, t.Y1, face.Y0, face.Y1);
        }

        us[..nu].Sort();
        ys[..ny].Sort();
        for (var i = 0; i + 1 < nu; i++)
        {
            if (us[i + 1] - us[i] <= Slack)
            {
                continue;
            }

            var u = (us[i] + us[i + 1]) / 2f;
            for (var j = 0; j + 1 < ny; j++)
            {
                if (ys[j + 1] - ys[j] <= Slack)
                {
                    continue;
                }

                var y = (ys[j] + ys[j + 1]) / 2f;
                var inside = false;
                foreach (var t in theirs)
                {
                    if (-t.U1 - Slack <= u && u <= -t.U0 + Slack && t.Y0 - Slack <= y && y <= t.Y1 + Slack)
                    {
                        inside = true;
                        break;
                    }
                }

                if (!inside)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static int AddCut(Span<float> cuts, int count, float at, float low, float high)
    {
        if (at > low && at < high)
        {
            cuts[count++] = at;
        }

        return count;
    }

    /// <summary>One triangle on a side and its box in the side's plane: along the side (u) and up (y).</summary>
    private readonly record struct Face(int Triangle, float U0, float U1, float Y0, float Y1);
}
