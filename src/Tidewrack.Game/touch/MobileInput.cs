using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.TouchControls;

/// <summary>
/// The registry of the controls canvas: finds every control under it and answers queries by control name.
/// The game only ever asks the registry ("Joystick", "Touchpad", "Jump"); touches, the mouse and the keyboard
/// all reach it through the same controls. Its values live with the runtime running the current frame.
/// </summary>
public sealed class MobileInput : Component
{
    private static MobileInputState State => GameRuntime.Current.Statics.Get<MobileInputState>();

    /// <summary>The registry component; when none is known, the first one in the scene.</summary>
    public static MobileInput? instance
    {
        get
        {
            var state = State;
            if (state.m_Instance is null || state.m_Instance.IsDestroyed)
            {
                state.m_Instance = FindRegistry(GameRuntime.Current);
            }

            return state.m_Instance;
        }
    }

    public static bool isActive => State.m_Active;

    public static List<ControllerBase> allControllers => Lists().m_AllControllers;

    public static List<AxesBasedController> abControllers => Lists().m_AbControllers;

    public static List<MobileButton> buttons => Lists().m_Buttons;

    public static void SetActive(bool value)
    {
        State.m_Active = value;
        if (instance is { } registry)
        {
            registry.Enabled = value;
            registry.Object.SetActive(value);
        }
    }

    /// <summary>Forgets the registry and its lists; they are found again on next use.</summary>
    public static void OnReset()
    {
        var state = State;
        state.m_Inited = false;
        state.m_Instance = null;
    }

    public static void InitControllers()
    {
        var state = State;
        state.m_Inited = true;
        state.m_AllControllers.Clear();
        state.m_AbControllers.Clear();
        state.m_Buttons.Clear();
        var registry = instance;
        if (registry is null)
        {
            return;
        }

        state.m_AllControllers.AddRange(registry.Object.GetAllInChildren<ControllerBase>(includeInactive: true));
        foreach (var control in state.m_AllControllers)
        {
            if (control is AxesBasedController ab)
            {
                state.m_AbControllers.Add(ab);
            }

            if (control is MobileButton button)
            {
                state.m_Buttons.Add(button);
            }
        }
    }

    public static bool CheckController(string name) => isActive && Find(allControllers, name) is not null;

    public static bool GetControllerEnable(string name) => Controller(name)?.isEnable ?? false;

    public static bool GetControllerActive(string name) => Controller(name)?.isActive ?? false;

    public static bool GetControllerVisible(string name) => Controller(name)?.isVisible ?? false;

    public static void SetControllerEnable(string name, bool value)
    {
        if (Controller(name) is { } c)
        {
            c.isEnable = value;
        }
    }

    public static void SetControllerActive(string name, bool value)
    {
        if (Controller(name) is { } c)
        {
            c.isActive = value;
        }
    }

    public static void SetControllerVisible(string name, bool value)
    {
        if (Controller(name) is { } c)
        {
            c.isVisible = value;
        }
    }

    /// <summary>The horizontal axis for type 0, the vertical one for any other type.</summary>
    public static float GetAxis(string name, EAxisType axisType)
    {
        var c = AxesController(name);
        return c is null ? 0f : (axisType != EAxisType.Horizontal ? c.axisY : c.axisX).value;
    }

    /// <summary>Both axes; answers even while the registry is inactive.</summary>
    public static Vector2 GetAxis(string name)
    {
        var c = AxesController(name, evenWhenInactive: true);
        return c is null ? Vector2.Zero : new Vector2(c.axisX.value, c.axisY.value);
    }

    public static bool GetAxisEnable(string name, EAxisType axisType) => AxisOf(name, axisType)?.enabled ?? false;

    public static bool GetAxisInverse(string name, EAxisType axisType) => AxisOf(name, axisType)?.inverse ?? false;

    public static void SetAxisEnable(string name, EAxisType axisType, bool value)
    {
        if (SettableAxis(name, axisType) is { } axis)
        {
            axis.enabled = value;
        }
    }

