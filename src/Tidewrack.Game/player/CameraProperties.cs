using Tidewrack.Engine.Core;

namespace Tidewrack.Game.Player;

/// <summary>The camera settings the camera rig and the HUD share: one record per runtime, authored here.</summary>
public sealed class CameraProperties
{
    /// <summary>Multiplies the touchpad input; the HUD's sensitivity slider writes it.</summary>
    public float sensetivity = 1f;

    /// <summary>Smoothing time of the look input in seconds; 0 or less follows the touchpad at once.</summary>
    public float turnSmooth = 0.05f;

    /// <summary>Rate per second at which the camera's offsets ease to those of the current mode.</summary>
    public float pivotSpeed = 6f;

    public float rotationSpeedX = 3f;

    /// <summary>Degrees of yaw or tilt per unit of smoothed input; also the rate at which a locked camera swings back behind.</summary>
    public float rotationSpeedY = 3f;

    public float minAngle = -40f;
    public float maxAngle = 65f;

    /// <summary>Third person: pivot to the side, pivot height, camera distance (negative: behind).</summary>
    public float normalX = 0.45f;
    public float normalY = 1.75f;
    public float normalZ = -3.4f;

    /// <summary>Aiming: pivot to the side and a closer camera.</summary>
    public float aimX = 0.7f;
    public float aimZ = -1.7f;

    /// <summary>First person: eye height and how far ahead of the pivot the eye sits.</summary>
    public float firstY = 1.68f;
    public float firstZ = 0.22f;

    public static CameraProperties Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Statics.Get<CameraProperties>();
    }
}
