using Tidewrack.Engine.Core;

namespace Tidewrack.Game.Player;

/// <summary>
/// The character settings every part of the game shares: one record per runtime, so the controller, the camera,
/// building, the world and the HUD all see each other's writes. The speeds are authored here; the flags change in play.
/// </summary>
public sealed class CharacterProperties
{
    public bool isAiming;
    public bool isJumping;
    public bool isRunning;
    public bool isGround;
    public bool isBuilding;
    public bool isRemoving;
    public bool freezView = true;
    public bool inverseView;
    public bool firstPersonView;

    /// <summary>The upward push of a jump, in newton seconds (the character weighs 1 kg).</summary>
    public float jumpHeight = 5.2f;

    /// <summary>Walking speed in metres per second; running doubles it.</summary>
    public float moveSpeed = 2.1f;

    /// <summary>Degrees of body turn per physics step per unit of touchpad sideways input.</summary>
    public float turnSpeed = 5f;

    /// <summary>The record of the runtime running this frame.</summary>
    public static CharacterProperties Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Statics.Get<CharacterProperties>();
    }
}
