/*
 * Times Float's voxelising on a ring mesh generated in code, so the runs need no asset. Setup
 * builds the runtime and the floating object once and steps the runtime, and both benchmarks then
 * reuse that one Float. Each benchmark enters the runtime's scope for its call and leaves it
 * again, so the time of entering is part of the figure.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Sea;

namespace Tidewrack.Benchmarks.Game;

/// <summary>
/// Voxelising a concave mesh of 500 triangles (a ring, 25 segments around by 10 across) at 4 slices per axis:
/// the grid with the inside test alone, and the whole set-up with welding the kept points down to 16.
/// </summary>
[MemoryDiagnoser]
public class VoxeliseBenchmarks
{
    private GameRuntime _runtime = null!;
    private Float _float = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        using (_runtime.Enter())
        {
            var mesh = Ring(1.2f, 0.45f, 25, 10);
            var o = _runtime.CreateObject("lifebuoy");
            // The box spans the mesh's bounds and is the enabled collider; the mesh collider
            // beside it is added disabled.
            o.Add(new ColliderBox { Size = mesh.Bounds.Size, Centre = mesh.Bounds.Centre });
            o.Add(new ColliderMesh { Mesh = mesh, Convex = true, Enabled = false });
            _float = o.Add(new Float { isConcave = true, slicesPerAxis = 4 });
        }

        // The voxel list is checked only after this step, so an empty one stops the run instead of
        // giving a figure for no work.
        _runtime.Step(0.02);
        if (_float.voxels.Count == 0)
        {
            throw new InvalidOperationException("The ring gave no voxels.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "SliceIntoVoxels, concave, 4 per axis")]
    public List<Vector3> Slice()
    {
        using (_runtime.Enter())
        {
            return _float.SliceIntoVoxels(true);
        }
    }

    [Benchmark(Description = "whole set-up, welding to 16")]
    public int SetUp()
    {
        using (_runtime.Enter())
        {
            _float.SetUp();
            return _float.voxels.Count;
        }
    }

    private static Mesh Ring(float major, float minor, int around, int across)
    {
        var positions = new Vector3[around * across];
        for (var i = 0; i < around; i++)
        {
            var a = i * 2f * MathF.PI / around;
            for (var j = 0; j < across; j++)
            {
                var b = j * 2f * MathF.PI / across;
                // Distance from the ring's axis: with 1.2 and 0.45 it runs from 0.75 to 1.65, so
                // the hole stays open.
                var r = major + (minor * MathF.Cos(b));
                positions[(i * across) + j] = new Vector3(r * MathF.Cos(a), minor * MathF.Sin(b), r * MathF.Sin(a));
            }
        }

        var indices = new List<int>();
        for (var i = 0; i < around; i++)
        {
            for (var j = 0; j < across; j++)
            {
                var p = (i * across) + j;
                // The modulo joins the last segment to the first: for i = 24 of 25 the next is 0.
                // Two triangles per cell give 25 × 10 × 2 = 500.
                var q = (((i + 1) % around) * across) + j;
                var p2 = (i * across) + ((j + 1) % across);
                var q2 = (((i + 1) % around) * across) + ((j + 1) % across);
                indices.AddRange([p, q, p2, p2, q, q2]);
            }
        }

        return new Mesh("ring", positions, [.. indices]);
    }
}
