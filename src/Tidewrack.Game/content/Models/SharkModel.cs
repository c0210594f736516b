using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// The shark: a low-poly body, slate above and pale below, in five pieces on a chain of bones from the snout to the
/// tail, so that turning each bone a little later than the one before bends the body as it swims. The model faces +Z
/// with its middle at the origin, about three metres long; the dorsal fin stands half a metre over the back, so it
/// cuts the surface while the shark swims just under it.
/// </summary>
public static class SharkModel
{
    public const string Torso = "Torso";
    public const string Head = "Head";
    public const string Jaw = "Jaw";
    public const string Mid = "Mid";
    public const string Rear = "Rear";
    public const string Tail = "Tail";

    /// <summary>Where the mouth's bite volume sits on the head bone.</summary>
    public static readonly Vector3 MouthOnHead = new(0f, -0.06f, 0.42f);

    public const float MouthRadius = 0.26f;

    /// <summary>The body's half width and the length the solid capsule spans.</summary>
    public const float BodyRadius = 0.32f;

    public const float BodyLength = 2.7f;

    /// <summary>Height of the dorsal fin's tip above the body's axis.</summary>
    public const float FinTop = 0.62f;

    public static readonly Colour Back = new(0.35f, 0.43f, 0.51f);
    public static readonly Colour Belly = new(0.90f, 0.90f, 0.87f);
    public static readonly Colour FinColour = new(0.29f, 0.36f, 0.44f);
    public static readonly Colour Gills = new(0.22f, 0.27f, 0.33f);
    public static readonly Colour Mouth = new(0.42f, 0.10f, 0.12f);

    private static readonly Material Skin = new("Shark", Colour.White);

    /// <summary>Bones from the snout back: name, parent (none for the torso under the model's root), where on its parent.</summary>
    internal static readonly (string Name, string? Parent, Vector3 At)[] Skeleton =
    [
        (Torso, null, Vector3.Zero),
        (Head, Torso, new Vector3(0f, 0f, 0.95f)),
        (Jaw, Head, new Vector3(0f, -0.13f, 0.12f)),
        (Mid, Torso, new Vector3(0f, 0.02f, -0.2f)),
        (Rear, Mid, new Vector3(0f, 0f, -0.55f)),
        (Tail, Rear, new Vector3(0f, 0.01f, -0.45f)),
    ];

    /// <summary>The body's cross-sections along its length: z, half width, half height, centre height.</summary>
    private static readonly (float Z, float W, float H, float Y)[] Rings =
    [
        (1.56f, 0.015f, 0.015f, -0.03f),
        (1.46f, 0.10f, 0.085f, -0.02f),
        (1.28f, 0.19f, 0.17f, -0.01f),
        (0.95f, 0.28f, 0.28f, 0f),
        (0.50f, 0.32f, 0.35f, 0.02f),
        (0.10f, 0.30f, 0.32f, 0.02f),
        (-0.20f, 0.25f, 0.26f, 0.02f),
        (-0.50f, 0.19f, 0.20f, 0.02f),
        (-0.75f, 0.13f, 0.14f, 0.02f),
        (-1.00f, 0.085f, 0.095f, 0.03f),
        (-1.20f, 0.055f, 0.065f, 0.03f),
        (-1.36f, 0.045f, 0.07f, 0.03f),
    ];

    private const int Sides = 8;

    /// <summary>Builds the shark under <paramref name="parent"/>; the model's root carries no mesh of its own.</summary>
    public static SharkParts Build(GameRuntime runtime, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var root = runtime.CreateObject("SharkModel", parent);
        var bones = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var (name, under, at) in Skeleton)
        {
            var bone = runtime.CreateObject(name, under is null ? root.Transform : bones[under].Transform);
            bone.Transform.LocalPosition = at;
            bones[name] = bone;
        }

        Paint(bones[Head], b => HeadParts(b, Origin(Head)));
        Paint(bones[Jaw], b => JawParts(b));
        Paint(bones[Torso], b => TorsoParts(b));
        Paint(bones[Mid], b => Loft(b, -0.2f, -0.75f, Origin(Mid), 0.07f));
        Paint(bones[Rear], b => Loft(b, -0.75f, -1.2f, Origin(Rear), 0.06f));
        Paint(bones[Tail], b => TailParts(b, Origin(Tail)));

