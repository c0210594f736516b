using System.Numerics;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Lobby;

/// <summary>
/// The hero view of the lobby: its "Blend" moves the camera between the two heroes, -1 the woman, 1 the man, 0 both
/// in view.
/// </summary>
public sealed class HeroStage : Component
{
    // Authored places of the camera for each end of the blend and the middle.
    public Vector3 womanView = new(-1.4f, 1.45f, -3.2f);
    public Vector3 middleView = new(0f, 1.7f, -5.2f);
    public Vector3 manView = new(1.4f, 1.45f, -3.2f);
    public Vector3 womanFocus = new(-1.3f, 1.0f, 0f);
    public Vector3 manFocus = new(1.3f, 1.0f, 0f);

    public float Blend { get; set; }

    public SceneObject? viewCamera;

    protected override void LateTick()
    {
        if (viewCamera is null)
        {
            return;
        }
        var b = Math.Clamp(Blend, -1f, 1f);
        var place = b < 0 ? Vector3.Lerp(middleView, womanView, -b) : Vector3.Lerp(middleView, manView, b);
        var middleFocus = (womanFocus + manFocus) / 2;
        var focus = b < 0 ? Vector3.Lerp(middleFocus, womanFocus, -b) : Vector3.Lerp(middleFocus, manFocus, b);
        viewCamera.Transform.Position = place;
        viewCamera.Transform.LookAt(focus);
    }
}
