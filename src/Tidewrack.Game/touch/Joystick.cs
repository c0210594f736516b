/*
 * Turns a pointer's position into a knob position and two axis values. A press claims the stick by
 * storing its pointer id, drags feed UpdatePosition, and the release sends a last position before
 * ControlReset zeroes the axes and returns the knob. DesktopControls drives the same
 * UpdatePosition and ControlReset, setting touchId itself first. Positions are kept in the
 * controls' plane with y up and become window pixels only in MoveTo. The touchDown flag ties the
 * parts together: it separates the first update from later ones and ends the returning routine.
 */
using System.Collections;
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.TouchControls;

/// <summary>
/// A stick with a knob: the knob follows the finger within the border circle and the axes give the direction
/// times the strength (full beyond the border). A non-static stick jumps to where the finger lands and fades
/// away when released.
/// </summary>
public sealed class Joystick : AxesBasedController, IPointerPressHandler, IPointerReleaseHandler, IDragHandler
{
    public UiImage? joystickImage;

    public UiImage? backgroundImage;

    public UiRect? joystickRT;

    public UiRect? backgroundRT;

    /// <summary>
    /// When false, the knob's image stays disabled between touches and the base moves to each new
    /// touch.
    /// </summary>
    public bool isStatic = true;

    /// <summary>
    /// Border radius in sixteenths of half the base's diagonal: a 230 by 230 pixel base has a half
    /// diagonal of about 162.6, so 5.85 gives a radius of about 59.5 pixels.
    /// </summary>
    public float borderSize = 5.85f;

    public bool smoothReturn;

    /// <summary>
    /// Share of the remaining way covered per second of frame time: 7 at 1/60 s moves the knob
    /// about 12% closer each frame.
    /// </summary>
    public float smoothFactor = 7f;

    public Colour joystickImageColor = Colour.FromBytes(255, 255, 255, 165);

    public Colour backgroundImageColor = Colour.FromBytes(255, 255, 255, 165);

    public bool IsStatic
    {
        get => isStatic;
        set => isStatic = value;
    }

    /// <summary>How far the knob may go from the centre, in screen pixels.</summary>
    public float BorderRadius => backgroundRT is null ? 0f : backgroundRT.ScreenRect.Size.Length() * 0.5f * borderSize / 16f;

    public override void OnAwake()
    {
        // The hierarchy is fixed by position, not name: the first child is the base and the base's
        // first child is the knob. Inserting another object before either one breaks the stick,
        // while a missing one leaves its fields null, which the code below tolerates.
        var background = Transform.ChildCount > 0 ? Transform.GetChild(0).Object : null;
        backgroundRT = background?.Get<UiRect>();
        backgroundImage = background?.Get<UiImage>();
        var knob = background is { Transform.ChildCount: > 0 } ? background.Transform.GetChild(0).Object : null;
        joystickRT = knob?.Get<UiRect>();
        joystickImage = knob?.Get<UiImage>();
        if (joystickImage is not null)
        {
            joystickImage.Enabled = isStatic;
        }

        base.OnAwake();
    }

    public override void OnApplyEnable()
    {
        base.OnApplyEnable();
        if (joystickImage is not null)
        {
            joystickImage.Enabled = enable;
        }
    }

    public override void OnApplyActiveColors()
    {
        // With the touch zone hidden the colours are left as they are, not cleared.
        if (!showTouchZone)
        {
            return;
        }

        base.OnApplyActiveColors();
        SetStickColours(visible: true);
    }

    public override void OnApplyVisible()
    {
        base.OnApplyVisible();
        SetStickColours(visible);
    }

    public override void UpdatePosition(Vector2 touchPos)
    {
        if (BothAxesDisabled)
        {
            return;
        }

        base.UpdatePosition(touchPos);
        if (!touchDown)
        {
            touchDown = true;
            touchPhase = ETouchPhase.Began;
            if (!isStatic)
            {
                // The fade after an earlier release may have left the knob transparent, so its
                // colour is restored as well as its image enabled.
                OnApplyVisible();
                if (joystickImage is not null)
                {
                    joystickImage.Enabled = true;
                }

                var world = UICamera.ScreenToWorldPoint(touchPos);
                // The base moves before SetCurrentPoint runs, because Centre is read from the
                // base's rectangle; the touch then starts at zero offset.
                MoveTo(backgroundRT, world);
                MoveTo(joystickRT, world);
            }

            SetCurrentPoint(touchPos);
            // touchDown is now true, so this call takes the path below and places the knob. The
            // axes it sets are zeroed straight after, so a press reports no push until the next
            // update.
            UpdatePosition(touchPos);
            SetAxes(0f, 0f);
            return;
        }

        SetCurrentPoint(touchPos);
        currentDirection = currentPosition - defaultPosition;
        var d = currentDirection.Length();
        var r = BorderRadius;
        // Normalising a zero vector would give NaN, so a touch on the centre has no direction.
        var unit = currentDirection.Length() > 1e-5f ? Vector2.Normalize(currentDirection) : Vector2.Zero;
        float strength;
        if (d > r)
        {
            currentPosition = defaultPosition + (r * unit);
            strength = 100f;
        }
        else
        {
            // Strength is a percentage: 30 pixels to the right with a radius of 60 gives 50, hence
            // 0.5 times sensitivity on X. The radius test avoids 0 / 0.
            strength = r > 0f ? d / r * 100f : 0f;
        }

        MoveTo(joystickRT, currentPosition);
        SetAxes(strength * unit.X / 100f * sensitivity, strength * unit.Y / 100f * sensitivity);
    }

