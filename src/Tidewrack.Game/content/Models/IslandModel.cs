/*
 * Builds the island as separate meshes: the sand, the rocks with a few small things, and a palm.
 * Sand samples Height ring by ring, joins the rings into triangles and then gives each triangle
 * its own vertices. Rocks uses fixed coordinates in the same space, so a change to the dome does
 * not move them. Palm works about its own foot, builds the trunk first and hangs the fronds made
 * by Frond from the trunk's end, which it also hands back to the caller.
 */
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// A small sandy island: a low dome of sand rising 1.3 m out of the sea, wet and darker at the waterline and
/// below it, with a few rocks; and a leaning palm with coconuts. Built the same on every peer (no randomness).
/// </summary>
public static class IslandModel
{
    public const float Radius = 7f;
    public const float Top = 1.3f;

    /// <summary>The sand's height at a distance from the centre, before its small bumps.</summary>
    public static float Height(float r)
    {
        var x = r / Radius;
        // Both branches give -0.35 at the radius, so dome and seabed meet without a step. The
        // centre gives 1.65 - 0.35 = 1.3, and the sand crosses y = 0 about 5.7 m out. The test
        // also keeps Pow from a negative base, which would yield NaN.
        return x < 1f ? (Top + 0.35f) * MathF.Pow(1f - (x * x), 1.4f) - 0.35f : -0.35f - ((x - 1f) * 2.6f);
    }

    public static Mesh Sand()
    {
        const int rings = 12;
        const int segments = 28;
        // The mesh goes on past the radius to 9.45 m, where Height is -1.26, so its edge lies well
        // under water.
        var outer = Radius * 1.35f;
        var positions = new List<Vector3> { new(0, Height(0), 0) };
        var colours = new List<Colour> { Palette.Sand };
        for (var r = 1; r <= rings; r++)
        {
            var d = outer * r / rings;
            for (var s = 0; s < segments; s++)
            {
                var a = MathF.Tau * s / segments;
                // Whole-number multiples of the angle make the outline close on itself after a
                // full turn. The two waves move a ring in or out by 13% at most.
                var wobble = 1f + (0.08f * MathF.Sin((3f * a) + 0.7f)) + (0.05f * MathF.Sin((5f * a) + 2.1f));
                var rr = d * wobble;
                // The height is taken at d, before the wobble, so a ring stays level apart from
                // its bumps and the shoreline follows the wobble. The three outermost rings have
                // no bumps.
                var y = Height(d) + (r < rings - 2 ? 0.05f * MathF.Sin((7f * a) + r) : 0f);
                positions.Add(new Vector3(MathF.Cos(a) * rr, y, MathF.Sin(a) * rr));
                colours.Add(y > 0.18f ? Colour.Lerp(Palette.Sand, Palette.White, 0.08f * (r % 2)) : y > -0.25f ? Palette.SandWet : Colour.Lerp(Palette.SandWet, new Colour(0.3f, 0.4f, 0.38f), 0.6f));
            }
        }

        var indices = new List<int>();
        for (var s = 0; s < segments; s++)
        {
            // Next point before current point makes the triangle's right-hand normal point up; the
            // ring triangles below keep the same winding.
            indices.AddRange([0, 1 + ((s + 1) % segments), 1 + s]);
        }

        for (var r = 1; r < rings; r++)
        {
            // Vertex 0 is the centre, so ring r starts at 1 + (r - 1) * 28: ring 1 at 1, ring 2 at
            // 29.
            var a0 = 1 + ((r - 1) * segments);
            var a1 = 1 + (r * segments);
            for (var s = 0; s < segments; s++)
            {
                // The last segment wraps to the ring's first point, which closes the seam without
                // doubled vertices.
                var s1 = (s + 1) % segments;
                indices.AddRange([a0 + s, a0 + s1, a1 + s, a0 + s1, a1 + s1, a1 + s]);
            }
        }

        // Flat shading: every triangle its own vertices, so the low-poly facets show.
        var flatPositions = new Vector3[indices.Count];
        var flatColours = new Colour[indices.Count];
        var flatIndices = new int[indices.Count];
        for (var i = 0; i < indices.Count; i++)
        {
            flatPositions[i] = positions[indices[i]];
            flatColours[i] = colours[indices[i]];
            flatIndices[i] = i;
        }

        var mesh = new Mesh("Island sand", flatPositions, flatIndices, null, new Vector2[flatPositions.Length], flatColours);
        return mesh;
    }

