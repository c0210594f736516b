using System.Numerics;
using Tidewrack.Engine.Animation;
using Tidewrack.Engine.Maths;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Scene;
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

    // Authored: what the camera stays out of (the raft and the islands), the room it keeps around itself, and how
    // fast (a share of its distance per second) it goes back out once nothing is in the way.
    public LayerMask obstacleLayers = LayerMask.Of(GameLayers.Default);
    public float clearRadius = 0.22f;
    public float backOutRate = 1.5f;

    /// <summary>Height above the character's feet of its middle, from where the head is looked for.</summary>
    public float castHeight = 0.9f;

    // Run-time: the share of its way from the character out to its place the camera may go, and that place as the
    // modes put it (the rig eases from it, so a pulled-in camera never becomes the mode's own place).
    private float _reach = 1f;
    private Vector3? _wantedLocal;

    /// <summary>The share of its distance the camera is out now (1: where its mode puts it).</summary>
    public float Reach => _reach;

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

        if (_wantedLocal is { } wanted)
        {
            tCamera.LocalPosition = wanted;
        }

        var dt = Runtime.Clock.FrameTime;
        Place(dt);
        Turn(dt);
        tCameraHolder.Position = target.Position;
        KeepClear(dt);
    }

    /// <summary>
    /// A sphere is moved from the character out to where the camera would stand; where it meets the raft or an
    /// island first, the camera stops, so it never looks from inside or under them. It is pulled in at once and eases
    /// back out at <see cref="backOutRate"/> once the way is free again.
    /// </summary>
    private void KeepClear(float dt)
    {
        _wantedLocal = tCamera!.LocalPosition;
        if (characterProperties.firstPersonView)
        {
            _reach = 1f;
            return;
        }

        // From the character's head, where the camera's line starts; a swimmer under the raft has its head up in the
        // deck, so the head is found by a first cast up from the character's middle, which is below it.
        var middle = target!.Position + (Vector3.UnitY * castHeight);
        var rise = tPivot!.LocalPosition.Y - castHeight;
        var from = target.Position + (Vector3.UnitY * tPivot.LocalPosition.Y);
        if (rise > 0f && Runtime.Physics.SphereCast(middle, clearRadius, Vector3.UnitY, rise, obstacleLayers, out var above))
        {
            from = middle + (Vector3.UnitY * above.Distance);
        }

        var line = tCamera.Position - from;
        var length = line.Length();
        if (length < 1e-4f)
        {
            return;
        }

        var free = Runtime.Physics.SphereCast(from, clearRadius, line / length, length, obstacleLayers, out var hit) ? hit.Distance / length : 1f;
        _reach = free < _reach ? free : Math.Min(free, _reach + (backOutRate * dt));
        if (_reach < 1f)
        {
            tCamera.Position = from + (line * _reach);
        }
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
