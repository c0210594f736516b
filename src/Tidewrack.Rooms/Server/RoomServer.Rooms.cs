/*
 * Handles lobby membership, the life of a room from creation to closing, player properties and
 * scene changes. OpenRoom and JoinRoom both lead to AddMember, which gives the peer its room and
 * actor number, announces it and starts its replay. Leaving goes through RemoveFromRoom, and on to
 * CloseRoom when the leaver is the master. Changes to the room list are only noted in
 * _changedRooms and _removedRooms along the way; FlushRoomList, run from the tick, turns them into
 * one set of listings for the peers in _lobby.
 */
using System.Security.Cryptography;
using System.Text;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;

namespace Tidewrack.Rooms.Server;

/// <summary>The lobby, rooms, members and player properties.</summary>
public sealed partial class RoomServer
{
    /// <summary>A room list message stays well under what one transport message may carry.</summary>
    private const int RoomListChunkBytes = 8000;

    private const string PasswordProperty = "password";

    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    private readonly HashSet<ServerPeer> _lobby = [];
    /// <summary>
    /// Rooms to announce at the next flush. As a set it holds a room once, so ten joins within one
    /// tick still give one listing, built from the room's state at the flush.
    /// </summary>
    private readonly HashSet<Room> _changedRooms = [];
    /// <summary>
    /// Holds names, not rooms: a closed room has already left _rooms, and its removal entry needs
    /// nothing but the name.
    /// </summary>
    private readonly HashSet<string> _removedRooms = new(StringComparer.Ordinal);

    private void JoinLobby(ServerPeer peer)
    {
        if (peer.Room is not null)
        {
            Refuse(peer, "a lobby join from inside a room");
            return;
        }
        peer.InLobby = true;
        _lobby.Add(peer);
        Send(peer, new LobbyJoinedMessage());
        // The newcomer gets the full list here and only changes from FlushRoomList afterwards. An
        // empty list sends no message at all, so the LobbyJoinedMessage is then the whole answer.
        SendRoomList(peer, LobbyListings());
    }

    /// <summary>
    /// Has no effect on a peer outside the lobby. AddMember relies on that, as it calls this for
    /// joiners whether or not they came from the lobby.
    /// </summary>
    private void LeaveLobby(ServerPeer peer)
    {
        peer.InLobby = false;
        _lobby.Remove(peer);
    }

    private void CreateRoom(ServerPeer peer, CreateRoomMessage create)
    {
        if (peer.Room is not null)
        {
            Send(peer, new RoomRefusedMessage(RoomOperation.Create, RoomRefusal.AlreadyInRoom));
            return;
        }
        var properties = new Dictionary<string, NetValue>(create.Properties, StringComparer.Ordinal);
        // Dropped from the copy before the size is measured, so a property under this key neither
        // counts towards MaxPropertyBytes nor reaches the room.
        properties.Remove(PasswordProperty);
        if (!IsRoomName(create.Name) || create.MaxPlayers < 1 || create.MaxPlayers > _options.MaxPlayersPerRoom
            || EncodedSize(properties) > _options.MaxPropertyBytes)
        {
            Send(peer, new RoomRefusedMessage(RoomOperation.Create, RoomRefusal.BadRequest));
            return;
        }
        if (NameInUse(create.Name))
        {
            Send(peer, new RoomRefusedMessage(RoomOperation.Create, RoomRefusal.NameTaken));
            return;
        }
        if (_directory is not null)
        {
            // With a directory, CreateInDirectory takes over from here; the steps below are for a
            // server alone.
            CreateInDirectory(peer, create, properties);
            return;
        }
        if (_rooms.Count >= _options.MaxRooms)
        {
            Send(peer, new RoomRefusedMessage(RoomOperation.Create, RoomRefusal.ServerFull));
            return;
        }
        OpenRoom(peer, create, properties);
    }

