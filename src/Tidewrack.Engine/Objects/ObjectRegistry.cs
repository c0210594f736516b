using Tidewrack.Engine.Core;

namespace Tidewrack.Engine.Objects;

/// <summary>
/// Every live scene object and component of one runtime: the root objects in order, the components that
/// take part in each per-frame moment, the components waiting for their first frame, and what is to be
/// destroyed at the end of the frame.
/// </summary>
public sealed class ObjectRegistry
{
    private readonly GameRuntime _runtime;
    private readonly List<SceneObject> _roots = [];
    private readonly List<SceneObject> _all = [];
    private readonly CallList _ticks = new(CallKind.Tick);
    private readonly CallList _lateTicks = new(CallKind.LateTick);
    private readonly CallList _physicsTicks = new(CallKind.PhysicsTick);
    private readonly List<Component> _pendingBegin = [];
    private readonly List<SceneObject> _destroyObjects = [];
    private readonly List<Component> _destroyComponents = [];
    private readonly List<SceneObject> _built = [];
    private int _buildDepth;
    private bool _removedSinceCompact;

    internal ObjectRegistry(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    public IReadOnlyList<SceneObject> Roots => _roots;

    public int Count => _all.Count;

    /// <summary>Grows whenever any transform of this runtime moves, so physics can skip looking when none did.</summary>
    internal int TransformEpoch { get; set; }

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<SceneObject> All => _all;

    /// <summary>Raised when a component has been destroyed (physics and drawing drop what they held for it).</summary>
    public event Action<Component>? ComponentDestroyed;

    /// <summary>Raised when a component starts or stops taking part (enabled on an active object, or not).</summary>
    public event Action<Component, bool>? ComponentRunningChanged;

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _all)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.CompareTag(tag))
            {
                return o;
            }
        }

        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag) =>
        _all.FindAll(o => !o.IsDestroyed && o.ActiveInHierarchy && o.CompareTag(tag));

    public SceneObject? FindByName(string name) =>
        _all.Find(o => !o.IsDestroyed && o.ActiveInHierarchy && o.Name == name);

    /// <summary>The first running component of the type in the runtime.</summary>
    public T? FindComponent<T>()
        where T : class
    {
        foreach (var o in _all)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }

            var c = o.Get<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Objects made until the returned scope ends wake together at its end, so a component's Wake can see
    /// every other part of its template.
    /// </summary>
    public IDisposable BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void ObjectCreated(SceneObject obj)
    {
        _all.Add(obj);
        if (obj.Transform.Parent is null)
        {
            _roots.Add(obj);
        }

        if (_buildDepth > 0)
        {
            obj.IsInBuild = true;
            _built.Add(obj);
        }
    }

    internal void ComponentAdded(Component c)
    {
        if (c.Object.IsInBuild || !c.Object.ActiveInHierarchy)
        {
            return;
        }

        WakeAndEnable(c);
    }

    internal void ActiveChanged(SceneObject obj, bool active)
    {
        if (obj.IsInBuild || obj.IsDestroyed)
        {
            return;
        }

        if (!active)
        {
            _runtime.Routines.StopAllOf(obj);
        }

        // By place, the ones there now (a component added meanwhile is woken as it comes): no copy per object.
        var components = obj.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (active)
            {
                WakeAndEnable(components[i]);
            }
            else
            {
                Disable(components[i]);
            }
        }
    }

    internal void EnabledChanged(Component c)
    {
        if (c.Object.IsInBuild || c.IsDestroyed || !c.Object.ActiveInHierarchy)
        {
            return;
        }

        if (!c.HasWoken)
        {
            WakeAndEnable(c);
        }
        else if (c.Enabled)
        {
            Enable(c);
        }
        else
        {
            Disable(c);
        }
    }

    internal void QueueDestroy(SceneObject obj) => _destroyObjects.Add(obj);

    internal void QueueDestroy(Component c)
    {
        if (!c.IsDestroyed)
        {
            _destroyComponents.Add(c);
        }
    }

    internal void RunPendingBegins()
    {
        for (var i = 0; i < _pendingBegin.Count; i++)
        {
            var c = _pendingBegin[i];
            c.BeginQueued = false;
            if (c.HasBegun || c.IsDestroyed || !c.IsEnabledNow || c.Object.IsDestroyed)
            {
                continue;
            }

            c.HasBegun = true;
            Call(c, static x => x.RunBegin(), "Begin");
        }

        _pendingBegin.Clear();
    }

    internal void RunTicks() => Run(_ticks, static c => c.RunTick(), "Tick");

    internal void RunLateTicks() => Run(_lateTicks, static c => c.RunLateTick(), "LateTick");

    internal void RunPhysicsTicks() => Run(_physicsTicks, static c => c.RunPhysicsTick(), "PhysicsTick");

    /// <summary>Calls a moment on every running component of every live object (pause, quit).</summary>
    internal void Broadcast(Action<Component> moment, string what)
    {
        foreach (var o in _all.ToArray())
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var c in o.Components.ToArray())
            {
                if (c.IsEnabledNow)
                {
                    Call(c, moment, what);
                }
            }
        }
    }

    internal void ProcessDestroys()
    {
        // Destroying can queue more destruction (a component destroying another object in its last moment).
        for (var guard = 0; guard < 8 && (_destroyObjects.Count > 0 || _destroyComponents.Count > 0); guard++)
        {
            var components = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in components)
            {
                DestroyComponentNow(c);
                c.Object.RemoveComponent(c);
            }

            var objects = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var o in objects)
            {
                DestroyObjectNow(o);
            }
        }

        if (_removedSinceCompact)
        {
            _all.RemoveAll(static o => o.IsRemoved);
            _removedSinceCompact = false;
        }

        _ticks.Compact();
        _lateTicks.Compact();
        _physicsTicks.Compact();
    }

    internal void DestroyAllExceptKept()
    {
        foreach (var root in _roots.ToArray())
        {
            if (!root.LivesAcrossLoads)
            {
                root.Destroy();
            }
        }

        ProcessDestroys();
        _pendingBegin.RemoveAll(c => c.IsDestroyed);
    }

    internal void Call(Component c, Action<Component> moment, string what)
    {
        try
        {
            moment(c);
        }
        catch (Exception ex)
        {
            _runtime.Log.Error($"{c.GetType().Name}.{what} on '{c.Object.Name}' failed: {ex.GetType().Name}: {ex.Message}{Environment.NewLine}{ex.StackTrace}");
        }
    }

    private void Run(CallList list, Action<Component> moment, string what)
    {
        var items = list.Items;
        var count = items.Count;
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            if (c is null || !c.HasBegun || c.Object.IsDestroyed)
            {
                continue;
            }

            try
            {
                moment(c);
            }
            catch (Exception ex)
            {
                _runtime.Log.Error($"{c.GetType().Name}.{what} on '{c.Object.Name}' failed: {ex.GetType().Name}: {ex.Message}{Environment.NewLine}{ex.StackTrace}");
            }
        }
    }

    private void EndBuild()
    {
        if (--_buildDepth > 0)
        {
            return;
        }

        // A build started by a waking component collects anew, so the objects built here are taken out first (most
        // builds make one object: no copy for that).
        SceneObject? single = null;
        SceneObject[]? several = null;
        if (_built.Count == 1)
        {
            single = _built[0];
        }
        else
        {
            several = [.. _built];
        }

        _built.Clear();
        var made = several?.Length ?? 1;
        for (var b = 0; b < made; b++)
        {
            (several is null ? single! : several[b]).IsInBuild = false;
        }

        for (var b = 0; b < made; b++)
        {
            var o = several is null ? single! : several[b];
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }

            // Components added while these wake are woken as they come (the object is out of its build): only the
            // ones there now are walked, by place, without a copy.
            var components = o.Components;
            var count = components.Count;
            for (var i = 0; i < count && i < components.Count; i++)
            {
                WakeAndEnable(components[i]);
            }
        }
    }

    private void WakeAndEnable(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (!c.HasWoken)
        {
            c.HasWoken = true;
            Call(c, static x => x.RunWake(), "Wake");
        }

        if (c.Enabled && c.Object.ActiveInHierarchy && !c.IsDestroyed && !c.Object.IsDestroyed)
        {
            Enable(c);
        }
    }

    private void Enable(Component c)
    {
        if (c.IsEnabledNow)
        {
            return;
        }

        c.IsEnabledNow = true;
        if (c.Traits.Ticks)
        {
            _ticks.Add(c);
        }

        if (c.Traits.LateTicks)
        {
            _lateTicks.Add(c);
        }

        if (c.Traits.PhysicsTicks)
        {
            _physicsTicks.Add(c);
        }

        ComponentRunningChanged?.Invoke(c, true);
        Call(c, static x => x.RunOnEnabled(), "OnEnabled");
        if (!c.HasBegun && !c.BeginQueued && c.IsEnabledNow)
        {
            c.BeginQueued = true;
            _pendingBegin.Add(c);
        }
    }

    private void Disable(Component c)
    {
        if (!c.IsEnabledNow)
        {
            return;
        }

        c.IsEnabledNow = false;
        _ticks.Remove(c);
        _lateTicks.Remove(c);
        _physicsTicks.Remove(c);
        ComponentRunningChanged?.Invoke(c, false);
        Call(c, static x => x.RunOnDisabled(), "OnDisabled");
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        Disable(c);
        _runtime.Routines.StopAll(c);
        if (c.HasWoken)
        {
            Call(c, static x => x.RunOnDestroyed(), "OnDestroyed");
        }

        c.IsDestroyed = true;
        ComponentDestroyed?.Invoke(c);
    }

    private void DestroyObjectNow(SceneObject o)
    {
        if (o.IsRemoved)
        {
            return;
        }

        foreach (var child in o.Transform.Children.ToArray())
        {
            DestroyObjectNow(child.Object);
        }

        foreach (var c in o.Components.ToArray())
        {
            DestroyComponentNow(c);
        }

        if (o.Transform.Parent is { } parent)
        {
            parent.DetachChildForDestroy(o.Transform);
        }
        else
        {
            _roots.Remove(o);
        }

        o.IsRemoved = true;
        _removedSinceCompact = true;
    }

    private sealed class BuildScope(ObjectRegistry registry) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
            {
                return;
            }

            _done = true;
            registry.EndBuild();
        }
    }

    private enum CallKind
    {
        Tick,
        LateTick,
        PhysicsTick,
    }

    /// <summary>
    /// An ordered list of components with O(1) removal (a hole) and compaction between frames. Each component keeps
    /// its own place in each list, so joining and leaving cost no hashing (a thousand raft blocks do both at once).
    /// </summary>
    private sealed class CallList(CallKind kind)
    {
        private int _holes;

        public List<Component?> Items { get; } = [];

        public void Add(Component c)
        {
            ref var slot = ref SlotOf(c);
            if (slot >= 0)
            {
                return;
            }

            slot = Items.Count;
            Items.Add(c);
        }

        public void Remove(Component c)
        {
            ref var slot = ref SlotOf(c);
            if (slot < 0)
            {
                return;
            }

            Items[slot] = null;
            slot = -1;
            _holes++;
        }

        public void Compact()
        {
            if (_holes == 0)
            {
                return;
            }

            var write = 0;
            for (var read = 0; read < Items.Count; read++)
            {
                var c = Items[read];
                if (c is null)
                {
                    continue;
                }

                Items[write] = c;
                SlotOf(c) = write;
                write++;
            }

            Items.RemoveRange(write, Items.Count - write);
            _holes = 0;
        }

        private ref int SlotOf(Component c)
        {
            switch (kind)
            {
                case CallKind.Tick:
                    return ref c.TickSlot;
                case CallKind.LateTick:
                    return ref c.LateTickSlot;
                default:
                    return ref c.PhysicsTickSlot;
            }
        }
    }
}
