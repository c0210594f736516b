/*
 * Turns decoded server messages into client state and events. Poll dequeues messages one at a time
 * into Apply, which handles connection, lobby and room entry itself and passes the rest to
 * ApplyInRoom only while a room is set. State is changed before the matching event is raised, so
 * handlers see the new situation. Handlers may call back into the client, even to disconnect,
 * which is why the room is compared again after events. A scene request sets HoldRoomMessages,
 * which stops Poll's loop until the game clears it.
 */
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;

namespace Tidewrack.Rooms.Client;

/// <summary>Applying what the server sent.</summary>
public sealed partial class RoomClient
{
    private void Apply(IMessage message)
    {
        switch (message)
        {
            case WelcomeMessage welcome:
                AccountId = welcome.AccountId;
                Nickname = welcome.Nickname;
                State = ClientState.Connected;
                Connected?.Invoke();
                break;
            case LobbyJoinedMessage:
                InLobby = true;
                _roomList.Clear();
                LobbyJoined?.Invoke();
                break;
            case RoomListMessage list:
                ApplyRoomList(list);
                break;
            case RoomJoinedMessage joined:
                ApplyRoomJoined(joined);
                break;
            case RoomRefusedMessage refused:
                // Ends the pending create; a flag left set could make a later join as master raise
                // RoomCreated.
                _creating = false;
                RoomRefused?.Invoke(refused.Operation, refused.Reason);
                break;
            case RoomElsewhereMessage elsewhere:
                ApplyElsewhere(elsewhere);
                break;
            case LeftRoomMessage left:
                // Without a room there is nothing to leave, so RoomLeft is not raised a second
                // time after Closed has cleared it.
                if (Room is not null)
                {
                    State = ClientState.Connected;
                    HoldRoomMessages = false;
                    ClearRoom();
                    RoomLeft?.Invoke(left.Reason);
                }
                break;
            default:
                if (Room is not null)
                {
                    ApplyInRoom(message);
                }
                break;
        }
    }

    private void ApplyRoomList(RoomListMessage list)
    {
        // LeaveLobby clears the list at once, so an update still on its way must not refill it.
        if (!InLobby)
        {
            return;
        }
        foreach (var room in list.Rooms)
        {
            if (room.Removed)
            {
                _roomList.Remove(room.Name);
            }
            else
            {
                _roomList[room.Name] = room;
            }
        }
        // Handlers get only this update's entries, removals included; the merged result is in
        // RoomList.
        RoomListUpdated?.Invoke(list.Rooms);
    }

    private void ApplyRoomJoined(RoomJoinedMessage joined)
    {
        // Entering a room ends the lobby stay. LobbyLeft is raised while Room is not yet replaced
        // and State has not yet become InRoom.
        if (InLobby)
        {
            InLobby = false;
            _roomList.Clear();
            LobbyLeft?.Invoke();
        }
        var room = new CurrentRoom(joined.Name, joined.MaxPlayers, joined.Properties, joined.HasPassword, joined.MasterActor, joined.LocalActor);
        foreach (var player in joined.Players)
        {
            room.Add(new RoomPlayer(player.Actor, player.Nickname, player.Actor == joined.LocalActor, player.Properties));
            if (player.Actor == joined.LocalActor)
            {
                // The room's view of this player wins: the server sets the rights the master grants.
                foreach (var (key, value) in player.Properties)
                {
                    _localProperties[key] = value;
                }
            }
        }
        Room = room;
        State = ClientState.InRoom;
        _objects.Clear();
        // Ids start in the range of this actor; Create stops handing them out once ActorOf no
        // longer gives the local actor.
        _nextId = NetworkIds.First(joined.LocalActor);
        // The flag is copied and cleared before any event, so a handler never sees a create still
        // pending. RoomCreated also needs this peer to be the master: local actor 2 with master 1
        // raises only RoomJoined.
        var created = _creating;
        _creating = false;
        if (created && joined.LocalActor == joined.MasterActor)
        {
            RoomCreated?.Invoke();
        }
        RoomJoined?.Invoke();
        // A handler of the events above may have disconnected, which sets Room to null;
        // RequestScene would then fail on it.
        if (joined.Scene.Length > 0 && Room == room)
        {
            RequestScene(joined.Scene);
        }
    }

