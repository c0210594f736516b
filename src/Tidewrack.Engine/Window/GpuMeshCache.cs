using System.Numerics;
using Raylib_cs;
using Tidewrack.Engine.Drawing;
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

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = [];

    public int Count => _entries.Count;

    /// <summary>The uploaded pieces of one sub-mesh.</summary>
    public IReadOnlyList<GpuMesh> Get(EngineMesh mesh, int subMesh, long frame)
    {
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
        return entry.SubMeshes[subMesh];
    }

    /// <summary>Frees meshes not drawn for <paramref name="idleFrames"/> frames.</summary>
    public void Sweep(long frame, long idleFrames)
    {
        _stale.Clear();
        foreach (var (mesh, entry) in _entries)
        {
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
        var pieces = new List<GpuMesh>[mesh.SubMeshCount];
        var local = new int[mesh.VertexCount];
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            pieces[s] = [];
            var indices = mesh.GetSubMesh(s);
            var start = 0;
            while (start < indices.Length)
            {
                Array.Fill(local, -1);
                var used = new List<int>();
                var end = start;
                while (end < indices.Length)
                {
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
            gpuIndices[t - start] = (ushort)local[indices[t]];
        }

        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private sealed class Entry(int version, List<GpuMesh>[] subMeshes)
    {
        public int Version { get; } = version;

        public List<GpuMesh>[] SubMeshes { get; } = subMeshes;

        public long LastUsed { get; set; }

        public void Unload()
        {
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
