using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Physics;

/// <summary>
/// The rigid-body world of one runtime, on Jitter2. Each 0.02 s physics step it: takes in what game code
/// moved (transforms with a new change stamp teleport their body or static collider), turns gathered forces
/// into velocity, steps the library (in substeps of 0.01 s), writes the moved bodies' poses to their
/// transforms, finds what entered and left each trigger, and reports contacts and triggers to the components
/// of both objects involved (and of the objects owning the bodies). Layers 0 to 31 collide as
/// <see cref="Layers"/> says. Queries: <see cref="RayCast(Vector3, Vector3, float, LayerMask, out RayHit, bool)"/>,
/// <see cref="RayCastAll"/>, <see cref="OverlapSphere"/>, <see cref="OverlapBox"/>.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly GameRuntime _runtime;
    private readonly World _world;
    private readonly ContactTracker _contacts;
    private readonly TriggerTracker _triggers;
    private readonly List<Body> _bodies = [];
    private readonly List<ColliderShape> _statics = [];
    private readonly List<ColliderShape> _triggerColliders = [];
    private readonly List<Body> _toBuild = [];
    private readonly ShapeOwners _owners = new();
    private readonly List<int> _triangles = [];
    private int _syncedEpoch = -1;
    private int _nextColliderId;
    private int _colliderCount;
    private bool _disposed;

    internal PhysicsWorld(GameRuntime runtime)
    {
        _runtime = runtime;
        _world = new World
        {
            Gravity = new Vector3(0f, -9.81f, 0f),

            // The game steps 0.02 s; the library is happiest at 1/60 s or less.
            SubstepCount = 2,
        };
        Layers = new CollisionMatrix();
        _world.BroadPhaseFilter = new PairFilter(Layers, new MeshContacts(_world, _triangles));
        _world.DynamicTree.Filter = PairWorthKeeping;
        _contacts = new ContactTracker(this);
        _triggers = new TriggerTracker(this);
        Layers.Changed += DropTouchesAcrossLayers;
        runtime.Objects.ComponentRunningChanged += OnRunningChanged;
    }

    /// <summary>Which layers collide (and trigger) with which.</summary>
    public CollisionMatrix Layers { get; }

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Bodies (dynamic and kinematic) in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Colliders in the world, static or parts of bodies.</summary>
    public int ColliderCount => _colliderCount;

    internal World Library => _world;

    internal GameRuntime Runtime => _runtime;

    internal IReadOnlyList<ColliderShape> TriggerColliders => _triggerColliders;

    /// <summary>Triangle numbers found in a mesh collider's tree; each user appends, reads its own stretch and cuts it off again.</summary>
    internal List<int> TriangleScratch => _triangles;

    /// <summary>
    /// Takes in transforms moved by game code since the last look (done before every step and query; call it
    /// only to be sure the library's own data is current).
    /// </summary>
    public void SyncTransforms()
    {
        var epoch = _runtime.Objects.TransformEpoch;
        if (epoch != _syncedEpoch)
        {
            _syncedEpoch = epoch;
            for (var i = _bodies.Count - 1; i >= 0; i--)
            {
                if (i < _bodies.Count)
                {
                    SyncBody(_bodies[i]);
                }
            }

            for (var i = _statics.Count - 1; i >= 0; i--)
            {
                if (i < _statics.Count)
                {
                    SyncStatic(_statics[i]);
                }
            }
        }

        BuildPending();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _runtime.Objects.ComponentRunningChanged -= OnRunningChanged;
        _world.Dispose();
    }

    internal void Step(float seconds)
    {
        if (_disposed)
        {
            return;
        }

        SyncTransforms();
        var bodies = _bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].BeforeStep(seconds);
        }

        _world.Step(seconds, false);

        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].AfterStep();
        }

        // Nothing but those writes moved since the look before the step, and they are noted already.
        _syncedEpoch = _runtime.Objects.TransformEpoch;

        _contacts.AfterStep();
        if (_triggerColliders.Count > 0 || _triggers.HasPairs)
        {
            _triggers.Detect();
        }

        _contacts.Deliver();
        _triggers.Deliver();
    }

    internal ColliderShape? ColliderOfShape(ulong shapeId) => _owners.Find(shapeId);

    /// <summary>Calls the contact and trigger moments on every running component of the object.</summary>
    internal void Notify(SceneObject obj, PhysicsEvent kind, ColliderShape other, in Contact contact)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsEnabledNow || c.IsDestroyed)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case PhysicsEvent.ContactBegin:
                        c.RunContactBegin(contact);
                        break;
                    case PhysicsEvent.ContactEnd:
                        c.RunContactEnd(contact);
                        break;
                    case PhysicsEvent.TriggerEnter:
                        c.RunTriggerEnter(other);
                        break;
                    default:
                        c.RunTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                _runtime.Log.Error($"{c.GetType().Name}.{kind} on '{obj.Name}' failed: {ex.GetType().Name}: {ex.Message}{Environment.NewLine}{ex.StackTrace}");
            }
        }
    }

    /// <summary>Tells one side of a pair: the collider's object, then the body's object if that is another.</summary>
    internal void NotifySide(ColliderShape self, PhysicsEvent kind, ColliderShape other, in Contact contact)
    {
        var obj = self.Object;
        Notify(obj, kind, other, contact);
        var owner = self.Owner?.Object;
        if (owner is not null && owner != obj && !owner.IsDestroyed)
        {
            Notify(owner, kind, other, contact);
        }
    }

    private void DropTouchesAcrossLayers()
    {
        foreach (var body in _bodies)
        {
            _contacts.DropFiltered(body.Rigid!);
        }
    }

    /// <summary>
    /// Which overlapping boxes the library's tree keeps as pairs to look at each step: never two shapes of one
    /// body, and never two static ones (floor tiles side by side, or a merged raft mesh over the one it
    /// replaces), which could only ever be skipped.
    /// </summary>
    private static bool PairWorthKeeping(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is RigidBodyShape { RigidBody: { } a } && proxyB is RigidBodyShape { RigidBody: { } b })
        {
            return a != b && (a.MotionType != Jitter2.Dynamics.MotionType.Static || b.MotionType != Jitter2.Dynamics.MotionType.Static);
        }

        return true;
    }

    /// <summary>
    /// Stops solid pairs on layers that do not collide before they reach the narrow phase, and makes the contacts of
    /// pairs with a mesh collider itself (the library only knows convex shapes).
    /// </summary>
    private sealed class PairFilter(CollisionMatrix matrix, MeshContacts meshes) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderPart a || proxyB is not IColliderPart b)
            {
                return true;
            }

            var ca = a.Collider;
            var cb = b.Collider;
            if (ca.IsTrigger || cb.IsTrigger || !matrix.Collide(ca, cb))
            {
                return false;
            }

            if (proxyA is MeshPart meshA)
            {
                meshes.Collide(meshA, (RigidBodyShape)proxyB);
                return false;
            }

            if (proxyB is MeshPart meshB)
            {
                meshes.Collide(meshB, (RigidBodyShape)proxyA);
                return false;
            }

            return true;
        }
    }
}
