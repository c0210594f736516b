/*
 * Keeps engine meshes on the GPU between frames, cut into pieces small enough for 16-bit indices.
 * Get is the way in: it uploads a mesh it has not seen or whose version has changed, stamps the
 * entry with the caller's frame number and returns the pieces. Ordinary meshes are cut triangle by
 * triangle, merged ones not yet made are written part by part with their transforms applied. Sweep
 * compares the stamps with the current frame to free idle entries, so both methods need the same
 * frame count. Every call that uploads or unloads needs the window's graphics context, so Dispose
 * must come before the window closes.
 */
using System.Numerics;
using Raylib_cs;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;
using EngineMesh = Tidewrack.Engine.Geometry.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Tidewrack.Engine.Window;

/// <summary>
/// Our meshes uploaded to the GPU, one list of pieces per sub-mesh (the GPU side takes at most 65,535 vertices
/// per piece). Uploaded on first use and again when the mesh's version changes; dropped when unused for a while.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int MaxVerticesPerPiece = 65535;

    /// <summary>
    /// Keyed by the object itself, so two meshes with equal contents have an entry each.
    /// </summary>
    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = [];

    public int Count => _entries.Count;

    /// <summary>
    /// The uploaded pieces of one sub-mesh; with <paramref name="far"/>, those of a merged mesh's far stand-in (its
    /// parts' <see cref="EngineMesh.Far"/> meshes), or the mesh's own when none of its parts has one.
    /// </summary>
    public IReadOnlyList<GpuMesh> Get(EngineMesh mesh, int subMesh, long frame, bool far = false)
    {
        // Unloading empties the lists handed out earlier, so a caller must ask again for each
        // drawing and not keep a list. If the upload then throws, the emptied entry stays with its
        // old version and the next call tries again.
        if (!_entries.TryGetValue(mesh, out var entry) || entry.Version != mesh.Version)
        {
            if (entry is not null)
            {
                entry.Unload();
            }

            entry = Upload(mesh);
            _entries[mesh] = entry;
        }

        entry.LastUsed = frame;
        // The far pieces hold all the parts' sub-meshes together, so subMesh plays no role here.
        // The stamp above covers both forms: drawing only the far one keeps the near pieces
        // uploaded too.
        if (far && entry.HasFar && mesh.Parts is { } parts)
        {
            return entry.Far ??= UploadFar(parts);
        }

        return entry.SubMeshes[subMesh];
    }

    private static bool AnyFar(EngineMesh mesh)
    {
        if (mesh.Parts is not { } parts)
        {
            return false;
        }

        foreach (var part in parts)
        {
            if (part.Mesh.Far is not null)
            {
                return true;
            }
        }

        return false;
    }

    private static List<GpuMesh> UploadFar(IReadOnlyList<MeshPlacement> parts)
    {
        var far = new List<MeshPlacement>(parts.Count);
        foreach (var part in parts)
        {
            var mesh = part.Mesh.Far ?? part.Mesh;
            if (mesh.VertexCount > 0)
            {
                far.Add(part with { Mesh = mesh });
            }
        }

        return UploadParts(far);
    }

    /// <summary>Frees meshes not drawn for <paramref name="idleFrames"/> frames.</summary>
    public void Sweep(long frame, long idleFrames)
    {
        _stale.Clear();
        foreach (var (mesh, entry) in _entries)
        {
            // With idleFrames 300, a mesh last used in frame 100 is kept at frame 400 and freed at
            // 401. A frame of long.MaxValue with 0 idle frames frees all that was used before.
            if (frame - entry.LastUsed > idleFrames)
            {
                entry.Unload();
                _stale.Add(mesh);
            }
        }

        foreach (var mesh in _stale)
        {
            _entries.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            entry.Unload();
        }

        _entries.Clear();
    }

    private static Entry Upload(EngineMesh mesh)
    {
        // A merged mesh still in parts gets a single list, so only sub-mesh 0 can be asked for.
        // HasFar is set on this path alone; other meshes are drawn as themselves even when far is
        // asked for.
        if (mesh.IsUnmade)
        {
            return new Entry(mesh.Version, [UploadParts(mesh.Parts!)]) { HasFar = AnyFar(mesh) };
        }

        var pieces = new List<GpuMesh>[mesh.SubMeshCount];
        // Maps a vertex of the mesh to its place in the current piece, -1 while it has none.
        var local = new int[mesh.VertexCount];
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            pieces[s] = [];
            var indices = mesh.GetSubMesh(s);
            var start = 0;
            while (start < indices.Length)
            {
                // Each piece numbers its vertices from 0 again, so a vertex shared by two pieces
                // is written into both.
                Array.Fill(local, -1);
                var used = new List<int>();
                var end = start;
                while (end < indices.Length)
                {
                    // Counts the triangle's new vertices before adding any, so a triangle is never
                    // split: at 65,533 used, two new ones still fit and three start the next
                    // piece. The index list must hold whole triangles.
                    var fresh = 0;
                    for (var k = 0; k < 3; k++)
                    {
                        if (local[indices[end + k]] < 0)
                        {
                            fresh++;
                        }
                    }

                    if (used.Count + fresh > MaxVerticesPerPiece)
                    {
                        break;
                    }

                    for (var k = 0; k < 3; k++)
                    {
                        var i = indices[end + k];
                        if (local[i] < 0)
                        {
                            local[i] = used.Count;
                            used.Add(i);
                        }
                    }

                    end += 3;
                }

                pieces[s].Add(UploadPiece(mesh, indices, start, end, local, used));
                start = end;
            }
        }

        return new Entry(mesh.Version, pieces);
    }

    /// <summary>
    /// A merged mesh straight from its parts into pieces of whole parts: each part's vertices moved by its transform as
    /// they are written, so the merged arrays are never made in managed memory.
    /// </summary>
    private static List<GpuMesh> UploadParts(IReadOnlyList<MeshPlacement> parts)
    {
        var pieces = new List<GpuMesh>();
        var first = 0;
        while (first < parts.Count)
        {
            var vertices = 0;
            var triangles = 0;
            var coloured = false;
            var end = first;
            for (; end < parts.Count; end++)
            {
                var part = parts[end].Mesh;
                // Besides refusing what 16-bit indices cannot reach, this makes sure each piece
                // takes at least one part; otherwise the outer loop would never move on.
                if (part.VertexCount > MaxVerticesPerPiece)
                {
                    throw new InvalidOperationException($"A part of {part.VertexCount} vertices cannot be merged into a drawn mesh.");
                }

                // Parts of 30,000, 30,000 and 10,000 vertices give two pieces: 60,000, then
                // 10,000, since 70,000 is over the limit.
                if (vertices + part.VertexCount > MaxVerticesPerPiece)
                {
                    break;
                }

                vertices += part.VertexCount;
                triangles += part.TriangleCount;
                // One coloured part gives the whole piece a colour buffer.
                coloured |= part.Colours is not null;
            }

            pieces.Add(UploadParts(parts, first, end, vertices, triangles, coloured));
            first = end;
        }

        return pieces;
    }

    private static GpuMesh UploadParts(IReadOnlyList<MeshPlacement> parts, int first, int end, int vertexCount, int triangleCount, bool coloured)
    {
        var gpu = new GpuMesh(vertexCount, triangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        if (coloured)
        {
            gpu.AllocColors();
        }

        var vertices = gpu.VerticesAs<Vector3>();
        var normals = gpu.NormalsAs<Vector3>();
        var uvs = gpu.TexCoordsAs<Vector2>();
        var bytes = coloured ? gpu.ColorsAs<uint>() : default;
        var gpuIndices = gpu.IndicesAs<ushort>();
        // v is where the current part's vertices begin in the piece, k the next index to write.
        var v = 0;
        var k = 0;
        for (var p = first; p < end; p++)
        {
            var (mesh, m) = parts[p];
            ReadOnlySpan<Vector3> positions = mesh.Positions;
            ReadOnlySpan<Vector3> sourceNormals = mesh.Normals;
            // The inverse transpose keeps normals upright on their faces under uneven scaling:
            // with x doubled, a normal along (1, 1, 0) becomes (0.5, 1, 0). A transform that
            // cannot be inverted, such as one flattened to a plane, is used directly.
            var normalMatrix = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
            for (var i = 0; i < positions.Length; i++)
            {
                vertices[v + i] = Vector3.Transform(positions[i], m);
                var n = Vector3.TransformNormal(sourceNormals[i], normalMatrix);
                var length = n.LengthSquared();
                // A normal too short to scale to length 1 becomes straight up, which avoids
                // dividing by zero.
                normals[v + i] = length > 1e-20f ? n / MathF.Sqrt(length) : Vector3.UnitY;
            }

            mesh.Uvs.AsSpan().CopyTo(uvs[v..]);
            if (coloured)
            {
                var white = PackedColour(Colour.White);
                if (mesh.Colours is { } colours)
                {
                    for (var i = 0; i < colours.Length; i++)
                    {
                        bytes[v + i] = PackedColour(colours[i]);
                    }
                }
                else
                {
                    bytes.Slice(v, mesh.VertexCount).Fill(white);
                }
            }

            // A mirroring transform turns the winding over; keep the faces facing out, as the mesh builder does.
            var flip = m.GetDeterminant() < 0;
            // The sub-meshes run together into one index list, each index moved up by v. With v =
            // 100, triangle 0, 1, 2 becomes 100, 101, 102, or 100, 102, 101 when flipped.
            foreach (var list in mesh.SubMeshes)
            {
                for (var t = 0; t + 2 < list.Length; t += 3)
                {
                    gpuIndices[k++] = (ushort)(list[t] + v);
                    gpuIndices[k++] = (ushort)(list[flip ? t + 2 : t + 1] + v);
                    gpuIndices[k++] = (ushort)(list[flip ? t + 1 : t + 2] + v);
                }
            }

            v += mesh.VertexCount;
        }

        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    /// <summary>A colour as the GPU reads four bytes: red first in memory.</summary>
    private static uint PackedColour(Colour c)
    {
        var (r, g, b, a) = c.ToBytes();
        // On a little-endian machine the lowest byte comes first: red 255, green 128, blue 0,
        // alpha 255 gives 0xFF0080FF, stored as FF 80 00 FF.
        return r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24);
    }

    /// <summary>
    /// Copies the vertices in the order of used and renumbers the triangles through local, which
    /// must still be filled for this same piece.
    /// </summary>
    private static GpuMesh UploadPiece(EngineMesh mesh, int[] indices, int start, int end, int[] local, List<int> used)
    {
        var gpu = new GpuMesh(used.Count, (end - start) / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        if (mesh.Colours is not null)
        {
            gpu.AllocColors();
        }

        var vertices = gpu.VerticesAs<Vector3>();
        var normals = gpu.NormalsAs<Vector3>();
        var uvs = gpu.TexCoordsAs<Vector2>();
        for (var j = 0; j < used.Count; j++)
        {
            var i = used[j];
            vertices[j] = mesh.Positions[i];
            normals[j] = mesh.Normals[i];
            uvs[j] = mesh.Uvs[i];
        }

        if (mesh.Colours is { } colours)
        {
            var bytes = gpu.ColorsAs<byte>();
            for (var j = 0; j < used.Count; j++)
            {
                var (r, g, b, a) = colours[used[j]].ToBytes();
                bytes[(j * 4) + 0] = r;
                bytes[(j * 4) + 1] = g;
                bytes[(j * 4) + 2] = b;
                bytes[(j * 4) + 3] = a;
            }
        }

        var gpuIndices = gpu.IndicesAs<ushort>();
        for (var t = start; t < end; t++)
        {
            // Fits in 16 bits, as a piece has at most 65,535 vertices and its highest index is
            // therefore 65,534.
            gpuIndices[t - start] = (ushort)local[indices[t]];
        }

        // Fills in the buffer ids on gpu, so the struct is returned only after this call.
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    /// <summary>
    /// Owns the GPU pieces of one version of a mesh; a changed mesh gets a new entry.
    /// </summary>
    private sealed class Entry(int version, List<GpuMesh>[] subMeshes)
    {
        public int Version { get; } = version;

        public List<GpuMesh>[] SubMeshes { get; } = subMeshes;

        /// <summary>Whether a part of the merged mesh has a far stand-in.</summary>
        public bool HasFar { get; init; }

        /// <summary>The far stand-in's pieces, made on first use.</summary>
        public List<GpuMesh>? Far { get; set; }

        public long LastUsed { get; set; }

        /// <summary>
        /// Leaves the lists empty and Far null, so a second call finds nothing to free twice.
        /// </summary>
        public void Unload()
        {
            if (Far is not null)
            {
                foreach (var piece in Far)
                {
                    Raylib.UnloadMesh(piece);
                }

                Far = null;
            }

            foreach (var list in SubMeshes)
            {
                foreach (var piece in list)
                {
                    Raylib.UnloadMesh(piece);
                }

                list.Clear();
            }
        }
    }
}