    private void OpenRoom(ServerPeer peer, CreateRoomMessage create, Dictionary<string, NetValue> properties)
    {
        var listed = ListedKeysOf(create);
        // An empty password means an open room, marked by a null hash; JoinRoom and the listings
        // test for that null.
        var hash = create.Password.Length == 0 ? null : HashPassword(create.Password);
        var room = new Room(create.Name, create.MaxPlayers, properties, listed, hash, peer);
        _rooms.Add(room.Name, room);
        // The name may have been closed since the last flush. Removals are listed after changes,
        // so a leftover entry would tell the lobby that the room just opened is gone.
        _removedRooms.Remove(room.Name);
        Stats.SetRooms(_rooms.Count);
        _log($"Room created: {room.Name} by {peer.Identity.DisplayName}");
        // A new room has handed out no actor numbers yet, so one is taken for granted here;
        // JoinRoom answers a null as a full room.
        AddMember(room, peer, room.TakeActor()!.Value);
    }

    private void JoinRoom(ServerPeer peer, JoinRoomMessage join)
    {
        if (peer.Room is not null)
        {
            Send(peer, new RoomRefusedMessage(RoomOperation.Join, RoomRefusal.AlreadyInRoom));
            return;
        }
        if (!_rooms.TryGetValue(join.Name, out var room))
        {
            // A true result means the join has been dealt with there, so no refusal may follow.
            if (SentElsewhere(peer, join))
            {
                return;
            }
            Send(peer, new RoomRefusedMessage(RoomOperation.Join, RoomRefusal.NotFound));
            return;
        }
        if (room.PasswordHash is not null && !CheckPassword(peer, room, join.Password))
        {
            return;
        }
        // The member count is tested first, so no actor number is drawn for a room that is already
        // full. Running out of numbers is reported as full too.
        if (room.Members.Count >= room.MaxPlayers || room.TakeActor() is not { } actor)
        {
            Send(peer, new RoomRefusedMessage(RoomOperation.Join, RoomRefusal.Full));
            return;
        }
        AddMember(room, peer, actor);
    }

    /// <summary>
    /// Checks a room password, unless the account, the room or the address has guessed wrong too often lately: then
    /// the guess is not even looked at, and waits grow with every wrong one.
    /// </summary>
    private bool CheckPassword(ServerPeer peer, Room room, string password)
    {
        var now = Now;
        if (!_joins.MayGuess(peer.Identity.AccountId, room.Name, peer.Address, now))
        {
            Stats.CountRateLimited();
            Send(peer, new RoomRefusedMessage(RoomOperation.Join, RoomRefusal.TooManyAttempts));
            return false;
        }
        Stats.CountPasswordCheck();
        // Both sides are SHA-256 digests of equal length, and the comparison takes the same time
        // wherever they differ.
        if (!CryptographicOperations.FixedTimeEquals(HashPassword(password), room.PasswordHash))
        {
            _joins.Wrong(peer.Identity.AccountId, room.Name, peer.Address, now);
            Send(peer, new RoomRefusedMessage(RoomOperation.Join, RoomRefusal.WrongPassword));
            return false;
        }
        _joins.Right(peer.Identity.AccountId, peer.Address);
        return true;
    }

    /// <summary>
    /// The room and actor are set before any message is built, because Entry and room.Master.Actor
    /// read them; for a new room the master is this very peer. The joiner is also in Members by
    /// then, so the player list it receives includes itself.
    /// </summary>
    private void AddMember(Room room, ServerPeer peer, int actor)
    {
        LeaveLobby(peer);
        // Rights only the master grants start from the defaults in every room, whatever the peer set in the lobby.
        foreach (var (key, value) in _manifest.MasterControlledDefaults)
        {
            peer.Properties[key] = value;
        }
        peer.Room = room;
        peer.Actor = actor;
        room.Members.Add(peer);
        _changedRooms.Add(room);

        var players = room.Members.Select(Entry).ToList();
        Send(peer, new RoomJoinedMessage(room.Name, peer.Actor, room.Master.Actor, room.MaxPlayers, room.Properties, room.PasswordHash is not null, players, room.Scene));
        Broadcast(room, new PlayerJoinedMessage(Entry(peer)), peer);
        // Comes after RoomJoinedMessage because it sends the first batch at once, and the joiner
        // should know its room before it hears of the objects in it.
        StartReplay(room, peer);
    }

