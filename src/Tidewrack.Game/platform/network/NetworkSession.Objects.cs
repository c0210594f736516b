using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Rooms.Client;

namespace Tidewrack.Game.Platform.Network;

/// <summary>Networked objects: created by template name, found by id, handed on, destroyed on every peer.</summary>
public sealed partial class NetworkSession
{
    private readonly Dictionary<int, NetworkIdentity> _views = [];
    private NetworkObject? _spawning;
    private Action<SceneObject>? _attachSpawning;

    /// <summary>The networked objects this peer knows, by id.</summary>
    public IReadOnlyDictionary<int, NetworkIdentity> Views => _views;

    /// <summary>
    /// Creates an object from a template on every peer of the room, this one owning it; peers that join later get it
    /// too until it is destroyed. None outside a room or for a template this game does not have. Given a parent, this
    /// peer's object is built under it (under a hidden one, it never wakes until shown; other peers' copies are not).
    /// </summary>
    public SceneObject? Instantiate(string template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (_client?.Room is null)
        {
            Error($"Not in a room; '{template}' was not created.");
            return null;
        }
        if (_leaving)
        {
            Info($"Leaving the room; '{template}' was not created.");
            return null;
        }
        if (!_runtime.Templates.Contains(template))
        {
            Error($"No template is called '{template}'; nothing was created.");
            return null;
        }
        var created = _client.Create(template, position, rotation);
        if (created is null)
        {
            Error($"No network id is left for '{template}'.");
            return null;
        }
        var obj = Spawn(template, position, rotation, created, parent);
        if (obj is null)
        {
            _client.Destroy(created.Id);
        }
        return obj;
    }

    /// <summary>Destroys a networked object on every peer; only its owner or the master may.</summary>
    public void Destroy(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var identity = obj.Get<NetworkIdentity>();
        if (identity is null || identity.ViewId == 0 || identity.sceneId > 0)
        {
            obj.Destroy();
            return;
        }
        if (!identity.IsMine && !IsMasterClient)
        {
            Error($"Only the owner or the master may destroy '{obj.Name}'.");
            return;
        }
        _views.Remove(identity.ViewId);
        if (Staying)
        {
            _client?.Destroy(identity.ViewId);
        }
        obj.Destroy();
    }

    public NetworkIdentity? Find(int id) => _views.TryGetValue(id, out var identity) && !identity.Object.IsDestroyed ? identity : null;

    /// <summary>Hands an object to another player of the room (by actor number).</summary>
    public void TransferOwnership(int id, int actor)
    {
        if (Staying && _views.TryGetValue(id, out var identity) && identity.sceneId == 0)
        {
            _client?.TransferOwnership(id, actor);
            identity.Owner = actor;
        }
    }

    internal void RegisterSceneObject(NetworkIdentity identity)
    {
        identity.Assign(identity.sceneId, 0, null);
        _views[identity.sceneId] = identity;
    }

    internal void Forget(NetworkIdentity identity)
    {
        if (_views.TryGetValue(identity.ViewId, out var known) && known == identity)
        {
            _views.Remove(identity.ViewId);
        }
    }

    /// <summary>The owner of an object built into the scene is the room's master.</summary>
    internal int SceneOwner => _client?.Room?.MasterActor ?? 0;

    /// <summary>Builds the object and gives it its identity before it wakes, through one delegate made once.</summary>
    private SceneObject? Spawn(string template, Vector3 position, Quaternion rotation, NetworkObject created, Transform? parent = null)
    {
        var outer = _spawning;
        _spawning = created;
        try
        {
            return _runtime.Spawn(template, position, rotation, parent, _attachSpawning ??= o => Attach(o, _spawning!));
        }
        finally
        {
            _spawning = outer;
        }
    }

    private void Attach(SceneObject obj, NetworkObject created)
    {
        var identity = obj.Get<NetworkIdentity>() ?? obj.Add(new NetworkIdentity());
        identity.Assign(created.Id, created.Owner, created.Template);
        _views[created.Id] = identity;
    }

    private void RemoteCreated(NetworkObject created)
    {
        if (!_runtime.Templates.Contains(created.Template))
        {
            Error($"Another peer created '{created.Template}', which this game does not have.");
            return;
        }
        var obj = Spawn(created.Template, created.Position, created.Rotation, created);
        if (obj?.Get<NetworkIdentity>() is { syncTransform: true } identity)
        {
            identity.FollowTo(created.Position, created.Rotation);
        }
    }

    private void RemoteDestroyed(NetworkObject destroyed)
    {
        if (_views.Remove(destroyed.Id, out var identity))
        {
            identity.Object.Destroy();
        }
    }
}
