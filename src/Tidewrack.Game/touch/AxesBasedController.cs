/*
 * Turns a control's input into two axis values and matches its touch zone picture to the
 * visibility flags. SetAxes flips inverted axes, then stores both values at once or, with axesLag
 * on, gives each axis its own routine that eases it over several frames. ControlReset takes the
 * same path to zero, so a lagged control can glide back to rest. Hiding the zone changes only the
 * image's colour.
 */
using System.Collections;
using System.Numerics;
using Tidewrack.Engine.Drawing;

namespace Tidewrack.Game.TouchControls;

/// <summary>A control that gives two axes (the joystick and the touchpad), optionally smoothed towards their targets.</summary>
public abstract class AxesBasedController : ControllerBase
{
    public float sensitivity = 1f;

    public bool axesLag;

    public float axesLagSpeed = 10f;

    public Axis axisX = new();

    public Axis axisY = new();

    public bool showTouchZone = true;

    public Vector2 defaultPosition;

    public Vector2 currentPosition;

    public Vector2 currentDirection;

    public bool ShowTouchZone
    {
        get => showTouchZone;
        set
        {
            if (showTouchZone != value)
            {
                showTouchZone = value;
                OnApplyShowTouchZone();
            }
        }
    }

    public virtual void OnApplyShowTouchZone()
    {
        if (baseImage is not null)
        {
            baseImage.Colour = showTouchZone && visible ? GetActiveColor(baseImageColor) : Colour.Clear;
        }
    }

    public override void OnApplyActiveColors()
    {
        // A hidden zone must stay clear when the control's active flag changes, so the base
        // recolouring is skipped.
        if (showTouchZone)
        {
            base.OnApplyActiveColors();
        }
    }

    public override void OnApplyVisible() => OnApplyShowTouchZone();

    public override void ControlReset()
    {
        base.ControlReset();
        SetAxes(0f, 0f);
    }

    public void SetAxes(Vector2 axes) => SetAxes(axes.X, axes.Y);

    public void ResetAxes() => SetAxes(0f, 0f);

    public void SetAxes(float x, float y)
    {
        if (axisX.inverse)
        {
            x = -x;
        }

        if (axisY.inverse)
        {
            y = -y;
        }

        if (!axesLag)
        {
            axisX.SetValue(x);
            axisY.SetValue(y);
            return;
        }

        // Separate routine names let one axis restart without stopping the other.
        Smooth(axisX, x, "SmoothAxisX");
        Smooth(axisY, y, "SmoothAxisY");
    }

    /// <summary>Both axes are off: the control ignores fingers altogether.</summary>
    protected bool BothAxesDisabled => !axisX.enabled && !axisY.enabled;

    private void Smooth(Axis axis, float target, string routine)
    {
        if (!axis.enabled)
        {
            axis.SetValue(0f);
            return;
        }

        // Ends the previous easing first, or two routines would pull the axis towards different
        // targets.
        StopRoutine(routine);
        if (IsRunning)
        {
            StartRoutine(SmoothAxis(axis, target), routine);
        }
        else
        {
            axis.SetValue(target);
        }
    }

    private IEnumerator SmoothAxis(Axis axis, float target)
    {
        while (true)
        {
            // Easing only nears its target, so equality at two decimals ends it and the exact
            // target is stored.
            if (Math.Round(axis.value, Axis.DIGITS, MidpointRounding.ToEven) == Math.Round(target, Axis.DIGITS, MidpointRounding.ToEven))
            {
                axis.SetValue(target);
                yield break;
            }

            // The clamp prevents overshoot. At speed 10 and 0.02 s frames the step is 0.2, so from
            // 0 towards 1 the axis reads 0.2, 0.36, 0.488.
            var step = Math.Clamp(Runtime.Clock.SmoothFrameTime * axesLagSpeed, 0f, 1f);
            axis.SetValue(axis.value + ((target - axis.value) * step));
            yield return null;
        }
    }
}
