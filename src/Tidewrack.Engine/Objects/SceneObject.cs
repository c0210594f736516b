using System.Numerics;
using Tidewrack.Engine.Core;

namespace Tidewrack.Engine.Objects;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, an active flag, a transform and components.
/// Created through a runtime (<see cref="GameRuntime.CreateObject"/> or a template) and destroyed with
/// <see cref="Destroy"/>, which takes effect at the end of the frame.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(GameRuntime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
    }

    public GameRuntime Runtime { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics and drawing layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            LayerMask.CheckLayer(value);
            if (_layer == value)
            {
                return;
            }

            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Marks objects that never move by themselves (raft floors and walls); such blocks may be merged.</summary>
    public bool IsStatic { get; set; }

    /// <summary>The template this object was made from, or null.</summary>
    public string? TemplateName { get; internal set; }

    public Transform Transform { get; }

    /// <summary>The object's components, walked without allocating (a raft of blocks walks them often).</summary>
    public ComponentList Components => new(_components);

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active and every parent active: only then do its components run.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>Kept when a scene is loaded (set on a root object).</summary>
    public bool LivesAcrossLoads { get; private set; }

    /// <summary>True once destruction was asked for; the object stops taking part at once.</summary>
    public bool IsDestroyed { get; private set; }

    internal bool IsInBuild { get; set; }

    internal bool IsRemoved { get; set; }

    public event Action<SceneObject>? LayerChanged;

    public void KeepAcrossLoads()
    {
        if (Transform.Parent is not null)
        {
            Transform.SetParent(null);
        }

        LivesAcrossLoads = true;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        UpdateActiveInHierarchy();
    }

    public T Add<T>()
        where T : Component, new() => Add(new T());

    public T Add<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Object is not null)
        {
            throw new InvalidOperationException("A component belongs to one scene object only.");
        }

        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' is destroyed; no component can be added.");
        }

        component.Attach(this);
        _components.Add(component);
        Runtime.Objects.ComponentAdded(component);
        return component;
    }

    public T? Get<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGet<T>(out T component)
        where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    public IEnumerable<T> GetAll<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                yield return t;
            }
        }
    }

    /// <summary>The first component of the type on this object or below it, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = Get<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.Object.GetInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first component of the type on this object or one of its parents.</summary>
    public T? GetInParents<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.Object.Get<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Asks for destruction of this object and everything below it at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        MarkDestroyed();
        Runtime.Objects.QueueDestroy(this);
    }

    public SceneObject? FindChild(string path) => Transform.Find(path)?.Object;

    public void SetParent(SceneObject? parent, bool keepWorldPose = true) => Transform.SetParent(parent?.Transform, keepWorldPose);

    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var child in Transform.Children)
        {
            child.Object.SetLayerRecursively(layer);
        }
    }

    public override string ToString() => Name;

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void ParentChanged() => UpdateActiveInHierarchy();

    internal Vector3 DebugPosition => Transform.Position;

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var child in Transform.Children)
        {
            child.Object.MarkDestroyed();
        }
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        list.AddRange(GetAll<T>());
        foreach (var child in Transform.Children)
        {
            child.Object.CollectInChildren(list, includeInactive);
        }
    }

    private void UpdateActiveInHierarchy()
    {
        var now = _activeSelf && (Transform.Parent?.Object.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        Runtime.Objects.ActiveChanged(this, now);
        foreach (var child in Transform.Children.ToArray())
        {
            child.Object.UpdateActiveInHierarchy();
        }
    }
}
