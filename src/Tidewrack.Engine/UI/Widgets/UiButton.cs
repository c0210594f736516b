using Tidewrack.Engine.Drawing;

namespace Tidewrack.Engine.UI;

/// <summary>A control that raises <see cref="Clicked"/> when clicked while interactable.</summary>
public sealed class UiButton : UiSelectable, IPointerClickHandler
{
    /// <summary>The caption's tint while the button cannot be used: faded, so the button reads as off and not just pale.</summary>
    public static readonly Colour DisabledLabelTint = new(1f, 1f, 1f, 0.45f);

    public UiSignal Clicked { get; } = new();

    /// <summary>No click is heard (a button whose press makes its own sound, like the action button).</summary>
    public bool Quiet { get; set; }

    /// <summary>The button's caption, when it has one.</summary>
    public UiText? Label { get; set; }

    protected override void LateTick()
    {
        ShowState();
        if (Label is not null)
        {
            Label.StateTint = State == UiControlState.Disabled ? DisabledLabelTint : Colour.White;
        }
    }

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
