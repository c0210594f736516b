/*
 * Compares the tree's box queries and ray casts with a plain loop over its triangles, and checks
 * how it finds the neighbour across an edge. Random triangles come from fixed seeds, so a failure
 * can be repeated. The loops read corners back through the tree's own numbers, because degenerate
 * input triangles are left out and input positions therefore don't match those numbers. Neighbours
 * are tested on a small hand-made mesh where the answer is known.
 */
using System.Numerics;
using Tidewrack.Engine.Physics;

namespace Tidewrack.Engine.Tests.Physics;

/// <summary>The tree over a mesh collider's triangles answers as looking at every triangle would.</summary>
public sealed class TriangleTreeTests
{
    /// <summary>Scattered triangles of assorted sizes, with a few degenerate ones among them.</summary>
    private static (Vector3[] Vertices, int[] Indices) Soup(int count, int seed, float spread = 40f)
    {
        var random = new Random(seed);
        // Gives a value centred on zero, from minus half the range up to half of it.
        float Next(float range) => ((float)random.NextDouble() - 0.5f) * range;
        var vertices = new Vector3[count * 3];
        for (var t = 0; t < count; t++)
        {
            var at = new Vector3(Next(spread), Next(10f), Next(spread));
            var size = 0.2f + ((float)random.NextDouble() * 2f);
            vertices[t * 3] = at;
            vertices[(t * 3) + 1] = at + new Vector3(Next(size), Next(size), Next(size));
            // Triangles 0, 17, 34 and so on get their first corner again as their third, which
            // leaves them no area.
            vertices[(t * 3) + 2] = t % 17 == 0 ? at : at + new Vector3(Next(size), Next(size), Next(size));
        }

        // No vertex is shared, so the indices simply count up: triangle t uses 3t, 3t + 1 and 3t +
        // 2.
        return (vertices, [.. Enumerable.Range(0, count * 3)]);
    }

    /// <summary>
    /// A count of 1 makes only triangle 0, which is degenerate, so that case tests queries on an
    /// empty tree.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 2)]
    [InlineData(2000, 3)]
    public void A_box_query_finds_exactly_the_triangles_whose_boxes_touch_it(int count, int seed)
    {
        var (vertices, indices) = Soup(count, seed);
        var tree = new TriangleTree(vertices, indices);
        var found = new List<int>();
        var random = new Random(seed + 100);

        // The subtracted part is count / 17 rounded up, the number of degenerate triangles: 5
        // leaves 4, and 2000 loses 118 and leaves 1882.
        Assert.Equal(count - ((count + 16) / 17), tree.TriangleCount);
        for (var q = 0; q < 50; q++)
        {
            var centre = new Vector3(((float)random.NextDouble() * 40f) - 20f, ((float)random.NextDouble() * 10f) - 5f, ((float)random.NextDouble() * 40f) - 20f);
            var half = new Vector3(0.1f + (float)random.NextDouble() * 4f);
            // The list is reused, so it is emptied to keep the hits of one query out of the next
            // comparison.
            found.Clear();
            tree.Query(centre - half, centre + half, found);

            var expected = new List<int>();
            for (var t = 0; t < tree.TriangleCount; t++)
            {
                tree.Corners(t, out var a, out var b, out var c);
                var min = Vector3.Min(a, Vector3.Min(b, c));
                var max = Vector3.Max(a, Vector3.Max(b, c));
                // The comparisons include equality, so boxes that merely touch count as found.
                if (min.X <= centre.X + half.X && max.X >= centre.X - half.X
                    && min.Y <= centre.Y + half.Y && max.Y >= centre.Y - half.Y && min.Z <= centre.Z + half.Z && max.Z >= centre.Z - half.Z)
                {
                    expected.Add(t);
                }
            }

            // The loop collects numbers in rising order, while the tree may find them in another,
            // hence the sort. A triangle reported twice would still fail.
            Assert.Equal(expected, found.Order());
        }
    }

    [Fact]
    public void A_ray_meets_the_nearest_front_face_as_testing_every_triangle_finds_it()
    {
        // The narrower spread packs the triangles closer together, so that more rays meet one and
        // often have several to choose from.
        var (vertices, indices) = Soup(2000, 7, spread: 16f);
        var tree = new TriangleTree(vertices, indices);
        var random = new Random(8);
        var hits = 0;
        for (var r = 0; r < 300; r++)
        {
            // Corners reach y = 6.1 at most (5 for the position plus 1.1 for the offset), so rays
            // from y = 8 start above them all.
            var origin = new Vector3(((float)random.NextDouble() * 16f) - 8f, 8f, ((float)random.NextDouble() * 16f) - 8f);
            var direction = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, -1f, (float)random.NextDouble() - 0.5f));