    public override void ControlReset()
    {
        touchPhase = ETouchPhase.Ended;
        touchId = -1;
        touchDown = false;
        // The axes drop to zero at once, even when the knob then glides back over several frames.
        SetAxes(0f, 0f);
        if (!smoothReturn || !IsRunning)
        {
            if (joystickImage is not null)
            {
                joystickImage.Enabled = isStatic;
            }

            currentPosition = defaultPosition;
            MoveTo(joystickRT, currentPosition);
            return;
        }

        // Any earlier return is stopped so that two routines never move the knob together.
        // touchDown must already be false here, or the new routine would end without moving it.
        StopRoutine("SmoothReturn");
        StartRoutine(SmoothReturn(), "SmoothReturn");
    }

    public void OnPointerPress(UiPointerEvent e)
    {
        if (touchDown)
        {
            return;
        }

        touchId = e.PointerId;
        UpdatePosition(UICamera.FromWindow(e.Position, Runtime.Screen));
    }

    public void OnDrag(UiPointerEvent e)
    {
        if (Runtime.Input.TouchCount >= touchId && touchDown && e.PointerId == touchId)
        {
            UpdatePosition(UICamera.FromWindow(e.Position, Runtime.Screen));
        }
    }

    public void OnPointerRelease(UiPointerEvent e)
    {
        if (e.PointerId != touchId)
        {
            return;
        }

        // The release point becomes the start of the smooth return; the axis values set here are
        // cleared by the reset on the next line.
        UpdatePosition(UICamera.FromWindow(e.Position, Runtime.Screen));
        ControlReset();
    }

    /// <summary>The stick's rest point and the finger's point on the enabled axes.</summary>
    private void SetCurrentPoint(Vector2 touchPos)
    {
        var world = UICamera.ScreenToWorldPoint(touchPos);
        // The rest point is read again on each update, so it follows the base if that moves. A
        // disabled axis keeps the centre's coordinate and so adds nothing to direction or
        // strength.
        defaultPosition = currentPosition = Centre;
        if (axisX.enabled)
        {
            currentPosition.X = world.X;
        }

        if (axisY.enabled)
        {
            currentPosition.Y = world.Y;
        }
    }

    private void SetStickColours(bool visible)
    {
        if (joystickImage is not null)
        {
            joystickImage.Colour = visible ? GetActiveColor(joystickImageColor) : Colour.Clear;
        }

        // The base goes with the knob, so a hidden stick leaves no ring behind.
        if (backgroundImage is not null)
        {
            backgroundImage.Colour = visible ? GetActiveColor(backgroundImageColor) : Colour.Clear;
        }
    }

    /// <summary>The middle of the stick's base, in the controls' plane.</summary>
    public Vector2 Centre => backgroundRT is null ? Vector2.Zero : UICamera.FromWindow(backgroundRT.ScreenRect.Centre, Runtime.Screen);

    /// <summary>Centres the rectangle on a point of the controls' plane, wherever its pivot is.</summary>
    private static void MoveTo(UiRect? rect, Vector2 world)
    {
        if (rect is not null)
        {
            // The rectangle is positioned by its pivot, so the pivot's offset from the centre is
            // added: with a pivot 50 pixels left of the centre, the pivot goes 50 pixels left of
            // the wanted point.
            rect.SetScreenPosition(UICamera.ToWindow(world, rect.Runtime.Screen) + (rect.Frame.PivotPoint - rect.ScreenRect.Centre));
        }
    }

    private IEnumerator SmoothReturn()
    {
        var target = defaultPosition;
        var targetMagnitude = Math.Round(target.LengthSquared(), MidpointRounding.ToEven);
        var startColour = joystickImage?.Colour ?? Colour.Clear;
        var faded = 0f;
        while (!touchDown)
        {
            // The clamp stops a long frame from overshooting: 7 times 0.2 s would be 1.4, which
            // becomes 1 and lands on the target.
            var step = Math.Clamp(smoothFactor * Runtime.Clock.SmoothFrameTime, 0f, 1f);
            currentPosition = Vector2.Lerp(currentPosition, target, step);
            if (!isStatic && joystickImage is not null)
            {
                // Tracks the share of the way already covered, so the fade keeps pace with the
                // knob: steps of 0.1 give 0.1, 0.19, 0.271.
                faded += (1f - faded) * step;
                joystickImage.Colour = Colour.Lerp(startColour, startColour.WithAlpha(0f), faded);
            }

            // Steps below 1 only approach the target, so the loop ends once the rounded squared
            // lengths agree and then sets the exact point.
            if (Math.Round(currentPosition.LengthSquared(), MidpointRounding.ToEven) == targetMagnitude)
            {
                currentPosition = target;
                MoveTo(joystickRT, currentPosition);
                if (!isStatic && joystickImage is not null)
                {
                    joystickImage.Enabled = false;
                }

                yield break;
            }

            MoveTo(joystickRT, currentPosition);
            yield return null;
        }
    }
}
