using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Content.Sounds;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Sea;

/// <summary>
/// Keeps a thing afloat on the sea (the plane y = 0) and moves it: buoyancy from a few points sampled inside its
/// volume (the voxels), drift past the raft, expiry through the room's master, attaching to the landed hook,
/// freezing at an island, and being pulled into a trap. The thrown hook floats with one of these too.
/// A networked thing whose place the owner streams is moved and buoyed on the owner's peer only; the other
/// peers' copies follow that place, and run everything else (ageing, islands, traps, the hook) themselves.
/// </summary>
public sealed partial class Float : NetworkBehaviour
{
    /// <summary>How strongly a submerged voxel's speed through the water is damped.</summary>
    public const float DAMPFER = 0.1f;

    public const float WATER_DENSITY = 1000f;

    // Authored per kind of floating thing.
    public float density = 500f;
    public int slicesPerAxis = 2;
    public bool isConcave;
    public int voxelsLimit = 16;
    public float speed;
    public float lifeTime = 120f;
    public bool itHook;
    public bool canTrap;
    public bool endlesslive;
    public bool isWorldObj;

    // Run-time state.
    public float timeToLive;
    public Body? _rigidbody;
    public bool isHooked;
    public bool isTrap;
    public Transform? tPlayer;
    public float voxelHalfHeight;
    public Vector3 localArchimedesForce;
    public List<Vector3> voxels = [];
    public bool isMeshCollider;
    public bool onIsland;
    public Vector3 targetPosition;
    public ColliderShape? col;
    public bool detectedOther;

    // The reel speed and automatic reeling every floating object of this runtime shares.
    private FloatShared _shared = new();

    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    public bool InTrap
    {
        get => isTrap;
        set => isTrap = value;
    }

    public Vector3 TrapPosition
    {
        get => targetPosition;
        set => targetPosition = value;
    }

    /// <summary>The sea's height under a point: the game's sea is flat at 0 (the drawn waves are only a picture).</summary>
    public static float GetWaterLevel(float x, float z)
    {
        _ = x;
        _ = z;
        return 0f;
    }

    /// <summary>Stepping from a toward b by at most d; b itself when it is that close (or a equals b).</summary>
    public static Vector3 MoveTowards(Vector3 a, Vector3 b, float d)
    {
        var delta = b - a;
        var distance = delta.Length();
        if (distance == 0f || (d >= 0f && distance <= d))
        {
            return b;
        }

        return a + (d * delta / distance);
    }

    public static bool PointIsInsideMeshCollider(ColliderMesh c, Vector3 p)
    {
        ArgumentNullException.ThrowIfNull(c);
        return c.Mesh is { } mesh && Voxels.IsInside(mesh, p);
    }

    public static void WeldPoints(List<Vector3> list, int targetCount) => Voxels.WeldPoints(list, targetCount);

    public static void FindClosestPoints(List<Vector3> list, out int firstIndex, out int secondIndex) =>
        Voxels.FindClosestPoints(list, out firstIndex, out secondIndex);

