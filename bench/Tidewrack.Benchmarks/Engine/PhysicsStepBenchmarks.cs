/*
 * Steps the same scene through the engine and on Jitter2 directly, with buoyancy applied at the
 * eight corners of each of 100 floating boxes. Each set-up builds one side and runs its own
 * benchmark method to bring the scene into motion. Scene and clock carry on from call to call, so
 * each measurement steps a later state.
 */
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Physics;

namespace Tidewrack.Benchmarks.Engine;

/// <summary>One 0.02 s physics step with 800 point forces, through the engine and on Jitter2 directly.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private World _bare = null!;
    private RigidBody[] _bareFloaters = null!;
    private GameRuntime _runtime = null!;
    private Body[] _floaters = null!;
    private float _time;

    [GlobalSetup(Target = nameof(Bare))]
    public void SetupBare()
    {
        (_bare, _bareFloaters) = PhysicsBenchScene.BuildBare();
        // 200 steps are 4 s of simulated time, in which the boxes leave their starting grid and
        // meet the swell.
        for (var i = 0; i < 200; i++)
        {
            Bare();
        }
    }

    [GlobalSetup(Target = nameof(Engine))]
    public void SetupEngine()
    {
        (_runtime, _floaters) = PhysicsBenchScene.BuildEngine();
        for (var i = 0; i < 200; i++)
        {
            Engine();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare?.Dispose();
        _runtime?.Dispose();
    }

    [Benchmark(Baseline = true, Description = "Jitter2 directly")]
    public void Bare()
    {
        _time += PhysicsBenchScene.Step;
        foreach (var body in _bareFloaters)
        {
            var position = body.Position;
            var rotation = body.Orientation;
            foreach (var corner in PhysicsBenchScene.Corners)
            {
                // Corners are offsets in the box's own space: unrotated at (0, 3, 0), the first
                // one lies at (-0.5, 2.5, -0.5).
                var point = position + JVector.Transform(corner, rotation);
                JVector force = PhysicsBenchScene.Buoyancy(point, _time);
                // Each corner gives at most 2.5 upwards, so a sunken box gets 20 against a weight
                // of 9.81. Forces must be added before the step that uses them.
                body.AddForce(force, point);
            }
        }

        _bare.Step(PhysicsBenchScene.Step, false);
    }

    [Benchmark(Description = "engine layer")]
    public void Engine()
    {
        _time += PhysicsBenchScene.Step;
        foreach (var body in _floaters)
        {
            var t = body.Transform;
            var position = t.Position;
            var rotation = t.Rotation;
            foreach (var corner in PhysicsBenchScene.Corners)
            {
                // The same corner sum as in Bare, but from the object's transform; both loops must
                // change together to stay comparable.
                var point = position + System.Numerics.Vector3.Transform(corner, rotation);
                body.AddForceAtPoint(PhysicsBenchScene.Buoyancy(point, _time), point);
            }
        }

        _runtime.Physics.Step(PhysicsBenchScene.Step);
    }
}
