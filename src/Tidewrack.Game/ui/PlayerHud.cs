using Tidewrack.Engine.Core;
using Tidewrack.Engine.UI;
using Tidewrack.Game.TouchControls;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The local player's screen over the game scene, made by whoever builds that scene with one call: the HUD canvas
/// with the message feed, then the controls canvas (stick, touchpad, "Jump" and the desktop keys). Canvases made
/// after it with the same order draw over the controls, so the scene's own buttons stay clickable.
/// </summary>
public static class PlayerHud
{
    public static PlayerHudParts Create(GameRuntime runtime, int sortOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var hud = Ui.Canvas(runtime, "PlayerHud", sortOrder);
        var feed = MessageFeed.Create(hud);
        var controls = ControlsCanvas.Create(runtime, sortOrder);
        return new PlayerHudParts(hud, feed, controls);
    }
}

/// <summary>What <see cref="PlayerHud.Create"/> made: the HUD canvas, the feed on it and the controls' registry.</summary>
public sealed record PlayerHudParts(UiCanvas Hud, MessageArray Feed, MobileInput Controls);
