using System.Numerics;
using Tidewrack.Engine.Maths;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Account;

/// <summary>
/// Moves its object (the camera) slowly around a point on the sea, swaying from side to side and rising and sinking a
/// little like a boat on the swell, and looks a little beside the point so that it stays on one side of the screen.
/// Not steered by the player: the sign-in screen's background.
/// </summary>
public sealed class DriftCamera : Component
{
    public Vector3 Focus { get; set; }

    /// <summary>Degrees around the focus at rest; 0 looks along +Z.</summary>
    public float Yaw { get; set; } = -30f;

    /// <summary>Degrees the view swings to each side of <see cref="Yaw"/>.</summary>
    public float Sway { get; set; } = 14f;

    /// <summary>Seconds of one whole swing.</summary>
    public float SwayPeriod { get; set; } = 80f;

    /// <summary>Degrees above the horizon the camera looks down from.</summary>
    public float Pitch { get; set; } = 12f;

    public float Distance { get; set; } = 12f;

    /// <summary>Metres of rise and fall, and the seconds of one.</summary>
    public float Heave { get; set; } = 0.18f;

    public float HeavePeriod { get; set; } = 7f;

    /// <summary>Metres along the view's right the camera looks beside the focus: positive puts the focus left of centre.</summary>
    public float LookAside { get; set; }

    /// <summary>Metres above the focus the camera looks: positive puts the focus lower on the screen.</summary>
    public float LookAbove { get; set; }

    protected override void Begin() => Place();

    protected override void LateTick() => Place();

    private void Place()
    {
        var t = (float)Runtime.Clock.Time;
        var yaw = Yaw + (Sway * MathF.Sin(t * MathF.Tau / SwayPeriod));
        var rotation = EulerAngles.ToQuaternion(new Vector3(Pitch, yaw, 0));
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var heave = Heave * MathF.Sin(t * MathF.Tau / HeavePeriod);
        Transform.Position = Focus - (forward * Distance) + new Vector3(0, heave, 0);
        Transform.LookAt(Focus + (right * LookAside) + new Vector3(0, LookAbove + (heave * 0.5f), 0));
    }
}
