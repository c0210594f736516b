using System.Numerics;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.Maths;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Sea;

/// <summary>
/// Keeps its object (a camera) on a sphere around a target: dragging with a mouse button or one finger turns
/// it around and up or down, the wheel brings it closer or takes it further. Movement is smoothed.
/// </summary>
public sealed class OrbitCamera : Component
{
    private float _yaw;
    private float _pitch;
    private float _distance;
    private Vector2? _lastTouch;

    public Vector3 Target { get; set; } = new(0, 0.3f, 0);

    /// <summary>Degrees around the target; 0 looks along +Z.</summary>
    public float Yaw { get; set; } = 35f;

    /// <summary>Degrees above the horizon the camera looks down from.</summary>
    public float Pitch { get; set; } = 24f;

    public float Distance { get; set; } = 7.5f;

    public float MinDistance { get; set; } = 2.5f;

    public float MaxDistance { get; set; } = 40f;

    public float MinPitch { get; set; } = 4f;

    public float MaxPitch { get; set; } = 82f;

    /// <summary>Degrees per pixel dragged.</summary>
    public float DragSpeed { get; set; } = 0.3f;

    /// <summary>Turns slowly by itself, degrees per second (0 keeps still).</summary>
    public float IdleSpin { get; set; }

    protected override void Begin()
    {
        _yaw = Yaw;
        _pitch = Pitch;
        _distance = Distance;
        Place();
    }

    protected override void LateTick()
    {
        var input = Runtime.Input;
        var dt = Runtime.Clock.FrameTime;
        var drag = Vector2.Zero;
        var events = Runtime.GetSystem<UiSystem>()?.Events;
        var mouseHeld = (input.IsMouseDown(MouseButton.Left) && !input.WasMousePressed(MouseButton.Left))
            || (input.IsMouseDown(MouseButton.Right) && !input.WasMousePressed(MouseButton.Right));

        // A press that began on a button is the button's, not a turn of the view.
        if (mouseHeld && events?.PressStartedOverUi(0) != true)
        {
            drag = input.MouseDelta;
        }

        if (input.TouchCount == 1 && input.Touches[0].Down && events?.PressStartedOverUi(input.Touches[0].Id + 1) != true)
        {
            var p = input.Touches[0].Position;
            drag += _lastTouch is { } last ? p - last : Vector2.Zero;
            _lastTouch = p;
        }
        else
        {
            _lastTouch = null;
        }

        if (drag != Vector2.Zero)
        {
            Yaw += drag.X * DragSpeed;
            Pitch += drag.Y * DragSpeed;
        }
        else
        {
            Yaw += IdleSpin * dt;
        }

        if (input.Wheel != 0f)
        {
            Distance *= MathF.Pow(0.88f, input.Wheel);
        }

        Pitch = Math.Clamp(Pitch, MinPitch, MaxPitch);
        Distance = Math.Clamp(Distance, MinDistance, MaxDistance);

        // Ease toward the wanted place so a drag glides to a stop.
        var k = 1f - MathF.Exp(-14f * dt);
        _yaw += (Yaw - _yaw) * k;
        _pitch += (Pitch - _pitch) * k;
        _distance += (Distance - _distance) * k;
        Place();
    }

    private void Place()
    {
        var rotation = EulerAngles.ToQuaternion(new Vector3(_pitch, _yaw, 0));
        Transform.Position = Target - (Vector3.Transform(Vector3.UnitZ, rotation) * _distance);
        Transform.Rotation = rotation;
    }
}