    private void LeaveRoom(ServerPeer peer)
    {
        if (peer.Room is null)
        {
            Refuse(peer, "a leave outside a room");
            return;
        }
        RemoveFromRoom(peer, LeaveReason.Requested);
    }

    /// <summary>Takes the peer out of its room. The master's leaving closes the room for everyone.</summary>
    private void RemoveFromRoom(ServerPeer peer, LeaveReason? tellLeaver)
    {
        var room = peer.Room!;
        // Kept aside because peer.Actor is zeroed below, while the owner test and the
        // PlayerLeftMessage still need the number.
        var actor = peer.Actor;
        room.Members.Remove(peer);
        peer.Room = null;
        peer.Actor = 0;
        peer.AddOwned(-peer.Owned);
        EndReplay(peer);
        // Forget passes null, as a peer whose connection is ending is told nothing.
        if (tellLeaver is { } reason)
        {
            Send(peer, new LeftRoomMessage(reason));
        }

        if (room.Master == peer)
        {
            CloseRoom(room);
            return;
        }
        // Works on a copied list, so that RemoveObject may change room.Objects during the loop.
        foreach (var o in room.Objects.Values.Where(o => o.Owner == actor).ToList())
        {
            // Worked out while the object is still in the room: a joiner in the middle of its
            // replay may not have heard of it yet.
            var known = KnownTo(room, o);
            RemoveObject(room, o);
            SendToKnowing(room, new ObjectDestroyedMessage(o.Id), known, peer);
        }
        Broadcast(room, new PlayerLeftMessage(actor), null);
        _changedRooms.Add(room);
    }

    /// <summary>
    /// When the master leaves, RemoveFromRoom has already taken it out of Members, so the loop
    /// tells only those left behind. Members is cleared after the loop, since changing it during
    /// the loop would throw.
    /// </summary>
    private void CloseRoom(Room room)
    {
        room.Closed = true;
        _rooms.Remove(room.Name);
        Unpublish(room.Name);
        _changedRooms.Remove(room);
        _removedRooms.Add(room.Name);
        Stats.SetRooms(_rooms.Count);
        foreach (var member in room.Members)
        {
            member.Room = null;
            member.Actor = 0;
            member.AddOwned(-member.Owned);
            EndReplay(member);
            Send(member, new LeftRoomMessage(LeaveReason.MasterLeft));
        }
        room.Members.Clear();
        _log($"Room closed: {room.Name}");
    }

    private void SetPlayerProperties(ServerPeer peer, SetPlayerPropertiesMessage set)
    {
        var room = peer.Room;
        // Actor 0 stands for the sender itself. A peer with actor 3 reaches itself with 0 or 3,
        // and 5 is looked up among the members; outside a room anything but 0 finds no target.
        var self = set.Actor == 0 || (room is not null && set.Actor == peer.Actor);
        var target = self ? peer : room?.MemberByActor(set.Actor);
        if (target is null)
        {
            Refuse(peer, "properties of a player not in the sender's room");
            return;
        }
        var isMaster = room is not null && room.Master == peer;
        var controlled = set.Properties.Keys.Any(_manifest.MasterControlledProperties.Contains);
        // For itself, a peer may set anything outside a room or as master, and otherwise only keys
        // the master does not control. For another player, the sender must be the master and every
        // key must be a controlled one. What is set freely outside a room is put back to the
        // defaults by AddMember.
        var allowed = self
            ? room is null || isMaster || !controlled
            : isMaster && set.Properties.Keys.All(_manifest.MasterControlledProperties.Contains);
        if (!allowed)
        {
            Refuse(peer, "a change of player properties only the master may make");
            return;
        }
        // The result is measured on a copy, so a refusal leaves the target untouched. A key that
        // is overwritten counts once, with its new value.
        var merged = new Dictionary<string, NetValue>(target.Properties, StringComparer.Ordinal);
        foreach (var (key, value) in set.Properties)
        {
            merged[key] = value;
        }
        if (EncodedSize(merged) > _options.MaxPropertyBytes)
        {
            Refuse(peer, "player properties over their size");
            return;
        }
        foreach (var (key, value) in set.Properties)
        {
            target.Properties[key] = value;
        }
        if (room is not null)
        {
            Broadcast(room, new PlayerPropertiesMessage(target.Actor, set.Properties), null);
        }
    }

