/*
 * Drives the room server with malformed, unauthorised and excessive traffic, and checks that the
 * sender bears the consequence while the room keeps working. The constructor seats a master, a
 * guest and a raw peer in one room, and the raw peer can send bytes and messages that a real
 * client would not produce. Tests that need other server options build a second bed of their own.
 * Each test queues traffic, pumps or steps the bed, and only then reads close reasons, server
 * counters and the event lines other clients recorded.
 */
using System.Numerics;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;
using Tidewrack.Rooms.Server;
using Tidewrack.Rooms.Tests.Support;

namespace Tidewrack.Rooms.Tests.Server;

public sealed class BadInputTests : IDisposable
{
    private readonly RoomBed _rig = new(TestManifest.Load());
    private readonly ClientPeer _master;
    private readonly ClientPeer _guest;
    private readonly RawPeer _rogue;

    /// <summary>
    /// Join order matters: the master becomes actor 1, the guest actor 2 and the raw peer actor 3,
    /// and the ids, owners and event lines expected below rely on those numbers.
    /// </summary>
    public BadInputTests()
    {
        _master = _rig.Master("Mira", "raft");
        _guest = _rig.Joined("Olek", "raft");
        _rogue = new RawPeer(_rig, "Rogue");
        // The raw peer has to be connected before it asks for the room, so this pump comes between
        // its creation and the join message.
        _rig.Pump();
        _rogue.Send(new JoinRoomMessage("raft", ""));
        _rig.Pump();
        // Stops the setup here if the raw peer did not get in, since a later refusal would
        // otherwise prove nothing about input from a member of the room.
        Assert.Contains(_rogue.Received, m => m is RoomJoinedMessage);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Follows from the constructor's join order. NetworkIds.First(RogueActor) is therefore an id
    /// the raw peer may create under, which lets a test break exactly one other rule.
    /// </summary>
    private const int RogueActor = 3;

    private static readonly Quaternion Unrotated = Quaternion.Identity;

    /// <summary>
    /// Apart from the first two, the rows are encoded by MessageCodec, so they decode properly and
    /// must be caught by the checks on meaning: direction, method name, argument types and count,
    /// target, template or id range. In the unknown-template row the id is the sender's own, and in
    /// the two bad-id rows the template is a known one, so a single rule is broken each time.
    /// </summary>
    public static TheoryData<string, byte[]> ProtocolBreaks => new()
    {
        { "random bytes", [0xDE, 0xAD, 0xBE, 0xEF, 0x01] },
        { "an unknown message kind", [200, 1, 2, 3] },
        { "a server message", MessageCodec.Encode(new WelcomeMessage("uid-x", "Admin")) },
        { "a call of a method that is not a remote-call target", MessageCodec.Encode(new RemoteCallMessage(1, "Shutdown", RpcTarget.All, [])) },
        { "a call with wrong argument types", MessageCodec.Encode(new RemoteCallMessage(1, "Chat", RpcTarget.All, [NetValue.From(1), NetValue.From(2)])) },
        { "a call with too few arguments", MessageCodec.Encode(new RemoteCallMessage(1, "Chat", RpcTarget.All, [NetValue.From("x")])) },
        { "a call to a target the method does not allow", MessageCodec.Encode(new RemoteCallMessage(1, "Place", RpcTarget.All, [NetValue.From("Floor"), NetValue.From(Vector3.Zero), NetValue.From(Vector3.Zero)])) },
        { "a create of an unknown template", MessageCodec.Encode(new CreateObjectMessage(NetworkIds.First(RogueActor), "Prefabs/Nuke", default, Unrotated)) },
        { "a create under another actor's id", MessageCodec.Encode(new CreateObjectMessage(NetworkIds.First(1) + 40, "Crate", default, Unrotated)) },
        { "a create under a scene id", MessageCodec.Encode(new CreateObjectMessage(5, "Crate", default, Unrotated)) },
    };

    [Theory]
    [MemberData(nameof(ProtocolBreaks))]
    public void A_peer_that_breaks_the_protocol_is_disconnected_and_the_room_goes_on(string what, byte[] message)
    {
        _rogue.Send(message);
        _rig.Pump();

        // Assert.True is used for its message argument, which makes a failure name the row that
        // was not caught.
        Assert.True(_rogue.Closed == CloseReason.ProtocolViolation, what);
        Assert.Contains("player- Rogue", _master.Events.Lines);
        AssertRoomGoesOn();
    }

    [Fact]
    public void A_create_under_an_id_already_in_use_is_a_protocol_break()
    {
        // Both creates are sent before the pump. The first takes the id legitimately, and the
        // second reuses it with a different template, which is the break.
        var id = NetworkIds.First(RogueActor);
        _rogue.Send(new CreateObjectMessage(id, "Crate", default, Unrotated));
        _rogue.Send(new CreateObjectMessage(id, "Boat", default, Unrotated));
        _rig.Pump();
        Assert.Equal(CloseReason.ProtocolViolation, _rogue.Closed);
        // The first create was valid, but its object must not outlive the sender's disconnection,
        // so the master finds nothing under the id.
        Assert.Null(_master.Client.Find(id));
        AssertRoomGoesOn();
    }

    [Fact]
    public void A_state_stream_that_does_not_match_the_templates_layout_is_a_protocol_break()
    {
        var id = NetworkIds.First(RogueActor);
        _rogue.Send(new CreateObjectMessage(id, "Boat", default, Unrotated));
        // A Boat streams a float and then a bool. The int in second place breaks that layout
        // although the number of values is right and the sender owns the object.
        _rogue.Send(new StateStreamMessage(id, [NetValue.From(1f), NetValue.From(2)]));
        _rig.Pump();
        Assert.Equal(CloseReason.ProtocolViolation, _rogue.Closed);
        AssertRoomGoesOn();
    }

    /// <summary>
    /// Unlike a protocol break, a well-formed request without the right to make it is ignored and
    /// the sender stays connected.
    /// </summary>
    [Fact]
    public void Requests_the_sender_has_no_right_to_make_are_refused_without_harm_to_the_object()
    {
        var boat = _guest.Client.Create("Boat", new Vector3(1, 0, 0), Unrotated)!;
        _rig.Pump();
        // These values fit the Boat layout, so ownership is the only ground for refusing them. A
        // mismatched layout would close the peer instead and spoil the rest of the test.
        _rogue.Send(new StateStreamMessage(boat.Id, [NetValue.From(9f), NetValue.From(true)]));
        _rogue.Send(new TransformMessage(boat.Id, new Vector3(99, 0, 0), Unrotated));
        _rogue.Send(new DestroyObjectMessage(boat.Id));
        _rogue.Send(new TransferOwnershipMessage(boat.Id, RogueActor));
        _rogue.Send(new LoadSceneMessage("lobby"));
        _rogue.Send(new RemoteCallMessage(NetworkIds.First(1) + 999, "Paint", RpcTarget.AllBuffered, [NetValue.From(1)]));
        _rig.Pump();

        Assert.Null(_rogue.Closed);
        // Six requests were sent but five are expected here, so one of them is turned away without
        // raising this counter.
        Assert.Equal(5, _rig.Server.Stats.Refused);
        var seen = _master.Client.Find(boat.Id)!;
        // The guest is actor 2, so the transfer to actor 3 had no effect. Finding the boat at all
        // shows that the destroy had none either.
        Assert.Equal(2, seen.Owner);
        Assert.Equal(new Vector3(1, 0, 0), seen.Position);
        Assert.Empty(_master.Events.Matching("state"));
        Assert.Empty(_master.Events.Matching("scene"));
        Assert.Empty(_master.Events.Matching("call"));
    }

    [Fact]
    public void A_message_above_the_size_cap_is_dropped_and_counted_and_its_logging_is_rate_limited()
    {
        var big = MessageCodec.Encode(new RemoteCallMessage(1, "Chat", RpcTarget.All, [NetValue.From(new string('x', 1000)), NetValue.From(new string('y', 1000))]));
        // One byte above the cap is the smallest size that must be dropped, which pins the
        // comparison at its edge.
        var huge = new byte[_rig.Server.Options.MaxMessageBytes + 1];
        huge[0] = (byte)MessageKind.RemoteCall;
        for (var i = 0; i < 10; i++)
        {
            _rogue.Send(huge);
        }
        // This call carries 2,000 characters of text yet stays within the cap. It follows the ten
        // dropped messages and must still arrive, which shows that large is not the same as
        // oversize and that ten drops do not use up the sender's allowance.
        _rogue.Send(big);
        _rig.Pump();

        Assert.Null(_rogue.Closed);
        Assert.Equal(10, _rig.Server.Stats.OversizeDropped);
        // Ten drops may leave at most five log lines, while the counter above still records all
        // ten.
        Assert.True(_rig.ServerLog.Count(l => l.Contains("Dropped a message", StringComparison.Ordinal)) <= 5);
        Assert.Single(_master.Events.Matching("call Chat"));
    }

    [Fact]
    public void Oversized_messages_cost_their_senders_allowance_so_a_peer_that_keeps_sending_them_is_closed_and_the_room_plays_on()
    {
        var huge = new byte[_rig.Server.Options.MaxMessageBytes * 4];
        huge[0] = (byte)MessageKind.StateStream;
        long sent = 0;
        // Each turn sends ten messages and advances 0.1 seconds, so the flood runs at 100 messages
        // a second for at most ten simulated seconds. It stops as soon as the peer is closed,
        // which keeps the byte total meaningful.
        for (var turn = 0; turn < 100 && _rogue.Closed is null; turn++)
        {
            for (var i = 0; i < 10; i++)
            {
                _rogue.Send(huge);
                sent += huge.Length;
            }
            _rig.Step(0.1);
        }

        Assert.Equal(CloseReason.RateLimited, _rogue.Closed);
        // The control allowance's burst and its refill over the flood window, at four tokens a message.
        Assert.InRange(sent, 1, 1_000_000);
        _master.Client.Call(1, "Chat", RpcTarget.All, [NetValue.From("Mira"), NetValue.From("still here")]);
        _rig.Pump();
        Assert.Equal(ClientState.InRoom, _master.Client.State);
    }

    [Fact]
    public void A_peer_sending_ten_times_its_allowance_gets_at_most_the_allowance_through_and_is_disconnected_within_five_seconds()
    {
        // Both numbers of the limit are 10, which makes the bound at the end easy to work out: ten
        // calls at once, then ten for each second.
        using var rig = new RoomBed(TestManifest.Load(), new RoomServerOptions { Calls = new RateLimit(10, 10) });
        var master = rig.Master("Mira", "raft");
        var flooder = rig.Joined("Olek", "raft");
        var elapsed = TimeSpan.Zero;
        while (elapsed < TimeSpan.FromSeconds(5) && flooder.Client.IsConnected)
        {
            // Ten calls every 100 milliseconds make 100 a second, ten times the allowance.
            for (var i = 0; i < 10; i++)
            {
                flooder.Client.Call(1, "Chat", RpcTarget.All, [NetValue.From("Olek"), NetValue.From("spam")]);
            }
            rig.Advance(TimeSpan.FromMilliseconds(100));
            elapsed += TimeSpan.FromMilliseconds(100);
        }

        // The loop ends after five simulated seconds at the latest, so a flooder still connected
        // by then has no RateLimited reason and fails here.
        Assert.Equal(CloseReason.RateLimited, flooder.Client.LastCloseReason);
        Assert.True(elapsed <= TimeSpan.FromSeconds(5));
        var processed = master.Events.Matching("call Chat").Count();
        // The upper bound is the burst plus the refill. If the peer were closed after two seconds,
        // at most 10 + 10 * 2 = 30 of its 200 calls could have reached the master.
        Assert.InRange(processed, 1, 10 + (10 * elapsed.TotalSeconds));
        Assert.Equal(ClientState.InRoom, master.Client.State);
    }

    [Fact]
    public void A_peer_whose_outgoing_queue_passes_its_cap_is_disconnected_instead_of_queueing_more()
    {
        // The high call limit keeps the master from being throttled, so the outgoing cap of 50 is
        // the only limit this traffic can reach.
        using var rig = new RoomBed(TestManifest.Load(), new RoomServerOptions { MaxPendingOutgoing = 50, Calls = new RateLimit(1000, 1000) });
        var master = rig.Master("Mira", "raft");
        var slow = rig.Joined("Olek", "raft");
        var fine = rig.Joined("Ines", "raft");
        slow.Silent = true;
        // Three rounds of 30 make 90 messages for each peer. A peer that takes none of them holds
        // 30 after the first round and would hold 60 after the second, which is past the cap.
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < 30; i++)
            {
                master.Client.Call(1, "Chat", RpcTarget.All, [NetValue.From("Mira"), NetValue.From("msg")]);
            }
            // Pumping between rounds lets the responsive peer empty its queue. All 90 sent at once
            // would be above the cap for it as well.
            rig.Pump(1);
        }
        rig.Pump();

