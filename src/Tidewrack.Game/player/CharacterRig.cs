using System.Numerics;
using Tidewrack.Engine.Animation;
using Tidewrack.Engine.Maths;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Content.Animation;
using Tidewrack.Game.Content.Models;

namespace Tidewrack.Game.Player;

/// <summary>
/// Works the character's own animation parameters into what the model shows, on every peer alike: the gait
/// ("move": back, still, walk, run) from the stick, turning on the spot from the camera's "turn", the legs
/// stepping sideways from "horizontal", and the head following the first-person "look".
/// </summary>
public sealed class CharacterRig : Component
{
    /// <summary>Widest sideways turn of the legs when strafing, degrees.</summary>
    public float strafeLimit = 55f;

    private ModelAnimator? _animator;
    private Transform? _stride;
    private Transform? _look;
    private float _strafe;
    private float _lean;

    protected override void Wake()
    {
        _animator = Get<ModelAnimator>();
        _stride = Object.FindChild(CharacterModel.Stride)?.Transform;
        _look = FindBone(Transform, CharacterModel.Look);
    }

    protected override void Tick()
    {
        var a = _animator;
        if (a is null)
        {
            return;
        }

        var dt = Runtime.Clock.FrameTime;
        var v = a.GetFloat("vertical");
        var h = a.GetFloat("horizontal");
        var still = (v * v) + (h * h) < 1e-4f;
        var swimming = a.GetBool("water");
        var free = !a.GetBool("sleep") && !a.GetBool("climb") && !a.GetBool("fly");

        // Any tilt of the stick is full speed: back, walk, or run beyond half forward.
        var move = still ? 0f : v < -0.01f && MathF.Abs(v) >= MathF.Abs(h) ? -0.5f : v > 0.5f && !swimming ? 1f : 0.5f;
        a.SetFloat(CharacterAnimations.Move, move, 0.12f, dt);

        var turn = a.GetFloat("turn");
        var turning = still && free && !swimming && MathF.Abs(turn) > 0.05f ? MathF.Sign(turn) : 0f;
        a.SetFloat(CharacterAnimations.Pose, CharacterAnimations.PoseOf(
            a.GetBool("sleep"), a.GetBool("climb"), swimming, a.GetBool("fly"), a.GetBool("jump"), a.GetFloat("work"), turning));

        var strafe = still || !free || swimming ? 0f : Math.Clamp(MathF.Atan2(h, MathF.Abs(v)) * 180f / MathF.PI, -strafeLimit, strafeLimit);
        if (v < -0.01f)
        {
            strafe = -strafe;
        }

        var k = 1f - MathF.Exp(-10f * dt);
        _strafe += (strafe - _strafe) * k;
        _stride?.LocalRotation = EulerAngles.ToQuaternion(new Vector3(0f, _strafe, 0f));

        // The look parameter is the sine of half the camera's tilt; the head takes most of it.
        var tilt = 2f * MathF.Asin(Math.Clamp(a.GetFloat("look"), -1f, 1f)) * 180f / MathF.PI;
        _lean += ((free ? tilt * 0.7f : 0f) - _lean) * k;
        _look?.LocalRotation = EulerAngles.ToQuaternion(new Vector3(_lean, 0f, 0f));
    }

    private static Transform? FindBone(Transform t, string name)
    {
        foreach (var child in t.Children)
        {
            if (child.Object.Name == name)
            {
                return child;
            }

            var found = FindBone(child, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
