namespace Tidewrack.Engine.UI;

public enum UiControlState
{
    Normal,
    Hovered,
    Pressed,
    Disabled,
}

/// <summary>
/// The common part of buttons, toggles, sliders and input fields: whether they can be used (their own flag
/// and every <see cref="UiGroup"/> above), and their look by state, as a tint over <see cref="TargetGraphic"/>.
/// </summary>
public abstract class UiSelectable : UiElement, IPointerEnterHandler, IPointerLeaveHandler, IPointerPressHandler, IPointerReleaseHandler
{
    private readonly HashSet<int> _over = [];
    private readonly HashSet<int> _pressing = [];
    private UiGraphic? _target;
    private bool _targetLookedUp;

    public bool Interactable { get; set; } = true;

    public UiColourTints Tints { get; set; } = UiColourTints.Default;

    /// <summary>The graphic that shows the state; by default the first graphic on the control's object.</summary>
    public UiGraphic? TargetGraphic
    {
        get
        {
            if (!_targetLookedUp)
            {
                _targetLookedUp = true;
                _target ??= Object.Get<UiGraphic>();
            }

            return _target;
        }

        set
        {
            _target = value;
            _targetLookedUp = true;
        }
    }

    /// <summary>Usable now: interactable itself and inside groups that are all interactable.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable)
            {
                return false;
            }

            for (var t = Transform; t is not null; t = t.Parent)
            {
                var group = t.Object.Get<UiGroup>();
                if (group is { IsRunning: true, Interactable: false })
                {
                    return false;
                }
            }

            return true;
        }
    }

    public UiControlState State =>
        !IsInteractable ? UiControlState.Disabled :
        _pressing.Overlaps(_over) ? UiControlState.Pressed :
        _over.Count > 0 ? UiControlState.Hovered :
        UiControlState.Normal;

    public virtual void OnPointerEnter(UiPointerEvent e) => _over.Add(e.PointerId);

    public virtual void OnPointerLeave(UiPointerEvent e) => _over.Remove(e.PointerId);

    public virtual void OnPointerPress(UiPointerEvent e)
    {
        if (IsInteractable)
        {
            _pressing.Add(e.PointerId);
        }
    }

    public virtual void OnPointerRelease(UiPointerEvent e) => _pressing.Remove(e.PointerId);

    protected override void OnDisabled()
    {
        _over.Clear();
        _pressing.Clear();
        ShowState();
    }

    protected override void LateTick() => ShowState();

    /// <summary>Puts the state's tint on the target graphic.</summary>
    protected void ShowState()
    {
        var graphic = TargetGraphic;
        if (graphic is null)
        {
            return;
        }

        graphic.StateTint = State switch
        {
            UiControlState.Disabled => Tints.Disabled,
            UiControlState.Pressed => Tints.Pressed,
            UiControlState.Hovered => Tints.Hovered,
            _ => Tints.Normal,
        };
    }
}
