using System.Numerics;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;

namespace Tidewrack.Rooms.Client;

/// <summary>What the game asks of the room service.</summary>
public sealed partial class RoomClient
{
    public void JoinLobby() => Send(new JoinLobbyMessage());

    public void LeaveLobby()
    {
        Send(new LeaveLobbyMessage());
        if (InLobby)
        {
            InLobby = false;
            _roomList.Clear();
            LobbyLeft?.Invoke();
        }
    }

    public void CreateRoom(RoomOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (State != ClientState.Connected)
        {
            return;
        }
        _creating = true;
        Send(new CreateRoomMessage(options.Name, options.MaxPlayers, options.Properties, options.ListedKeys, options.Password));
    }

    public void JoinRoom(string name, string password = "")
    {
        if (State == ClientState.Connected)
        {
            Send(new JoinRoomMessage(name, password));
        }
    }

    public void LeaveRoom()
    {
        if (State == ClientState.InRoom)
        {
            Send(new LeaveRoomMessage());
        }
    }

    /// <summary>Sets the local player's properties; in a room they change when the server confirms them.</summary>
    public void SetLocalProperties(IReadOnlyDictionary<string, NetValue> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        if (Room is null)
        {
            foreach (var (key, value) in properties)
            {
                _localProperties[key] = value;
            }
        }
        Send(new SetPlayerPropertiesMessage(0, properties));
    }

    /// <summary>Sets another player's properties; the server allows the master to change the master-controlled ones.</summary>
    public void SetPlayerProperties(int actor, IReadOnlyDictionary<string, NetValue> properties) =>
        Send(new SetPlayerPropertiesMessage(actor, properties));

    /// <summary>The master moves the room to a scene; the other peers follow.</summary>
    public void LoadScene(string scene)
    {
        if (IsMaster)
        {
            Room!.Scene = scene;
            Send(new LoadSceneMessage(scene));
        }
    }

    /// <summary>Creates a networked object owned by this peer; none outside a room or when this peer's ids run out.</summary>
    public NetworkObject? Create(string template, Vector3 position, Quaternion rotation)
    {
        if (Room is not { } room || NetworkIds.ActorOf(_nextId) != room.LocalActor)
        {
            return null;
        }
        var o = new NetworkObject(_nextId++, template, room.LocalActor, room.LocalActor, position, rotation);
        _objects.Add(o.Id, o);
        QueueCreate(new CreateObjectMessage(o.Id, template, position, rotation));
        return o;
    }

    public void Destroy(int id)
    {
        if (_objects.Remove(id))
        {
            Send(new DestroyObjectMessage(id));
        }
    }

    public void TransferOwnership(int id, int newOwner)
    {
        if (_objects.TryGetValue(id, out var o) && o.Owner != newOwner)
        {
            o.Owner = newOwner;
            Send(new TransferOwnershipMessage(id, newOwner));
        }
    }

    /// <summary>
    /// Calls a method on an object. A call to all runs here at once as well; a call to the master runs here only on the
    /// master, and is not sent.
    /// </summary>
    public void Call(int id, string method, RpcTarget target, IReadOnlyList<NetValue> arguments)
    {
        if (Room is not { } room)
        {
            return;
        }
        var local = new RemoteCall(room.LocalActor, id, method, arguments);
        if (target == RpcTarget.Master && IsMaster)
        {
            RemoteCallReceived?.Invoke(local);
            return;
        }
        Send(new RemoteCallMessage(id, method, target, arguments));
        if (target != RpcTarget.Master)
        {
            RemoteCallReceived?.Invoke(local);
        }
    }

    /// <summary>Sends the object's state stream with this tick's batch (at the next <see cref="Flush"/>).</summary>
    public void SendState(int id, IReadOnlyList<NetValue> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (IsConnected && _objects.TryGetValue(id, out var o) && o.IsMine)
        {
            QueueStream(id, new StateStreamMessage(id, values.ToArray()));
        }
    }

    /// <summary>Sends the object's place with this tick's batch (at the next <see cref="Flush"/>).</summary>
    public void SendTransform(int id, Vector3 position, Quaternion rotation)
    {
        if (_objects.TryGetValue(id, out var o) && o.IsMine)
        {
            o.Position = position;
            o.Rotation = rotation;
            if (IsConnected)
            {
                QueueStream(id, new TransformMessage(id, position, rotation));
            }
        }
    }

    public NetworkObject? Find(int id) => _objects.GetValueOrDefault(id);
}
