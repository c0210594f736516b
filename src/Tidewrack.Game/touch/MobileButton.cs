using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.TouchControls;

/// <summary>An on-screen button that records the frames it was pressed, released and clicked in.</summary>
public sealed class MobileButton : ControllerBase, IPointerPressHandler, IPointerReleaseHandler, IPointerClickHandler, IPointerLeaveHandler
{
    /// <summary>The finger may slide off the button (onto the touchpad) without releasing it.</summary>
    public bool swipeOut;

    public Sprite? normalSprite;

    public Sprite? pressedSprite;

    public Colour pressedColor = Colour.FromBytes(255, 255, 255, 165);

    public long pressedFrame = -1;

    public long releasedFrame = -1;

    public long clickedFrame = -1;

    /// <summary>Held now.</summary>
    public bool isPRESSED => touchDown;

    /// <summary>Pressed in the previous frame.</summary>
    public bool isDOWN => Frame == pressedFrame + 1;

    /// <summary>Released in the previous frame.</summary>
    public bool isUP => Frame == releasedFrame + 1;

    /// <summary>Clicked in the previous frame.</summary>
    public bool isCLICK => Frame == clickedFrame + 1;

    public override void UpdatePosition(Vector2 touchPos)
    {
        base.UpdatePosition(touchPos);
        if (touchDown)
        {
            return;
        }

        touchDown = true;
        touchPhase = ETouchPhase.Began;
        pressedFrame = Frame;
        if (baseImage is not null)
        {
            baseImage.Sprite = pressedSprite ?? baseImage.Sprite;
            baseImage.Colour = visible ? pressedColor : Colour.Clear;
        }
    }

    public override void ControlReset()
    {
        base.ControlReset();
        releasedFrame = Frame;
        if (baseImage is not null)
        {
            baseImage.Sprite = normalSprite ?? baseImage.Sprite;
            baseImage.Colour = visible ? baseImageColor : Colour.Clear;
        }
    }

    /// <summary>A click, as the keyboard gives one when its key comes up.</summary>
    public void Click() => clickedFrame = Frame;

    public void OnPointerPress(UiPointerEvent e)
    {
        if (touchDown)
        {
            return;
        }

        touchId = e.PointerId;
        UpdatePosition(UICamera.FromWindow(e.Position, Runtime.Screen));
    }

    public void OnPointerRelease(UiPointerEvent e)
    {
        if (touchDown && e.PointerId == touchId)
        {
            ControlReset();
        }
    }

    public void OnPointerClick(UiPointerEvent e) => Click();

    public void OnPointerLeave(UiPointerEvent e)
    {
        // Only a held button lets go when the finger leaves; a mouse passing over it changes nothing.
        if (!swipeOut && touchDown && e.PointerId == touchId)
        {
            ControlReset();
        }
    }
}
