/*
 * Seats a master and a guest in each of two rooms on one UDP server, then lets them play while
 * eight peers send mutated messages and an unconnected socket sends noise. A single loop drives
 * the clients in turn: players send and poll, junk goes out, each attacker reconnects or sends its
 * burst, and about once a second the Heard counters are checked and reset. Afterwards the test
 * checks that the traffic really reached the server's checks, that the four players are still in
 * their rooms and kept hearing each other, and that a newcomer can join.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LiteNetLib;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;
using Tidewrack.Rooms.Tests.Support;
using Xunit.Abstractions;

namespace Tidewrack.Rooms.Tests.Fuzz;

/// <summary>
/// Hostile traffic against a live server over UDP while two rooms play. Runs 30 s by default
/// (TIDEWRACK_FUZZ_SECONDS to change); leave it out locally with --filter "Category!=Fuzz".
/// </summary>
[Trait("Category", "Fuzz")]
public sealed class FuzzTests(ITestOutputHelper output) : IDisposable
{
    private readonly UdpRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Whole seconds; an unset or unparsable variable falls back to 30.
    /// </summary>
    private static TimeSpan Duration =>
        TimeSpan.FromSeconds(int.TryParse(Environment.GetEnvironmentVariable("TIDEWRACK_FUZZ_SECONDS"), CultureInfo.InvariantCulture, out var s) ? s : 30);

    [Fact]
    public async Task Random_and_mutated_packets_for_thirty_seconds_crash_nothing_and_both_rooms_play_on()
    {
        var players = new List<Player>();
        foreach (var room in new[] { "raft A", "raft B" })
        {
            var master = await _rig.ConnectAsync(room + " master");
            master.Client.CreateRoom(new RoomOptions(room, 5, UdpRig.NoProperties(), []));
            await _rig.UntilAsync(() => master.Client.IsMaster);
            var guest = await _rig.ConnectAsync(room + " guest");
            guest.Client.JoinRoom(room);
            await _rig.UntilAsync(() => guest.Client.Room is not null);
            players.Add(new Player(master.Client, master.Client.Create("Boat", Vector3.Zero, Quaternion.Identity)!));
            players.Add(new Player(guest.Client, guest.Client.Create("Boat", Vector3.Zero, Quaternion.Identity)!));
        }
        foreach (var player in players)
        {
            // Subscribed only after both rooms are full, so counting starts with all four players
            // seated.
            player.Client.TransformReceived += (_, _, _) => player.Heard++;
        }

        // The seeds fix the sequence of random draws but not the run itself: timing decides how
        // many draws are made and which datagram gets which.
        var mutator = new Mutator(20240601);
        var spoil = new Random(99);
        var proxies = Enumerable.Range(0, 4).Select(_ => new CountingProxy(_rig.Host.Port, data =>
        {
            // The four proxies share one Random, which is not thread-safe, so every draw is made
            // under this lock.
            lock (spoil)
            {
                // About one datagram in ten gets a single bit flipped, on a copy so that the array
                // passed in stays as it was.
                if (spoil.Next(10) == 0)
                {
                    data = data.ToArray();
                    data[spoil.Next(data.Length)] ^= (byte)(1 << spoil.Next(8));
                }
                // About one in twenty is cut, including some already flipped. The upper bound of
                // Next is exclusive, so Length + 1 lets a 10-byte datagram keep anything from 0 to
                // 10 bytes.
                return spoil.Next(20) == 0 ? data[..spoil.Next(data.Length + 1)] : data;
            }
        })).ToList();
        var attackers = Enumerable.Range(0, 8).Select(_ => new Attacker(new RawUdpPeer())).ToList();
        using var junk = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var server = new IPEndPoint(IPAddress.Loopback, _rig.Host.Port);
        var clock = Stopwatch.StartNew();
        var nextSecond = TimeSpan.FromSeconds(1);
        var quietSeconds = 0;
        long hostileMessages = 0;
        try
        {
            while (clock.Elapsed < Duration)
            {
                // the rooms play: positions each turn, a call now and then
                foreach (var player in players)
                {
                    player.Client.SendTransform(player.Boat.Id, new Vector3((float)clock.Elapsed.TotalSeconds, 0, 0), Quaternion.Identity);
                    if (mutator.Random.Next(50) == 0)
                    {
                        player.Client.Call(1, "Chat", RpcTarget.All, [NetValue.From("p"), NetValue.From("still playing")]);
                    }
                    player.Client.Poll();
                }

                // noise and forged connection requests from an address that never connected
                for (var i = 0; i < 5; i++)
                {
                    await junk.SendAsync(mutator.Noise(), server);
                }
                // Empties the socket of whatever the server answered, so that replies do not pile
                // up over the run.
                while (junk.Available > 0)
                {
                    await junk.ReceiveAsync();
                }

                // connected peers (half of them through a proxy that spoils datagrams) that send mutated messages,
                // and come back when thrown out
                for (var n = 0; n < attackers.Count; n++)
                {
                    var attacker = attackers[n];
                    attacker.Peer.Poll();
                    // Connects in three cases: the peer was disconnected, an attempt has hung for
                    // more than six seconds, or none was made yet (Since is still zero). An
                    // attempt begun at 10 s and still unconnected is thus given up just after 16
                    // s.
                    if (attacker.Peer.Disconnected is not null || (!attacker.Peer.IsConnected && clock.Elapsed - attacker.Since > TimeSpan.FromSeconds(6)) || attacker.Since == TimeSpan.Zero)
                    {
                        // One attempt in eight carries noise in place of a payload, to exercise
                        // the refusal of connects; the others bring a ticket issued by the rig, so
                        // that the peer can get as far as sending messages.
                        var payload = mutator.Random.Next(8) == 0
                            ? mutator.Noise()
                            : new ConnectPayload(TestManifest.Version, _rig.Tickets.Issue("fuzz" + mutator.Random.Next(), "fuzz")).Encode();
                        // Attackers 0 to 3 each go through their own proxy, 4 to 7 straight to the
                        // server.
                        attacker.Peer.Connect(n < proxies.Count ? proxies[n].Port : _rig.Host.Port, payload);
                        attacker.Since = clock.Elapsed;
                        continue;
                    }
                    if (!attacker.Peer.IsConnected)
                    {
                        continue;
                    }
                    // As long as nothing has been received, each turn begins with a well-formed
                    // join, so that the mutated messages can also meet the checks that apply
                    // inside a room.
                    if (attacker.Peer.Received.Count == 0)
                    {
                        attacker.Peer.Send(new JoinRoomMessage(mutator.Random.Next(2) == 0 ? "raft A" : "raft B", ""));
                    }
                    for (var i = 0; i < 20; i++)
                    {
                        attacker.Peer.Send(mutator.Next(3), mutator.Random.Next(2) == 0 ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
                        // Counts messages handed to the peer, including those the mutator left
                        // valid.
                        hostileMessages++;
                    }
                }

                if (clock.Elapsed >= nextSecond)
                {
                    // Steps from the previous mark rather than from now, so a late turn does not
                    // shift the later ones. After a long stall the overdue checks run on
                    // successive turns, each seeing only what was heard since the last reset.
                    nextSecond += TimeSpan.FromSeconds(1);
                    if (players.Any(p => p.Heard == 0))
                    {
                        // Rises by one per check, however many players heard nothing.
                        quietSeconds++;
                    }
                    foreach (var player in players)
                    {
                        player.Heard = 0;
                    }
                }
                await Task.Delay(5);
            }
        }
        finally
        {
            foreach (var attacker in attackers)
            {
                attacker.Peer.Dispose();
            }
            foreach (var proxy in proxies)
            {
                proxy.Dispose();
            }
        }

        var stats = _rig.Host.Stats;
        output.WriteLine($"{hostileMessages} hostile messages; {stats.ProtocolViolations} violations, {stats.RateLimited} over allowance, "
            + $"{stats.Refused} refused, {stats.RejectedConnects} connects refused, {stats.MessagesIn} messages in");
        // Guards against a run that passes because little was sent: 30 seconds need more than
        // 1,500 messages, or at least 76 bursts of 20.
        Assert.True(hostileMessages > 50 * Duration.TotalSeconds, $"only {hostileMessages} hostile messages");
        Assert.True(_rig.Host.Stats.ProtocolViolations > 10, "the hostile traffic never reached the server's checks");
        string sheds;
        // The server is still running, so its log is read under the lock. The lines are gathered
        // before the assertion so that a failure can show why a player was dropped.
        lock (_rig.Log)
        {
            sheds = string.Join("\n", _rig.Log.Where(l => l.Contains("the server is", StringComparison.Ordinal) || l.Contains("waiting to go out", StringComparison.Ordinal)));
        }
        Assert.All(players, p => Assert.True(p.Client.State == ClientState.InRoom, $"{p.Client.AccountId}: {p.Client.State}, {p.Client.LastCloseReason}; the server's sheds:\n{sheds}"));
        // One silent check is tolerated; a second fails the test.
        Assert.True(quietSeconds <= 1, $"{quietSeconds} seconds in which a player heard nothing");

        // and the server still takes newcomers
        var newcomer = await _rig.ConnectAsync("late");
        output.WriteLine("newcomer connected");
        newcomer.Client.JoinRoom("raft A");
        try
        {
            // Being admitted is not enough: the newcomer must also be shown at least two objects,
            // as many as the boats of the master and the guest in that room. More are accepted,
            // since attackers may have created some.
            await _rig.UntilAsync(() => newcomer.Client.Room is not null && newcomer.Client.Objects.Count >= 2);
        }
        finally
        {
            // Written in a finally block so that the newcomer's events are on record when the wait
            // fails.
            output.WriteLine(string.Join("\n", newcomer.Events.Lines));
        }
    }

    private sealed class Attacker(RawUdpPeer peer)
    {
        public RawUdpPeer Peer { get; } = peer;

        /// <summary>
        /// Clock time of the latest connect attempt; zero means none yet, which triggers the first.
        /// </summary>
        public TimeSpan Since { get; set; }
    }

    private sealed class Player(RoomClient client, NetworkObject boat)
    {
        public RoomClient Client { get; } = client;

        public NetworkObject Boat { get; } = boat;

        /// <summary>
        /// Transforms received since the last check, which sets it back to zero.
        /// </summary>
        public int Heard { get; set; }
    }
}
