/*
 * Plays the room server over real UDP on loopback: a full exchange between two peers, refusals,
 * limits on reply size, silence and oversized messages. Ordinary players come from UdpRig, whose
 * UntilAsync polls its clients until a condition holds; a RawUdpPeer is not one of them, so a test
 * must poll it inside the condition. Since delivery takes real time, each step waits for its
 * visible effect on the receiving side before the next step relies on it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;
using Tidewrack.Rooms.Server;
using Tidewrack.Rooms.Tests.Support;
using Tidewrack.Rooms.Transport.Udp;

namespace Tidewrack.Rooms.Tests.Udp;

public sealed class UdpRoomTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the server, its port and its counters start
    /// fresh; the exact drop count checked further down depends on that.
    /// </summary>
    private readonly UdpRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public async Task Two_peers_meet_in_a_room_over_udp_and_exchange_calls_objects_and_streams()
    {
        var master = await _rig.ConnectAsync("Mira");
        master.Client.CreateRoom(new RoomOptions("raft", 5, UdpRig.NoProperties(), []));
        await _rig.UntilAsync(() => master.Client.IsMaster);
        var guest = await _rig.ConnectAsync("Olek");
        guest.Client.JoinRoom("raft");
        // Waits for both views: the guest knows its room, and the master has been told of the
        // guest. Either can come first.
        await _rig.UntilAsync(() => guest.Client.Room is not null && master.Client.Room!.PlayerCount == 2);

        var boat = guest.Client.Create("Boat", Vector3.Zero, Quaternion.Identity)!;
        guest.Client.Call(1, "Chat", RpcTarget.All, [NetValue.From("Olek"), NetValue.From("hello")]);
        // State and transform refer to the boat by id, so they go out once the master has the
        // object to apply them to.
        await _rig.UntilAsync(() => master.Client.Find(boat.Id) is not null);
        guest.Client.SendState(boat.Id, [NetValue.From(0.25f), NetValue.From(true)]);
        guest.Client.SendTransform(boat.Id, new Vector3(3, 0, 4), Quaternion.Identity);
        // The two updates are separate messages, so both must have arrived before the position is
        // read.
        await _rig.UntilAsync(() => master.Events.Matching("moved").Any() && master.Events.Matching("state").Any());

        Assert.Contains("call Chat(Olek,hello) on 1 from 2", master.Events.Lines);
        Assert.Equal(new Vector3(3, 0, 4), master.Client.Find(boat.Id)!.Position);
    }

    [Fact]
    public async Task A_bad_ticket_is_refused_at_once_not_left_waiting_for_a_timeout()
    {
        var peer = _rig.Add();
        // Five minutes is far past the few seconds of clock skew the verifier forgives.
        peer.Client.Connect(TestManifest.Version, _rig.Tickets.Issue("u", "Mira", expiresIn: TimeSpan.FromMinutes(-5)));
        await _rig.UntilAsync(() => peer.Client.State == ClientState.Disconnected);

        // A refusal carries its reason; a request left unanswered would end as a timeout instead.
        Assert.Equal(CloseReason.TicketExpired, peer.Client.LastCloseReason);
    }

    [Fact]
    public async Task Before_a_peer_is_connected_the_server_sends_it_at_most_three_times_what_it_received()
    {
        // Sits between client and server, so the bytes are counted in each direction on the way
        // through.
        using var proxy = new CountingProxy(_rig.Host.Port);
        using var transport = new UdpClientTransport("127.0.0.1", proxy.Port);
        var client = new RoomClient(transport);
        client.Connect(TestManifest.Version, "forged.ticket");
        var clock = Stopwatch.StartNew();
        // The time limit keeps a missing refusal from hanging the test; the close reason checked
        // next would then fail it.
        while (client.State != ClientState.Disconnected && clock.Elapsed < TimeSpan.FromSeconds(3))
        {
            client.Poll();
            await Task.Delay(1);
        }
        Assert.Equal(CloseReason.TicketMalformed, client.LastCloseReason);
        // Leaves time for late or repeated datagrams from the server to be counted as well.
        await Task.Delay(200);
        // The lower bound of 1 shows that a reply did pass through the proxy, so silence cannot
        // satisfy the ratio.
        Assert.InRange(proxy.BytesToClient, 1, 3 * proxy.BytesToServer);

        // Junk from an address that never connected: short answers at most.
        using var raw = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        // The fixed seed gives the same junk on each run; lengths are 1 to 199 bytes, as the upper
        // bound is exclusive.
        var random = new Random(7);
        long sent = 0;
        long received = 0;
        for (var i = 0; i < 200; i++)
        {
            var junk = new byte[random.Next(1, 200)];
            random.NextBytes(junk);
            sent += junk.Length;
            await raw.SendAsync(junk, new IPEndPoint(IPAddress.Loopback, _rig.Host.Port));
        }
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromMilliseconds(500))
        {
            // Reads just what has already arrived, since awaiting a reply that never comes would
            // outlast the deadline.
            while (raw.Available > 0)
            {
                var reply = await raw.ReceiveAsync();
                received += reply.Buffer.Length;
            }
            await Task.Delay(5);
        }
        Assert.True(received <= 3 * sent, $"{received} bytes back for {sent}");
    }

    [Fact]
    public async Task A_peer_that_falls_silent_over_udp_is_out_of_its_room_once_its_silence_passes_the_timeout()
    {
        // The shipped timeout on the server; the master's own client waits generously, so only the silent one goes.
        using var rig = new UdpRig(silence: RoomHostOptions.DefaultSilenceTimeout);
        var master = await rig.ConnectAsync("Mira");
        master.Client.CreateRoom(new RoomOptions("raft", 5, UdpRig.NoProperties(), []));
        await rig.UntilAsync(() => master.Client.IsMaster);

        using var silent = new RawUdpPeer();
        silent.Connect(rig.Host.Port, new ConnectPayload(TestManifest.Version, rig.Tickets.Issue("u2", "Olek")).Encode());
        // The rig does not know this peer, so the condition polls it; without that its connected
        // event would not be handled and the hello would not go out.
        await rig.UntilAsync(() => { silent.Poll(); return silent.IsConnected; });
        silent.Send(new JoinRoomMessage("raft", ""));
        // A master that has lost its room also ends the wait, here and below, so the test fails on
        // the state check with the close reason instead of running to the time limit.
        await rig.UntilAsync(() => master.Client.Room is not { } room || room.PlayerCount == 2);

        silent.FallSilent();
        await rig.UntilAsync(() => master.Client.Room is not { } room || room.PlayerCount == 1);
        Assert.True(master.Client.State == ClientState.InRoom, $"the master is out too: {master.Client.LastCloseReason}");
        Assert.Contains("player- Olek", master.Events.Lines);
    }

    [Fact]
    public async Task Over_udp_a_message_above_the_cap_is_dropped_and_counted_and_the_peer_stays()
    {
        var master = await _rig.ConnectAsync("Mira");
        master.Client.CreateRoom(new RoomOptions("raft", 5, UdpRig.NoProperties(), []));
        await _rig.UntilAsync(() => master.Client.IsMaster);

        using var sender = new RawUdpPeer();
        sender.Connect(_rig.Host.Port, new ConnectPayload(TestManifest.Version, _rig.Tickets.Issue("u2", "Olek")).Encode());
        await _rig.UntilAsync(() => { sender.Poll(); return sender.IsConnected; });
        sender.Send(new JoinRoomMessage("raft", ""));
        await _rig.UntilAsync(() => master.Client.Room!.PlayerCount == 2);

        // Within the fragment limit but over the cap: dropped and counted. Far beyond it: never reassembled.
        sender.Send(MessageCodec.Encode(new RemoteCallMessage(1, "Chat", RpcTarget.All, [NetValue.From(new string('x', 1000)), NetValue.From(new string('y', 5000))])));
        sender.Send(new byte[1_000_000]);
        // Goes last, in the same reliable ordered way, so an oversized call that got through would
        // already be among the master's events when this one shows up.
        sender.Send(new RemoteCallMessage(1, "Chat", RpcTarget.All, [NetValue.From("Olek"), NetValue.From("small")]));
        await _rig.UntilAsync(() => { sender.Poll(); return master.Events.Matching("call Chat").Any(); });

        // Three messages were sent but one is counted: the call with 6000 characters of text. The
        // million bytes never became a message to count.
        Assert.Equal(1, _rig.Host.Stats.OversizeDropped);
        Assert.Equal("call Chat(Olek,small) on 1 from 2", Assert.Single(master.Events.Matching("call Chat")));
        Assert.Null(sender.Disconnected);
    }
}
