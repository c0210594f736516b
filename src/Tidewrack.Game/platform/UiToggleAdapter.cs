using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Platform;

/// <summary>A toggle of the window as the screens see it.</summary>
public sealed class UiToggleAdapter : Component, IToggleSwitch
{
    private UiToggle? _toggle;

    public bool IsOn
    {
        get => Toggle.IsOn;
        set => Toggle.SetIsOnWithoutNotify(value);
    }

    private UiToggle Toggle => _toggle ??= Object.Get<UiToggle>() ?? throw new InvalidOperationException($"'{Object.Name}' has no toggle.");
}
