using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;

namespace Tidewrack.Benchmarks.Engine;

/// <summary>
/// One scene built twice, once through the engine's physics and once on Jitter2 directly: 1,000 static boxes
/// (a sea floor of 40 by 25 tiles on layers 0 to 3), 100 dynamic boxes floating in a swell on 8 buoyancy points
/// each (kept awake, as debris in the sea is), and 5 capsules standing on the floor.
/// </summary>
internal static class PhysicsBenchScene
{
    public const float Step = 0.02f;
    public const int Statics = 1000;
    public const int Floaters = 100;
    public const int Capsules = 5;

    /// <summary>Damping per second that stands for the water's drag on the floating boxes.</summary>
    public const float WaterDrag = 1f;

    public static readonly Vector3[] Corners =
    [
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f),
    ];

    public static Vector3 StaticPosition(int i) => new((i % 40) - 20f, -0.5f, (i / 40) - 12.5f);

    public static int StaticLayer(int i) => i % 4;

    public static Vector3 FloaterPosition(int i) => new(((i % 10) * 2f) - 10f, 3f, ((i / 10) * 2f) - 10f);

    public static Vector3 CapsulePosition(int i) => new((i * 3f) - 6f, 1f, 11f);

    /// <summary>The buoyancy of one point: it grows with depth under a moving swell.</summary>
    public static Vector3 Buoyancy(Vector3 point, float time)
    {
        var sea = 3f + (0.4f * MathF.Sin((time * 1.7f) + (point.X * 0.6f) + (point.Z * 0.3f)));
        var depth = sea - point.Y;
        return depth > 0f ? new Vector3(0f, MathF.Min(depth, 1f) * 2.5f, 0f) : Vector3.Zero;
    }

    /// <summary>10,000 rays of length 10 from above the floor, mostly down, each with a mask of two or three layers.</summary>
    public static (Vector3 Origin, Vector3 Direction, int Mask)[] Rays(int count)
    {
        var random = new System.Random(7);
        var rays = new (Vector3, Vector3, int)[count];
        for (var i = 0; i < count; i++)
        {
            var origin = new Vector3((random.NextSingle() * 36f) - 18f, 2f + (random.NextSingle() * 6f), (random.NextSingle() * 22f) - 11f);
            var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, -1f, random.NextSingle() - 0.5f));
            var mask = ~(1 << (i % 4)) & 0xF;
            rays[i] = (origin, direction, mask);
        }

        return rays;
    }

    /// <summary>The scene in a headless runtime, through the engine's components.</summary>
    public static (GameRuntime Runtime, Body[] Floaters) BuildEngine()
    {
        var rt = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        for (var i = 0; i < Statics; i++)
        {
            var o = rt.CreateObject("floor" + i);
            o.Layer = StaticLayer(i);
            o.Transform.Position = StaticPosition(i);
            o.Add(new ColliderBox());
        }

        var floaters = new Body[Floaters];
        for (var i = 0; i < Floaters; i++)
        {
            var o = rt.CreateObject("debris" + i);
            o.Layer = 5;
            o.Transform.Position = FloaterPosition(i);
            o.Add(new ColliderBox());
            floaters[i] = o.Add(new Body { CanSleep = false, LinearDamping = WaterDrag, AngularDamping = WaterDrag });
        }

        for (var i = 0; i < Capsules; i++)
        {
            var o = rt.CreateObject("player" + i);
            o.Layer = 6;
            o.Transform.Position = CapsulePosition(i);
            o.Add(new ColliderCapsule { Radius = 0.4f, Height = 2f });
            o.Add(new Body { Frozen = FrozenAxes.Rotation });
        }

        return (rt, floaters);
    }

    /// <summary>The same scene on a bare Jitter2 world set up as the engine sets up its own.</summary>
    public static (World World, RigidBody[] Floaters) BuildBare()
    {
        var world = new World { Gravity = new JVector(0f, -9.81f, 0f), SubstepCount = 2 };
        for (var i = 0; i < Statics; i++)
        {
            var b = world.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.Position = StaticPosition(i);
            b.Tag = new LayerTag(1 << StaticLayer(i));
            b.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
        }

        var floaters = new RigidBody[Floaters];
        for (var i = 0; i < Floaters; i++)
        {
            var b = world.CreateRigidBody();
            b.Position = FloaterPosition(i);
            b.Tag = new LayerTag(1 << 5);
            b.AddShape(new BoxShape(1f));
            b.SetMassInertia(1f);
            b.Damping = (1f - MathF.Exp(-WaterDrag * Step), 1f - MathF.Exp(-WaterDrag * Step));
            b.DeactivationTime = TimeSpan.MaxValue;
            floaters[i] = b;
        }

        for (var i = 0; i < Capsules; i++)
        {
            var b = world.CreateRigidBody();
            b.Position = CapsulePosition(i);
            b.Tag = new LayerTag(1 << 6);
            b.AddShape(new CapsuleShape(0.4f, 1.2f));
            b.SetMassInertia(1f);
            b.AllowedMotion = MotionAxes.Linear;
            b.Damping = (0f, 1f - MathF.Exp(-0.05f * Step));
        }

        return (world, floaters);
    }

    /// <summary>A layer as a bare program would keep it: on the body's tag.</summary>
    public sealed class LayerTag(int bit)
    {
        public int Bit { get; } = bit;
    }

    /// <summary>The layer test a bare program would hand to the library's ray cast.</summary>
    public sealed class BareMask
    {
        public BareMask() => Pre = Accept;

        public int Mask { get; set; }

        public DynamicTree.RayCastFilterPre Pre { get; }

        private bool Accept(IDynamicTreeProxy proxy) =>
            proxy is RigidBodyShape { RigidBody.Tag: LayerTag tag } && (tag.Bit & Mask) != 0;
    }
}
