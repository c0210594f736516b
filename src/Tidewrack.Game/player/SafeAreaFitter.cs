using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Player;

/// <summary>Fits a HUD element into the part of the screen no notch or bar covers.</summary>
public sealed class SafeAreaFitter : Component
{
    protected override void Wake()
    {
        if (Get<UiRect>() is { } rect)
        {
            rect.SetAnchorsToScreenArea(Runtime.Screen.SafeArea);
        }
    }
}
