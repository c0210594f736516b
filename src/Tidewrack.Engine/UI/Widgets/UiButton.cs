namespace Tidewrack.Engine.UI;

/// <summary>A control that raises <see cref="Clicked"/> when clicked while interactable.</summary>
public sealed class UiButton : UiSelectable, IPointerClickHandler
{
    public UiSignal Clicked { get; } = new();

    /// <summary>No click is heard (a button whose press makes its own sound, like the action button).</summary>
    public bool Quiet { get; set; }

    /// <summary>The button's caption, when it has one.</summary>
    public UiText? Label { get; set; }

    public void OnPointerClick(UiPointerEvent e)
    {
        Press();
    }

    /// <summary>Acts as if clicked (keyboard shortcuts, tests).</summary>
    public void Click() => Press();

    private void Press()
    {
        if (!IsInteractable)
        {
            return;
        }

        if (!Quiet && UiSystem.Of(Runtime).Sounds is { } sounds)
        {
            UiSystem.Of(Runtime).Play(sounds.Click);
        }

        Clicked.Invoke();
    }
}
