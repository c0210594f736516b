using System.Collections;
using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.TouchControls;

/// <summary>
/// A drag area that reports how far the finger moved since the previous event (screen units × 0.02 ×
/// sensitivity), used to look around. The axes fall back to zero a frame or two after the finger stops.
/// </summary>
public sealed class Touchpad : AxesBasedController, IPointerPressHandler, IPointerReleaseHandler, IDragHandler, IPointerEnterHandler
{
    private const string EndRoutine = "EndTouch";

    /// <summary>The swipe-out button a finger slid in from; released together with the touchpad.</summary>
    public SceneObject? prevPointerPressGO;

    private Vector2 _lastDragPosition;

    public override void UpdatePosition(Vector2 touchPos)
    {
        if (BothAxesDisabled)
        {
            return;
        }

        base.UpdatePosition(touchPos);
        if (!touchDown)
        {
            touchPhase = ETouchPhase.Began;
            defaultPosition = currentPosition = touchPos;
            touchDown = true;
            UpdatePosition(touchPos);
            SetAxes(0f, 0f);
            return;
        }

        if (axisX.enabled)
        {
            currentPosition.X = touchPos.X;
        }

        if (axisY.enabled)
        {
            currentPosition.Y = touchPos.Y;
        }

        var movement = new Vector2(currentPosition.X, axisY.enabled ? touchPos.Y : currentPosition.Y) - defaultPosition;
        currentDirection = movement;
        defaultPosition = currentPosition;
        SetAxes(movement.X * 2f / 100f * sensitivity, movement.Y * 2f / 100f * sensitivity);
    }

    public void OnPointerPress(UiPointerEvent e) => Press(e);

    public void OnDrag(UiPointerEvent e)
    {
        if (Runtime.Input.TouchCount < touchId || !touchDown || e.PointerId != touchId)
        {
            return;
        }

        _lastDragPosition = UICamera.FromWindow(e.Position, Runtime.Screen);
        UpdatePosition(_lastDragPosition);
        StopRoutine(EndRoutine);
        StartRoutine(EndTouch(), EndRoutine);
    }

    public void OnPointerRelease(UiPointerEvent e)
    {
        if (e.PointerId != touchId)
        {
            return;
        }

        if (prevPointerPressGO is not null)
        {
            var button = prevPointerPressGO;
            prevPointerPressGO = null;
            UiEvents.Send<IPointerReleaseHandler>(button, h => h.OnPointerRelease(e));
        }

        StopRoutine(EndRoutine);
        ControlReset();
    }

    /// <summary>A finger that started on a swipe-out button and slides in steers the view from here on.</summary>
    public void OnPointerEnter(UiPointerEvent e)
    {
        if (!e.IsDown || e.PressTarget is null)
        {
            return;
        }

        if (e.PressTarget == Object)
        {
            Press(e);
            return;
        }

        if (e.PressTarget.Get<MobileButton>() is { swipeOut: true })
        {
            prevPointerPressGO = e.PressTarget;
            e.PressTarget = Object;
            e.DragTarget = Object;
            Press(e);
        }
    }

    private void Press(UiPointerEvent e)
    {
        if (touchDown)
        {
            return;
        }

        touchId = e.PointerId;
        UpdatePosition(UICamera.FromWindow(e.Position, Runtime.Screen));
    }

    /// <summary>Waits a frame and a moment more; a finger still down then reports no movement, a gone one lets go.</summary>
    private IEnumerator EndTouch()
    {
        yield return null;
        var waited = 0f;
        while (waited < 0.0025f)
        {
            waited += Runtime.Clock.FrameTime;
            yield return null;
        }

        if (touchDown)
        {
            UpdatePosition(_lastDragPosition);
        }
        else
        {
            ControlReset();
        }
    }
}