        Assert.Equal(1, rig.Server.Stats.OverloadDisconnects);
        Assert.Contains("player- Olek", fine.Events.Lines);
        Assert.Equal(90, fine.Events.Matching("call Chat").Count());
        // The silent client has not yet noticed its own closure. It has to take part again before
        // its close reason can be read.
        slow.Silent = false;
        rig.Pump();
        Assert.Equal(CloseReason.Overloaded, slow.Client.LastCloseReason);
    }

    [Fact]
    public void A_peer_whose_queue_stays_long_is_closed_after_the_grace_but_a_burst_that_drains_is_not()
    {
        // The burst of 40 is twice this limit, so what separates the two guests is how long their
        // queues stay long, not how long they get.
        using var rig = new RoomBed(TestManifest.Load(), new RoomServerOptions { PendingOutgoingLimit = 20, Calls = new RateLimit(1000, 1000) });
        var master = rig.Master("Mira", "raft");
        var slow = rig.Joined("Olek", "raft");
        var bursty = rig.Joined("Ines", "raft");

        // a burst above the limit that the peer takes at once
        for (var i = 0; i < 40; i++)
        {
            master.Client.Call(1, "Chat", RpcTarget.All, [NetValue.From("Mira"), NetValue.From("burst")]);
        }
        // Olek goes silent before time advances, so the burst stays in his queue while Ines takes
        // hers.
        slow.Silent = true;
        rig.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(0, rig.Server.Stats.OverloadDisconnects);

        // Nobody was closed after 1 second, and 2.5 seconds in total must be enough. The test
        // therefore depends on the default grace lying between those two times.
        rig.Advance(TimeSpan.FromSeconds(1.5));
        Assert.Equal(1, rig.Server.Stats.OverloadDisconnects);
        Assert.Contains("player- Olek", bursty.Events.Lines);
        Assert.Equal(ClientState.InRoom, bursty.Client.State);
    }

    [Fact]
    public void A_server_behind_its_socket_past_the_grace_closes_the_peers_sending_beyond_their_allowances_and_no_other()
    {
        using var rig = new RoomBed(TestManifest.Load(), new RoomServerOptions { Calls = new RateLimit(10, 20) });
        var master = rig.Master("Mira", "raft");
        var greedy = rig.Joined("Olek", "raft");
        var light = rig.Joined("Ines", "raft");
        // One round is 30 calls from the greedy peer, above both numbers of the limit, and a
        // single call from the light one, well below them.
        void Traffic()
        {
            for (var i = 0; i < 30; i++)
            {
                greedy.Client.Call(1, "Chat", RpcTarget.All, [NetValue.From("Olek"), NetValue.From("a lot")]);
            }
            light.Client.Call(1, "Chat", RpcTarget.All, [NetValue.From("Ines"), NetValue.From("a little")]);
        }

        // With half a second of backlog the server is still within its grace, so even the greedy
        // peer is not closed for overload.
        rig.Transport.ReceiveBacklog = TimeSpan.FromSeconds(0.5);
        Traffic();
        rig.Pump();
        Assert.Equal(0, rig.Server.Stats.OverloadDisconnects);

        rig.Transport.ReceiveBacklog = TimeSpan.FromSeconds(1.5);
        Traffic();
        rig.Pump(1);
        // The backlog is cleared after one pump so that the server has caught up by the time the
        // remaining messages are delivered and the closed client learns its reason.
        rig.Transport.ReceiveBacklog = TimeSpan.Zero;
        rig.Pump();
        Assert.Equal(1, rig.Server.Stats.OverloadDisconnects);
        Assert.Equal(CloseReason.Overloaded, greedy.Client.LastCloseReason);
        Assert.Equal(ClientState.InRoom, light.Client.State);
        Assert.Equal(ClientState.InRoom, master.Client.State);
    }

    [Fact]
    public void Peers_keeping_to_their_allowances_are_closed_only_when_the_server_stays_behind_past_the_overload_grace_the_heaviest_first()
    {
        // Heavy sends 20 calls per 0.1 seconds, or 200 a second, which is far below 1,000. Nobody
        // exceeds an allowance, so only the overload rule can close a peer here.
        using var rig = new RoomBed(TestManifest.Load(), new RoomServerOptions { Calls = new RateLimit(1000, 1000) });
        var master = rig.Master("Mira", "raft");
        var heavy = rig.Joined("Olek", "raft");
        var light = rig.Joined("Ines", "raft");
        var boat = heavy.Client.Create("Boat", default, Quaternion.Identity)!;
        // Plays ten frames for each simulated second: Play(3) runs 30 frames and Play(0.5) runs
        // five. Both guests send in every frame, so their relative weight stays the same
        // throughout.
        void Play(double seconds)
        {
            for (var frame = 0; frame < seconds * 10; frame++)
            {
                heavy.Client.SendTransform(boat.Id, new Vector3(frame, 0, 0), Quaternion.Identity);
                for (var i = 0; i < 20; i++)
                {
                    heavy.Client.Call(1, "Chat", RpcTarget.All, [NetValue.From("Olek"), NetValue.From("a lot")]);
                }
                light.Client.Call(1, "Chat", RpcTarget.All, [NetValue.From("Ines"), NetValue.From("a little")]);
                rig.Step(0.1);
            }
        }

        // A stall of a few seconds (a busy machine) ends no game.
        rig.Transport.ReceiveBacklog = TimeSpan.FromSeconds(3);
        Play(3);
        Assert.Equal(0, rig.Server.Stats.OverloadDisconnects);

        // Taken from the server's own option, so the backlog stays just past the grace if that
        // default changes. The three-second stall above does need the grace to be longer than
        // that.
        rig.Transport.ReceiveBacklog = rig.Server.Options.OverloadGrace + TimeSpan.FromSeconds(0.5);
        Play(0.5);
        rig.Transport.ReceiveBacklog = TimeSpan.Zero;
        rig.Pump();
        // One closure is expected although both guests kept sending: the heaviest goes first, and
        // once the backlog has gone the light one stays.
        Assert.Equal(1, rig.Server.Stats.OverloadDisconnects);
        Assert.Equal(CloseReason.Overloaded, heavy.Client.LastCloseReason);
        Assert.Equal(ClientState.InRoom, light.Client.State);
        Assert.Equal(ClientState.InRoom, master.Client.State);
    }

    /// <summary>
    /// Call this after the bad input has been pumped. A client state alone could be stale, so the
    /// guest also sends a chat through the server, and the master's event line must show it on
    /// object 1 from actor 2.
    /// </summary>
    private void AssertRoomGoesOn()
    {
        Assert.Equal(ClientState.InRoom, _master.Client.State);
        Assert.Equal(ClientState.InRoom, _guest.Client.State);
        _guest.Client.Call(1, "Chat", RpcTarget.All, [NetValue.From("Olek"), NetValue.From("still here")]);
        _rig.Pump();
        Assert.Contains("call Chat(Olek,still here) on 1 from 2", _master.Events.Lines);
    }
}