    /// <summary>
    /// The voxel centres in the object's own coordinates: the centre of every cell of a grid of
    /// <see cref="slicesPerAxis"/> cells per axis over the collider's box, x outermost and z innermost. On the
    /// concave path only the points inside the object's mesh are kept (the box centre when none is).
    /// </summary>
    public List<Vector3> SliceIntoVoxels(bool concave)
    {
        var n = Math.Max(1, slicesPerAxis);
        var points = new List<Vector3>(n * n * n);
        var shape = col ?? Object.Get<ColliderShape>();
        if (shape is null)
        {
            return points;
        }

        var bounds = shape.Bounds;
        var min = bounds.Min;
        var size = bounds.Size;
        var toLocal = Transform.WorldToLocal;

        // Without a mesh to test against, the box itself is the shape, and a box is convex.
        var mesh = concave ? Object.Get<ColliderMesh>() : null;
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                for (var k = 0; k < n; k++)
                {
                    var world = new Vector3(
                        min.X + ((i + 0.5f) * size.X / n),
                        min.Y + ((j + 0.5f) * size.Y / n),
                        min.Z + ((k + 0.5f) * size.Z / n));
                    var local = Vector3.Transform(world, toLocal);
                    if (mesh is null || PointIsInsideMeshCollider(mesh, local))
                    {
                        points.Add(local);
                    }
                }
            }
        }

        if (mesh is not null && points.Count == 0)
        {
            points.Add(Vector3.Transform(bounds.Centre, toLocal));
        }

        return points;
    }

    /// <summary>This peer moves the thing itself: it is not networked, or it is this peer's, or its place is not streamed.</summary>
    public bool SimulatedHere => Identity is not { ViewId: not 0 } identity || identity.IsMine || !identity.syncTransform;

    /// <summary>Hangs this thing on the networked object <paramref name="obID"/> (the landed hook); a gone object changes nothing.</summary>
    public void RpcParent(int obID)
    {
        var target = Network.Find(obID);
        if (target is null || _rigidbody is null || _rigidbody.IsDestroyed)
        {
            return;
        }

        // From now on the hook carries it, on every peer alike.
        Identity?.syncTransform = false;
        Transform.SetParent(target.Transform, keepWorldPose: true);
        _rigidbody.IsKinematic = true;
        Transform.LocalPosition = new Vector3(-0.1f, 0f, 0f);
        col?.IsTrigger = true;

        // Its body rests: its collider rides as a part of the hook's own body, which keeps it exactly in place (a body
        // of its own would be put back where it stood after each step while the hook moves).
        _rigidbody.Enabled = false;
        Enabled = false;
        GameSound.PlayAt(Runtime, SoundNames.HookCatch, Transform.Position);
    }

    /// <summary>
    /// On the master: removes an expired floating thing for everyone. Only debris and item boxes may go this way, never
    /// a hook, and not one the master has put aside (a felled palm's pile waiting at its planter).
    /// </summary>
    public void RpcDestroyObject(int obj)
    {
        if (Network.Find(obj) is { } target && IsDebris(target) && target.Object.Get<Float>() is { Enabled: true })
        {
            Network.Destroy(target.Object);
        }
    }

    /// <summary>A networked object a peer may ask the master to remove: one of the debris kinds (an item box among them).</summary>
    public static bool IsDebris(NetworkIdentity identity)
    {
        ArgumentNullException.ThrowIfNull(identity);
        return identity.TemplateName?.StartsWith(DebrisRecord.TemplatePrefix, StringComparison.Ordinal) == true
            && identity.Object.Get<Float>() is { itHook: false };
    }

    /// <summary>A hook back in the hand is no longer landed: the next throw lands anew, and nothing hangs on it until then.</summary>
    public void ResetLanding(string restTag)
    {
        isHooked = false;
        onIsland = false;
        Object.Tag = restTag;
    }

    protected override void RegisterRemoteCalls(RemoteCallTable calls)
    {
        ArgumentNullException.ThrowIfNull(calls);
        calls.Add<int>("RpcParent", (id, _) => RpcParent(id));
        calls.Add<int>("RpcDestroyObject", (id, _) => RpcDestroyObject(id));
    }

    protected override void Wake() => _shared = FloatShared.Of(Runtime);

    protected override void Begin() => SetUp();

    /// <summary>Voxelises the object at the origin, unturned, so its box is its own; then puts it back.</summary>
    internal void SetUp()
    {
        var t = Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        t.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);

        var shape = Object.Get<ColliderShape>() ?? AddFittedBox();
        col = shape;
        isMeshCollider = Object.Get<ColliderBox>() is not null;
        var bounds = shape.Bounds;
        var e = bounds.Size * 0.5f;
        var n = Math.Max(1, slicesPerAxis);
        voxelHalfHeight = MathF.Min(2f * e.X, MathF.Min(2f * e.Y, 2f * e.Z)) / (2f * n);

        var body = Object.Get<Body>() ?? Object.Add(new Body());
        body.CentreOfMass = t.InverseTransformPoint(bounds.Centre);
        voxels = SliceIntoVoxels(isMeshCollider && isConcave);

        t.SetPositionAndRotation(position, rotation);

        var volume = body.Mass / density;
        WeldPoints(voxels, voxelsLimit);
        var count = Math.Max(1, voxels.Count);
        localArchimedesForce = new Vector3(0f, WATER_DENSITY * MathF.Abs(Runtime.Physics.Gravity.Y) * volume, 0f) / count;

        isHooked = false;
        isTrap = false;
        onIsland = false;
        detectedOther = false;
        _rigidbody = body;
        if (!SimulatedHere)
        {
            // Its place comes from the owner; a falling body would fight that.
            body.IsKinematic = true;
        }

        if (itHook && t.Parent is { ChildCount: > 0 } parent)
        {
            tPlayer = parent.GetChild(0);
        }
    }

    protected override void PhysicsTick()
    {
        var body = _rigidbody;
        if (onIsland || body is null || body.IsKinematic || voxels.Count == 0 || !SimulatedHere)
        {
            return;
        }

        if (itHook && !isHooked && OwnedHere)
        {
            LandInWater(body);
        }

        var toWorld = Transform.LocalToWorld;
        var velocity = body.LinearVelocity;
        var spin = body.AngularVelocity;
        var centre = body.WorldCentreOfMass;
        var damping = -DAMPFER * body.Mass;
        var twoHalf = 2f * voxelHalfHeight;
        var list = voxels;
        for (var i = 0; i < list.Count; i++)
        {
            var w = Vector3.Transform(list[i], toWorld);
            var level = GetWaterLevel(w.X, w.Z);
            if (w.Y - voxelHalfHeight < level)
            {
                var k = Math.Clamp(((level - w.Y) / twoHalf) + 0.5f, 0f, 1f);
                var u = velocity + Vector3.Cross(spin, w - centre);
                body.AddForceAtPoint((u * damping) + (MathF.Sqrt(k) * localArchimedesForce), w);
            }
        }
    }

    protected override void LateTick()
    {
        var body = _rigidbody;
        if (body is null)
        {
            return;
        }

        var dt = Runtime.Clock.FrameTime;
        var moves = SimulatedHere;
        if (isTrap)
        {
            if (!canTrap || isHooked)
            {
                return;
            }

            if (moves)
            {
                Place(body, MoveTowards(Transform.Position, targetPosition, speed * dt));
            }

            if (Vector3.Distance(Transform.Position, targetPosition) < 0.4f || detectedOther)
            {
                body.IsKinematic = true;
                body.UseGravity = false;
                Enabled = false;
            }

            return;
        }

        if (onIsland)
        {
            return;
        }

        if (timeToLive < lifeTime)
        {
            timeToLive += dt;
        }
        else if (!itHook && !endlesslive && RequestExpiry())
        {
            onIsland = true;
        }

        if (isHooked && !itHook)
        {
            return;
        }

        if (!isHooked && !itHook)
        {
            if (moves)
            {
                var p = Transform.Position;
                Place(body, MoveTowards(p, new Vector3(p.X - 5f, p.Y, p.Z - 5f), speed * dt));
            }

            return;
        }

        if (_shared.hookSpeed > 0 && tPlayer is not null && IsMine)
        {
            Place(body, MoveTowards(Transform.Position, tPlayer.Position, _shared.hookSpeed * dt));
        }
    }

    protected override void ContactBegin(Contact contact)
    {
        var other = contact.OtherObject;
        if (isTrap && other.Layer == 10)
        {
            detectedOther = true;
        }

        if (itHook)
        {
            // At rest in the hand the head is a kinematic trigger: what it brushes there (the deck, the water, debris,
            // while its player swims) is no landing, and moving it would leave it hanging away from the hand.
            if (_rigidbody is not { IsKinematic: false })
            {
                return;
            }

            if (other.Layer is 4 or 0 or 10 && Transform.Position.Y < 0f)
            {
                MarkLanded();
                var p = Transform.Position;
                Transform.Position = new Vector3(p.X, 0f, p.Z);
            }

            if (other.CompareTag("Player") || other.Layer == 0)
            {
                col?.IsTrigger = true;
                _rigidbody?.IsKinematic = true;
                MarkLanded();
            }
        }
        else if (!isWorldObj)
        {
            if (other.CompareTag("Hook") && RequestParent(other))
            {
                return;
            }

            if (other.CompareTag("Island"))
            {
                onIsland = true;
            }
        }
    }

    protected override void TriggerEnter(ColliderShape other)
    {
        // The flying hook is a trigger itself: touching the raft or the island it turns solid, to stop there.
        if (itHook && !other.IsTrigger && col is { IsTrigger: true } && _rigidbody is { IsKinematic: false } && other.Object.Layer is 0 or 4)
        {
            col.IsTrigger = false;
            return;
        }

        // Only volumes this object enters count, not things entering this object once it is a trigger itself.
        if (!other.IsTrigger)
        {
            return;
        }

        var o = other.Object;
        if (o.Layer is 4 or 0 && _rigidbody is { IsKinematic: false })
        {
            col?.IsTrigger = false;
        }

        if (o.CompareTag("Island") && !(itHook && _rigidbody is not { IsKinematic: false }))
        {
            col?.IsTrigger = true;
            _rigidbody?.IsKinematic = true;
            MarkLanded();
        }
    }

    /// <summary>
    /// The sea is the plane y = 0, not a body: a thrown hook that comes down below it is in the water, turns solid
    /// (so drifting debris can touch it) and lands there, at the surface, its fall stopped.
    /// </summary>
    private void LandInWater(Body body)
    {
        var p = Transform.Position;
        if (p.Y >= GetWaterLevel(p.X, p.Z))
        {
            return;
        }

        col?.IsTrigger = false;
        MarkLanded();
        body.LinearVelocity = Vector3.Zero;
        Transform.Position = new Vector3(p.X, GetWaterLevel(p.X, p.Z), p.Z);
        GameSound.PlayAt(Runtime, SoundNames.HookSplash, Transform.Position);
    }

    /// <summary>Lets a thing go where it was pushed by drift, trap or reel: a teleport of its body, velocities kept.</summary>
    private void Place(Body body, Vector3 position) => body.Teleport(position, Transform.Rotation);

    private void MarkLanded()
    {
        isHooked = true;
        Object.Tag = "Hook";

        // Automatic reeling is for this player's own hook: another player's hook or a barrel at the island must not
        // start reeling it.
        if (_shared.autoHook && itHook && OwnedHere)
        {
            _shared.hookSpeed = 5;
        }
    }

    /// <summary>This peer moves the thing: it is not networked, or it is this peer's.</summary>
    private bool OwnedHere => Identity is not { ViewId: not 0 } identity || identity.IsMine;

    /// <summary>A box around the drawn mesh (a unit box without one), as a collider for a thing that came without.</summary>
    private ColliderBox AddFittedBox()
    {
        var box = new ColliderBox();
        if (Object.Get<MeshDrawer>()?.Mesh is { VertexCount: > 0 } mesh)
        {
            var b = mesh.Bounds;
            box.Size = Vector3.Max(b.Size, new Vector3(0.01f));
            box.Centre = b.Centre;
        }

        return Object.Add(box);
    }

    /// <summary>Asks the master to remove this object; false when it has no network identity (it then just floats on).</summary>
    private bool RequestExpiry()
    {
        if (Identity is not { ViewId: not 0 } identity)
        {
            return false;
        }

        identity.Call("RpcDestroyObject", RpcTarget.Master, identity.ViewId);
        return true;
    }

    /// <summary>Asks every peer to hang this object on the hook it touched; false without network identities.</summary>
    private bool RequestParent(SceneObject hook)
    {
        if (Identity is not { ViewId: not 0 } identity || hook.GetInParents<NetworkIdentity>() is not { ViewId: not 0 } hookIdentity)
        {
            return false;
        }

        identity.Call("RpcParent", RpcTarget.All, hookIdentity.ViewId);
        return true;
    }
}
