/*
 * Holds the per-runtime state behind the queries for on-screen controls and answers them by
 * control name. MobileInput registers itself here when it wakes, switches the state on and has the
 * lists filled; when disabled or destroyed it clears m_Instance and m_Inited, so the next use
 * searches again. Named queries go through Lookup, which applies the active check and logs unknown
 * names, except CheckController, which tests silently. Getters then fall back to a neutral value
 * and setters do nothing, so callers need not test for a missing control.
 */
using System.Numerics;
using Tidewrack.Engine.Core;

namespace Tidewrack.Game.TouchControls;

/// <summary>
/// The controls registry of one runtime (several peers in one process each have their own): the registry component,
/// its lists of controls and every query by control name. Components take it with <see cref="Of"/> when they wake.
/// </summary>
public sealed class MobileInputState
{
    public MobileInput? m_Instance;

    /// <summary>
    /// Starts false and changes only through SetActive in this class; OnReset leaves it alone, so a
    /// forgotten registry can still count as active.
    /// </summary>
    public bool m_Active;

    /// <summary>
    /// False means the lists are stale and must be rebuilt before use; Lists checks it.
    /// </summary>
    public bool m_Inited;

    public List<ControllerBase> m_AllControllers = [];

    public List<AxesBasedController> m_AbControllers = [];

    public List<MobileButton> m_Buttons = [];

    /// <summary>
    /// Set by Of on each call, so take the state through Of: an instance made any other way has no
    /// runtime for searching or logging.
    /// </summary>
    private GameRuntime _runtime = null!;

