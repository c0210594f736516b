/*
 * Keeps the listed rooms and the live servers in two tables in memory, under one lock that the
 * handles given out by Join share. A handle's claims, updates and releases change the room table
 * at once and leave a note in the other handles' news, which each collects with TakeNews. Expiry
 * has no timer: a handle's Tick renews its own lease and, in the same beat, sweeps out servers
 * whose lease has run out. A swept server keeps its handle, and its next beat registers it again.
 */
using Tidewrack.Rooms.Client;

namespace Tidewrack.Rooms.Directory;

/// <summary>
/// A room directory inside one process, shared by several room servers there (the in-memory network's servers in
/// tests): the same rules as the database's, with changes told at once. Heartbeats and expiry follow the given clock.
/// </summary>
public sealed class SharedRoomDirectory
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Member> _members = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DirectoryRoom> _rooms = new(StringComparer.Ordinal);

    public SharedRoomDirectory(TimeProvider time, RoomDirectoryOptions? options = null)
    {
        Time = time ?? throw new ArgumentNullException(nameof(time));
        Options = options ?? new RoomDirectoryOptions();
    }

    public TimeProvider Time { get; }

    public RoomDirectoryOptions Options { get; }

    /// <summary>The rooms listed now, of every server.</summary>
    public IReadOnlyList<DirectoryRoom> Rooms
    {
        get
        {
            lock (_gate)
            {
                return [.. _rooms.Values];
            }
        }
    }

    /// <summary>A room server's handle on the directory; it is registered (and lists what the others hold) at once.</summary>
    public IRoomDirectory Join(RoomServerAddress self)
    {
        ArgumentNullException.ThrowIfNull(self);
        lock (_gate)
        {
            var member = new Member(this, self);
            Beat(member, default);
            // Tell brings the newcomer later changes; this copies what was listed before it
            // joined, after Beat has dropped the rooms of servers it found expired.
            foreach (var room in _rooms.Values.Where(r => r.ServerId != self.Id))
            {
                member.News.Rooms[room.Name] = room;
            }
            return member;
        }
    }

    private long Now => Time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Call with the lock held. Notes are kept by room name, so of several changes between two
    /// TakeNews calls the last one stands; a null room means it is gone.
    /// </summary>
    private void Tell(Member from, string name, DirectoryRoom? room)
    {
        foreach (var member in _members.Values)
        {
            if (member != from)
            {
                member.News.Rooms[name] = room;
            }
        }
    }

    /// <summary>
    /// Call with the lock held. The lease is renewed before the sweep, so a server that was silent
    /// too long does not sweep itself out on its return.
    /// </summary>
    private void Beat(Member member, ServerLoad load)
    {
        // With the default expiry of 5 seconds, a beat at 10,000 ms gives 15,000: the server still
        // counts as live at 15,000 and is swept by a beat at 15,001.
        member.Expires = Now + (long)Options.Expiry.TotalMilliseconds;
        member.Load = load;
        if (_members.TryAdd(member.Self.Id, member))
        {
            // Swept while it was silent: what it holds comes back with it.
            foreach (var room in member.Own.Values)
            {
                // Another server may have claimed the name meanwhile; its room stays listed, and
                // this one remains in Own only.
                if (!_rooms.ContainsKey(room.Name))
                {
                    _rooms[room.Name] = room;
                    Tell(member, room.Name, room);
                }
            }
        }
        foreach (var dead in _members.Values.Where(m => m.Expires < Now).ToList())
        {
            _members.Remove(dead.Self.Id);
            foreach (var room in _rooms.Values.Where(r => r.ServerId == dead.Self.Id).ToList())
            {
                _rooms.Remove(room.Name);
                Tell(dead, room.Name, null);
            }
        }
        member.News.Servers = [.. _members.Values.Select(m => new DirectoryServer(m.Self, m.Load.Players, m.Load.Rooms, m.Load.Full))];
    }

    private sealed class Member(SharedRoomDirectory directory, RoomServerAddress self) : IRoomDirectory
    {
        private DirectoryNews _news = new();
        private long _nextBeat;

        public RoomServerAddress Self { get; } = self;

        public Dictionary<string, DirectoryRoom> Own { get; } = new(StringComparer.Ordinal);

        public long Expires { get; set; }

        public ServerLoad Load { get; set; }

        public DirectoryNews News => _news;

        public void Claim(DirectoryRoom room)
        {
            lock (directory._gate)
            {
                // The holder's lease is checked here because sweeps come only with beats: an
                // expired holder loses the name even before it is swept. The later sweep spares
                // the room, which then carries another ServerId.
                var taken = directory._rooms.TryGetValue(room.Name, out var held) && held.ServerId != Self.Id
                    && directory._members.TryGetValue(held.ServerId, out var holder) && holder.Expires >= directory.Now;
                if (!taken)
                {
                    directory._rooms[room.Name] = room;
                    Own[room.Name] = room;
                    directory.Tell(this, room.Name, room);
                }
                _news.Claims.Add((room.Name, taken ? ClaimAnswer.Taken : ClaimAnswer.Granted));
            }
        }

        public void Update(DirectoryRoom room)
        {
            lock (directory._gate)
            {
                if (!Own.ContainsKey(room.Name))
                {
                    return;
                }
                // Own takes the change even while the room is not listed, so a server that was
                // swept comes back with the room's latest state.
                Own[room.Name] = room;
                if (directory._rooms.TryGetValue(room.Name, out var held) && held.ServerId == Self.Id && !held.SameAs(room))
                {
                    directory._rooms[room.Name] = room;
                    directory.Tell(this, room.Name, room);
                }
            }
        }

        public void Release(string name)
        {
            lock (directory._gate)
            {
                Own.Remove(name);
                // The name may by now belong to another server, whose listing must survive this
                // release.
                if (directory._rooms.TryGetValue(name, out var held) && held.ServerId == Self.Id)
                {
                    directory._rooms.Remove(name);
                    directory.Tell(this, name, null);
                }
            }
        }

        public void Tick(ServerLoad load)
        {
            lock (directory._gate)
            {
                var now = directory.Now;
                if (now < _nextBeat)
                {
                    return;
                }
                // Counted from this tick, not from the planned time, so a late tick is not
                // followed by a burst of beats. Loads passed in between are dropped.
                _nextBeat = now + (long)directory.Options.HeartbeatInterval.TotalMilliseconds;
                directory.Beat(this, load);
            }
        }

        public DirectoryNews? TakeNews()
        {
            lock (directory._gate)
            {
                if (_news.IsEmpty)
                {
                    return null;
                }
                // The caller gets the filled object and later notes go into a fresh one, so
                // nothing is delivered twice.
                var news = _news;
                _news = new DirectoryNews();
                return news;
            }
        }
    }
}
