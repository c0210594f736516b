using System.Numerics;
using Tidewrack.Engine.Maths;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;

namespace Tidewrack.Game.Player;

/// <summary>
/// Moves the character's body each physics step from what the controller asks: a velocity, a turn per step,
/// and a point to climb to (the body is kinematic while it climbs).
/// </summary>
public sealed class PlayerMotor : Component
{
    public Vector3 velocity;

    /// <summary>Euler degrees added to the body's turn every physics step.</summary>
    public Vector3 rotation;

    /// <summary>The world point a climb ends at; zero when not climbing.</summary>
    public Vector3 climb;

    public Body? rb;

    public bool freezView;

    /// <summary>Another peer's copy: its body is kinematic for good and follows the owner's place.</summary>
    public bool followsOwner;

    public void Move(Vector3 value) => velocity = value;

    public void Rotate(float rotationY) => rotation = new Vector3(0f, rotationY, 0f);

    public void Jump(float jumpForce) => Body?.AddImpulse(new Vector3(0f, jumpForce, 0f));

    public void IsKinematic(bool value)
    {
        if (Body is { } body)
        {
            body.IsKinematic = value || followsOwner;
        }
    }

    /// <summary>Puts the character somewhere at once (loading, respawn): kinematic for the move, then dynamic again.</summary>
    public void PositionReset(Vector3 pos)
    {
        var body = Body;
        if (body is null)
        {
            Transform.Position = pos;
            return;
        }

        body.IsKinematic = true;
        body.Teleport(pos, Transform.Rotation);
        body.IsKinematic = followsOwner;
    }

    /// <summary>Starts a climb to <paramref name="pos"/>, or ends one with the zero vector.</summary>
    public void Climb(Vector3 pos)
    {
        IsKinematic(pos != Vector3.Zero);
        climb = pos;
    }

    protected override void Wake() => rb ??= Get<Body>();

    protected override void PhysicsTick()
    {
        var body = Body;
        if (body is null)
        {
            return;
        }

        var moving = velocity.LengthSquared() >= 1e-10f;
        if (!moving && rotation == Vector3.Zero && climb == Vector3.Zero)
        {
            return;
        }

        var step = Runtime.Clock.FixedStep;
        var position = Transform.Position;
        if (moving)
        {
            position += velocity * step;
        }

        var turn = Transform.Rotation * EulerAngles.ToQuaternion(rotation);
        if (climb != Vector3.Zero)
        {
            position = Vector3.Lerp(position, climb, Math.Clamp(5f * step, 0f, 1f));
        }

        if (body.IsKinematic)
        {
            body.MoveTo(position, turn);
        }
        else
        {
            body.Teleport(position, turn);
        }
    }

    private Body? Body => rb ??= Get<Body>();
}
