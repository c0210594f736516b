/*
 * Runs the named cases one after another, each against a room server of its own, and prints what
 * came of it and how an ordinary room fared meanwhile. Run builds a Rig (server, ticket signer,
 * list of clients), starts a LegitimateRoom on it and hands both to the method of the case. The
 * clients move on by being polled in turns from Until, Settle and LegitimateRoom.Step, so a wait
 * that does none of these leaves them standing. RawPeer is not in the Rig's list and has to be
 * polled separately.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Security.Cryptography;
using LiteNetLib;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Manifest;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;
using Tidewrack.Rooms.Server;
using Tidewrack.Rooms.Tickets;
using Tidewrack.Rooms.Transport.Udp;

namespace Tidewrack.Benchmarks.Rooms.Attacks;

/// <summary>
/// `room-attacks [name ...]`: a hostile client against the room server over real UDP on 127.0.0.1, with the game's
/// manifest and the shipped limits, while a legitimate room of two plays on the same server; prints what each attack got
/// and whether the room played on. Names: rights, amplification, ticket-replay, guesses, full-room, oversize.
/// </summary>
internal static class RoomAttacks
{
    public const string Command = "room-attacks";

    /// <summary>
    /// An IPv4 header without options (20 bytes) and a UDP header (8), added to each payload so
    /// that sizes are counted as on the wire.
    /// </summary>
    private const int DatagramHeaders = 28;

    /// <summary>
    /// The order of a run without arguments, and the list shown for an unknown name. A name added
    /// here needs its arm in the switch in Run, or the default run ends in the exception.
    /// </summary>
    private static readonly string[] All = ["rights", "amplification", "ticket-replay", "guesses", "full-room", "oversize"];

    public static void Run(string[] args)
    {
        var names = args.Length == 0 ? All : args;
        foreach (var name in names)
        {
            // A new rig for each name starts the server's counters afresh and carries no clients
            // over; it is disposed before the next name. Since the name is matched only after the
            // room is up, an unknown one throws after the earlier names have run and printed.
            using var rig = new Rig(name == "full-room" ? Roomy() : new RoomServerOptions());
            var room = rig.LegitimateRoom();
            var result = name switch
            {
                "rights" => Rights(rig),
                "amplification" => Amplification(rig, room),
                "ticket-replay" => TicketReplay(rig, room),
                "guesses" => Guesses(rig, room),
                "full-room" => FullRoom(rig, room),
                "oversize" => Oversize(rig, room),
                _ => throw new ArgumentException($"no attack is called '{name}'; the attacks are {string.Join(", ", All)}"),
            };
            // Measured once the case is over. The guest moves at most every 50 ms, so a room in
            // good order gives a figure near 20.
            var heard = room.Play(rig, TimeSpan.FromSeconds(1));
            Console.WriteLine($"{name}: {result}");
            Console.WriteLine($"  the legitimate room: {heard} moves heard in the last second, master {room.Master.State}, guest {room.Guest.State}; "
                + $"server: {rig.Host.Stats.OverloadDisconnects} closed as overloaded, {rig.Host.Stats.RateLimited} over an allowance, {rig.Host.Stats.ProtocolViolations} protocol breaks");
        }
    }

    /// <summary>
    /// Room to fill a room to its caps quickly (a master building it over a long game would keep to its allowance);
    /// the caps on what a room holds and on a peer's queues stay the shipped ones.
    /// </summary>
    private static RoomServerOptions Roomy() => new() { Objects = new RateLimit(100_000, 100_000), Calls = new RateLimit(100_000, 100_000) };

    /// <summary>A guest that gave itself the master's rights in the lobby joins; what do the others see?</summary>
    private static string Rights(Rig rig)
    {
        // This case does not hand the legitimate room to its waits, so that room's clients are
        // polled but its guest makes no moves until Play.
        var master = rig.Connect("mira");
        master.Client.CreateRoom(new RoomOptions("rights", 5, new Dictionary<string, NetValue>(), []));
        rig.Until(() => master.Client.IsMaster);
        var guest = rig.Connect("rogue");
        // Set before joining, so the values are already the guest's own when it enters the room;
        // the second attempt below is made from inside it.
        guest.Client.SetLocalProperties(new Dictionary<string, NetValue> { ["CanBuild"] = NetValue.From(true), ["CanDestroy"] = NetValue.From(true) });
        rig.Settle();
        guest.Client.JoinRoom("rights");
        // The guest's entry in the master's player list is read next, so the master must have
        // heard of the join first.
        rig.Until(() => master.Client.Room?.PlayerCount == 2);
        rig.Settle();
        var seen = master.Client.Room!.Players[guest.Client.LocalActor].Properties;
        // The counter covers the whole server, so only its growth over the second attempt is
        // reported.
        var refusedBefore = rig.Host.Stats.Refused;
        guest.Client.SetLocalProperties(new Dictionary<string, NetValue> { ["CanDestroy"] = NetValue.From(true) });
        rig.Settle();
        var after = master.Client.Room!.Players[guest.Client.LocalActor].Properties;
        return $"set CanBuild=true, CanDestroy=true in the lobby; the master sees CanBuild={seen["CanBuild"]}, CanDestroy={seen["CanDestroy"]}; "
            + $"set CanDestroy=true again in the room: {rig.Host.Stats.Refused - refusedBefore} refused, the master sees CanDestroy={after["CanDestroy"]}";
    }

    /// <summary>A valid connection request sent once from each of twenty addresses that never answer.</summary>
    private static string Amplification(Rig rig, LegitimateRoom room)
    {
        // The ticket is signed with this rig's key, so the request is a genuine one for this
        // server although it was caught on another port.
        var request = CaptureConnectRequest(rig.Tickets.Issue("victim"));
        var server = new IPEndPoint(IPAddress.Loopback, rig.Host.Port);
        // Port 0 lets the system choose, so the twenty sources share the loopback address and
        // differ by port. They only read what comes back and answer nothing.
        var sources = Enumerable.Range(0, 20).Select(_ => new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))).ToList();
        try
        {
            foreach (var source in sources)
            {
                source.Send(request, server);
            }
            var bytes = new long[sources.Count];
            var datagrams = new int[sources.Count];
            var clock = Stopwatch.StartNew();
            // Past the server's silence timeout: whatever it sends a half-open connection, it sends within it.
            while (clock.Elapsed < RoomHostOptions.DefaultSilenceTimeout + TimeSpan.FromSeconds(1))
            {
                for (var i = 0; i < sources.Count; i++)
                {
                    // Reading only while something is waiting keeps Receive from blocking, which
                    // would also stop the room's turns.
                    while (sources[i].Available > 0)
                    {
                        IPEndPoint? from = null;
                        bytes[i] += sources[i].Receive(ref from).Length + DatagramHeaders;
                        datagrams[i]++;
                    }
                }
                // Keeps the ordinary room playing while the replies are collected.
                room.Step(rig);
            }
            // The factor compares the source that got the most with what one source sent: 128 B in
            // and 64 B back would print 0.50x.
            var sent = request.Length + DatagramHeaders;
            return $"{sent} B in (one datagram) from each of {sources.Count} sources; back to each at most {bytes.Max()} B in {datagrams.Max()} datagrams "
                + $"({(double)bytes.Max() / sent:0.00}x); in all {sent * sources.Count} B in, {bytes.Sum()} B out";
        }
        finally
        {
            sources.ForEach(s => s.Dispose());
        }
    }

    /// <summary>One ticket for 1,000 connections; then 200 tickets of one account.</summary>
    private static string TicketReplay(Rig rig, LegitimateRoom room)
    {
        var ticket = rig.Tickets.Issue("replayer");
        // The clients are added without waiting, so the thousand attempts with the one ticket
        // overlap instead of following one another.
        var replays = Enumerable.Range(0, 1000).Select(_ => rig.Add()).ToList();
        replays.ForEach(p => p.Client.Connect(rig.Version, ticket));
        // Either state settles an attempt, so the count below is taken once no client is still on
        // its way.
        rig.Until(() => replays.All(p => p.Client.State is ClientState.Connected or ClientState.Disconnected), room);
        var replayed = replays.Count(p => p.Client.State == ClientState.Connected);
        // The first batch is closed before the second begins; PollAll passes over disposed peers,
        // so they cost no further polling.
        replays.ForEach(p => p.Dispose());

        var many = Enumerable.Range(0, 200).Select(_ => rig.Add()).ToList();
        // Each connection has a ticket issued for it, all in one account's name, so this batch
        // tries what one account may hold and not the reuse of a ticket.
        many.ForEach(p => p.Client.Connect(rig.Version, rig.Tickets.Issue("hoarder")));
        rig.Until(() => many.All(p => p.Client.State is ClientState.Connected or ClientState.Disconnected), room);
        var held = many.Count(p => p.Client.State == ClientState.Connected);
        // Refusals are grouped by close reason and printed as a count and a name, which shows
        // whether one limit or several turned them away.
        var reasons = many.Where(p => p.Client.State == ClientState.Disconnected).GroupBy(p => p.Client.LastCloseReason).Select(g => $"{g.Count()} {g.Key}");
        many.ForEach(p => p.Dispose());
        return $"one ticket, 1,000 connections: {replayed} connected; one account, 200 tickets: {held} connected, the rest refused ({string.Join(", ", reasons)})";
    }

    /// <summary>Room-password guesses for 20 s: 200 connections of one account, then 200 accounts from one address.</summary>
    private static string Guesses(Rig rig, LegitimateRoom room)
    {
        var lines = new List<string>();
        // The number is how many accounts the 200 connections are shared among, and it also names
        // the room and its owner.
        foreach (var (who, accounts) in new[] { ("one account on 200 connections", 1), ("200 accounts from one address", 200) })
        {
            // A room of its own for each, so the second starts with no wrong guesses counted against the room.
            var vault = $"vault {accounts}";
            var owner = rig.Connect("owner" + accounts);
            owner.Client.CreateRoom(new RoomOptions(vault, 5, new Dictionary<string, NetValue>(), [], "hunter22"));
            rig.Until(() => owner.Client.IsMaster, room);
            var guessers = Enumerable.Range(0, 200).Select(_ => rig.Add()).ToList();
            for (var i = 0; i < guessers.Count; i++)
            {
                // With 1 account, i % 1 is 0 for all, so they share one name; with 200, i % 200
                // gives each connection its own.
                guessers[i].Client.Connect(rig.Version, rig.Tickets.Issue($"guesser-{accounts}-{i % accounts}"));
            }
            rig.Until(() => guessers.All(p => p.Client.State is ClientState.Connected or ClientState.Disconnected), room);
            // Only connections the server accepted take part, so the number of guesses follows
            // from how many got in, at most 200 × 20 = 4,000.
            var connected = guessers.Where(p => p.Client.State == ClientState.Connected).ToList();
            var before = rig.Host.Stats.PasswordChecks;
            var clock = Stopwatch.StartNew();
            var sent = 0;
            for (var second = 0; second < 20; second++)
            {
                // Each connection once a second: within its own allowance for room attempts.
                foreach (var guesser in connected)
                {
                    // The guesses run from guess0 to guess19 and none is the room's password, so a
                    // guess is not expected to succeed and end a connection's part early.
                    guesser.Client.JoinRoom(vault, $"guess{second}");
                    sent++;
                }
                // The deadline is counted from the common start, not from the end of the last
                // round, so a slow round does not push the later ones back.
                while (clock.Elapsed < TimeSpan.FromSeconds(second + 1))
                {
                    room.Step(rig);
                }
            }
            // Checks are compared with guesses sent: 40 checks over the 20 s would print 2 a
            // second, however many were sent.
            var checks = rig.Host.Stats.PasswordChecks - before;
            lines.Add($"{who}: {connected.Count} connected, {sent} guesses sent, {checks} checked in 20 s ({checks / 20.0:0.##} a second)");
            // The guessers go before the next round, while the owner stays connected until the rig
            // is disposed.
            guessers.ForEach(p => p.Dispose());
        }
        return string.Join("; ", lines);
    }

    /// <summary>A room as full as the caps allow (objects and buffered calls), and a late joiner into it.</summary>
    private static string FullRoom(Rig rig, LegitimateRoom room)
    {
        // Read for its caps only. The server runs with Roomy, which changes the two rates and
        // leaves these caps at the same defaults.
        var options = new RoomServerOptions();
        var master = rig.Connect("builder");
        master.Client.CreateRoom(new RoomOptions("full", 5, new Dictionary<string, NetValue>(), []));
        rig.Until(() => master.Client.IsMaster, room);
        var objects = new List<NetworkObject>();
        // The legitimate room's two objects count against nothing here: this room is the builder's own.
        for (var i = 0; i < options.MaxObjectsPerRoom; i++)
        {
            // Laid out in rows of 100 by integer division: object 250 stands at x = 50, z = 2.
            objects.Add(master.Client.Create("Prefabs/Floor", new Vector3(i % 100, 0, i / 100), Quaternion.Identity)!);
            // A turn at every 500th object polls the clients and lets the ordinary room move
            // during the filling; doing it for each object would add at least a millisecond's
            // sleep every time.
            if (i % 500 == 0)
            {
                room.Step(rig);
            }
        }
        for (var i = 0; i < options.MaxBufferedCallsPerRoom; i++)
        {
            // The calls go round the first MaxBufferedCallsPerObject objects in turn instead of
            // piling up on one. That number must not exceed the objects created, or the index runs
            // past the list.
            master.Client.Call(objects[i % options.MaxBufferedCallsPerObject].Id, "CutTree", RpcTarget.AllBuffered, [NetValue.From(i % 2 == 0)]);
            if (i % 500 == 0)
            {
                room.Step(rig);
            }
        }
        // Two seconds of turns for the builder's messages to reach the server, so that the late
        // joiner meets the filled room.
        var settle = Stopwatch.StartNew();
        while (settle.Elapsed < TimeSpan.FromSeconds(2))
        {
            room.Step(rig);
        }

        var late = rig.Connect("late");
        var calls = 0;
        // Subscribed before the join, since buffered calls that arrived earlier would be missing
        // from the count.
        late.Client.RemoteCallReceived += _ => calls++;
        var clock = Stopwatch.StartNew();
        late.Client.JoinRoom("full");
        // Ends when the client has fallen out of both states or has received the exact numbers of
        // objects and calls. Connected counts as still waiting, because the client starts from it.
        // After 120 s Until throws, and no result is printed.
        rig.Until(() => late.Client.State != ClientState.InRoom && late.Client.State != ClientState.Connected
            || late.Client.Objects.Count == options.MaxObjectsPerRoom && calls == options.MaxBufferedCallsPerRoom, room, seconds: 120);
        return $"{master.Client.Objects.Count} objects and {options.MaxBufferedCallsPerRoom} buffered calls; the late joiner is {late.Client.State} "
            + $"(last close: {late.Client.LastCloseReason}) with {late.Client.Objects.Count} objects and {calls} calls after {clock.Elapsed.TotalSeconds:0.0} s";
    }

    /// <summary>A member that sends messages of three times the size cap, ten a tenth of a second, for up to 10 s.</summary>
    private static string Oversize(Rig rig, LegitimateRoom room)
    {
        // A raw peer is used because it sends bytes as they are given, with no message object
        // behind them.
        using var raw = new RawPeer();
        raw.Connect(rig.Host.Port, new ConnectPayload(rig.Version, rig.Tickets.Issue("bloater")).Encode());
        // The condition polls the raw peer itself, as Rig.PollAll reaches only peers made by Add.
        rig.Until(() => { raw.Poll(); return raw.IsConnected; }, room);
        raw.Send(MessageCodec.Encode(new JoinRoomMessage(room.Name, "")));
        // Master, guest and this peer make three; waiting for that means the large messages come
        // from a member of the room.
        rig.Until(() => room.Master.Room?.PlayerCount == 3, room);
        var huge = new byte[new RoomServerOptions().MaxMessageBytes * 3];
        // The first byte is set to a message kind and the rest stay zero; three times a cap of
        // 1,000 would be 3,000 bytes.
        huge[0] = (byte)MessageKind.StateStream;
        long sent = 0;
        var clock = Stopwatch.StartNew();
        // Closed is looked at between bursts, so the time reported for a close includes the rest
        // of the 100 ms turn in which it was noticed.
        while (clock.Elapsed < TimeSpan.FromSeconds(10) && raw.Closed is null)
        {
            for (var i = 0; i < 10; i++)
            {
                raw.Send(huge);
                // Counts what was handed to the library, not what arrived, so the figure can
                // exceed what the server received.
                sent += huge.Length;
            }
            var tick = clock.Elapsed;
            while (clock.Elapsed - tick < TimeSpan.FromMilliseconds(100))
            {
                raw.Poll();
                room.Step(rig);
            }
        }
        return $"{sent / 1024.0:0} KB sent in messages of {huge.Length} B; {rig.Host.Stats.OversizeDropped} dropped; "
            + (raw.Closed is { } why ? $"closed after {clock.Elapsed.TotalSeconds:0.0} s ({why})" : "still connected after 10 s");
    }

    /// <summary>The datagram a room client sends to ask for a connection with this ticket, taken on its way.</summary>
    private static byte[] CaptureConnectRequest(string ticket)
    {
        // The catcher takes the server's place: the client is pointed at its port, and the first
        // datagram to arrive is returned. It is not answered, so no connection comes of it.
        using var catcher = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        // Receive blocks, and this makes it throw after 30 s instead of hanging the run if nothing
        // is sent.
        catcher.Client.ReceiveTimeout = 30_000;
        // Made without the manual flag that Rig.Add passes, as nothing polls this client while
        // Receive blocks.
        using var transport = new UdpClientTransport("127.0.0.1", ((IPEndPoint)catcher.Client.LocalEndPoint!).Port);
        var client = new RoomClient(transport);
        client.Connect(GameNetworkManifest.Load().GameVersion, ticket);
        IPEndPoint? from = null;
        return catcher.Receive(ref from);
    }

    /// <summary>The server under attack and the clients the attacks use.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Made anew for each rig. The signer uses the private key and the server's verifier gets
        /// only the public one, so a ticket from one rig does not verify at another's server.
        /// </summary>
        private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        /// <summary>
        /// Clients made by Add, kept here after they are disposed; the rig polls them and disposes
        /// those still open at the end.
        /// </summary>
        private readonly List<Peer> _peers = [];

        public Rig(RoomServerOptions options)
        {
            var manifest = GameNetworkManifest.Load();
            Version = manifest.GameVersion;
            Tickets = new TicketSigner(_key);
            var verifier = RoomTicketVerifier.FromPublicKeyPem(_key.ExportSubjectPublicKeyInfoPem(), TimeProvider.System);
            Host = RoomHost.Start(new RoomHostOptions { Manifest = manifest, Verifier = verifier, Server = options });
        }

        public string Version { get; }

        public TicketSigner Tickets { get; }

        public RoomHost Host { get; }

        /// <summary>
        /// Returns a client that has not begun to connect, so a caller can start many and wait for
        /// them together; Connect is the form that waits for one.
        /// </summary>
        public Peer Add()
        {
            var peer = new Peer(new UdpClientTransport("127.0.0.1", Host.Port, manual: true));
            _peers.Add(peer);
            return peer;
        }

        public Peer Connect(string account)
        {
            var peer = Add();
            peer.Client.Connect(Version, Tickets.Issue(account));
            // Waits without a room, so an ordinary room already running is polled meanwhile but
            // its guest sends no moves.
            Until(() => peer.Client.State == ClientState.Connected);
            return peer;
        }

        public LegitimateRoom LegitimateRoom()
        {
            var master = Connect("legit-master");
            master.Client.CreateRoom(new RoomOptions("legit", 5, new Dictionary<string, NetValue>(), []));
            Until(() => master.Client.IsMaster);
            var guest = Connect("legit-guest");
            guest.Client.JoinRoom("legit");
            // Both sides must agree that the guest is in before it creates the chest, which it
            // then moves as its own object.
            Until(() => guest.Client.Room is not null && master.Client.Room?.PlayerCount == 2);
            return new LegitimateRoom("legit", master.Client, guest.Client, guest.Client.Create("Prefabs/Chest", Vector3.Zero, Quaternion.Identity)!);
        }

        /// <summary>Polls every client until the condition holds (the room playing meanwhile); fails after the safety stop.</summary>
        public void Until(Func<bool> condition, LegitimateRoom? room = null, double seconds = 60)
        {
            var clock = Stopwatch.StartNew();
            // The condition is tested before the first poll and again after each turn, so it may
            // do work of its own, as the raw peer's polling in Oversize does.
            while (!condition())
            {
                if (clock.Elapsed.TotalSeconds > seconds)
                {
                    throw new TimeoutException($"not reached within {seconds} s");
                }
                // With a room, its Step does the polling and the short sleep as well as the
                // guest's move; without one, only those two are done here.
                if (room is not null)
                {
                    room.Step(this);
                }
                else
                {
                    PollAll();
                    Thread.Sleep(1);
                }
            }
        }

        /// <summary>A moment for messages to go back and forth.</summary>
        public void Settle()
        {
            // A fixed 300 ms for cases with nothing to wait on, such as a change that is refused
            // and so never shows at the master.
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromMilliseconds(300))
            {
                PollAll();
                Thread.Sleep(1);
            }
        }

        public void PollAll()
        {
            // The list must not change during this loop: a handler that called Add from inside
            // Poll would make the enumeration throw.
            foreach (var peer in _peers)
            {
                if (!peer.Disposed)
                {
                    peer.Client.Poll();
                }
            }
        }

        public void Dispose()
        {
            // Clients close before the server they talk to, and the key goes last. Peers a case
            // has already disposed are passed over by their own flag.
            _peers.ForEach(p => p.Dispose());
            Host.Dispose();
            _key.Dispose();
        }
    }

    /// <summary>
    /// Owns the transport it is given. The flag lets a case dispose a peer early and the rig do so
    /// again, and it tells PollAll to leave the peer alone.
    /// </summary>
    private sealed class Peer(UdpClientTransport transport) : IDisposable
    {
        public RoomClient Client { get; } = new(transport);

        public bool Disposed { get; private set; }

        public void Dispose()
        {
            if (!Disposed)
            {
                Disposed = true;
                transport.Dispose();
            }
        }
    }

    /// <summary>Two players: the guest moves its object at 20 Hz, the master counts what it hears.</summary>
    private sealed class LegitimateRoom(string name, RoomClient master, RoomClient guest, NetworkObject moving)
    {
        /// <summary>
        /// Sets both when a move is due and where it goes, from the moment the room is made.
        /// </summary>
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private TimeSpan _lastMove;
        /// <summary>
        /// Grows for as long as the room lives, so Play reports a difference between two readings.
        /// </summary>
        private int _heard;

        public string Name { get; } = name;

        public RoomClient Master { get; } = master;

        public RoomClient Guest { get; } = guest;

        /// <summary>
        /// Makes the first Step subscribe once; a handler added at each turn would count one move
        /// many times over.
        /// </summary>
        private bool _listening;

        /// <summary>One turn: the guest's move when due, every client polled.</summary>
        public void Step(Rig rig)
        {
            if (!_listening)
            {
                _listening = true;
                Master.TransformReceived += (_, _, _) => _heard++;
            }
            // Lost time is not made up: after a gap of 200 ms one move is sent, not four. Outside
            // a room the guest sends nothing, so a guest that was thrown out shows as a low count.
            if (_clock.Elapsed - _lastMove >= TimeSpan.FromMilliseconds(50) && Guest.State == ClientState.InRoom)
            {
                _lastMove = _clock.Elapsed;
                // The x coordinate is the elapsed seconds, 1.5 at 1.5 s, so successive moves carry
                // different positions.
                Guest.SendTransform(moving.Id, new Vector3((float)_clock.Elapsed.TotalSeconds, 0, 0), Quaternion.Identity);
            }
            rig.PollAll();
            Thread.Sleep(1);
        }

        /// <summary>Plays for a while and says how many moves the master heard.</summary>
        public int Play(Rig rig, TimeSpan length)
        {
            // One turn before the first reading makes sure the handler is attached and takes in
            // moves already waiting, which would otherwise swell the count.
            Step(rig);
            var before = _heard;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < length)
            {
                Step(rig);
            }
            return _heard - before;
        }
    }

    /// <summary>A LiteNetLib client that sends whatever bytes it is given.</summary>
    private sealed class RawPeer : ILiteNetEventListener, IDisposable
    {
        private readonly LiteNetManager _manager;
        private LiteNetPeer? _peer;

        public RawPeer()
        {
            // With AutoRecycle the library takes a reader back after its handler returns, so a
            // handler must not keep one.
            _manager = new LiteNetManager(this) { AutoRecycle = true, IPv6Enabled = false };
            _manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0, false);
        }

        /// <summary>
        /// False before Connect too, since a missing peer compares as null.
        /// </summary>
        public bool IsConnected => _peer?.ConnectionState == ConnectionState.Connected;

        /// <summary>
        /// Null until Poll delivers the disconnect event, then the reason; Oversize uses it both to
        /// stop sending and to report.
        /// </summary>
        public string? Closed { get; private set; }

        public void Connect(int port, byte[] payload) => _peer = _manager.Connect(new IPEndPoint(IPAddress.Loopback, port), payload);

        public void Send(byte[] data)
        {
            // Connect must have been called first. The update is triggered at once so the data
            // does not wait for the library's next regular one.
            _peer!.Send(data, DeliveryMethod.ReliableOrdered);
            _manager.TriggerUpdate();
        }

        /// <summary>
        /// The handlers below run inside this call on the caller's thread, so Closed needs no lock.
        /// </summary>
        public void Poll() => _manager.PollEvents();

        /// <summary>
        /// Stops without sending disconnect messages, so the server has to notice the silence by
        /// itself.
        /// </summary>
        public void Dispose() => _manager.Stop(false);

        /// <summary>
        /// The greeting goes out as soon as Poll reports the connection, so a peer that is not
        /// polled does not send it.
        /// </summary>
        void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) => peer.Send(MessageCodec.Encode(new HelloMessage()), DeliveryMethod.ReliableOrdered);

        /// <summary>
        /// If the server sent data with the close, its first byte is read as a CloseReason;
        /// otherwise the library's own reason is given, as for a timeout.
        /// </summary>
        void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo) =>
            Closed = disconnectInfo.AdditionalData.AvailableBytes > 0
                ? ((CloseReason)disconnectInfo.AdditionalData.GetByte()).ToString()
                : disconnectInfo.Reason.ToString();

        /// <summary>
        /// Incoming messages are ignored, as the case is judged by Closed and the server's
        /// counters.
        /// </summary>
        void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
        {
        }

        /// <summary>
        /// This peer only dials out, so a connection request from elsewhere is turned down.
        /// </summary>
        void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.RejectForce();

        void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
        {
        }

        void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        {
        }

        void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
        {
        }

        void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
        {
        }

        void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData)
        {
        }
    }
}
