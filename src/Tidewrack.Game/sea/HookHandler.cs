using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Sea;

/// <summary>
/// On the action button: holding it down holds the hook's button (charging, or reeling a hook that is out), letting
/// go lets it go and stops the reel. The dispatcher of the item actions enables it while a hook is in hand. The
/// desktop keys press and release it the same way.
/// </summary>
public sealed class HookHandler : Component, IPointerPressHandler, IPointerReleaseHandler
{
    public Hook? hookComponent;

    private FloatShared _shared = new();

    public Hook? HookComponent
    {
        get => hookComponent;
        set => hookComponent = value;
    }

    public void OnPointerPress(UiPointerEvent e) => Press();

    public void OnPointerRelease(UiPointerEvent e) => Release();

    public void Press()
    {
        if (IsRunning && hookComponent is { Hooking: false } hook)
        {
            hook.Hooking = true;
        }
    }

    public void Release()
    {
        if (hookComponent is { Hooking: true } hook)
        {
            hook.Hooking = false;
        }

        _shared.hookSpeed = 0;
    }

    protected override void Wake() => _shared = FloatShared.Of(Runtime);
}
