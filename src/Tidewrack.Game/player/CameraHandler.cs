using System.Numerics;
using Tidewrack.Engine.Animation;
using Tidewrack.Engine.Maths;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.TouchControls;

namespace Tidewrack.Game.Player;

/// <summary>
/// Drives the camera rig of the local character: a holder that follows the character and turns left and right,
/// a pivot in it that tilts and carries the sideways and height offsets, and the camera at the pivot's end.
/// The touchpad looks around; in the three locked modes the body turns instead and the holder swings back behind it.
/// </summary>
public sealed class CameraHandler : Component
{
    public CameraProperties cameraProperties = null!;
    public CharacterProperties characterProperties = null!;
    public Transform? tCamera;
    public Transform? tPivot;
    public Transform? target;
    public Transform? tCameraHolder;
    public ModelAnimator? animator;
    public float mouseX;
    public float mouseY;
    public float smoothX;
    public float smoothY;
    public float lookAngle;
    public float titlAngle;
    public float smoothXVelocity;
    public float smoothYVelocity;

    private MobileInputState _controls = new();

    /// <summary>Layers the jump's ground probe looks for.</summary>
    public LayerMask groundProbe = LayerMask.Of(0);

    /// <summary>The model whose "turn" and "look" the camera drives.</summary>
    public ModelAnimator? CurrentAnimator
    {
        get => animator;
        set => animator = value;
    }

    protected override void Wake()
    {
        cameraProperties ??= CameraProperties.Of(Runtime);
        characterProperties ??= CharacterProperties.Of(Runtime);
        _controls = MobileInputState.Of(Runtime);
    }

    protected override void Begin()
    {
        tCameraHolder = Transform;
        target = Transform.Parent;
        tPivot = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        tCamera = tPivot is { ChildCount: > 0 } ? tPivot.GetChild(0) : null;
    }

    protected override void OnDisabled()
    {
        // Switched off (another peer's character): the whole rig goes with it.
        if (!Object.IsDestroyed && Object.ActiveSelf && !Enabled)
        {
            Object.SetActive(false);
        }
    }

    protected override void Tick()
    {
        if (!characterProperties.isJumping || target is null || tCameraHolder is null)
        {
            return;
        }

        if (Runtime.Physics.RayCast(target.Position, -Vector3.UnitY, 1000f, groundProbe, out var hit))
        {
            var p = tCameraHolder.Position;
            tCameraHolder.Position = new Vector3(p.X, hit.Point.Y, p.Z);
        }
    }

    protected override void LateTick()
    {
        if (target is null || tCameraHolder is null || tPivot is null || tCamera is null)
        {
            return;
        }

        var dt = Runtime.Clock.FrameTime;
        Place(dt);
        Turn(dt);
        tCameraHolder.Position = target.Position;
    }

    private void Place(float dt)
    {
        var c = cameraProperties;
        var t = Math.Clamp(c.pivotSpeed * dt, 0f, 1f);
        float x, y, z;
        if (characterProperties.firstPersonView)
        {
            characterProperties.freezView = true;
            (x, y, z) = (0f, c.firstY, c.firstZ);
        }
        else if (characterProperties.isAiming)
        {
            (x, y, z) = (c.aimX, c.normalY, c.aimZ);
        }
        else
        {
            (x, y, z) = (c.normalX, c.normalY, c.normalZ);
        }

        if (characterProperties.inverseView)
        {
            x = -x;
        }

        var pivot = tPivot!.LocalPosition;
        tPivot.LocalPosition = Vector3.Lerp(pivot, new Vector3(x, y, pivot.Z), t);
        var cam = tCamera!.LocalPosition;
        tCamera.LocalPosition = Vector3.Lerp(cam, new Vector3(cam.X, cam.Y, z), t);
    }

    private void Turn(float dt)
    {
        var c = cameraProperties;
        var pad = _controls.GetAxis("Touchpad");
        mouseX = pad.X * c.sensetivity;
        mouseY = pad.Y * c.sensetivity;
        if (c.turnSmooth > 0f)
        {
            smoothX = MathUtil.SmoothDamp(smoothX, mouseX, ref smoothXVelocity, c.turnSmooth, dt);
            smoothY = MathUtil.SmoothDamp(smoothY, mouseY, ref smoothYVelocity, c.turnSmooth, dt);
        }
        else
        {
            smoothX = mouseX;
            smoothY = mouseY;
        }

        if (characterProperties.freezView)
        {
            if (animator is not null)
            {
                var turn = 0f;
                if (mouseX != 0f)
                {
                    var d = tCameraHolder!.InverseTransformDirection(target!.Position);
                    turn = MathF.Atan2(d.X, d.Z) / c.rotationSpeedY;
                }

                animator.SetFloat("turn", -turn, 0.1f, dt);
            }

            lookAngle = MathUtil.Lerp(lookAngle, 0f, Math.Clamp(dt * c.rotationSpeedY, 0f, 1f));
        }
        else
        {
            lookAngle += smoothX * c.rotationSpeedY;
        }

        tCameraHolder!.LocalRotation = EulerAngles.ToQuaternion(new Vector3(0f, lookAngle, 0f));
        titlAngle = Math.Clamp(titlAngle - (smoothY * c.rotationSpeedY), c.minAngle, c.maxAngle);
        tPivot!.LocalRotation = EulerAngles.ToQuaternion(new Vector3(titlAngle, 0f, 0f));

        if (characterProperties.firstPersonView && animator is not null)
        {
            animator.SetFloat("look", tPivot.LocalRotation.X, 0.1f, dt);
        }
    }
}
