using Tidewrack.Rooms.Directory;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;

namespace Tidewrack.Rooms.Server;

/// <summary>
/// Several room servers behind one lobby: the rooms of the others come from the shared directory and are listed with
/// this server's own; a join of one of them, or a create better made on a less loaded server, is sent there. A room's
/// name is claimed in the directory before the room opens, so no two servers hold the same one.
/// </summary>
public sealed partial class RoomServer
{
    private IRoomDirectory? _directory;

    /// <summary>Other servers' rooms, as the directory lists them.</summary>
    private readonly Dictionary<string, DirectoryRoom> _elsewhere = new(StringComparer.Ordinal);

    /// <summary>Names of other servers' rooms changed since the lobby was last told.</summary>
    private readonly HashSet<string> _changedElsewhere = new(StringComparer.Ordinal);

    /// <summary>The live servers (this one too) and their loads, as of their last heartbeats.</summary>
    private readonly Dictionary<string, DirectoryServer> _servers = new(StringComparer.Ordinal);

    /// <summary>The player counts of this server's rooms as the directory has them.</summary>
    private readonly Dictionary<string, int> _published = new(StringComparer.Ordinal);

    /// <summary>Names claimed in the directory for a create that waits for the answer, with who asked.</summary>
    private readonly Dictionary<string, ServerPeer> _claims = new(StringComparer.Ordinal);

    /// <summary>This server's id in the directory; none for a server alone.</summary>
    public string? ServerId => _directory?.Self.Id;

    /// <summary>Rooms of other servers this server lists.</summary>
    public int RoomsElsewhere => _elsewhere.Count;

    /// <summary>
    /// Joins the directory shared with the other room servers of the lobby (once, on the server's thread: a host learns
    /// its port before the directory can name it).
    /// </summary>
    internal void JoinDirectory(IRoomDirectory directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        if (_directory is not null)
        {
            throw new InvalidOperationException("this server is in a directory already");
        }
        _directory = directory;
        _log($"Rooms listed in the shared directory as {directory.Self}");
    }

    private bool NameInUse(string name) => _rooms.ContainsKey(name) || _claims.ContainsKey(name) || _elsewhere.ContainsKey(name);

    /// <summary>
    /// A create with a directory: sent on to a less loaded server (unless the ticket sent the peer here), else the name
    /// is claimed and the room opens when the directory grants it.
    /// </summary>
    private void CreateInDirectory(ServerPeer peer, CreateRoomMessage create, Dictionary<string, NetValue> properties)
    {
        var directory = _directory!;
        if (peer.PendingCreate is not null)
        {
            Send(peer, new RoomRefusedMessage(RoomOperation.Create, RoomRefusal.AlreadyInRoom));
            return;
        }
        var load = Load();
        if (!peer.Identity.Server.Equals(directory.Self.Id, StringComparison.Ordinal) && LessLoaded(load) is { } other)
        {
            // Counted there at once, so a burst of creates before its next heartbeat does not all land on it.
            _servers[other.Id] = other with { Players = other.Players + 1, Rooms = other.Rooms + 1 };
            Send(peer, new RoomElsewhereMessage(RoomOperation.Create, create.Name, other.Id, other.Address.Host, (ushort)other.Address.Port));
            return;
        }
        if (load.Full)
        {
            Send(peer, new RoomRefusedMessage(RoomOperation.Create, RoomRefusal.ServerFull));
            return;
        }
        peer.PendingCreate = (create, properties);
        _claims[create.Name] = peer;
        directory.Claim(new DirectoryRoom(create.Name, directory.Self.Id, 1, create.MaxPlayers, create.Password.Length > 0, ListedOf(properties, ListedKeysOf(create))));
    }

    /// <summary>A join of a room another server holds: the peer is sent there, where the password is checked.</summary>
    private bool SentElsewhere(ServerPeer peer, JoinRoomMessage join)
    {
        if (!_elsewhere.TryGetValue(join.Name, out var room) || !_servers.TryGetValue(room.ServerId, out var server))
        {
            return false;
        }
        Send(peer, new RoomElsewhereMessage(RoomOperation.Join, join.Name, server.Id, server.Address.Host, (ushort)server.Address.Port));
        return true;
    }

    /// <summary>The least loaded other server, when it is less loaded than this one (or this one is full).</summary>
    private DirectoryServer? LessLoaded(ServerLoad own)
    {
        DirectoryServer? best = null;
        foreach (var server in _servers.Values)
        {
            if (server.Id == ServerId || server.Full)
            {
                continue;
            }
            if (best is null || Compare(server.Players, server.Rooms, server.Id, best.Players, best.Rooms, best.Id) < 0)
            {
                best = server;
            }
        }
        if (best is null)
        {
            return null;
        }
        return own.Full || Compare(best.Players, best.Rooms, "", own.Players, own.Rooms, "") < 0 ? best : null;
    }

    private static int Compare(int players, int rooms, string id, int otherPlayers, int otherRooms, string otherId) =>
        players != otherPlayers ? players.CompareTo(otherPlayers)
        : rooms != otherRooms ? rooms.CompareTo(otherRooms)
        : string.CompareOrdinal(id, otherId);

