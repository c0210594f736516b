using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Rooms.Server;

/// <summary>A room: its members, its master for life, its objects and the history late joiners replay.</summary>
internal sealed class Room
{
    public Room(string name, byte maxPlayers, Dictionary<string, NetValue> properties, string[] listedKeys, byte[]? passwordHash, ServerPeer master)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        Properties = properties;
        ListedKeys = listedKeys;
        PasswordHash = passwordHash;
        Master = master;
    }

    public string Name { get; }

    public byte MaxPlayers { get; }

    public Dictionary<string, NetValue> Properties { get; }

    public string[] ListedKeys { get; }

    /// <summary>SHA-256 of the password, or none for an open room.</summary>
    public byte[]? PasswordHash { get; }

    public ServerPeer Master { get; }

    public List<ServerPeer> Members { get; } = [];

    private readonly Dictionary<int, int> _objectsByRange = [];
    private int _nextActor = 1;

    public string Scene { get; set; } = "";

    /// <summary>The room's live objects; change them through <see cref="AddObject"/> and <see cref="RemoveObject"/>.</summary>
    public Dictionary<int, RoomObject> Objects { get; } = [];

    /// <summary>What a late joiner replays, in order; change it through <see cref="AddReplay"/> and <see cref="RemoveReplay"/>.</summary>
    public LinkedList<ReplayEntry> Replay { get; } = new();

    public int BufferedCalls { get; set; }

    /// <summary>Buffered calls on scene objects (ids below the first actor's range), which no create covers.</summary>
    public List<LinkedListNode<ReplayEntry>> SceneCalls { get; } = [];

    public bool Closed { get; set; }

    private long _nextSequence = 1;

    /// <summary>The sequence the next entry of the history will have.</summary>
    public long NextSequence => _nextSequence;

    public LinkedListNode<ReplayEntry> AddReplay(ReplayEntry entry)
    {
        entry.Sequence = _nextSequence++;
        var node = Replay.AddLast(entry);
        foreach (var member in Members)
        {
            // A joiner that had reached the end of the history goes on with what came after.
            if (member.Replay is { Next: null } cursor)
            {
                cursor.Next = node;
            }
        }
        return node;
    }

    public void RemoveReplay(LinkedListNode<ReplayEntry> node)
    {
        foreach (var member in Members)
        {
            if (member.Replay is { } cursor && cursor.Next == node)
            {
                cursor.Next = node.Next;
            }
        }
        Replay.Remove(node);
    }

    public void AddObject(RoomObject o)
    {
        Objects.Add(o.Id, o);
        var range = NetworkIds.ActorOf(o.Id);
        _objectsByRange[range] = _objectsByRange.GetValueOrDefault(range) + 1;
    }

    public void RemoveObject(RoomObject o)
    {
        if (!Objects.Remove(o.Id))
        {
            return;
        }
        var range = NetworkIds.ActorOf(o.Id);
        if (--_objectsByRange[range] == 0)
        {
            _objectsByRange.Remove(range);
        }
    }

    /// <summary>
    /// An actor number for a newcomer: a fresh one while they last, then the lowest that no member holds and no live
    /// object's id is in the range of (a number back in use must not meet ids its last holder handed on). None when
    /// every number is taken, which cannot happen before the room is full.
    /// </summary>
    public int? TakeActor()
    {
        if (_nextActor <= NetworkIds.MaxActor)
        {
            return _nextActor++;
        }
        for (var actor = 1; actor <= NetworkIds.MaxActor; actor++)
        {
            if (MemberByActor(actor) is null && !_objectsByRange.ContainsKey(actor))
            {
                return actor;
            }
        }
        return null;
    }

    public ServerPeer? MemberByActor(int actor)
    {
        foreach (var member in Members)
        {
            if (member.Actor == actor)
            {
                return member;
            }
        }
        return null;
    }
}
