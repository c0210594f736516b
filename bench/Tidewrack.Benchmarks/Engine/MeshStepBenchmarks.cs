using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Physics;

namespace Tidewrack.Benchmarks.Engine;

/// <summary>
/// One 0.02 s physics step of 20 boxes and 20 balls sliding over a raft of 1,000 floor blocks merged into ten
/// concave meshes of 100 blocks (what <c>MeshCombine</c> makes), kept moving across the blocks' seams: through the
/// engine (each mesh one tree entry, its contacts made triangle by triangle in the broad-phase filter) and on
/// Jitter2 directly with the library's own triangle shapes, one tree entry per triangle.
/// </summary>
[MemoryDiagnoser]
public class MeshStepBenchmarks
{
    private const int Movers = 40;

    private World _bare = null!;
    private RigidBody[] _bareMovers = null!;
    private GameRuntime _runtime = null!;
    private Body[] _movers = null!;
    private int _steps;

    [GlobalSetup(Target = nameof(Bare))]
    public void SetupBare()
    {
        _bare = new World { Gravity = new JVector(0f, -9.81f, 0f), SubstepCount = 2 };
        foreach (var mesh in RaftMeshes())
        {
            var holder = _bare.CreateRigidBody();
            holder.MotionType = MotionType.Static;
            var triangles = TriangleMesh.Create<Vector3>(mesh.Positions, mesh.Indices, true);
            for (var i = 0; i < triangles.Indices.Length; i++)
            {
                holder.AddShape(new TriangleShape(triangles, i), MassInertiaUpdateMode.Preserve);
            }
        }

        _bareMovers = new RigidBody[Movers];
        for (var i = 0; i < Movers; i++)
        {
            var b = _bare.CreateRigidBody();
            b.Position = Start(i);
            b.AddShape(i % 2 == 0 ? new BoxShape(0.8f, 0.6f, 0.8f) : new SphereShape(0.3f));
            b.DeactivationTime = TimeSpan.MaxValue;
            _bareMovers[i] = b;
        }

        for (var i = 0; i < 100; i++)
        {
            Bare();
        }
    }

    [GlobalSetup(Target = nameof(Engine))]
    public void SetupEngine()
    {
        _runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        foreach (var mesh in RaftMeshes())
        {
            _runtime.CreateObject("raft").Add(new ColliderMesh { Mesh = mesh });
        }

        _movers = new Body[Movers];
        for (var i = 0; i < Movers; i++)
        {
            var o = _runtime.CreateObject("mover");
            o.Transform.Position = Start(i);
            if (i % 2 == 0)
            {
                o.Add(new ColliderBox { Size = new Vector3(0.8f, 0.6f, 0.8f) });
            }
            else
            {
                o.Add(new ColliderSphere { Radius = 0.3f });
            }

            _movers[i] = o.Add(new Body { CanSleep = false, LinearDamping = 0f, AngularDamping = 0f });
        }

        for (var i = 0; i < 100; i++)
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

    [Benchmark(Baseline = true, Description = "Jitter2 directly, a shape per triangle")]
    public void Bare()
    {
        _steps++;
        for (var i = 0; i < _bareMovers.Length; i++)
        {
            var b = _bareMovers[i];
            var along = Push(i, _steps);
            b.Velocity = new JVector(along.X, b.Velocity.Y, along.Z);
        }

        _bare.Step(PhysicsBenchScene.Step, false);
    }

    [Benchmark(Description = "engine layer, a tree entry per mesh")]
    public void Engine()
    {
        _steps++;
        for (var i = 0; i < _movers.Length; i++)
        {
            var b = _movers[i];
            var along = Push(i, _steps);
            b.LinearVelocity = new Vector3(along.X, b.LinearVelocity.Y, along.Z);
        }

        _runtime.Physics.Step(PhysicsBenchScene.Step);
    }

    /// <summary>Ten meshes of 100 blocks of 2 x 0.2 x 2 on a 32-wide grid, every other block turned; the deck at y = 0.1.</summary>
    private static List<Mesh> RaftMeshes()
    {
        var floor = MeshShapes.Box(new Vector3(2f, 0.2f, 2f), "Floor");
        var meshes = new List<Mesh>();
        for (var m = 0; m < 10; m++)
        {
            var builder = new MeshBuilder();
            for (var k = 0; k < 100; k++)
            {
                var i = (m * 100) + k;
                var turn = Matrix4x4.CreateRotationY(MathF.PI / 2 * (i % 4));
                builder.Add(floor, turn * Matrix4x4.CreateTranslation(i % 32 * 2f, 0f, i / 32 * 2f));
            }

            meshes.Add(builder.Build("raft"));
        }

        return meshes;
    }

    private static Vector3 Start(int i) => new(4f + (i % 8 * 7f), 0.5f, 4f + (i / 8 * 10f));

    /// <summary>A slow circle for each mover, so that it keeps crossing seams and never sleeps.</summary>
    private static Vector3 Push(int i, int step)
    {
        var angle = (step * 0.02f * 0.8f) + i;
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 1.5f;
    }
}
