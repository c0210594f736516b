/*
 * Holds a scene object's local pose and its place in the object tree, and works out world values
 * from them on demand. Changes to the local pose or the parent end in MarkDirty, which flags this
 * transform and its subtree; the next world read goes through Refresh, which brings the parent up
 * to date first and caches the result. World setters convert into the parent's space and store
 * local values only. SetParent also keeps the registry's root list in step and lets the owner work
 * out its active state again.
 */
using System.Numerics;
using Tidewrack.Engine.Maths;

namespace Tidewrack.Engine.Objects;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with its ordered children.
/// World values are derived from the parent chain and cached until something above changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private readonly ObjectRegistry _registry;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldDirty = true;

    internal Transform(SceneObject owner)
    {
        Object = owner;
        // Reads the owner's Runtime, so SceneObject must set that before it creates its transform.
        _registry = owner.Runtime.Objects;
    }

    public SceneObject Object { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>Grows whenever this transform or one above it moves; lets physics and drawing notice moves.</summary>
    public int ChangeStamp { get; private set; }

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// A linear search, either of the parent's children or of the registry's roots.
    /// </summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? Object.Runtime.Objects.RootIndexOf(Object);

    public Transform Root => Parent?.Root ?? this;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Kept at unit length because Refresh uses it unchanged as a root's world rotation.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Maths.EulerAngles.FromQuaternion(_localRotation);
        set => LocalRotation = Maths.EulerAngles.ToQuaternion(value);
    }

    /// <summary>Scale, then rotation, then translation (built in place: physics refreshes many of these every step).</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(_localRotation);
            var s = _localScale;
            // Scaling the rows equals putting a scale matrix on the left, so scale acts before
            // rotation: with scale (2, 1, 1) only the first row, where local X lands, doubles.
            m.M11 *= s.X;
            m.M12 *= s.X;
            m.M13 *= s.X;
            m.M21 *= s.Y;
            m.M22 *= s.Y;
            m.M23 *= s.Y;
            m.M31 *= s.Z;
            m.M32 *= s.Z;
            m.M33 *= s.Z;
            m.M41 = _localPosition.X;
            m.M42 = _localPosition.Y;
            m.M43 = _localPosition.Z;
            return m;
        }
    }

    /// <summary>Local to world, for row vectors (v * M), as System.Numerics composes.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A matrix with no inverse, such as one with a zero scale axis,
    /// gives identity, so InverseTransformPoint then returns its input.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        // Under an unrotated root at (10, 0, 0) with scale 2, setting (14, 0, 0) stores local (2,
        // 0, 0).
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }

        // World rotation is parent * local, so local is inverse(parent) * world; the order
        // matters.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Maths.EulerAngles.FromQuaternion(Rotation);
        set => Rotation = Maths.EulerAngles.ToQuaternion(value);
    }

    /// <summary>
    /// Measured as row lengths of the world matrix, so signs are lost: a root with local scale -2
    /// reads 2.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            var m = LocalToWorld;
            return new Vector3(
                new Vector3(m.M11, m.M12, m.M13).Length(),
                new Vector3(m.M21, m.M22, m.M23).Length(),
                new Vector3(m.M31, m.M32, m.M33).Length());
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Writes both fields before one MarkDirty, so the subtree is walked once instead of twice.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent is null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = Parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }

        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>
    /// Uses rotation only, so unlike TransformPoint it ignores position and scale and keeps the
    /// vector's length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Maths.EulerAngles.ToQuaternion(eulerDegrees);

    /// <summary>Turns so that forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3 up) => Rotation = MathUtil.LookRotation(target - Position, up);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Moves under a new parent (or to the root), keeping the world pose unless told otherwise.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // Starts at the new parent itself, which also rejects parenting to oneself, and runs
        // before anything changes, so a throw leaves the tree as it was.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Object.Name}' cannot become a child of its own descendant.");
            }
        }

        if (parent is not null && parent.Object.Runtime != Object.Runtime)
        {
            throw new InvalidOperationException("A scene object cannot be parented to an object of another runtime.");
        }

        // Must be read before Parent changes, as these getters resolve through the current parent
        // chain.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        if (Parent is null)
        {
            Object.Runtime.Objects.RemoveRoot(Object);
        }
        else
        {
            Parent._children.Remove(this);
        }

        Parent = parent;
        if (parent is null)
        {
            Object.Runtime.Objects.AddRoot(Object);
        }
        else
        {
            parent._children.Add(this);
        }

        // Without this the local values stay, so the object takes the same offset under its new
        // parent.
        if (keepWorldPose)
        {
            if (parent is null)
            {
                _localPosition = position;
                _localRotation = rotation;
                _localScale = scale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(position);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
                var ps = parent.LossyScale;
                // A world scale of 6 under a parent scale of 2 becomes local 3.
                _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }

        MarkDirty();
        // Comes last because a changed active state can run component callbacks, which then see
        // the finished tree and fresh world values.
        Object.ParentChanged();
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }

        Parent._children.Remove(this);
        // The clamp sees the count after removal: with three children, index 9 becomes 2, the last
        // place.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Pivot/Camera").</summary>
    public Transform? Find(string path)
    {
        // A path holding no names returns this transform. The first name match is taken without
        // backtracking, so a second sibling of the same name is not searched.
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.Object.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.Parent)
        {
            if (p == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Leaves the child's Parent set, so its world pose still resolves through that parent.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    /// <summary>
    /// A divisor near zero returns the scale undivided, which avoids infinities.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Does not stop at transforms already dirty, because ChangeStamp must grow on each move even
    /// when no world value was read in between. The epoch grows once per transform visited: a
    /// parent with three leaf children adds 4.
    /// </summary>
    private void MarkDirty()
    {
        ChangeStamp++;
        _registry.TransformEpoch++;
        _worldDirty = true;
        foreach (var child in _children)
        {
            child.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_worldDirty)
        {
            return;
        }

        if (Parent is null)
        {
            _world = LocalMatrix;
            _worldRotation = _localRotation;
        }
        else
        {
            // Row vectors put local before parent, while quaternions compose the other way round,
            // parent before local.
            _world = LocalMatrix * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _worldDirty = false;
    }
}
