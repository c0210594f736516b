using Tidewrack.Engine.Input;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Platform.Ads;

/// <summary>
/// The keyboard belongs to the film while it is up, as a text field's does while one is typed in: every key of
/// the game behind it is still (no walking, no throw, no panel, no menu), and Escape presses the film's button,
/// skipping it (no reward) or, once it has ended, closing it.
/// </summary>
public sealed class RewardedVideoKeyboard : Component, IKeyboardFocusTarget
{
    public RewardedVideoOverlay? overlay;

    private UiEventSystem? _events;

    public bool CanTakeFocus => overlay is { IsShown: true };

    public bool HasFocus { get; private set; }

    public void OnFocusGained() => HasFocus = true;

    public void OnFocusLost() => HasFocus = false;

    protected override void Wake() => _events = UiSystem.Of(Runtime).Events;

    protected override void Tick()
    {
        if (overlay is not { IsShown: true } shown || _events is not { } events)
        {
            return;
        }

        // A press elsewhere (there is nothing else while the film is up) or a field that took the focus gives it back.
        if (!ReferenceEquals(events.Focused, this))
        {
            events.SetFocus(this);
        }

        // The button has to be reachable: a cursor held for looking around is let go.
        Runtime.Input.CursorCaptured = false;
        if (Runtime.Input.WasKeyPressed(Key.Escape))
        {
            shown.Skip.Click();
        }
    }
}
