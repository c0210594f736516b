using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.TouchControls;

/// <summary>
/// The controls canvas of the game scene: the look touchpad over the right of the screen, the stick at the
/// bottom left and the "Jump" button at the bottom right, with the registry, the controls' camera and the
/// desktop keys on the canvas. Buttons added later go under <see cref="MobileInput"/>'s object too.
/// </summary>
public static class ControlsCanvas
{
    public const string Tag = "ControllerView";

    public static MobileInput Create(GameRuntime runtime, int sortOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = Ui.Canvas(runtime, "Controls", sortOrder);
        canvas.Object.Tag = Tag;

        var pad = Ui.Image(canvas, "Touchpad", UiPlace.Fractions(0.4f, 0f, 1f, 1f), Colour.Clear);
        pad.Object.Add(new Touchpad { identifier = "Touchpad", baseImageColor = Colour.FromBytes(255, 255, 255, 0) });

        var zone = Ui.Image(canvas, "Joystick", UiPlace.Fractions(0f, 0.35f, 0.4f, 1f), Colour.Clear);
        zone.Object.Add(new Joystick
        {
            identifier = "Joystick",
            baseImageColor = Colour.FromBytes(255, 255, 255, 0),
            backgroundImageColor = Colour.FromBytes(255, 255, 255, 120),
            joystickImageColor = Colour.FromBytes(255, 255, 255, 190),
        });
        var ring = Ui.Image(zone, "Background", UiPlace.At(UiAnchor.BottomLeft, 70, -70, 230, 230), Colour.White, ControlSprites.Ring());
        var knob = Ui.Image(ring, "Knob", UiPlace.Centre(100, 100), Colour.White, ControlSprites.Knob());
        ring.CatchesInput = false;
        knob.CatchesInput = false;

        var jumpSprite = ControlSprites.JumpButton();
        var jump = Ui.Image(canvas, "Jump", UiPlace.At(UiAnchor.BottomRight, -70, -90, 130, 130), Colour.White, jumpSprite);
        jump.Object.Add(new MobileButton
        {
            identifier = "Jump",
            normalSprite = jumpSprite,
            pressedSprite = jumpSprite,
            baseImageColor = Colour.FromBytes(255, 255, 255, 165),
            pressedColor = Colour.FromBytes(255, 255, 255, 235),
        });

        canvas.Object.Add(new UICamera());
        canvas.Object.Add(new DesktopControls());
        return canvas.Object.Add(new MobileInput());
    }
}