    public static Mesh Rocks()
    {
        var b = new MeshBuilder();
        (Vector3 At, Vector3 Size, float Yaw)[] rocks =
        [
            (new Vector3(4.6f, 0.15f, 3.1f), new Vector3(0.7f, 0.45f, 0.55f), 20f),
            (new Vector3(5.2f, -0.05f, 2.3f), new Vector3(0.45f, 0.3f, 0.4f), 65f),
            (new Vector3(-3.8f, 0.45f, -4.4f), new Vector3(0.9f, 0.5f, 0.7f), -30f),
            (new Vector3(-1.2f, 1.05f, 2.6f), new Vector3(0.35f, 0.2f, 0.3f), 10f),
        ];
        // The size is passed as radii, so the first rock is 1.4 m wide, not 0.7 m.
        foreach (var (at, size, yaw) in rocks)
        {
            ModelKit.Ball(b, at, size, Palette.Stone, new Vector3(0, yaw, 0), 6, 4);
        }

        // A shell or two and a starfish-coloured pebble.
        ModelKit.Ball(b, new Vector3(2.4f, 0.62f, -3.9f), new Vector3(0.12f, 0.05f, 0.1f), Palette.Coral, null, 6, 3);
        ModelKit.Ball(b, new Vector3(-4.9f, 0.2f, 1.8f), new Vector3(0.1f, 0.04f, 0.1f), Palette.White, null, 6, 3);
        return b.Build("Island rocks");
    }

    /// <summary>A palm whose foot is at the origin: a trunk bending toward +X in rings, fronds and coconuts at the top.</summary>
    public static Mesh Palm(out Vector3 crown)
    {
        var b = new MeshBuilder();
        const int rings = 9;
        var previous = Vector3.Zero;
        for (var i = 1; i <= rings; i++)
        {
            var t = i / (float)rings;
            var point = new Vector3(1.6f * t * t, 5.2f * t, 0.3f * t * t);
            // Each piece starts 1.5 cm wider than the end of the one below, and that ledge shows
            // as a ring in the bark.
            var r0 = 0.24f - (0.1f * (i - 1) / rings);
            var r1 = 0.24f - (0.1f * i / rings);
            ModelKit.Taper(b, previous, point, r0 + 0.015f, r1, i % 2 == 0 ? Palette.Bark : Palette.BarkDark, 7);
            previous = point;
        }

        // The trunk's last point, (1.6, 5.2, 0.3) in the palm's own space.
        crown = previous;
        for (var i = 0; i < 7; i++)
        {
            var a = (i * MathF.Tau / 7f) + 0.3f;
            var droop = i % 2 == 0 ? -0.55f : -0.8f;
            Frond(b, crown, new Vector3(MathF.Cos(a), 0.35f, MathF.Sin(a)), droop, i % 2 == 0 ? Palette.Leaf : Palette.LeafDark);
        }

        foreach (var (x, z) in new[] { (0.16f, 0.05f), (-0.08f, 0.15f), (0.02f, -0.16f) })
        {
            ModelKit.Ball(b, crown + new Vector3(x, -0.18f, z), 0.13f, Palette.Coconut);
        }

        return b.Build("Palm");
    }

    /// <summary>One frond: a curved midrib with leaflets that get shorter toward the tip.</summary>
    private static void Frond(MeshBuilder b, Vector3 from, Vector3 direction, float droop, Colour green)
    {
        const int parts = 6;
        // Only the level part of the direction is normalised; its Y is used below as a slope. A
        // direction straight up or down would leave nothing to normalise.
        var along = Vector3.Normalize(new Vector3(direction.X, 0, direction.Z));
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
        var p = from;
        for (var i = 0; i < parts; i++)
        {
            var t = (i + 1) / (float)parts;
            // Rise grows with t and droop with its square, so the rib climbs first and then falls.
            // With Y 0.35 and droop -0.55 the tip ends 2.6 m out and 0.52 m below the start.
            var next = from + (along * 2.6f * t) + (Vector3.UnitY * ((direction.Y * 2.6f * t) + (droop * 2.6f * t * t)));
            ModelKit.Rod(b, p, next, 0.03f, Palette.LeafDark, 4);
            var leaf = 0.55f * (1f - (0.6f * t));
            var mid = (p + next) / 2f;
            var yaw = MathF.Atan2(along.X, along.Z) * 180f / MathF.PI;
            // The tilt comes from this piece's own rise over its level run, so the leaflets follow
            // the curve of the rib.
            var pitch = -MathF.Atan2(next.Y - p.Y, Vector3.Distance(new Vector3(next.X, 0, next.Z), new Vector3(p.X, 0, p.Z))) * 180f / MathF.PI;
            foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Moving the box out by half its length puts its inner end at the rib, and the
                // sign of s mirrors both the side and the 18 degree roll.
                ModelKit.Box(b, mid + (side * s * leaf * 0.5f) - new Vector3(0, 0.05f, 0), new Vector3(leaf, 0.015f, Vector3.Distance(p, next) * 0.95f), green, new Vector3(pitch, yaw, s * -18f));
            }

            p = next;
        }
    }
}