        var mouth = runtime.CreateObject("Mouth", bones[Head].Transform);
        mouth.Transform.LocalPosition = MouthOnHead;
        var fin = runtime.CreateObject("FinTip", bones[Torso].Transform);
        fin.Transform.LocalPosition = new Vector3(0f, FinTop, 0.12f);
        return new SharkParts(root, bones, mouth, fin);
    }

    /// <summary>Where a bone sits in the model (its parents' offsets added up).</summary>
    private static Vector3 Origin(string bone)
    {
        var at = Vector3.Zero;
        for (string? b = bone; b is not null;)
        {
            var entry = Array.Find(Skeleton, s => s.Name == b);
            at += entry.At;
            b = entry.Parent;
        }

        return at;
    }

    private static void Paint(SceneObject bone, Action<MeshBuilder> parts)
    {
        var b = new MeshBuilder();
        parts(b);
        bone.Add(new MeshDrawer()).Set(b.Build("Shark " + bone.Name), Skin);
    }

    private static void HeadParts(MeshBuilder b, Vector3 origin)
    {
        // The snout's underside is left open over the jaw: the jaw's own faces close it.
        Loft(b, 1.56f, 0.95f, origin, 0.07f, underside: false);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            ModelKit.Ball(b, new Vector3(side * 0.15f, 0.06f, 0.33f), new Vector3(0.028f, 0.03f, 0.03f), Palette.Dark);
            for (var g = 0; g < 3; g++)
            {
                // Gill slits behind the eye.
                ModelKit.Box(b, new Vector3(side * 0.262f, -0.02f, -0.06f - (g * 0.07f)), new Vector3(0.012f, 0.2f, 0.018f), Gills, new Vector3(0f, side * 8f, 0f));
            }
        }

        // The roof of the mouth and the upper teeth, seen when the jaw drops.
        ModelKit.Box(b, new Vector3(0f, -0.1f, 0.26f), new Vector3(0.24f, 0.03f, 0.42f), Mouth);
        Teeth(b, -0.115f, 0.45f, 0.1f, down: true);
    }

    private static void JawParts(MeshBuilder b)
    {
        // A flat rounded wedge under the snout, hinged at its back, the mouth's floor and the lower teeth on top.
        ModelKit.Ball(b, new Vector3(0f, -0.03f, 0.13f), new Vector3(0.14f, 0.045f, 0.2f), Belly);
        ModelKit.Box(b, new Vector3(0f, 0.01f, 0.12f), new Vector3(0.18f, 0.02f, 0.26f), Mouth);
        Teeth(b, 0.02f, 0.29f, 0.09f, down: false);
    }

    /// <summary>A row of small white triangles along a jaw's rim, pointing down (upper jaw) or up (lower jaw).</summary>
    private static void Teeth(MeshBuilder b, float y, float front, float halfWidth, bool down)
    {
        const int count = 7;
        var tip = down ? -0.05f : 0.05f;
        for (var i = 0; i < count; i++)
        {
            var u = (i / (float)(count - 1) * 2f) - 1f;
            var x = u * halfWidth;
            var z = front - (MathF.Abs(u) * 0.12f);
            var a = new Vector3(x - 0.012f, y, z);
            var c = new Vector3(x + 0.012f, y, z);
            var p = new Vector3(x, y + tip, z + 0.004f);
            Triangle(b, a, p, c, Palette.White);
            Triangle(b, c, p, a, Palette.White);
        }
    }

    private static void TorsoParts(MeshBuilder b)
    {
        Loft(b, 0.95f, -0.2f, Vector3.Zero, 0.07f);

        // The dorsal fin: a swept triangle, thick at its root.
        Fin(b, new Vector3(0f, 0.3f, 0.42f), new Vector3(0f, 0.3f, -0.12f), new Vector3(0f, FinTop, -0.1f), 0.04f, FinColour);

        // Pectoral fins, swept back and down.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var root0 = new Vector3(side * 0.26f, -0.14f, 0.62f);
            var root1 = new Vector3(side * 0.24f, -0.16f, 0.3f);
            var tip = new Vector3(side * 0.78f, -0.42f, 0.1f);
            Fin(b, root0, root1, tip, 0.025f, FinColour);
        }
    }

    private static void TailParts(MeshBuilder b, Vector3 origin)
    {
        Loft(b, -1.2f, -1.36f, origin, 0f);

        // The crescent tail: a long upper lobe and a shorter lower one, standing upright.
        var o = -origin;
        Fin(b, new Vector3(0f, 0.02f, -1.3f) + o, new Vector3(0f, 0.08f, -1.42f) + o, new Vector3(0f, 0.62f, -1.78f) + o, 0.03f, FinColour);
        Fin(b, new Vector3(0f, 0.02f, -1.3f) + o, new Vector3(0f, -0.02f, -1.42f) + o, new Vector3(0f, -0.38f, -1.64f) + o, 0.03f, FinColour);

        // The small second dorsal and anal fins near the tail.
        Fin(b, new Vector3(0f, 0.06f, -1.2f) + o, new Vector3(0f, 0.05f, -1.3f) + o, new Vector3(0f, 0.17f, -1.32f) + o, 0.015f, FinColour);
    }

    /// <summary>
    /// The body between two of its cross-sections (<paramref name="front"/> down to <paramref name="back"/> in model z),
    /// in the bone's own space (<paramref name="origin"/> is the bone's place in the model), reaching
    /// <paramref name="overlap"/> further back so no crack opens when the next piece turns.
    /// </summary>
    private static void Loft(MeshBuilder b, float front, float back, Vector3 origin, float overlap, bool underside = true)
    {
        var rings = new List<(float Z, float W, float H, float Y)>();
        foreach (var r in Rings)
        {
            if (r.Z <= front + 1e-4f && r.Z >= back - 1e-4f)
            {
                rings.Add(r);
            }
        }

        if (overlap > 0f)
        {
            var last = rings[^1];
            rings.Add((last.Z - overlap, last.W * 0.96f, last.H * 0.96f, last.Y));
        }

        for (var i = 0; i + 1 < rings.Count; i++)
        {
            var (a, c) = (rings[i], rings[i + 1]);
            for (var k = 0; k < Sides; k++)
            {
                var mid = MathF.Cos(MathF.Tau * (k + 0.5f) / Sides);
                var belly = mid < -0.35f;
                if (belly && !underside && i < 2)
                {
                    continue;
                }

                var colour = belly ? Belly : mid < 0.2f ? Blend(Back, Belly, 0.25f) : Back;
                var p0 = RingPoint(a, k) - origin;
                var p1 = RingPoint(a, k + 1) - origin;
                var p2 = RingPoint(c, k + 1) - origin;
                var p3 = RingPoint(c, k) - origin;
                Quad(b, p0, p1, p2, p3, colour);
            }
        }

        // Close the last section (the tail's stump), the front one only at the snout's tip where it is a point.
        var end = rings[^1];
        var centre = new Vector3(0f, end.Y, end.Z) - origin;
        for (var k = 0; k < Sides; k++)
        {
            Triangle(b, centre, RingPoint(end, k) - origin, RingPoint(end, k + 1) - origin, Back);
        }
    }

    private static Vector3 RingPoint((float Z, float W, float H, float Y) ring, int k)
    {
        var a = MathF.Tau * k / Sides;
        return new Vector3(MathF.Sin(a) * ring.W, ring.Y + (MathF.Cos(a) * ring.H), ring.Z);
    }

    /// <summary>A fin: a triangle given some thickness at its root, both faces and the edges.</summary>
    private static void Fin(MeshBuilder b, Vector3 root0, Vector3 root1, Vector3 tip, float thickness, Colour colour)
    {
        var normal = Vector3.Cross(root1 - root0, tip - root0);
        if (normal.LengthSquared() < 1e-10f)
        {
            return;
        }

        var side = Vector3.Normalize(normal) * (thickness / 2f);
        var (a0, a1, at) = (root0 + side, root1 + side, tip + (side * 0.2f));
        var (b0, b1, bt) = (root0 - side, root1 - side, tip - (side * 0.2f));
        Triangle(b, a0, a1, at, colour);
        Triangle(b, b0, bt, b1, colour);
        TwoSided(b, a0, b0, b1, a1, colour);
        TwoSided(b, a1, b1, bt, at, colour);
        TwoSided(b, at, bt, b0, a0, colour);
    }

    private static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Colour colour)
    {
        Triangle(b, p0, p1, p2, colour);
        Triangle(b, p0, p2, p3, colour);
    }

    /// <summary>A thin edge seen from either side.</summary>
    private static void TwoSided(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Colour colour)
    {
        Quad(b, p0, p1, p2, p3, colour);
        Quad(b, p3, p2, p1, p0, colour);
    }

    /// <summary>One flat-shaded triangle, front face wound so that (b - a) x (c - a) points out.</summary>
    private static void Triangle(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Colour colour)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (n.LengthSquared() < 1e-14f)
        {
            return;
        }

        n = Vector3.Normalize(n);
        b.Add(new Mesh("Shark face", [p0, p1, p2], [0, 1, 2], [n, n, n]), Matrix4x4.Identity, 0, colour);
    }

    private static Colour Blend(Colour a, Colour c, float t) => new(a.R + ((c.R - a.R) * t), a.G + ((c.G - a.G) * t), a.B + ((c.B - a.B) * t));
}

/// <summary>What the built shark offers the components that drive it: its bones, the mouth's place and the fin's tip.</summary>
public sealed class SharkParts(SceneObject root, IReadOnlyDictionary<string, SceneObject> bones, SceneObject mouth, SceneObject finTip)
{
    public SceneObject Root { get; } = root;

    public IReadOnlyDictionary<string, SceneObject> Bones { get; } = bones;

    public SceneObject Mouth { get; } = mouth;

    public SceneObject FinTip { get; } = finTip;
}
