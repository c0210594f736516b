using System.Diagnostics;
using System.Security.Cryptography;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Benchmarks.Rooms;

/// <summary>
/// 200 rooms of 5 players against one server process over loopback UDP: every player streams its object's state at
/// 20 Hz times the traffic factor, with a remote call to all every fourth time; worker threads poll the players and
/// time every state that arrives.
/// </summary>
internal sealed class LoadRun : IDisposable
{
    public const int Rooms = 200;
    public const int PerRoom = 5;
    private const int Workers = 8;

    private readonly RelayServer _server;
    private readonly List<ILoadPeer> _peers = [];
    private readonly List<Thread> _threads = [];
    private readonly LatencyHistogram[] _histograms = new LatencyHistogram[Workers];
    private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private readonly string _keyPath = Path.GetTempFileName();
    private readonly long _interval;
    private volatile bool _stop;
    private volatile bool _sending;
    private volatile int _generation;

    public LoadRun(string relay, int traffic)
    {
        File.WriteAllText(_keyPath, _key.ExportSubjectPublicKeyInfoPem());
        _server = new RelayServer(relay, _keyPath);
        _interval = Stopwatch.Frequency / (20 * traffic);
        if (relay == "bare")
        {
            // Connections spread over a second, as players arrive: all at once would line up every peer's
            // once-a-second pings into one burst.
            for (var i = 0; i < Rooms * PerRoom; i++)
            {
                _peers.Add(new BareLoadPeer(_server.Port, i, i / PerRoom));
                Stagger(i);
            }
            PollUntil(() => _peers.All(p => p.Alive), "bare peers connected");
            Thread.Sleep(500);
        }
        else
        {
            SetUpRooms();
        }
        for (var w = 0; w < Workers; w++)
        {
            _histograms[w] = new LatencyHistogram();
            var worker = w;
            var thread = new Thread(() => Work(worker)) { IsBackground = true, Name = "load " + w };
            _threads.Add(thread);
            thread.Start();
        }
    }

    public RelayResult RunWindow(TimeSpan window)
    {
        _generation++;
        Thread.Sleep(20);
        var cpuBefore = _server.CpuTime;
        var clock = Stopwatch.StartNew();
        _sending = true;
        Thread.Sleep(window);
        _sending = false;
        var elapsed = clock.Elapsed;
        var cpu = _server.CpuTime - cpuBefore;
        Thread.Sleep(200);
        var total = new LatencyHistogram();
        foreach (var histogram in _histograms)
        {
            lock (histogram)
            {
                histogram.AddTo(total);
            }
        }
        return new RelayResult(
            100 * cpu / elapsed,
            total.Percentile(0.5),
            total.Percentile(0.99),
            total.Count / elapsed.TotalSeconds,
            _peers.Count(p => p.Alive),
            _server.WorkingSet / (1024 * 1024));
    }

    public void Dispose()
    {
        _stop = true;
        foreach (var thread in _threads)
        {
            thread.Join();
        }
        foreach (var peer in _peers)
        {
            peer.Dispose();
        }
        _server.Dispose();
        _key.Dispose();
        File.Delete(_keyPath);
    }

    private void Work(int worker)
    {
        var mine = _peers.Where((_, i) => i % Workers == worker).ToList();
        var next = new long[mine.Count];
        var sends = new int[mine.Count];
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < next.Length; i++)
        {
            next[i] = start + (_interval * i / next.Length);
        }
        var histogram = _histograms[worker];
        var generation = -1;
        while (!_stop)
        {
            lock (histogram)
            {
                if (generation != _generation)
                {
                    generation = _generation;
                    histogram.Clear();
                }
                var now = Stopwatch.GetTimestamp();
                for (var i = 0; i < mine.Count; i++)
                {
                    if (_sending && now >= next[i])
                    {
                        mine[i].Send(Stopwatch.GetTimestamp(), ++sends[i] % 4 == 0);
                        // keep each player's phase, so the sends stay spread over the interval instead of bunching
                        next[i] += _interval * (1 + ((now - next[i]) / _interval));
                    }
                    mine[i].Poll(histogram);
                }
            }
            Thread.Sleep(1);
        }
    }

    private void SetUpRooms()
    {
        var tickets = new TicketSigner(_key);
        var peers = Enumerable.Range(0, Rooms * PerRoom).Select(i => new RoomLoadPeer(_server.Port, i)).ToList();
        _peers.AddRange(peers);
        foreach (var peer in peers)
        {
            peer.Client.Connect(BenchManifest.Version, tickets.Issue("bench" + peer.Index));
            Stagger(peer.Index);
        }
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

    private void Stagger(int index)
    {
        if (index % 10 == 9)
        {
            var scratch = new LatencyHistogram();
            foreach (var peer in _peers)
            {
                peer.Poll(scratch);
            }
            Thread.Sleep(10);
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
