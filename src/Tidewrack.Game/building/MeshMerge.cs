/*
 * Bakes placed meshes into one in two passes. The first adds up vertex and index counts so that
 * each array is allocated once at its final size; the second transforms and copies each part into
 * its own range. Two running offsets, v for vertices and k for indices, carry the write position
 * from part to part.
 */
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Game.Building;

/// <summary>One mesh placed in the world by its object's local-to-world matrix.</summary>
public readonly record struct PlacedMesh(Mesh Mesh, Matrix4x4 LocalToWorld);

/// <summary>Merges placed meshes into one new mesh with a single index list (they share one material).</summary>
public static class MeshMerge
{
    public static Mesh Merge(string name, IReadOnlyList<PlacedMesh> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var vertexCount = 0;
        var indexCount = 0;
        var anyColours = false;
        foreach (var part in parts)
        {
            vertexCount += part.Mesh.VertexCount;
            anyColours |= part.Mesh.Colours is not null;
            foreach (var list in part.Mesh.SubMeshes)
            {
                indexCount += list.Length;
            }
        }

        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var colours = anyColours ? new Colour[vertexCount] : null;
        var indices = new int[indexCount];
        var v = 0;
        var k = 0;
        foreach (var part in parts)
        {
            var mesh = part.Mesh;
            var m = part.LocalToWorld;
            // The inverse transpose keeps normals perpendicular under uneven scale: scaling by (2,
            // 1, 1) turns (1, 1, 0) into (0.5, 1, 0) before normalising. A matrix without an
            // inverse is used as it stands.
            var normalMatrix = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
            var src = mesh.Positions;
            var srcNormals = mesh.Normals;
            for (var i = 0; i < src.Length; i++)
            {
                positions[v + i] = Vector3.Transform(src[i], m);
                var n = Vector3.TransformNormal(srcNormals[i], normalMatrix);
                var lengthSquared = n.LengthSquared();
                // A normal squashed to almost nothing has no usable direction, and dividing by
                // zero length would give NaN, so it points up.
                normals[v + i] = lengthSquared > 1e-20f ? n / MathF.Sqrt(lengthSquared) : Vector3.UnitY;
            }

            mesh.Uvs.CopyTo(uvs, v);
            if (colours is not null)
            {
                if (mesh.Colours is { } own)
                {
                    own.CopyTo(colours, v);
                }
                else
                {
                    // One coloured part gives the whole result a colour array, so parts without
                    // colours fill their range with white.
                    Array.Fill(colours, Colour.White, v, mesh.VertexCount);
                }
            }

            // A mirroring matrix turns triangles inside out; swap two corners to keep them facing outwards.
            var mirrored = m.GetDeterminant() < 0f;
            foreach (var list in mesh.SubMeshes)
            {
                for (var t = 0; t < list.Length; t += 3)
                {
                    // Source indices count from the part's own first vertex: with v at 24, corners
                    // 0, 1, 2 become 24, 25, 26, or 24, 26, 25 when mirrored.
                    indices[k] = list[t] + v;
                    indices[k + 1] = (mirrored ? list[t + 2] : list[t + 1]) + v;
                    indices[k + 2] = (mirrored ? list[t + 1] : list[t + 2]) + v;
                    k += 3;
                }
            }

            v += mesh.VertexCount;
        }

        return new Mesh(name, positions, indices, normals, uvs, colours);
    }
}
