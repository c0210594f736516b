using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.TouchControls;

/// <summary>
/// Base of every on-screen control: its name for the registry, its touch zone image, its flags and the phase
/// of the finger that holds it. The registry sets it up (<see cref="OnAwake"/>); pointer events and the desktop
/// keys drive it through <see cref="UpdatePosition"/> and <see cref="ControlReset"/>.
/// </summary>
public abstract class ControllerBase : Component
{
    public EUpdateMode updateMode = EUpdateMode.Normal;

    public ETouchPhase touchPhase = ETouchPhase.NoTouch;

    public UiRect? baseRect;

    public UiImage? baseImage;

    public string identifier = "NONAME_Controller";

    public Colour baseImageColor = Colour.FromBytes(255, 255, 255, 165);

    public int touchId = -1;

    public bool touchDown;

    public bool enable = true;

    public bool active = true;

    public bool visible = true;

    public float touchPosMag;

    public float prevTouchPosMag;

    public bool isEnable
    {
        get => enable;
        set
        {
            if (enable != value)
            {
                enable = value;
                OnApplyEnable();
            }
        }
    }

    public bool isActive
    {
        get => active;
        set
        {
            if (active != value)
            {
                active = value;
                OnApplyActive();
            }
        }
    }

    public bool isVisible
    {
        get => visible;
        set
        {
            if (visible != value)
            {
                visible = value;
                OnApplyVisible();
            }
        }
    }

    /// <summary>The frame number of the runtime, against which button events are dated.</summary>
    protected long Frame => Runtime.Clock.FrameCount;

    /// <summary>The colour as it is when active; an inactive control is drawn with all four channels halved.</summary>
    public Colour GetActiveColor(Colour colour) =>
        active ? colour : new Colour(colour.R * 0.5f, colour.G * 0.5f, colour.B * 0.5f, colour.A * 0.5f);

    public virtual void OnApplyEnable()
    {
        Enabled = enable && active;
        if (baseImage is not null)
        {
            baseImage.Enabled = enable;
        }
    }

    public virtual void OnApplyActive()
    {
        Enabled = enable && active;
        if (visible)
        {
            OnApplyActiveColors();
        }
    }

    public virtual void OnApplyActiveColors()
    {
        if (baseImage is not null)
        {
            baseImage.Colour = GetActiveColor(baseImageColor);
        }
    }

    public virtual void OnApplyVisible()
    {
        if (baseImage is not null)
        {
            baseImage.Colour = visible ? GetActiveColor(baseImageColor) : Colour.Clear;
        }
    }

    /// <summary>Takes the touch zone image and its rectangle from the control's own object.</summary>
    public virtual void OnAwake()
    {
        baseImage = Object.Get<UiImage>();
        baseRect = Object.Get<UiRect>();
        OnApplyActive();
    }

    /// <summary>A finger (or the keyboard or mouse standing in for one) is at <paramref name="touchPos"/>, screen coordinates with y up.</summary>
    public virtual void UpdatePosition(Vector2 touchPos) => touchPosMag = touchPos.Length();

    /// <summary>The finger has left: the control goes back to rest.</summary>
    public virtual void ControlReset()
    {
        touchPhase = ETouchPhase.Ended;
        touchId = -1;
        touchDown = false;
    }

    /// <summary>Refreshes the phase of a held touch: moved or stationary while down, no touch once up.</summary>
    public void UpdateTouchPhase()
    {
        if (touchDown)
        {
            touchPhase = touchPosMag == prevTouchPosMag ? ETouchPhase.Stationary : ETouchPhase.Moved;
        }
        else
        {
            touchPhase = ETouchPhase.NoTouch;
        }

        prevTouchPosMag = touchPosMag;
    }

    protected override void Tick()
    {
        if (updateMode == EUpdateMode.Normal)
        {
            UpdateTouchPhase();
        }
    }

    protected override void LateTick()
    {
        if (updateMode == EUpdateMode.Late)
        {
            UpdateTouchPhase();
        }
    }

    protected override void PhysicsTick()
    {
        if (updateMode == EUpdateMode.Fixed)
        {
            UpdateTouchPhase();
        }
    }

    protected override void OnDisabled()
    {
        // A control switched off under a finger lets go of it, so nothing stays pressed.
        if (touchDown)
        {
            ControlReset();
        }
    }
}
