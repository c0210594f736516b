/*
 * Casts the same list of rays through the engine's physics and through a bare Jitter2 tree, to
 * show what the engine layer adds. Each benchmark has its own set-up, which builds only its side
 * of the shared scene and steps it once before any cast. The rays come from a fixed seed, so both
 * sides get equal input.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Benchmarks.Engine;

/// <summary>10,000 ray casts of length 10 with layer masks, through the engine and on Jitter2 directly.</summary>
[MemoryDiagnoser]
public class PhysicsRayCastBenchmarks
{
    private const int Rays = 10_000;
    private (Vector3 Origin, Vector3 Direction, int Mask)[] _rays = null!;
    private World _bare = null!;
    private PhysicsBenchScene.BareMask _bareMask = null!;
    private GameRuntime _runtime = null!;

    [GlobalSetup(Target = nameof(Bare))]
    public void SetupBare()
    {
        _rays = PhysicsBenchScene.Rays(Rays);
        (_bare, _) = PhysicsBenchScene.BuildBare();
        _bare.Step(PhysicsBenchScene.Step, false);
        _bareMask = new PhysicsBenchScene.BareMask();
    }

    [GlobalSetup(Target = nameof(Engine))]
    public void SetupEngine()
    {
        _rays = PhysicsBenchScene.Rays(Rays);
        (_runtime, _) = PhysicsBenchScene.BuildEngine();
        _runtime.Physics.Step(PhysicsBenchScene.Step);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Only one side is set up in a run, so the other field is still null here.
        _bare?.Dispose();
        _runtime?.Dispose();
    }

    [Benchmark(Baseline = true, Description = "Jitter2 directly")]
    public int Bare()
    {
        var hits = 0;
        var tree = _bare.DynamicTree;
        foreach (var (origin, direction, mask) in _rays)
        {
            // The filter reads this property during the cast, so it must be set before each ray.
            // Ray 0 has mask 0b1110: it can hit floor tiles on layers 1 to 3 but not on layer 0.
            _bareMask.Mask = mask;
            if (tree.RayCast(origin, direction, 10f, _bareMask.Pre, null, out _, out _, out _))
            {
                hits++;
            }
        }

        // Returning the count keeps the casts from being optimized away as unused work.
        return hits;
    }

    [Benchmark(Description = "engine layer")]
    public int Engine()
    {
        var hits = 0;
        var physics = _runtime.Physics;
        foreach (var (origin, direction, mask) in _rays)
        {
            if (physics.RayCast(origin, direction, 10f, new LayerMask(mask), out _))
            {
                hits++;
            }
        }

        return hits;
    }
}
