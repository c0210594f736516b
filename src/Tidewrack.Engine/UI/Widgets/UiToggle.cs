namespace Tidewrack.Engine.UI;

/// <summary>An on/off control; a click flips it. In a <see cref="UiToggleGroup"/>, turning one on turns the others off.</summary>
public sealed class UiToggle : UiSelectable, IPointerClickHandler
{
    private bool _isOn;
    private UiToggleGroup? _group;

    public UiSignal<bool> ValueChanged { get; } = new();

    /// <summary>Shown while the toggle is on (a check mark).</summary>
    public UiGraphic? Checkmark { get; set; }

    public UiText? Label { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => SetOn(value, notify: true, fromGroup: false);
    }

    public UiToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
            {
                return;
            }

            _group?.Unregister(this);
            _group = value;
            if (_group is null)
            {
                return;
            }

            _group.Register(this);
            if (_isOn)
            {
                _group.TurnedOn(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool on) => SetOn(on, notify: false, fromGroup: false);

    public void OnPointerClick(UiPointerEvent e)
    {
        if (IsInteractable)
        {
            var was = IsOn;
            IsOn = !IsOn;
            if (IsOn != was && UiSystem.Of(Runtime).Sounds is { } sounds)
            {
                UiSystem.Of(Runtime).Play(sounds.Toggle);
            }
        }
    }

    internal void SetOn(bool on, bool notify, bool fromGroup)
    {
        // The one toggle that is on in a group stays on unless the group allows none.
        if (!on && !fromGroup && _group is { AllowSwitchOff: false } && _isOn)
        {
            return;
        }

        if (_isOn == on)
        {
            ShowCheck();
            return;
        }

        _isOn = on;
        ShowCheck();
        if (on)
        {
            _group?.TurnedOn(this);
        }

        if (notify)
        {
            ValueChanged.Invoke(on);
        }
    }

    protected override void Wake() => ShowCheck();

    protected override void OnDestroyed() => _group?.Unregister(this);

    private void ShowCheck()
    {
        if (Checkmark is not null)
        {
            Checkmark.Enabled = _isOn;
        }
    }
}