    private void RequestScene(string scene)
    {
        Room!.Scene = scene;
        // Set before the event, so a handler that loads the scene at once can clear it again;
        // setting it afterwards would undo that.
        HoldRoomMessages = true;
        SceneLoadRequested?.Invoke(scene);
    }

    private void ApplyCreated(CurrentRoom room, ObjectCreatedMessage created)
    {
        var o = new NetworkObject(created.Id, created.Template, created.Owner, room.LocalActor, created.Position, created.Rotation);
        // The first object with an id stays; a repeated create changes nothing and raises no
        // event.
        if (_objects.TryAdd(o.Id, o))
        {
            ObjectCreated?.Invoke(o);
        }
    }

    private void ApplyInRoom(IMessage message)
    {
        var room = Room!;
        switch (message)
        {
            case PlayerJoinedMessage joined:
                var player = new RoomPlayer(joined.Player.Actor, joined.Player.Nickname, false, joined.Player.Properties);
                room.Add(player);
                PlayerJoined?.Invoke(player);
                break;
            case PlayerLeftMessage left:
                if (room.Remove(left.Actor, out var gone))
                {
                    PlayerLeft?.Invoke(gone!);
                }
                break;
            case PlayerPropertiesMessage properties:
                if (room.Players.TryGetValue(properties.Actor, out var target))
                {
                    foreach (var (key, value) in properties.Properties)
                    {
                        target.Properties[key] = value;
                        // SetLocalProperties leaves the local copy alone while in a room, so the
                        // server's confirmation is what updates it here.
                        if (target.IsLocal)
                        {
                            _localProperties[key] = value;
                        }
                    }
                    PlayerPropertiesChanged?.Invoke(target, properties.Properties);
                }
                break;
            case SceneLoadMessage scene:
                RequestScene(scene.Scene);
                break;
            case ObjectCreatedMessage created:
                ApplyCreated(room, created);
                break;
            case ObjectsCreatedMessage batch:
                foreach (var created in batch.Objects)
                {
                    // An ObjectCreated handler may have ended the room; the remaining entries
                    // would otherwise fill the object table that ClearRoom has just emptied.
                    if (Room != room)
                    {
                        break;
                    }
                    ApplyCreated(room, created);
                }
                break;
            case StatesDeliveredMessage streams:
                foreach (var entry in streams.Entries)
                {
                    if (Room != room)
                    {
                        break;
                    }
                    // Each entry goes through this same switch, as if it had arrived alone.
                    ApplyInRoom(entry);
                }
                break;
            case ObjectDestroyedMessage destroyed:
                // Destroy removes the object locally before sending, so a message for an id
                // already gone raises nothing.
                if (_objects.Remove(destroyed.Id, out var removed))
                {
                    ObjectDestroyed?.Invoke(removed);
                }
                break;
            case OwnershipChangedMessage owner:
                // TransferOwnership sets the owner ahead of the server, so a message naming that
                // same owner is no change. A move from 1 to 2 raises the event with previous owner
                // 1.
                if (_objects.TryGetValue(owner.Id, out var owned) && owned.Owner != owner.Owner)
                {
                    var previous = owned.Owner;
                    owned.Owner = owner.Owner;
                    OwnershipChanged?.Invoke(owned, previous);
                }
                break;
            case RemoteCallDeliveredMessage call:
                RemoteCallReceived?.Invoke(new RemoteCall(call.Sender, call.Id, call.Method, call.Arguments));
                break;
            case StateDeliveredMessage state:
                // The owner is the source of its object's stream, so values for an object this
                // peer owns are ignored.
                if (_objects.TryGetValue(state.Id, out var streamed) && !streamed.IsMine)
                {
                    StateReceived?.Invoke(streamed, state.Values);
                }
                break;
            case TransformDeliveredMessage transform:
                // Same rule as for state: a delivered place must not overwrite what the local
                // owner has set since.
                if (_objects.TryGetValue(transform.Id, out var moved) && !moved.IsMine)
                {
                    moved.Position = transform.Position;
                    moved.Rotation = transform.Rotation;
                    TransformReceived?.Invoke(moved, transform.Position, transform.Rotation);
                }
                break;
        }
    }
}
