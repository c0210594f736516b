namespace Tidewrack.Engine.UI;

/// <summary>A control that raises <see cref="Clicked"/> when clicked while interactable.</summary>
public sealed class UiButton : UiSelectable, IPointerClickHandler
{
    public UiSignal Clicked { get; } = new();

    /// <summary>The button's caption, when it has one.</summary>
    public UiText? Label { get; set; }

    public void OnPointerClick(UiPointerEvent e)
    {
        if (IsInteractable)
        {
            Clicked.Invoke();
        }
    }

    /// <summary>Acts as if clicked (keyboard shortcuts, tests).</summary>
    public void Click()
    {
        if (IsInteractable)
        {
            Clicked.Invoke();
        }
    }
}
