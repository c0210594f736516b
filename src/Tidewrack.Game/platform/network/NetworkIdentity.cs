using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Platform.Network;

/// <summary>
/// An object's networked identity: its id and owner in the room. Objects created through the network get theirs before
/// their components wake; an object built into a scene carries a fixed <see cref="sceneId"/> and belongs to the master.
/// </summary>
public sealed class NetworkIdentity : Component
{
    /// <summary>Authored: a fixed id below the first actor's range for an object built into a scene; 0 otherwise.</summary>
    public int sceneId;

    /// <summary>Authored: the owner sends the object's position and rotation at the send rate and the others follow.</summary>
    public bool syncTransform;

    private Vector3 _targetPosition;
    private Quaternion _targetRotation = Quaternion.Identity;
    private bool _hasTarget;

    public int ViewId { get; private set; }

    private int _owner;

    /// <summary>The owner's actor number (the master's for an object built into the scene); 0 outside a room.</summary>
    public int Owner
    {
        get => sceneId > 0 ? NetworkSession.Of(Runtime).SceneOwner : _owner;
        internal set => _owner = value;
    }

    public string? TemplateName { get; private set; }

    public bool IsMine => ViewId != 0 && Owner != 0 && Owner == NetworkSession.Of(Runtime).LocalActor;

    /// <summary>Calls a registered method of this object's behaviours on the chosen peers.</summary>
    public void Call(string method, RpcTarget target, params object[] args) => NetworkSession.Of(Runtime).Call(this, method, target, args);

    internal void Assign(int viewId, int owner, string? template)
    {
        ViewId = viewId;
        _owner = owner;
        TemplateName = template;
    }

    /// <summary>A copy that starts following again (a hook thrown anew) jumps to the next place it hears of instead of gliding from an old one.</summary>
    public void ForgetPlace() => _hasTarget = false;

    internal void FollowTo(Vector3 position, Quaternion rotation)
    {
        _targetPosition = position;
        _targetRotation = rotation;
        if (!_hasTarget)
        {
            Transform.SetPositionAndRotation(position, rotation);
        }
        _hasTarget = true;
    }

    protected override void Wake()
    {
        if (sceneId > 0)
        {
            NetworkSession.Of(Runtime).RegisterSceneObject(this);
        }
    }

    protected override void Tick()
    {
        // A copy follows the owner's place only while that place is streamed.
        if (!_hasTarget || IsMine || !syncTransform)
        {
            return;
        }
        // Positions come at the send rate; the copy glides to them instead of jumping.
        var t = Math.Clamp(15f * Runtime.Clock.FrameTime, 0f, 1f);
        Transform.SetPositionAndRotation(Vector3.Lerp(Transform.Position, _targetPosition, t), Quaternion.Slerp(Transform.Rotation, _targetRotation, t));
    }

    protected override void OnDestroyed() => NetworkSession.Of(Runtime).Forget(this);
}
