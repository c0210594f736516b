/*
 * Gives code that holds no runtime a static way into the controls registry and the controls'
 * camera. The MobileInput members forward to the MobileInputState of GameRuntime.Current, so the
 * rules on inactive registries, unknown names and logging are kept there. The state is looked up
 * anew on each call and nothing is cached here, so the same call answers for another peer when
 * that peer's runtime is running the frame. The UICamera conversions pass the current runtime's
 * screen to overloads that take a screen explicitly.
 */
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;

#pragma warning disable RS0030 // The static names reach the runtime running this frame; only facades may.

namespace Tidewrack.Game.TouchControls;

/// <summary>The controls registry's static names, for the runtime running the current frame.</summary>
public sealed partial class MobileInput
{
    /// <summary>
    /// Reading this may search the runtime's objects, because the state looks for a registry when
    /// it knows none or the known one is destroyed.
    /// </summary>
    public static MobileInput? instance => State.instance;

    public static bool isActive => State.isActive;

    /// <summary>
    /// This is the registry's own list, not a copy: InitControllers clears and refills it in place,
    /// so calling that while looping over the list makes the loop throw.
    /// </summary>
    public static List<ControllerBase> allControllers => State.allControllers;

    public static List<AxesBasedController> abControllers => State.abControllers;

    public static List<MobileButton> buttons => State.buttons;

    public static void SetActive(bool value) => State.SetActive(value);

    public static void OnReset() => State.OnReset();

    public static void InitControllers() => State.InitControllers();

    public static bool CheckController(string name) => State.CheckController(name);

    public static bool GetControllerEnable(string name) => State.GetControllerEnable(name);

    public static bool GetControllerActive(string name) => State.GetControllerActive(name);

    public static bool GetControllerVisible(string name) => State.GetControllerVisible(name);

    public static void SetControllerEnable(string name, bool value) => State.SetControllerEnable(name, value);

    public static void SetControllerActive(string name, bool value) => State.SetControllerActive(name, value);

    public static void SetControllerVisible(string name, bool value) => State.SetControllerVisible(name, value);

    /// <summary>
    /// An axis type other than Horizontal reads the vertical axis, whereas the two axis setters
    /// reject types they do not know.
    /// </summary>
    public static float GetAxis(string name, EAxisType axisType) => State.GetAxis(name, axisType);

    /// <summary>
    /// Unlike the one-axis overload, this still reads the stick while the registry is inactive.
    /// </summary>
    public static Vector2 GetAxis(string name) => State.GetAxis(name);

    public static bool GetAxisEnable(string name, EAxisType axisType) => State.GetAxisEnable(name, axisType);

    public static bool GetAxisInverse(string name, EAxisType axisType) => State.GetAxisInverse(name, axisType);

    public static void SetAxisEnable(string name, EAxisType axisType, bool value) => State.SetAxisEnable(name, axisType, value);

    public static void SetAxisInverse(string name, EAxisType axisType, bool value) => State.SetAxisInverse(name, axisType, value);

    public static float GetSensitivity(string name) => State.GetSensitivity(name);

    public static void SetSensitivity(string name, float value) => State.SetSensitivity(name, value);

    public static void ShowingTouchZone(bool value) => State.ShowingTouchZone(value);

    public static bool GetAction(string name, EActionEvent action) => State.GetAction(name, action);

    /// <summary>
    /// True only in the frame after the press; use GetButton for the held state.
    /// </summary>
    public static bool GetButtonDown(string name) => State.GetButtonDown(name);

    public static bool GetButton(string name) => State.GetButton(name);

    public static bool GetButtonUp(string name) => State.GetButtonUp(name);

    public static bool GetButtonClick(string name) => State.GetButtonClick(name);

    public static EUpdateMode GetEUpdateType(string name) => State.GetEUpdateType(name);

    public static void SetEUpdateType(string name, EUpdateMode mode) => State.SetEUpdateType(name, mode);

    public static ETouchPhase GetTouchPhase(string name) => State.GetTouchPhase(name);

    /// <summary>
    /// Of throws on a null runtime, so these names need a current runtime to work.
    /// </summary>
    private static MobileInputState State => MobileInputState.Of(GameRuntime.Current);
}

/// <summary>The controls camera's static names, for the runtime running the current frame.</summary>
public sealed partial class UICamera
{
    /// <summary>The controls' camera of the runtime running the current frame, or null when none was created.</summary>
    public static UICamera? getCamera => UICameraState.Of(GameRuntime.Current).camera;

    public static Transform? getTransform => getCamera?.Transform;

    /// <summary>A window pixel (y down, as pointers report it) as a screen point with y up.</summary>
    public static Vector2 FromWindow(Vector2 windowPixel) => FromWindow(windowPixel, GameRuntime.Current.Screen);

    /// <summary>A point of the controls' plane as a window pixel, for placing interface elements.</summary>
    public static Vector2 ToWindow(Vector2 world) => ToWindow(world, GameRuntime.Current.Screen);
}
