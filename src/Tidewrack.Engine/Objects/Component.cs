using System.Collections;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Physics;
using Tidewrack.Engine.Routines;

namespace Tidewrack.Engine.Objects;

/// <summary>
/// Behaviour attached to a scene object. The runtime calls the overridable moments in this order:
/// <list type="number">
/// <item><see cref="Wake"/> once, when the object is first active (after its whole template is built);</item>
/// <item><see cref="OnEnabled"/> each time the component starts taking part (active object, enabled component);</item>
/// <item><see cref="Begin"/> once, before the first physics step or frame tick in which it takes part;</item>
/// <item>each frame: <see cref="PhysicsTick"/> for every physics step the frame's time covers (then the
/// physics world steps and reports <see cref="ContactBegin"/>, <see cref="ContactEnd"/>, <see cref="TriggerEnter"/>,
/// <see cref="TriggerExit"/>), then <see cref="Tick"/>, then timer routines, then <see cref="LateTick"/>;</item>
/// <item><see cref="OnDisabled"/> when it stops taking part; <see cref="OnDestroyed"/> once, at the end of the frame
/// in which its object was destroyed (or at a scene load).</item>
/// </list>
/// <see cref="AppPause"/> and <see cref="AppQuit"/> come from the program. An exception thrown from any
/// moment is logged and the frame goes on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Object { get; private set; } = null!;

    public Transform Transform => Object.Transform;

    public GameRuntime Runtime => Object.Runtime;

    /// <summary>Enabled by itself; it runs only when its object is active too.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            Object?.Runtime.Objects.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an active object, and not destroyed.</summary>
    public bool IsRunning => _enabled && !IsDestroyed && Object.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal bool HasWoken { get; set; }

    internal bool HasBegun { get; set; }

    internal bool IsEnabledNow { get; set; }

    internal bool BeginQueued { get; set; }

    internal ComponentTraits Traits { get; private set; } = null!;

    // Places in the runtime's per-moment call lists; -1 when not listed.
    internal int TickSlot = -1;
    internal int LateTickSlot = -1;
    internal int PhysicsTickSlot = -1;

    public T? Get<T>()
        where T : class => Object.Get<T>();

    /// <summary>Starts a timer routine on this component; it stops with the object.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine, string? name = null) =>
        Runtime.Routines.Start(this, routine, name);

    /// <summary>Stops every routine of this component started under the name.</summary>
    public void StopRoutine(string name) => Runtime.Routines.Stop(this, name);

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is not null)
        {
            Runtime.Routines.Stop(handle);
        }
    }

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of game time, as a routine named <paramref name="name"/>.</summary>
    public RoutineHandle RunLater(string name, float seconds, Action action) =>
        StartRoutine(Delayed(seconds, action), name);

    /// <summary>Destroys only this component, at the end of the frame.</summary>
    public void DestroySelf() => Runtime.Objects.QueueDestroy(this);

    protected virtual void Wake()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void Begin()
    {
    }

    protected virtual void Tick()
    {
    }

    protected virtual void LateTick()
    {
    }

    protected virtual void PhysicsTick()
    {
    }

    protected virtual void ContactBegin(Contact contact)
    {
    }

    protected virtual void ContactEnd(Contact contact)
    {
    }

    protected virtual void TriggerEnter(ColliderShape other)
    {
    }

    protected virtual void TriggerExit(ColliderShape other)
    {
    }

    protected virtual void AppPause(bool paused)
    {
    }

    protected virtual void AppQuit()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    internal void RunWake() => Wake();

    internal void RunOnEnabled() => OnEnabled();

    internal void RunOnDisabled() => OnDisabled();

    internal void RunBegin() => Begin();

    internal void RunTick() => Tick();

    internal void RunLateTick() => LateTick();

    internal void RunPhysicsTick() => PhysicsTick();

    internal void RunContactBegin(Contact contact) => ContactBegin(contact);

    internal void RunContactEnd(Contact contact) => ContactEnd(contact);

    internal void RunTriggerEnter(ColliderShape other) => TriggerEnter(other);

    internal void RunTriggerExit(ColliderShape other) => TriggerExit(other);

    internal void RunAppPause(bool paused) => AppPause(paused);

    internal void RunAppQuit() => AppQuit();

    internal void RunOnDestroyed() => OnDestroyed();

    internal void Attach(SceneObject owner)
    {
        Object = owner;
        Traits = ComponentTraits.Of(GetType());
    }

    private static IEnumerator Delayed(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