    private ServerLoad Load()
    {
        var players = 0;
        foreach (var room in _rooms.Values)
        {
            players += room.Members.Count;
        }
        var rooms = _rooms.Count + _claims.Count;
        return new ServerLoad(players + _claims.Count, rooms, rooms >= _options.MaxRooms || _peers.Count >= _options.MaxConnections);
    }

    /// <summary>Heartbeat, claims answered and other servers' rooms: every tick.</summary>
    private void TickDirectory()
    {
        if (_directory is null)
        {
            return;
        }
        _directory.Tick(Load());
        if (_directory.TakeNews() is not { } news)
        {
            return;
        }
        foreach (var (name, answer) in news.Claims)
        {
            Claimed(name, answer);
        }
        foreach (var (name, room) in news.Rooms)
        {
            if (room is null || room.ServerId == _directory.Self.Id)
            {
                if (_elsewhere.Remove(name) && !_rooms.ContainsKey(name))
                {
                    _changedElsewhere.Remove(name);
                    _removedRooms.Add(name);
                }
                continue;
            }
            if (!_elsewhere.ContainsKey(name) && _elsewhere.Count >= _options.MaxRoomsElsewhere)
            {
                continue;
            }
            _elsewhere[name] = room;
            if (!_rooms.ContainsKey(name))
            {
                _changedElsewhere.Add(name);
                _removedRooms.Remove(name);
            }
        }
        if (news.Servers is { } servers)
        {
            _servers.Clear();
            foreach (var server in servers)
            {
                _servers[server.Id] = server;
            }
        }
    }

    private void Claimed(string name, ClaimAnswer answer)
    {
        var granted = answer == ClaimAnswer.Granted;
        if (!_claims.Remove(name, out var peer))
        {
            return;
        }
        var pending = peer.PendingCreate;
        peer.PendingCreate = null;
        if (peer.Closed || peer.Room is not null || pending is not { } asked)
        {
            if (granted)
            {
                _directory!.Release(name);
            }
            return;
        }
        if (answer == ClaimAnswer.Failed)
        {
            Send(peer, new RoomRefusedMessage(RoomOperation.Create, RoomRefusal.ServerFull));
            return;
        }
        if (!granted || _rooms.ContainsKey(name))
        {
            if (granted)
            {
                _directory!.Release(name);
            }
            Send(peer, new RoomRefusedMessage(RoomOperation.Create, RoomRefusal.NameTaken));
            return;
        }
        _published[name] = 1;
        OpenRoom(peer, asked.Create, asked.Properties);
    }

    /// <summary>A room of this server closed: out of the directory.</summary>
    private void Unpublish(string name)
    {
        if (_directory is not null && _published.Remove(name))
        {
            _directory.Release(name);
        }
    }

    /// <summary>What the lobby lists: this server's rooms, then the others' (one of this server's wins a shared name).</summary>
    private List<RoomListing> LobbyListings()
    {
        var listings = new List<RoomListing>(_rooms.Count + _elsewhere.Count);
        listings.AddRange(_rooms.Values.Select(Listing));
        foreach (var room in _elsewhere.Values)
        {
            if (!_rooms.ContainsKey(room.Name))
            {
                listings.Add(room.Listing());
            }
        }
        return listings;
    }

    /// <summary>Other servers' rooms that changed, for the lobby; the set is emptied.</summary>
    private IEnumerable<RoomListing> TakeChangedElsewhere()
    {
        var changed = _changedElsewhere.Where(name => !_rooms.ContainsKey(name) && _elsewhere.ContainsKey(name)).Select(name => _elsewhere[name].Listing()).ToList();
        _changedElsewhere.Clear();
        return changed;
    }

    /// <summary>This server's rooms whose player counts changed go to the directory with the lobby's update.</summary>
    private void PublishChanged()
    {
        if (_directory is null)
        {
            return;
        }
        foreach (var room in _changedRooms)
        {
            if (!room.Closed && _published.TryGetValue(room.Name, out var players) && players != room.Members.Count)
            {
                _published[room.Name] = room.Members.Count;
                _directory.Update(ToDirectory(room));
            }
        }
    }

    private DirectoryRoom ToDirectory(Room room) =>
        new(room.Name, _directory!.Self.Id, (byte)room.Members.Count, room.MaxPlayers, room.PasswordHash is not null, ListedOf(room.Properties, room.ListedKeys));

    private static string[] ListedKeysOf(CreateRoomMessage create) =>
        create.ListedKeys.Where(key => key != PasswordProperty).Distinct(StringComparer.Ordinal).ToArray();

    private static Dictionary<string, NetValue> ListedOf(IReadOnlyDictionary<string, NetValue> properties, IEnumerable<string> keys)
    {
        var listed = new Dictionary<string, NetValue>(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            if (properties.TryGetValue(key, out var value))
            {
                listed[key] = value;
            }
        }
        return listed;
    }
}
