using System.Diagnostics;
using System.Net.Sockets;
using System.Security.Cryptography;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Benchmarks.Rooms;

/// <summary>
/// The players of some of the rooms, in one load process: set up, then one thread streams every player's state at
/// 20 Hz times the traffic factor (a remote call to all every fourth time), flushed at once, and waits on all their
/// sockets together, so that a datagram is read and timed as it arrives rather than at the next turn of a loop.
/// </summary>
internal sealed class LoadSlice : IDisposable
{
    public const int PerRoom = 5;

    /// <summary>Players arrive over a second: all at once would line up every peer's once-a-second pings.</summary>
    private static readonly TimeSpan ArrivalSpread = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Players start streaming one after another over this time, as they would join a server: all at once would meet
    /// the server's code before the runtime has optimised it, and it would shed the load of a cold start.
    /// </summary>
    private static readonly long RampUp = Stopwatch.Frequency * 2;

    /// <summary>Every player's library turn (pings, resends) at the library's own update period.</summary>
    private static readonly long SweepInterval = Stopwatch.Frequency * 15 / 1000;

    private readonly List<ILoadPeer> _peers = [];
    private readonly LatencyHistogram _latencies = new();
    private readonly long _interval;
    private readonly Thread _thread;
    private long _streamingSince = long.MaxValue;
    private volatile bool _stop;

    public LoadSlice(string relay, int port, ECDsa? ticketKey, int firstRoom, int rooms, int traffic)
    {
        _interval = Stopwatch.Frequency / (20 * traffic);
        var count = rooms * PerRoom;
        if (relay == "bare")
        {
            Arrive(count, i => new BareLoadPeer(port, (firstRoom * PerRoom) + i, firstRoom + (i / PerRoom)), _ => { });
            PollUntil(() => _peers.All(p => p.Alive), "bare peers connected");
        }
        else
        {
            SetUpRooms(port, ticketKey ?? throw new ArgumentNullException(nameof(ticketKey)), firstRoom, count);
        }
        _thread = new Thread(Work) { IsBackground = true, Name = "load" };
        _thread.Start();
    }

    public int Alive => _peers.Count(p => p.Alive);

    /// <summary>Starts the streams.</summary>
    public void Go() => Interlocked.Exchange(ref _streamingSince, Stopwatch.GetTimestamp());

    public void Open(long from)
    {
        lock (_latencies)
        {
            _latencies.Open(from);
        }
    }

    public void Close(long until)
    {
        lock (_latencies)
        {
            _latencies.Close(until);
        }
    }

    public string CountsLine()
    {
        lock (_latencies)
        {
            return _latencies.ToLine();
        }
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join();
        foreach (var peer in _peers)
        {
            peer.Dispose();
        }
    }

    private void Work()
    {
        var next = new long[_peers.Count];
        var sends = new int[_peers.Count];
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < next.Length; i++)
        {
            next[i] = start + (_interval * i / next.Length);
        }
        var bySocket = new Dictionary<Socket, ILoadPeer>();
        foreach (var peer in _peers)
        {
            if (peer.Socket is { } socket)
            {
                bySocket[socket] = peer;
            }
        }
        var sockets = bySocket.Keys.ToArray();
        var ready = new List<Socket>(sockets.Length);
        var lastSweep = start;
        while (!_stop)
        {
            var now = Stopwatch.GetTimestamp();
            var since = Interlocked.Read(ref _streamingSince);
            for (var i = 0; i < _peers.Count; i++)
            {
                if (now < next[i])
                {
                    continue;
                }
                if (now >= since && now - since >= RampUp * i / _peers.Count)
                {
                    _peers[i].Send(Stopwatch.GetTimestamp(), ++sends[i] % 4 == 0);
                }
                // keep each player's phase, so the sends stay spread over the interval instead of bunching
                next[i] += _interval * (1 + ((now - next[i]) / _interval));
            }

            ready.Clear();
            ready.AddRange(sockets);
            // at most a millisecond: the next sends are due
            Socket.Select(ready, null, null, 1000);
            lock (_latencies)
            {
                foreach (var socket in ready)
                {
                    bySocket[socket].Poll(_latencies);
                }
                if (Stopwatch.GetTimestamp() - lastSweep >= SweepInterval)
                {
                    lastSweep = Stopwatch.GetTimestamp();
                    foreach (var peer in _peers)
                    {
                        peer.Poll(_latencies);
                    }
                }
            }
        }
    }

    private void SetUpRooms(int port, ECDsa key, int firstRoom, int count)
    {
        var tickets = new TicketSigner(key);
        var peers = new List<RoomLoadPeer>();
        Arrive(count, i => new RoomLoadPeer(port, (firstRoom * PerRoom) + i), peer =>
        {
            var player = (RoomLoadPeer)peer;
            peers.Add(player);
            player.Client.Connect(BenchManifest.Version, tickets.Issue("bench" + player.Index));
        });
        PollUntil(() => peers.All(p => p.Client.State == ClientState.Connected), "connected");
        var empty = new Dictionary<string, NetValue>();
        foreach (var master in peers.Where(p => p.Index % PerRoom == 0))
        {
            master.Client.CreateRoom(new RoomOptions("bench " + (master.Index / PerRoom), PerRoom, empty, []));
        }
        PollUntil(() => peers.Where(p => p.Index % PerRoom == 0).All(p => p.Client.IsMaster), "rooms created");
        foreach (var guest in peers.Where(p => p.Index % PerRoom != 0))
        {
            guest.Client.JoinRoom("bench " + (guest.Index / PerRoom));
        }
        PollUntil(() => peers.All(p => p.Client.State == ClientState.InRoom), "rooms joined");
        foreach (var peer in peers)
        {
            peer.CreateObject();
        }
        PollUntil(() => peers.All(p => p.Client.Objects.Count == PerRoom), "objects everywhere");
    }

    private void Arrive(int count, Func<int, ILoadPeer> create, Action<ILoadPeer> connect)
    {
        var clock = Stopwatch.StartNew();
        var scratch = new LatencyHistogram();
        for (var i = 0; i < count; i++)
        {
            var peer = create(i);
            _peers.Add(peer);
            connect(peer);
            var due = ArrivalSpread * (i + 1) / count;
            while (clock.Elapsed < due)
            {
                foreach (var other in _peers)
                {
                    other.Poll(scratch);
                }
                Thread.Sleep(1);
            }
        }
    }

    private void PollUntil(Func<bool> done, string what)
    {
        var scratch = new LatencyHistogram();
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
            {
                throw new TimeoutException("load set-up stuck before: " + what);
            }
            foreach (var peer in _peers)
            {
                peer.Poll(scratch);
            }
            Thread.Sleep(1);
        }
    }
}