    public static MobileInputState Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var state = runtime.Statics.Get<MobileInputState>();
        state._runtime = runtime;
        return state;
    }

    /// <summary>The registry component; when none is known, the first one in the scene.</summary>
    public MobileInput? instance
    {
        get
        {
            // A destroyed component is still a non-null reference, so it is tested separately
            // before the scene is searched.
            if (m_Instance is null || m_Instance.IsDestroyed)
            {
                m_Instance = FindRegistry(_runtime);
            }

            return m_Instance;
        }
    }

    public bool isActive => m_Active;

    public List<ControllerBase> allControllers => Lists().m_AllControllers;

    public List<AxesBasedController> abControllers => Lists().m_AbControllers;

    public List<MobileButton> buttons => Lists().m_Buttons;

    public void SetActive(bool value)
    {
        m_Active = value;
        // Disabling the registry leads to MobileInput.OnDisabled, which clears m_Instance; the
        // local keeps the component for the second call. When no registry is found, only the flag
        // changes.
        if (instance is { } registry)
        {
            registry.Enabled = value;
            registry.Object.SetActive(value);
        }
    }

    /// <summary>Forgets the registry and its lists; they are found again on next use.</summary>
    public void OnReset()
    {
        m_Inited = false;
        m_Instance = null;
    }

    public void InitControllers()
    {
        // Set before the search, so a scene without a registry gives empty lists that later
        // queries accept instead of searching each time. A registry added afterwards is seen once
        // it wakes, as it calls this method itself.
        m_Inited = true;
        // The lists are cleared in place, so references handed out earlier see the new content.
        m_AllControllers.Clear();
        m_AbControllers.Clear();
        m_Buttons.Clear();
        var registry = instance;
        if (registry is null)
        {
            return;
        }

        // Inactive objects are included, so a control that has been switched off can still be
        // found by name and switched on again.
        m_AllControllers.AddRange(registry.Object.GetAllInChildren<ControllerBase>(includeInactive: true));
        foreach (var control in m_AllControllers)
        {
            if (control is AxesBasedController ab)
            {
                m_AbControllers.Add(ab);
            }

            if (control is MobileButton button)
            {
                m_Buttons.Add(button);
            }
        }
    }

    /// <summary>
    /// The way to ask whether a control exists without logging an error when it does not.
    /// </summary>
    public bool CheckController(string name) => isActive && Find(allControllers, name) is not null;

    /// <summary>
    /// False has three causes here: the control is disabled, it is unknown, or the registry is
    /// inactive. The two getters below work alike.
    /// </summary>
    public bool GetControllerEnable(string name) => Controller(name)?.isEnable ?? false;

    public bool GetControllerActive(string name) => Controller(name)?.isActive ?? false;

    public bool GetControllerVisible(string name) => Controller(name)?.isVisible ?? false;

    public void SetControllerEnable(string name, bool value)
    {
        if (Controller(name) is { } c)
        {
            c.isEnable = value;
        }
    }

    public void SetControllerActive(string name, bool value)
    {
        if (Controller(name) is { } c)
        {
            c.isActive = value;
        }
    }

    public void SetControllerVisible(string name, bool value)
    {
        if (Controller(name) is { } c)
        {
            c.isVisible = value;
        }
    }

    /// <summary>The horizontal axis for type 0, the vertical one for any other type.</summary>
    public float GetAxis(string name, EAxisType axisType)
    {
        var c = AxesController(name);
        return c is null ? 0f : (axisType != EAxisType.Horizontal ? c.axisY : c.axisX).value;
    }

    /// <summary>Both axes; answers even while the registry is inactive.</summary>
    public Vector2 GetAxis(string name)
    {
        // An unknown name still logs an error here; only the active check is skipped.
        var c = AxesController(name, evenWhenInactive: true);
        return c is null ? Vector2.Zero : new Vector2(c.axisX.value, c.axisY.value);
    }

    public bool GetAxisEnable(string name, EAxisType axisType) => AxisOf(name, axisType)?.enabled ?? false;

    public bool GetAxisInverse(string name, EAxisType axisType) => AxisOf(name, axisType)?.inverse ?? false;

    public void SetAxisEnable(string name, EAxisType axisType, bool value)
    {
        // Both axis setters use the strict lookup: for an axis type of 2 GetAxis reads the
        // vertical axis, but this logs an error and changes nothing.
        if (SettableAxis(name, axisType) is { } axis)
        {
            axis.enabled = value;
        }
    }

    public void SetAxisInverse(string name, EAxisType axisType, bool value)
    {
        if (SettableAxis(name, axisType) is { } axis)
        {
            axis.inverse = value;
        }
    }

    public float GetSensitivity(string name) => AxesController(name)?.sensitivity ?? 0f;

    public void SetSensitivity(string name, float value)
    {
        if (AxesController(name) is { } c)
        {
            c.sensitivity = value;
        }
    }

    public void ShowingTouchZone(bool value)
    {
        if (!isActive)
        {
            return;
        }

        // Only axes-based controls are reached; buttons keep their own setting.
        foreach (var c in abControllers)
        {
            c.ShowTouchZone = value;
        }
    }

    public bool GetAction(string name, EActionEvent action)
    {
        var b = Button(name);
        if (b is null)
        {
            return false;
        }

        // Down, Up and Click are true for one frame, the one after the event: a press in frame 10
        // reads as Down in frame 11 only. Press follows the held state directly.
        return action switch
        {
            EActionEvent.Down => b.isDOWN,
            EActionEvent.Press => b.isPRESSED,
            EActionEvent.Up => b.isUP,
            EActionEvent.Click => b.isCLICK,
            _ => false,
        };
    }

    public bool GetButtonDown(string name) => GetAction(name, EActionEvent.Down);

    public bool GetButton(string name) => GetAction(name, EActionEvent.Press);

    public bool GetButtonUp(string name) => GetAction(name, EActionEvent.Up);

    public bool GetButtonClick(string name) => GetAction(name, EActionEvent.Click);

    /// <summary>
    /// OFF is also a real mode, so the result does not tell an unknown control from one that is
    /// switched to OFF.
    /// </summary>
    public EUpdateMode GetEUpdateType(string name) => Controller(name)?.updateMode ?? EUpdateMode.OFF;

    public void SetEUpdateType(string name, EUpdateMode mode)
    {
        if (Controller(name) is { } c)
        {
            c.updateMode = mode;
        }
    }

    public ETouchPhase GetTouchPhase(string name) => Controller(name)?.touchPhase ?? ETouchPhase.NoTouch;

    /// <summary>
    /// Rebuilds the lists on first use after a reset, which lets OnReset and MobileInput.Forget
    /// merely clear the flag.
    /// </summary>
    private MobileInputState Lists()
    {
        if (!m_Inited)
        {
            InitControllers();
        }

        return this;
    }

    private static MobileInput? FindRegistry(GameRuntime runtime)
    {
        // The first live object with the component wins, so with two registries the order of the
        // runtime's objects decides.
        foreach (var o in runtime.Objects.All)
        {
            if (!o.IsDestroyed && o.Get<MobileInput>() is { } registry)
            {
                return registry;
            }
        }

        return null;
    }

    private static T? Find<T>(List<T> list, string name)
        where T : ControllerBase
    {
        foreach (var c in list)
        {
            // Names match exactly, including case, so "jump" does not find "Jump"; of two controls
            // with the same name the first in the list is used.
            if (string.Equals(c.identifier, name, StringComparison.Ordinal))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// The list argument is evaluated before Lookup checks the active flag, so even a query on an
    /// inactive registry may fill the lists.
    /// </summary>
    private ControllerBase? Controller(string name) => Lookup(allControllers, name, "Controller: ", evenWhenInactive: false);

    private AxesBasedController? AxesController(string name, bool evenWhenInactive = false) =>
        Lookup(abControllers, name, "Controller: ", evenWhenInactive);

    private MobileButton? Button(string name) => Lookup(buttons, name, "Button: ", evenWhenInactive: false);

    private T? Lookup<T>(List<T> list, string name, string kind, bool evenWhenInactive)
        where T : ControllerBase
    {
        // An inactive registry answers null without logging, so code that polls while the controls
        // are off does not fill the log.
        if (!evenWhenInactive && !isActive)
        {
            return null;
        }

        var found = Find(list, name);
        if (found is null)
        {
            // Logged on every failed call. The list decides what counts as found: asking for the
            // axes of the button "Jump" logs "Controller: Jump not found!", since buttons are not
            // in the axes-based list.
            _runtime.Log.Error(kind + name + " not found!");
        }

        return found;
    }

    private Axis? AxisOf(string name, EAxisType axisType)
    {
        var c = AxesController(name);
        // Returns the control's own axis object, or null after a failed lookup, which the callers
        // turn into false.
        return c is null ? null : axisType != EAxisType.Horizontal ? c.axisY : c.axisX;
    }

    private Axis? SettableAxis(string name, EAxisType axisType)
    {
        var c = AxesController(name);
        if (c is null)
        {
            return null;
        }

        switch (axisType)
        {
            case EAxisType.Horizontal:
                return c.axisX;
            case EAxisType.Vertical:
                return c.axisY;
            default:
                _runtime.Log.Error("Axis: " + axisType + " not found!");
                return null;
        }
    }
}
