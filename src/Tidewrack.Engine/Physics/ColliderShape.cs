using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tidewrack.Engine.Geometry;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Physics;

/// <summary>
/// Base of every collider component (box, sphere, capsule, mesh): solid or a trigger volume. It takes part
/// while it runs (enabled, on an active object), on its object's layer. With a <see cref="Body"/> on its
/// object or a parent it is a part of that body; without one it is static and follows its transform when
/// game code moves it.
/// </summary>
public abstract class ColliderShape : Component
{
    private bool _isTrigger;

    /// <summary>A trigger only reports what enters and leaves it; nothing collides with it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => SetShapeValue(ref _isTrigger, value);
    }

    /// <summary>The body this collider is a part of, or null for a static collider (or one not in the world).</summary>
    public Body? AttachedBody => InWorld ? Owner : null;

    /// <summary>The world axis-aligned box around the collider, from its transform.</summary>
    public BoundingBox Bounds
    {
        get
        {
            var t = Transform;
            var pose = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return ScaledLocalBounds(Abs(t.LossyScale)).Transformed(pose);
        }
    }

    internal bool InWorld { get; set; }

    /// <summary>Stable for the component's life; orders the two sides of a pair.</summary>
    internal int Id { get; set; }

    internal int LayerBit { get; set; } = 1;

    internal Body? Owner { get; set; }

    internal RigidBody? StaticHolder { get; set; }

    /// <summary>Index in the world's list of statics, or in its queue of statics to make while <see cref="StaticQueued"/>.</summary>
    internal int StaticIndex { get; set; } = -1;

    /// <summary>Static, its library holder to be made at the world's next look.</summary>
    internal bool StaticQueued { get; set; }

    internal int SyncedStamp { get; set; }

    internal Vector3 SyncedScale { get; set; }

    internal Vector3 PlacedPosition { get; set; }

    internal Quaternion PlacedRotation { get; set; } = Quaternion.Identity;

    internal List<RigidBodyShape> Parts { get; } = [];

    internal Action<SceneObject>? LayerHandler { get; set; }

    /// <summary>The library body holding this collider's shapes.</summary>
    internal RigidBody? Holder => Owner?.Rigid ?? StaticHolder;

    /// <summary>Casts a ray against this collider alone (its layer and trigger flag do not matter).</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        if (!InWorld || !(maxDistance > 0f))
        {
            return false;
        }

        Runtime.Physics.SyncTransforms();
        var length = direction.Length();
        if (length < 1e-12f)
        {
            return false;
        }

        JVector o = origin;
        JVector d = direction / length;
        var best = maxDistance;
        var found = false;
        foreach (var part in Parts)
        {
            if (part.RayCast(o, d, out var normal, out var lambda) && lambda <= best && normal.LengthSquared() > 0f)
            {
                best = lambda;
                hit = new RayHit(origin + ((Vector3)d * lambda), normal, lambda, this);
                found = true;
            }
        }

        return found;
    }

    /// <summary>Keeps a new value of a shape setting and makes the parts anew; the value it already has changes nothing.</summary>
    protected void SetShapeValue<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            ShapeChanged();
        }
    }

    /// <summary>Tells the world that the shape's size or kind changed, so its parts are made anew.</summary>
    protected void ShapeChanged()
    {
        if (InWorld)
        {
            Runtime.Physics.ColliderChanged(this);
        }
    }

    /// <summary>The collider's box in its object's axes, its sizes already multiplied by the object's scale.</summary>
    internal abstract BoundingBox ScaledLocalBounds(Vector3 scale);

    /// <summary>
    /// Makes the library shapes for this collider, placed at <paramref name="position"/> and <paramref name="rotation"/>
    /// relative to the holder's origin, with the object's <paramref name="scale"/>.
    /// </summary>
    internal abstract void MakeParts(Vector3 position, Quaternion rotation, Vector3 scale, bool dynamicHolder, List<RigidBodyShape> into);

    /// <summary>Adds <paramref name="tagged"/> as it is at the holder's origin, else a placed copy of <paramref name="bare"/>.</summary>
    internal void AddPlaced(List<RigidBodyShape> into, RigidBodyShape tagged, RigidBodyShape bare, Vector3 position, Quaternion rotation)
    {
        if (position.LengthSquared() < 1e-12f && IsIdentity(rotation))
        {
            into.Add(tagged);
        }
        else
        {
            into.Add(new PlacedPart(this, bare, position, JMatrix.CreateFromQuaternion(rotation)));
        }
    }

    internal static bool IsIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-6f;

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    internal static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
