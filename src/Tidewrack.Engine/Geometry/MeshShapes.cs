/*
 * Turns a few dimensions into vertex and triangle arrays and wraps them in a Mesh. The shape
 * methods hold no shared state: each fills its own buffers, keeping positions, normals and texture
 * coordinates in step so that one index addresses all three. Vertices at the same point are
 * repeated wherever the normal or the texture coordinate has to differ. Triangles are then emitted
 * by vertex number, so the order in which vertices are laid down and the index arithmetic must
 * change together.
 */
using System.Numerics;

namespace Tidewrack.Engine.Geometry;

/// <summary>
/// Primitive meshes built in code, centred on the origin, with outward normals and one winding throughout:
/// (b - a) x (c - a) points out of the surface, clockwise seen from the front in our left-handed world.
/// </summary>
public static class MeshShapes
{
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = size / 2f;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();

        // Right is normal x up, so a picture on a face reads the right way round from outside (left-handed world).
        void Face(Vector3 normal, Vector3 up)
        {
            // With axis-aligned unit vectors, multiplying by h picks out one half-extent each. For
            // size (2, 4, 6), the +X face gets centre (1, 0, 0), u (0, 2, 0) and r (0, 0, 3).
            var right = Vector3.Cross(normal, up);
            var centre = normal * h;
            var u = up * h;
            var r = right * h;
            // Taken before the corners are added, so it is the number of this face's first vertex.
            // Faces share no corners, since each needs its own flat normal.
            var start = positions.Count;
            positions.AddRange([centre - r - u, centre + r - u, centre + r + u, centre - r + u]);
            normals.AddRange([normal, normal, normal, normal]);
            uvs.AddRange([new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
            indices.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
        }

        Face(Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitY, -Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY);
        return new Mesh(name, [.. positions], [.. indices], [.. normals], [.. uvs]);
    }

    /// <summary>A flat square in the XZ plane facing up, divided into a grid (for the sea).</summary>
    public static Mesh Plane(float size, int divisions, string name = "Plane")
    {
        // Zero or negative counts become one cell, which also keeps the divisions below from
        // dividing by zero.
        divisions = Math.Max(1, divisions);
        var n = divisions + 1;
        var positions = new Vector3[n * n];
        var normals = new Vector3[n * n];
        var uvs = new Vector2[n * n];
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var i = (z * n) + x;
                // The float cast avoids integer division, which would give 0 for all but the last
                // column. With size 10 and 4 divisions, x = 1 lands at (0.25 - 0.5) * 10 = -2.5.
                positions[i] = new Vector3(((x / (float)divisions) - 0.5f) * size, 0f, ((z / (float)divisions) - 0.5f) * size);
                normals[i] = Vector3.UnitY;
                uvs[i] = new Vector2(x / (float)divisions, z / (float)divisions);
            }
        }

        return new Mesh(name, positions, GridIndices(divisions), normals, uvs);
    }

    /// <summary>Two triangles per cell of a square grid of (divisions + 1)² vertices laid out row by row, facing +Y.</summary>
    internal static int[] GridIndices(int divisions)
    {
        var n = divisions + 1;
        var indices = new int[divisions * divisions * 6];
        var k = 0;
        for (var z = 0; z < divisions; z++)
        {
            for (var x = 0; x < divisions; x++)
            {
                // Corners of the cell: a and b on this row, c and d on the next. With 2 divisions,
                // the cell x = 0, z = 1 has a = 3, b = 4, c = 6, d = 7.
                var a = (z * n) + x;
                var b = a + 1;
                var c = a + n;
                var d = c + 1;
                indices[k++] = a;
                indices[k++] = c;
                indices[k++] = b;
                indices[k++] = b;
                indices[k++] = c;
                indices[k++] = d;
            }
        }

        return indices;
    }

    /// <summary>
    /// Rows run from the top pole to the bottom one, and each unit direction serves as both normal
    /// and scaled position.
    /// </summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 12, string name = "Sphere")
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            // The inclusive bound repeats the first column at the seam, so u runs on to 1 there
            // instead of jumping back to 0 across the last segment.
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                positions.Add(n * radius);
                normals.Add(n);
                uvs.Add(new Vector2(s / (float)segments, r / (float)rings));
            }
        }

        var indices = new List<int>();
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = (r * row) + s;
                var b = a + row;
                // In the first and last rings one triangle of each pair has no area, because a
                // whole row of vertices meets at the pole.
                indices.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }

        return new Mesh(name, [.. positions], [.. indices], [.. normals], [.. uvs]);
    }

    /// <summary>An upright cylinder of the given height, centred on the origin, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, string name = "Cylinder")
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        var h = height / 2f;
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            // Vertices go in as bottom, top pairs, so even numbers are the lower rim and odd ones
            // the upper; the side indices below step by 2 for that reason.
            positions.Add((n * radius) + new Vector3(0, -h, 0));
            positions.Add((n * radius) + new Vector3(0, h, 0));
            normals.Add(n);
            normals.Add(n);
            uvs.Add(new Vector2(s / (float)segments, 1));
            uvs.Add(new Vector2(s / (float)segments, 0));
        }

        for (var s = 0; s < segments; s++)
        {
            var a = s * 2;
            indices.AddRange([a, a + 2, a + 1, a + 1, a + 2, a + 3]);
        }

        // Caps get their own rim vertices because their normals point along Y, while those of the
        // side point outward.
        foreach (var (y, up) in new[] { (h, 1f), (-h, -1f) })
        {
            var centre = positions.Count;
            positions.Add(new Vector3(0, y, 0));
            normals.Add(new Vector3(0, up, 0));
            uvs.Add(new Vector2(0.5f, 0.5f));
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                positions.Add(new Vector3(MathF.Sin(theta) * radius, y, MathF.Cos(theta) * radius));
                normals.Add(new Vector3(0, up, 0));
                uvs.Add(new Vector2(0.5f + (MathF.Sin(theta) / 2), 0.5f + (MathF.Cos(theta) / 2)));
            }

            for (var s = 0; s < segments; s++)
            {
                // Rim vertices run from +Z towards +X, which winds the fan to face up; the lower
                // cap swaps the last two indices to face down.
                if (up > 0)
                {
                    indices.AddRange([centre, centre + 1 + s, centre + 2 + s]);
                }
                else
                {
                    indices.AddRange([centre, centre + 2 + s, centre + 1 + s]);
                }
            }
        }

        return new Mesh(name, [.. positions], [.. indices], [.. normals], [.. uvs]);
    }
}
