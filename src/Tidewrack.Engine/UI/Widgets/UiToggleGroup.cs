namespace Tidewrack.Engine.UI;

/// <summary>Toggles of which at most one is on (tabs, a choice of hero); put it on a common parent and give it to each toggle.</summary>
public sealed class UiToggleGroup : UiElement
{
    private readonly List<UiToggle> _toggles = [];

    /// <summary>Whether the toggle that is on may be switched off by clicking it, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<UiToggle> Toggles => _toggles;

    public UiToggle? ActiveToggle => _toggles.Find(t => t.IsOn);

    public bool AnyOn => _toggles.Exists(t => t.IsOn);

    public void SetAllOff()
    {
        foreach (var t in _toggles.ToArray())
        {
            t.SetOn(false, notify: true, fromGroup: true);
        }
    }

    internal void Register(UiToggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void Unregister(UiToggle toggle) => _toggles.Remove(toggle);

    internal void TurnedOn(UiToggle toggle)
    {
        foreach (var other in _toggles.ToArray())
        {
            if (other != toggle && other.IsOn)
            {
                other.SetOn(false, notify: true, fromGroup: true);
            }
        }
    }
}
