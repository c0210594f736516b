/*
 * Times the same floating scene twice: once through engine objects carrying Float, once as
 * hand-written forces on Jitter2 bodies, which is the baseline. Each benchmark has its own global
 * setup, so only one of the two worlds exists in a run. Both place raft and debris through the
 * same two position helpers and settle before timing, and state carries over from one call to the
 * next. A change to sizes, forces or step on one side must be matched on the other, or the ratio
 * loses its meaning.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Sea;

namespace Tidewrack.Benchmarks.Game;

/// <summary>
/// One 0.02 s physics step of 100 floating debris boxes of 8 voxels each beside a raft of 12 floor blocks:
/// through <see cref="Float"/> on the engine's bodies, and the same buoyancy and damping forces applied to
/// Jitter2 bodies directly.
/// </summary>
[MemoryDiagnoser]
public class FloatBenchmarks
{
    private const float Step = 0.02f;
    private const int Debris = 100;
    private static readonly Vector3 DebrisSize = new(0.8f, 0.5f, 0.8f);

    private GameRuntime _runtime = null!;
    private World _bare = null!;
    private RigidBody[] _bareBodies = null!;
    private Vector3[] _voxels = null!;
    private Vector3 _share;
    private float _halfHeight;

    [GlobalSetup(Target = nameof(Engine))]
    public void SetupEngine()
    {
        _runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        using (_runtime.Enter())
        {
            for (var i = 0; i < 12; i++)
            {
                var block = _runtime.CreateObject("Floor");
                block.Transform.Position = RaftBlock(i);
                block.Add(new ColliderBox { Size = new Vector3(2f, 0.3f, 2f) });
            }

            for (var i = 0; i < Debris; i++)
            {
                var o = _runtime.CreateObject("Barrel");
                o.Layer = 10;
                o.Transform.Position = DebrisStart(i);
                o.Add(new ColliderBox { Size = DebrisSize });
                o.Add(new Float());
            }
        }

        _runtime.Step(4.0, Step);
    }

    [GlobalSetup(Target = nameof(Bare))]
    public void SetupBare()
    {
        // The voxels and forces a Float of this size works out.
        var n = 2;
        _voxels = new Vector3[8];
        var v = 0;
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                for (var k = 0; k < n; k++)
                {
                    // Centres of a 2×2×2 split in body space: at 0.8 × 0.5 × 0.8 they lie at ±0.2,
                    // ±0.125, ±0.2.
                    _voxels[v++] = (new Vector3(i + 0.5f, j + 0.5f, k + 0.5f) / n * DebrisSize) - (DebrisSize / 2f);
                }
            }
        }

        // Half the thinnest side of a voxel: 0.5 / 4 = 0.125.
        _halfHeight = MathF.Min(DebrisSize.X, MathF.Min(DebrisSize.Y, DebrisSize.Z)) / (2f * n);
        _share = new Vector3(0f, Float.WATER_DENSITY * 9.81f * (1f / 500f) / 8f, 0f);

        _bare = new World { Gravity = new JVector(0f, -9.81f, 0f), SubstepCount = 2 };
        for (var i = 0; i < 12; i++)
        {
            var b = _bare.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.Position = RaftBlock(i);
            b.AddShape(new BoxShape(2f, 0.3f, 2f), MassInertiaUpdateMode.Preserve);
        }

        _bareBodies = new RigidBody[Debris];
        for (var i = 0; i < Debris; i++)
        {
            var b = _bare.CreateRigidBody();
            b.Position = DebrisStart(i);
            b.AddShape(new BoxShape(DebrisSize.X, DebrisSize.Y, DebrisSize.Z));
            // Must follow AddShape, which sets mass from the shape; this rescales the inertia to a
            // mass of 1.
            b.SetMassInertia(1f);
            // Angular damping is a fraction per step, so it is derived from Step: about 0.001 at
            // 0.02 s.
            b.Damping = (0f, 1f - MathF.Exp(-0.05f * Step));
            b.DeactivationTime = TimeSpan.FromSeconds(1);
            _bareBodies[i] = b;
        }

        // 200 steps of 0.02 s make 4 s, the same settling time as the engine's set-up.
        for (var i = 0; i < 200; i++)
        {
            Bare();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The setup that did not run leaves its field null.
        _runtime?.Dispose();
        _bare?.Dispose();
    }

    [Benchmark(Baseline = true, Description = "forces on Jitter2 bodies directly")]
    public void Bare()
    {
        foreach (var body in _bareBodies)
        {
            var position = (Vector3)body.Position;
            var rotation = (Quaternion)body.Orientation;
            var velocity = (Vector3)body.Velocity;
            var spin = (Vector3)body.AngularVelocity;
            foreach (var voxel in _voxels)
            {
                var w = position + Vector3.Transform(voxel, rotation);
                if (w.Y - _halfHeight < 0f)
                {
                    // Submerged part, with the surface at y = 0: 0 at a height of 0.125, 0.5 at 0,
                    // 1 from -0.125 down.
                    var k = Math.Clamp((-w.Y / (2f * _halfHeight)) + 0.5f, 0f, 1f);
                    var u = velocity + Vector3.Cross(spin, w - position);
                    // Drag acts in full once a voxel touches water, while lift grows with the
                    // root: half submerged gives about 0.71 of the share.
                    JVector force = (u * -Float.DAMPFER) + (MathF.Sqrt(k) * _share);
                    body.AddForce(force, w);
                }
            }
        }

        // Uses up the forces gathered above, on the calling thread only.
        _bare.Step(Step, false);
    }

    [Benchmark(Description = "Float on the engine's bodies")]
    public void Engine()
    {
        using (_runtime.Enter())
        {
            // Ticks come before the solver step, the order Bare keeps too.
            _runtime.Objects.RunPhysicsTicks();
            _runtime.Physics.Step(Step);
        }
    }

    /// <summary>
    /// The division i / 4 is whole-number, giving three rows of four touching 2 m blocks.
    /// </summary>
    private static Vector3 RaftBlock(int i) => new((i % 4 * 2f) - 3f, 0f, (i / 4 * 2f) - 2f);

    /// <summary>A ring of debris around the raft, 1.5 m apart, starting just above the water.</summary>
    private static Vector3 DebrisStart(int i) => new(((i % 10) * 1.5f) - 7f, 0.3f, 8f + ((i / 10) * 1.5f));
}