    private void LoadScene(ServerPeer peer, LoadSceneMessage load)
    {
        var room = peer.Room;
        if (room is null || room.Master != peer)
        {
            Refuse(peer, "a scene load by a peer that is not the master");
            return;
        }
        room.Scene = load.Scene;
        // Calls tied to the previous scene leave the history, so later joiners are not sent them;
        // they learn the scene itself from RoomJoinedMessage.
        foreach (var node in room.SceneCalls)
        {
            room.RemoveReplay(node);
        }
        // Must come before the Clear, which would make the count zero.
        room.BufferedCalls -= room.SceneCalls.Count;
        room.SceneCalls.Clear();
        Broadcast(room, new SceneLoadMessage(load.Scene), peer);
    }

    private void FlushRoomList()
    {
        if (_changedRooms.Count == 0 && _removedRooms.Count == 0 && _changedElsewhere.Count == 0)
        {
            return;
        }
        PublishChanged();
        // ToList builds the listings before the two sets are cleared; a lazy query would find them
        // empty. In a removal entry the name and the flag set to true carry the meaning, and the
        // rest is blank.
        var changes = _changedRooms.Where(room => !room.Closed).Select(Listing)
            .Concat(TakeChangedElsewhere())
            .Concat(_removedRooms.Select(name => new RoomListing(name, 0, 0, false, true, new Dictionary<string, NetValue>())))
            .ToList();
        _changedRooms.Clear();
        _removedRooms.Clear();
        foreach (var peer in _lobby)
        {
            SendRoomList(peer, changes);
        }
    }

    /// <summary>
    /// Splits by encoded size as well as by count. With listings of 3000 bytes, the third would
    /// bring a chunk to 9000, so two go out and the third starts the next. A listing larger than
    /// the limit by itself still goes, alone in its chunk.
    /// </summary>
    private void SendRoomList(ServerPeer peer, List<RoomListing> rooms)
    {
        var chunk = new List<RoomListing>();
        var bytes = 0;
        foreach (var room in rooms)
        {
            _scratch.Reset();
            room.Write(_scratch);
            if (chunk.Count > 0 && (bytes + _scratch.Length > RoomListChunkBytes || chunk.Count == Limits.RoomListEntries))
            {
                Send(peer, new RoomListMessage(chunk));
                chunk = [];
                bytes = 0;
            }
            chunk.Add(room);
            bytes += _scratch.Length;
        }
        if (chunk.Count > 0)
        {
            Send(peer, new RoomListMessage(chunk));
        }
    }

    private static RoomListing Listing(Room room) =>
        new(room.Name, (byte)room.Members.Count, room.MaxPlayers, room.PasswordHash is not null, false, ListedOf(room.Properties, room.ListedKeys));

    /// <summary>
    /// Copies the properties, so a later change to the peer does not alter an entry already made.
    /// </summary>
    private static PlayerEntry Entry(ServerPeer peer) => new(peer.Actor, peer.Identity.DisplayName, new Dictionary<string, NetValue>(peer.Properties));

    private static bool IsRoomName(string name) => name.Length > 0 && !name.Any(char.IsControl);

    private static byte[] HashPassword(string password) => SHA256.HashData(Encoding.UTF8.GetBytes(password));
}