    public static void SetAxisInverse(string name, EAxisType axisType, bool value)
    {
        if (SettableAxis(name, axisType) is { } axis)
        {
            axis.inverse = value;
        }
    }

    public static float GetSensitivity(string name) => AxesController(name)?.sensitivity ?? 0f;

    public static void SetSensitivity(string name, float value)
    {
        if (AxesController(name) is { } c)
        {
            c.sensitivity = value;
        }
    }

    public static void ShowingTouchZone(bool value)
    {
        if (!isActive)
        {
            return;
        }

        foreach (var c in abControllers)
        {
            c.ShowTouchZone = value;
        }
    }

    public static bool GetAction(string name, EActionEvent action)
    {
        var b = Button(name);
        if (b is null)
        {
            return false;
        }

        return action switch
        {
            EActionEvent.Down => b.isDOWN,
            EActionEvent.Press => b.isPRESSED,
            EActionEvent.Up => b.isUP,
            EActionEvent.Click => b.isCLICK,
            _ => false,
        };
    }

    public static bool GetButtonDown(string name) => GetAction(name, EActionEvent.Down);

    public static bool GetButton(string name) => GetAction(name, EActionEvent.Press);

    public static bool GetButtonUp(string name) => GetAction(name, EActionEvent.Up);

    public static bool GetButtonClick(string name) => GetAction(name, EActionEvent.Click);

    public static EUpdateMode GetEUpdateType(string name) => Controller(name)?.updateMode ?? EUpdateMode.OFF;

    public static void SetEUpdateType(string name, EUpdateMode mode)
    {
        if (Controller(name) is { } c)
        {
            c.updateMode = mode;
        }
    }

    public static ETouchPhase GetTouchPhase(string name) => Controller(name)?.touchPhase ?? ETouchPhase.NoTouch;

    protected override void Wake()
    {
        // Touches reach the controls through the UI's pointer events.
        _ = UiSystem.Of(Runtime);
        var state = Runtime.Statics.Get<MobileInputState>();
        state.m_Instance = this;
        SetActive(true);
        InitControllers();
        foreach (var control in state.m_AllControllers)
        {
            control.OnAwake();
        }
    }

    protected override void OnDisabled() => Forget();

    protected override void OnDestroyed() => Forget();

    private void Forget()
    {
        var state = Runtime.Statics.Get<MobileInputState>();
        if (state.m_Instance == this || state.m_Instance is null)
        {
            state.m_Inited = false;
            state.m_Instance = null;
        }
    }

    private static MobileInputState Lists()
    {
        var state = State;
        if (!state.m_Inited)
        {
            InitControllers();
        }

        return state;
    }

    private static MobileInput? FindRegistry(GameRuntime runtime)
    {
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
            if (string.Equals(c.identifier, name, StringComparison.Ordinal))
            {
                return c;
            }
        }

        return null;
    }

    private static ControllerBase? Controller(string name) => Lookup(allControllers, name, "Controller: ", evenWhenInactive: false);

    private static AxesBasedController? AxesController(string name, bool evenWhenInactive = false) =>
        Lookup(abControllers, name, "Controller: ", evenWhenInactive);

    private static MobileButton? Button(string name) => Lookup(buttons, name, "Button: ", evenWhenInactive: false);

    private static T? Lookup<T>(List<T> list, string name, string kind, bool evenWhenInactive)
        where T : ControllerBase
    {
        if (!evenWhenInactive && !isActive)
        {
            return null;
        }

        var found = Find(list, name);
        if (found is null)
        {
            GameRuntime.Current.Log.Error(kind + name + " not found!");
        }

        return found;
    }

    private static Axis? AxisOf(string name, EAxisType axisType)
    {
        var c = AxesController(name);
        return c is null ? null : axisType != EAxisType.Horizontal ? c.axisY : c.axisX;
    }

    private static Axis? SettableAxis(string name, EAxisType axisType)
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
                GameRuntime.Current.Log.Error("Axis: " + axisType + " not found!");
                return null;
        }
    }
}