            var hit = tree.RayCast(origin, direction, 30f, out var normal, out var lambda);

            // Starting at the ray's length drops anything farther away and doubles as the mark for
            // no hit.
            var best = 30f;
            var bestNormal = Vector3.Zero;
            for (var t = 0; t < tree.TriangleCount; t++)
            {
                tree.Corners(t, out var a, out var b, out var c);
                // The order of the corners decides which side is the front. Normalizing needs a
                // triangle with area, which holds because the flat ones were left out of the tree.
                var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                var along = Vector3.Dot(direction, n);
                // Skipping zero as well keeps rays parallel to the plane out of the division
                // below.
                if (along >= 0f)
                {
                    continue; // seen from behind
                }

                var at = Vector3.Dot(a - origin, n) / along;
                var p = origin + (direction * at);
                // The point is inside when it lies on the inner side of all three edges, seen
                // along the normal.
                var inside = Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= 0 && Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= 0 && Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= 0;
                if (inside && at >= 0f && at < best)
                {
                    best = at;
                    bestNormal = n;
                }
            }

            Assert.Equal(best < 30f, hit);
            if (hit)
            {
                hits++;
                Assert.Equal(best, lambda, 3);
                Assert.True(Vector3.Distance(bestNormal, normal) < 1e-3f);
            }
        }

        // Without this the loop could pass with rays that all miss, and the distance and normal
        // would go unchecked.
        Assert.True(hits > 40, $"Enough rays meet something to mean anything: {hits}.");
    }

    [Fact]
    public void Neighbours_across_a_seam_are_found_between_separate_vertices_the_flattest_first()
    {
        // Two squares side by side, each its own four corners, and a wall standing on their shared edge.
        Vector3[] vertices =
        [
            new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0),
            new(1, 0, 0), new(1, 0, 1), new(2, 0, 1), new(2, 0, 0),
            new(1, 0, 0), new(1, 1, 0), new(1, 1, 1), new(1, 0, 1),
        ];
        // Three pairs of triangles, one pair per shape. No index is shared between shapes, so the
        // seam can only be found by comparing positions.
        int[] indices = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7, 8, 11, 10, 8, 10, 9];
        var tree = new TriangleTree(vertices, indices);
        var scratch = new List<int>();
        // Triangles are looked up by their corners so that the test doesn't depend on how the tree
        // numbers them.
        var first = Find(tree, new(0, 0, 0), new(0, 0, 1), new(1, 0, 1));
        var second = Find(tree, new(0, 0, 0), new(1, 0, 1), new(1, 0, 0));
        var across = Find(tree, new(1, 0, 0), new(1, 0, 1), new(2, 0, 1));

        // The first triangle's edges are open but for the diagonal to the second.
        Assert.Equal(-1, tree.Neighbour(first, 0, scratch));
        // Edge n runs from corner n to the next one, so edge 2 goes from (1,0,1) back to (0,0,0),
        // the diagonal.
        Assert.Equal(second, tree.Neighbour(first, 2, scratch));

        // The second's edge from (1,0,1) to (1,0,0) is the seam: the other square wins over the wall.
        Assert.Equal(across, tree.Neighbour(second, 1, scratch));
        // The working list must be handed back empty, ready for the next call.
        Assert.Empty(scratch);
        Assert.Equal(Vector3.UnitY, tree.Normal(first));
    }

    /// <summary>The tree's number for the triangle with these corners in this turn of order.</summary>
    private static int Find(TriangleTree tree, Vector3 a, Vector3 b, Vector3 c)
    {
        for (var t = 0; t < tree.TriangleCount; t++)
        {
            tree.Corners(t, out var ta, out var tb, out var tc);
            // Exact comparison works because the corners are small whole numbers. The same
            // triangle starting from another corner does not match.
            if (ta == a && tb == b && tc == c)
            {
                return t;
            }
        }

        // Returning -1 would be mistaken for Neighbour's answer for an open edge, so a failed
        // lookup ends the test.
        throw new InvalidOperationException($"No triangle {a} {b} {c}.");
    }
}
