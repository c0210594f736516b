using System.Collections;
using System.Numerics;
using Tidewrack.Engine.Animation;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Routines;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Stations;

/// <summary>
/// A catapult that players turn a quarter at a time and fire. Its arm is tagged "Bang" only during its 0.8-second
/// swing: a player the arm throws off loses the ground and flies. Turns are buffered, so a late joiner replays them
/// and ends at the same heading; a shot is not.
/// </summary>
public sealed class Catapult : NetworkBehaviour
{
    public const string Clip = "CatapultBang";
    public const string BangTag = "Bang";
    public const string NoBangTag = "NoBang";

    /// <summary>How long a shot takes; the fire button comes back after it.</summary>
    public const float ShotSeconds = 0.8f;

    public ClipPlayer? animation;

    /// <summary>The fire button.</summary>
    public SceneObject? onBtn;

    /// <summary>The part that turns.</summary>
    public Transform? objRot;

    /// <summary>The throwing arm.</summary>
    public SceneObject? banger;

    /// <summary>The heading now: 0, 90, 180 or 270.</summary>
    public float Heading => objRot is null ? 0f : Degrees(objRot.LocalEulerAngles.Y);

    /// <summary>The turn button.</summary>
    public void Rotate() => Identity?.Call("RotateOb", RpcTarget.AllBuffered);

    /// <summary>The fire button.</summary>
    public void BangCatapult() => Identity?.Call("Bang", RpcTarget.All);

    /// <summary>On every peer: a quarter turn further, from 270 back to 0.</summary>
    public void RotateOb()
    {
        if (objRot is null)
        {
            return;
        }

        var e = objRot.LocalEulerAngles;
        var y = Degrees(e.Y) + 90f;
        objRot.LocalEulerAngles = new Vector3(e.X, y > 270f ? 0f : y, e.Z);
    }

    /// <summary>An angle read back from a turn, as the whole degrees from 0 to 359 it was set to.</summary>
    private static float Degrees(float angle) => ((MathF.Round(angle) % 360f) + 360f) % 360f;

    protected override void RegisterRemoteCalls(RemoteCallTable calls)
    {
        ArgumentNullException.ThrowIfNull(calls);
        calls.Add("RotateOb", _ => RotateOb());
        calls.Add("Bang", _ => StartRoutine(Bang(), "Bang"));
    }

    private IEnumerator Bang()
    {
        onBtn?.SetActive(false);
        banger?.Tag = BangTag;
        if (animation is not null && animation.Play(Clip))
        {
            animation.Playing!.Speed = 3f;
        }

        yield return Wait.Seconds(ShotSeconds);
        onBtn?.SetActive(true);
        banger?.Tag = NoBangTag;
    }
}
