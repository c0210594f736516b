using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Physics;

// Who holds which collider: bodies join and leave, colliders become parts of the nearest body above them or
// stand alone as static colliders, and shapes are made anew when something about them changed.
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBodyShape> _made = [];
    private readonly List<ColliderShape> _waiting = [];

    // Static colliders that joined since the last look: their library holders are made at the next step or query,
    // so one that leaves before then (a raft block the combiner hides in the frame it was made) never costs a tree
    // entry, and one moved in between enters where it stands.
    private readonly List<ColliderShape> _staticsToAdd = [];
    private readonly List<Arbiter> _arbiters = [];

    internal void MarkShapesDirty(Body body)
    {
        body.ShapesDirty = true;
        Queue(body);
    }

    /// <summary>Holds the body's touches for a step: those that do not touch again then are reported as ended.</summary>
    internal void SuspendContacts(Body body)
    {
        if (body.Rigid is { } rigid)
        {
            _contacts.Suspend(rigid, null);
        }
    }

    internal void MarkMassDirty(Body body)
    {
        body.MassDirty = true;
        Queue(body);
    }

    /// <summary>A collider's size, kind or trigger flag changed: its shapes are made anew.</summary>
    internal void ColliderChanged(ColliderShape collider)
    {
        UpdateTriggerList(collider);
        if (collider.Owner is not null)
        {
            MarkShapesDirty(collider.Owner);
        }
        else
        {
            RemoveStatic(collider);
            AddStatic(collider);
        }
    }

    /// <summary>Puts the library body where the transform now is (a teleport).</summary>
    internal void PlaceRigid(Body body)
    {
        body.EnsureBuilt();
        var rigid = body.Rigid!;
        var rotation = body.Transform.Rotation;
        rigid.Orientation = rotation;
        rigid.Position = body.Transform.Position + Vector3.Transform(body.Centre, rotation);
        body.RecordStamps();
    }

    /// <summary>Makes a body's shapes anew (if needed) and sets its centre of mass, mass and inertia.</summary>
    internal void Rebuild(Body body)
    {
        var rigid = body.Rigid;
        if (rigid is null)
        {
            return;
        }

        if (body.ShapesDirty)
        {
            body.ShapesDirty = false;
            _contacts.Suspend(rigid, null);
            foreach (var c in body.ColliderList)
            {
                RemoveParts(c, rigid);
            }

            MakeBodyParts(body);
            body.MassDirty = true;
        }

        if (body.MassDirty)
        {
            body.MassDirty = false;
            SetMass(body);
        }
    }

    private void OnRunningChanged(Component component, bool running)
    {
        if (_disposed)
        {
            return;
        }

        if (component is Body body)
        {
            if (running)
            {
                AddBody(body);
            }
            else
            {
                RemoveBody(body);
            }
        }
        else if (component is ColliderShape collider)
        {
            if (running)
            {
                AddCollider(collider);
            }
            else
            {
                RemoveCollider(collider);
            }
        }
    }

    private void AddBody(Body body)
    {
        if (body.Rigid is not null)
        {
            return;
        }

        var rigid = _world.CreateRigidBody();
        rigid.Tag = body;
        body.Configure(rigid);
        rigid.BeginCollide += _contacts.OnBegin;
        rigid.EndCollide += _contacts.OnEnd;
        body.Index = _bodies.Count;
        _bodies.Add(body);

        // Colliders already in the world below this body become its parts.
        foreach (var c in body.Object.GetAllInChildren<ColliderShape>())
        {
            if (c.InWorld && FindOwner(c) == body)
            {
                Detach(c);
                Attach(c, body);
            }
        }

        body.ShapesDirty = true;
        Rebuild(body);
        PlaceRigid(body);
        body.RestoreVelocities();
    }

    private void RemoveBody(Body body)
    {
        var rigid = body.Rigid;
        if (rigid is null)
        {
            return;
        }

        body.KeepVelocities();
        body.ClearForces();
        _contacts.Suspend(rigid, null);
        var parts = body.ColliderList.ToArray();
        foreach (var c in parts)
        {
            RemoveParts(c, rigid);
            c.Owner = null;
        }

        body.ColliderList.Clear();
        rigid.BeginCollide -= _contacts.OnBegin;
        rigid.EndCollide -= _contacts.OnEnd;
        _world.Remove(rigid);
        body.Rigid = null;
        SwapRemove(_bodies, body.Index, static (b, i) => b.Index = i);
        body.Index = -1;

        // The parts find a new holder: a body further up, or they stand alone.
        foreach (var c in parts)
        {
            if (c.InWorld && !c.Object.IsDestroyed)
            {
                Attach(c, FindOwner(c));
            }
            else
            {
                // Its object goes at the end of this frame; the collider leaves with it.
                c.Owner = null;
            }
        }
    }

    private void AddCollider(ColliderShape collider)
    {
        if (collider.InWorld)
        {
            return;
        }

        if (collider.Id == 0)
        {
            collider.Id = ++_nextColliderId;
        }

        collider.InWorld = true;
        _colliderCount++;
        collider.LayerBit = 1 << collider.Object.Layer;
        collider.LayerHandler ??= LayerHandlerOf(collider);
        collider.Object.LayerChanged += collider.LayerHandler;
        UpdateTriggerList(collider);
        var owner = FindOwner(collider);
        if (owner is null && BodyAboutToJoin(collider))
        {
            // Its body is being enabled in the same pass (a template waking): it takes the collider then,
            // which saves making a static holder only to drop it.
            _waiting.Add(collider);
            return;
        }

        Attach(collider, owner);
    }

    /// <summary>Made apart, so the closure is made once per collider rather than at every time it joins.</summary>
    private Action<SceneObject> LayerHandlerOf(ColliderShape collider) => obj => OnLayerChanged(collider, obj);

    /// <summary>A body on the collider's object or above that is enabled and active but not yet in the world.</summary>
    private static bool BodyAboutToJoin(ColliderShape collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.Object.Components)
            {
                if (c is Body { Rigid: null, IsDestroyed: false, Enabled: true } body && body.Object.ActiveInHierarchy)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Colliders still waiting for a body that did not come get their holder now.</summary>
    private void PlaceWaiting()
    {
        for (var i = 0; i < _waiting.Count; i++)
        {
            var c = _waiting[i];
            if (c.InWorld && c.Owner is null && c.StaticHolder is null && !c.StaticQueued)
            {
                Attach(c, FindOwner(c));
            }
        }

        _waiting.Clear();
    }

    private void RemoveCollider(ColliderShape collider)
    {
        if (!collider.InWorld)
        {
            return;
        }

        Detach(collider);
        collider.InWorld = false;
        _colliderCount--;
        _triggers.Forget(collider);
        collider.Object.LayerChanged -= collider.LayerHandler;
        UpdateTriggerList(collider);
    }

    private void UpdateTriggerList(ColliderShape collider)
    {
        var listed = _triggerColliders.Contains(collider);
        var wanted = collider.InWorld && collider.IsTrigger;
        if (wanted && !listed)
        {
            _triggerColliders.Add(collider);
        }
        else if (!wanted && listed)
        {
            _triggerColliders.Remove(collider);
        }
    }

    private void OnLayerChanged(ColliderShape collider, SceneObject obj)
    {
        if (!collider.InWorld)
        {
            return;
        }

        collider.LayerBit = 1 << obj.Layer;
        var holder = collider.Holder;
        if (holder is not null)
        {
            _contacts.DropFiltered(holder);
        }
    }

    /// <summary>The nearest running body on the collider's object or above it.</summary>
    private static Body? FindOwner(ColliderShape collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var components = t.Object.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Body { Rigid: not null } body)
                {
                    return body;
                }
            }
        }

        return null;
    }

    private void Attach(ColliderShape collider, Body? owner)
    {
        collider.Owner = owner;
        if (owner is null)
        {
            AddStatic(collider);
            return;
        }

        owner.ColliderList.Add(collider);
        MarkShapesDirty(owner);
    }

    private void Detach(ColliderShape collider)
    {
        var owner = collider.Owner;
        if (owner is null)
        {
            RemoveStatic(collider);
            return;
        }

        if (owner.Rigid is not null)
        {
            _contacts.Suspend(owner.Rigid, collider);
            RemoveParts(collider, owner.Rigid);
            MarkShapesDirty(owner);
        }

        owner.ColliderList.Remove(collider);
        collider.Owner = null;
    }

    private void AddStatic(ColliderShape collider)
    {
        if (collider.StaticQueued || collider.StaticHolder is not null)
        {
            return;
        }

        collider.StaticQueued = true;
        collider.StaticIndex = _staticsToAdd.Count;
        _staticsToAdd.Add(collider);
    }

    /// <summary>Gives the static colliders that joined since the last look their library holders, where they now stand.</summary>
    private void MakeQueuedStatics()
    {
        for (var i = 0; i < _staticsToAdd.Count; i++)
        {
            var collider = _staticsToAdd[i];
            collider.StaticQueued = false;

            // Put under a body since it joined: it is that body's part, not a static.
            if (FindOwner(collider) is { } owner)
            {
                Attach(collider, owner);
            }
            else
            {
                MakeStatic(collider);
            }
        }

        _staticsToAdd.Clear();
    }

    private void MakeStatic(ColliderShape collider)
    {
        var rigid = _world.CreateRigidBody();
        rigid.MotionType = MotionType.Static;
        rigid.Tag = collider;
        var t = collider.Transform;
        rigid.Position = t.Position;
        rigid.Orientation = t.Rotation;
        collider.StaticHolder = rigid;
        collider.SyncedStamp = t.ChangeStamp;
        collider.SyncedScale = ColliderShape.Abs(t.LossyScale);
        collider.PlacedPosition = Vector3.Zero;
        collider.PlacedRotation = Quaternion.Identity;
        _made.Clear();
        MakeParts(collider, Vector3.Zero, Quaternion.Identity, collider.SyncedScale, dynamicHolder: false);
        AddParts(collider, rigid);
        collider.StaticIndex = _statics.Count;
        _statics.Add(collider);
    }

    private void RemoveStatic(ColliderShape collider)
    {
        if (collider.StaticQueued)
        {
            collider.StaticQueued = false;
            SwapRemove(_staticsToAdd, collider.StaticIndex, static (c, i) => c.StaticIndex = i);
            collider.StaticIndex = -1;
            return;
        }

        var rigid = collider.StaticHolder;
        if (rigid is null)
        {
            return;
        }

        _contacts.Suspend(rigid, null);
        foreach (var part in collider.Parts)
        {
            _owners.Remove(part);
        }

        collider.Parts.Clear();
        _world.Remove(rigid);
        collider.StaticHolder = null;
        SwapRemove(_statics, collider.StaticIndex, static (c, i) => c.StaticIndex = i);
        collider.StaticIndex = -1;
    }

    private void MakeParts(ColliderShape collider, Vector3 position, Quaternion rotation, Vector3 scale, bool dynamicHolder)
    {
        try
        {
            collider.MakeParts(position, rotation, scale, dynamicHolder, _made);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            // A degenerate mesh or size gives no shape rather than a broken world.
            _runtime.Log.Warning($"Collider {collider.GetType().Name} on '{collider.Object.Name}' has no usable shape: {ex.Message}");
            _made.Clear();
        }
    }

    private void AddParts(ColliderShape collider, RigidBody rigid)
    {
        foreach (var part in _made)
        {
            rigid.AddShape(part, MassInertiaUpdateMode.Preserve);
            collider.Parts.Add(part);
            _owners.Add(part, collider);
        }

        _made.Clear();
    }

    private void RemoveParts(ColliderShape collider, RigidBody rigid)
    {
        foreach (var part in collider.Parts)
        {
            _owners.Remove(part);
            if (part.RigidBody == rigid)
            {
                if (part is MeshPart mesh)
                {
                    RemoveTriangleContacts(rigid, mesh);
                }

                rigid.RemoveShape(part, MassInertiaUpdateMode.Preserve);
            }
        }

        collider.Parts.Clear();
    }

    /// <summary>The library drops a shape's own contacts with it; those its triangles made are ours to drop.</summary>
    private void RemoveTriangleContacts(RigidBody rigid, MeshPart mesh)
    {
        var (first, end) = mesh.TriangleIds;
        _arbiters.Clear();
        foreach (var arbiter in rigid.Contacts)
        {
            var key = arbiter.Handle.Data.Key;
            if ((key.Key1 >= first && key.Key1 < end) || (key.Key2 >= first && key.Key2 < end))
            {
                _arbiters.Add(arbiter);
            }
        }

        foreach (var arbiter in _arbiters)
        {
            _world.Remove(arbiter);
        }

        _arbiters.Clear();
    }

    /// <summary>Places every collider of the body relative to its centre of mass, finding that centre first if it is not set.</summary>
    private void MakeBodyParts(Body body)
    {
        var rigid = body.Rigid!;
        var t = body.Transform;
        var origin = t.Position;
        var inverse = Quaternion.Conjugate(t.Rotation);
        var dynamic = !body.IsKinematic;
        foreach (var c in body.ColliderList)
        {
            var ct = c.Transform;
            c.PlacedPosition = c.Object == body.Object ? Vector3.Zero : Vector3.Transform(ct.Position - origin, inverse);
            c.PlacedRotation = c.Object == body.Object ? Quaternion.Identity : Quaternion.Normalize(inverse * ct.Rotation);
            c.SyncedScale = ColliderShape.Abs(ct.LossyScale);
            c.SyncedStamp = ct.ChangeStamp;
        }

        var centre = body.CustomCentre ?? FindCentre(body, dynamic);
        if (centre != body.Centre)
        {
            // The library body sits at the centre of mass; the object stays where it is.
            body.Centre = centre;
            rigid.Position = origin + Vector3.Transform(centre, t.Rotation);
        }

        foreach (var c in body.ColliderList)
        {
            _made.Clear();
            MakeParts(c, c.PlacedPosition - centre, c.PlacedRotation, c.SyncedScale, dynamic);
            AddParts(c, rigid);
        }
    }

    /// <summary>The volume-weighted middle of the body's solid parts, in the object's axes.</summary>
    private Vector3 FindCentre(Body body, bool dynamic)
    {
        var sum = Vector3.Zero;
        var total = 0f;
        foreach (var c in body.ColliderList)
        {
            // A mesh keeping its triangles has no volume: no need to build its tree only to skip it.
            if (c.IsTrigger || (c is ColliderMesh mesh && !mesh.IsHull(dynamic)))
            {
                continue;
            }

            _made.Clear();
            MakeParts(c, c.PlacedPosition, c.PlacedRotation, c.SyncedScale, dynamic);
            foreach (var part in _made)
            {
                if (part is MeshPart)
                {
                    continue;
                }

                part.CalculateMassInertia(out _, out var com, out var mass);
                sum += (Vector3)com * mass;
                total += mass;
            }
        }

        _made.Clear();
        if (!(total > 1e-12f))
        {
            return Vector3.Zero;
        }

        var centre = sum / total;
        return centre.LengthSquared() < 1e-12f ? Vector3.Zero : centre;
    }

    /// <summary>Inertia from the solid parts about the centre of mass, scaled to the body's mass.</summary>
    private static void SetMass(Body body)
    {
        var rigid = body.Rigid!;
        var inertia = JSymmetricMatrix.Zero;
        var volume = 0f;
        foreach (var c in body.ColliderList)
        {
            if (c.IsTrigger)
            {
                continue;
            }

            foreach (var part in c.Parts)
            {
                if (part is MeshPart)
                {
                    continue;
                }

                part.CalculateMassInertia(out var partInertia, out _, out var partMass);
                inertia += partInertia;
                volume += partMass;
            }
        }

        var mass = body.Mass;
        if (volume > 1e-9f && JSymmetricMatrix.Inverse(inertia, out _))
        {
            inertia = JSymmetricMatrix.Multiply(inertia, mass / volume);
        }
        else
        {
            // No solid volume: behave like a small ball of that mass.
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
        }

        rigid.SetMassInertia(inertia, mass);
    }

    /// <summary>Takes in moves of the body's object or of its parts made by game code.</summary>
    private void SyncBody(Body body)
    {
        var t = body.Transform;
        if (t.ChangeStamp != body.SyncedStamp)
        {
            if (body.IsKinematic)
            {
                body.SyncedStamp = t.ChangeStamp;
                body.MoveTo(t.Position, t.Rotation);
            }
            else
            {
                PlaceRigid(body);
            }
        }

        var list = body.ColliderList;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count)
            {
                continue;
            }

            var c = list[i];
            var ct = c.Transform;
            if (ct.ChangeStamp == c.SyncedStamp)
            {
                continue;
            }

            c.SyncedStamp = ct.ChangeStamp;
            if (c.Object != body.Object)
            {
                var owner = FindOwner(c);
                if (owner != body)
                {
                    Detach(c);
                    Attach(c, owner);
                    continue;
                }

                var inverse = Quaternion.Conjugate(t.Rotation);
                var position = Vector3.Transform(ct.Position - t.Position, inverse);
                var rotation = Quaternion.Normalize(inverse * ct.Rotation);
                if (Vector3.DistanceSquared(position, c.PlacedPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(rotation, c.PlacedRotation)) < 1f - 1e-7f)
                {
                    MarkShapesDirty(body);
                }
            }

            if (Vector3.DistanceSquared(ColliderShape.Abs(ct.LossyScale), c.SyncedScale) > 1e-10f)
            {
                MarkShapesDirty(body);
            }
        }
    }

    /// <summary>Takes in a static collider moved, rescaled or put under a body by game code.</summary>
    private void SyncStatic(ColliderShape collider)
    {
        var t = collider.Transform;
        if (t.ChangeStamp == collider.SyncedStamp)
        {
            return;
        }

        collider.SyncedStamp = t.ChangeStamp;
        var owner = FindOwner(collider);
        if (owner is not null || Vector3.DistanceSquared(ColliderShape.Abs(t.LossyScale), collider.SyncedScale) > 1e-10f)
        {
            Detach(collider);
            Attach(collider, owner);
            return;
        }

        var rigid = collider.StaticHolder!;
        rigid.Position = t.Position;
        rigid.Orientation = t.Rotation;
    }

    private void Queue(Body body)
    {
        if (!body.QueuedForBuild)
        {
            body.QueuedForBuild = true;
            _toBuild.Add(body);
        }
    }

    private void BuildPending()
    {
        if (_waiting.Count > 0)
        {
            PlaceWaiting();
        }

        if (_staticsToAdd.Count > 0)
        {
            MakeQueuedStatics();
        }

        if (_toBuild.Count == 0)
        {
            return;
        }

        for (var i = 0; i < _toBuild.Count; i++)
        {
            var body = _toBuild[i];
            body.QueuedForBuild = false;
            Rebuild(body);
        }

        _toBuild.Clear();
    }

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        var last = list.Count - 1;
        if (index < 0 || index > last)
        {
            return;
        }

        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }

        list.RemoveAt(last);
    }
}
