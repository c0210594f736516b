/*
 * Exercises networked objects and remote calls by driving several clients of one room on a test
 * bed. The first peer becomes the master as actor 1 and later ones join as 2 and 3. Client
 * requests wait until the bed is pumped, so a test issues them, pumps, and then reads each peer's
 * event log, its object table or the server's counters. Assertions placed before a pump show what
 * a client does on its own, and those after it show what the server passed on or refused.
 */
using System.Numerics;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Server;
using Tidewrack.Rooms.Tests.Support;

namespace Tidewrack.Rooms.Tests.Server;

public sealed class ObjectTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with an empty
    /// server and counters at zero.
    /// </summary>
    private readonly RoomBed _rig = new(TestManifest.Load());

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void An_object_is_created_on_every_peer_under_the_creators_id_and_ownership()
    {
        var master = _rig.Master("Mira", "raft");
        var guest = _rig.Joined("Olek", "raft");
        // Create returns the object, with its id, before any pump: the client numbers it itself
        // and doesn't wait for the server.
        var crate = guest.Client.Create("Crate", new Vector3(1, 2, 3), Quaternion.Identity)!;
        _rig.Pump();

        // The guest joined second and is actor 2, so its first object takes the first id of that
        // actor's range. The master must see the same id, not one of its own.
        Assert.Equal(NetworkIds.First(2), crate.Id);
        Assert.Contains($"create {crate.Id} Crate owner 2", master.Events.Lines);
        var seen = master.Client.Find(crate.Id)!;
        Assert.False(seen.IsMine);
        Assert.Equal(new Vector3(1, 2, 3), seen.Position);
    }

    [Fact]
    public void A_late_joiner_sees_every_live_object_and_buffered_call_in_their_original_order()
    {
        var master = _rig.Master("Mira", "raft");
        var a = master.Client.Create("Crate", default, Quaternion.Identity)!;
        master.Client.Call(a.Id, "Paint", RpcTarget.AllBuffered, [NetValue.From(1)]);
        var b = master.Client.Create("Boat", default, Quaternion.Identity)!;
        master.Client.Call(a.Id, "Paint", RpcTarget.AllBuffered, [NetValue.From(2)]);
        master.Client.Call(b.Id, "Paint", RpcTarget.AllBuffered, [NetValue.From(3)]);
        // Sent to All rather than AllBuffered, so it must be missing from the replay checked
        // below.
        master.Client.Call(a.Id, "Switch", RpcTarget.All, [NetValue.From(true), NetValue.From(0.5f)]);
        // The target is a literal id, not that of an object created here; the call is expected to
        // be buffered and replayed all the same.
        master.Client.Call(7, "Paint", RpcTarget.AllBuffered, [NetValue.From(4)]);
        master.Client.SendState(b.Id, [NetValue.From(0.5f), NetValue.From(true)]);
        _rig.Pump();

        var late = _rig.Joined("Olek", "raft");
        // SkipWhile stops at the "joined" line and Skip(1) drops it, leaving only what came after
        // entry. Comparing that whole list means an extra event, such as the unbuffered Switch,
        // fails the test as surely as a missing one.
        var replay = late.Events.Lines.SkipWhile(l => !l.StartsWith("joined", StringComparison.Ordinal)).Skip(1).ToList();
        Assert.Equal(
        [
            $"create {a.Id} Crate owner 1",
            $"call Paint(1) on {a.Id} from 1",
            $"create {b.Id} Boat owner 1",
            $"call Paint(2) on {a.Id} from 1",
            $"call Paint(3) on {b.Id} from 1",
            "call Paint(4) on 7 from 1",
            $"state {b.Id} 0.5,true",
        ], replay);
    }

    [Fact]
    public void A_destroyed_objects_buffered_calls_go_with_it()
    {
        var master = _rig.Master("Mira", "raft");
        var a = master.Client.Create("Crate", default, Quaternion.Identity)!;
        var b = master.Client.Create("Crate", default, Quaternion.Identity)!;
        master.Client.Call(a.Id, "Paint", RpcTarget.AllBuffered, [NetValue.From(1)]);
        master.Client.Call(b.Id, "Paint", RpcTarget.AllBuffered, [NetValue.From(2)]);
        master.Client.Destroy(a.Id);
        _rig.Pump();

        var late = _rig.Joined("Olek", "raft");
        // Searching for the bare id covers create, call and destroy lines in one check. It relies
        // on the digits of a's id not occurring inside b's id or elsewhere in the log.
        Assert.DoesNotContain(late.Events.Lines, l => l.Contains(a.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        Assert.Contains($"call Paint(2) on {b.Id} from 1", late.Events.Lines);
    }

    [Fact]
    public void The_objects_of_a_player_who_leaves_are_destroyed_on_the_other_peers()
    {
        var master = _rig.Master("Mira", "raft");
        var guest = _rig.Joined("Olek", "raft");
        var body = guest.Client.Create("Boat", default, Quaternion.Identity)!;
        var handed = guest.Client.Create("Crate", default, Quaternion.Identity)!;
        // Handed over and pumped before the guest leaves, so that at that moment the guest owns
        // only the boat. What is destroyed depends on the current owner, not on who created the
        // object.
        guest.Client.TransferOwnership(handed.Id, 1);
        _rig.Pump();
        guest.Client.LeaveRoom();
        _rig.Pump();

        Assert.Contains($"destroy {body.Id}", master.Events.Lines);
        Assert.True(master.Client.Find(handed.Id)!.IsMine);
    }

    [Fact]
    public void A_call_to_all_runs_on_the_sender_at_once_and_on_the_others_with_the_sender_stamped_by_the_server()
    {
        var master = _rig.Master("Mira", "raft");
        var guest = _rig.Joined("Olek", "raft");
        guest.Client.Call(1, "Chat", RpcTarget.All, [NetValue.From("Olek"), NetValue.From("hi")]);
        // Checked before the pump: the sender's own run doesn't wait for the server.
        Assert.Contains("call Chat(Olek,hi) on 1 from 2", guest.Events.Lines);
        _rig.Pump();
        Assert.Contains("call Chat(Olek,hi) on 1 from 2", master.Events.Lines);
    }

    [Fact]
    public void A_call_with_a_rate_of_its_own_is_dropped_beyond_its_burst_and_goes_again_as_the_rate_allows()
    {
        var master = _rig.Master("Mira", "raft");
        var guest = _rig.Joined("Olek", "raft");
        for (var i = 0; i < 10; i++)
        {
            guest.Client.Call(1, "Say", RpcTarget.All, [NetValue.From("line " + i)]);
        }
        _rig.Pump();
        // Counted on the master, because the sender runs its own calls locally whatever the server
        // drops. Three of the ten fit in the burst.
        Assert.Equal(3, master.Events.Matching("call Say").Count());

        _rig.Advance(TimeSpan.FromSeconds(2.5));
        for (var i = 0; i < 10; i++)
        {
            guest.Client.Call(1, "Say", RpcTarget.All, [NetValue.From("again " + i)]);
        }
        _rig.Pump();

        // The 2.5 seconds earn two more calls, so the running total is 3 + 2 = 5, although another
        // ten were sent.
        Assert.Equal(5, master.Events.Matching("call Say").Count());
        Assert.True(guest.Client.Room is not null, "a peer over a call's own rate is not closed for it");
        // The guest's overuse must not eat into what the master may send.
        master.Client.Call(1, "Say", RpcTarget.All, [NetValue.From("mine")]);
        _rig.Pump();
        Assert.Contains("call Say(mine) on 1 from 1", guest.Events.Lines);
    }

    [Fact]
    public void A_call_to_the_master_reaches_the_master_only_and_the_master_runs_its_own_locally()
    {
        var master = _rig.Master("Mira", "raft");
        var guest = _rig.Joined("Olek", "raft");
        var third = _rig.Joined("Ines", "raft");
        NetValue[] values = [NetValue.From("Floor"), NetValue.From(Vector3.One), NetValue.From(Vector3.Zero)];
        guest.Client.Call(1, "Place", RpcTarget.Master, values);
        master.Client.Call(1, "Place", RpcTarget.Master, values);
        // Still before the pump: a guest's call to the master isn't run locally, unlike a call to
        // All.
        Assert.DoesNotContain(guest.Events.Lines, l => l.StartsWith("call", StringComparison.Ordinal));
        _rig.Pump();

        Assert.Equal(2, master.Events.Matching("call Place").Count());
        Assert.Contains(master.Events.Lines, l => l.StartsWith("call Place", StringComparison.Ordinal) && l.EndsWith("from 2", StringComparison.Ordinal));
        Assert.Empty(third.Events.Matching("call"));
    }

    [Fact]
    public void Only_the_owner_streams_an_object_and_only_the_owner_or_master_destroys_or_hands_it_on()
    {
        var master = _rig.Master("Mira", "raft");
        var guest = _rig.Joined("Olek", "raft");
        var third = _rig.Joined("Ines", "raft");
        var boat = guest.Client.Create("Boat", default, Quaternion.Identity)!;
        _rig.Pump();

        guest.Client.SendState(boat.Id, [NetValue.From(1f), NetValue.From(false)]);
        guest.Client.SendTransform(boat.Id, new Vector3(5, 0, 0), Quaternion.Identity);
        _rig.Pump();
        Assert.Contains($"state {boat.Id} 1,false", master.Events.Lines);
        Assert.Contains($"moved {boat.Id} 5,0,0", third.Events.Lines);

        // The master takes the boat; the old owner's late stream is refused, the new owner's goes through.
        master.Client.TransferOwnership(boat.Id, 1);
        // No pump lies between the transfer and this send, so the guest hasn't yet heard that it
        // lost the boat. The refusal has to come from the server.
        guest.Client.SendState(boat.Id, [NetValue.From(2f), NetValue.From(false)]);
        _rig.Pump();
        Assert.DoesNotContain($"state {boat.Id} 2,false", third.Events.Lines);
        Assert.Contains($"owner {boat.Id} 2->1", third.Events.Lines);
        master.Client.SendState(boat.Id, [NetValue.From(3f), NetValue.From(true)]);
        _rig.Pump();
        Assert.Contains($"state {boat.Id} 3,true", third.Events.Lines);

        // The late stream above was already refused, so the count is taken as a difference from
        // here.
        var refusedBefore = _rig.Server.Stats.Refused;
        third.Client.Destroy(boat.Id);
        _rig.Pump();
        Assert.NotNull(master.Client.Find(boat.Id));
        Assert.Equal(1, _rig.Server.Stats.Refused - refusedBefore);
    }

    [Fact]
    public void The_buffered_call_list_of_a_room_has_a_cap()
    {
        // The cap is lowered to 3 and the call rate raised far above what the loop needs, so that
        // only the cap can refuse a call.
        using var rig = new RoomBed(TestManifest.Load(), new RoomServerOptions { MaxBufferedCallsPerObject = 3, Calls = new RateLimit(1000, 1000) });
        var master = rig.Master("Mira", "raft");
        var crate = master.Client.Create("Crate", default, Quaternion.Identity)!;
        for (var i = 0; i < 5; i++)
        {
            master.Client.Call(crate.Id, "Paint", RpcTarget.AllBuffered, [NetValue.From(i)]);
        }
        rig.Pump();
        var late = rig.Joined("Olek", "raft");
        Assert.Equal(3, late.Events.Matching("call Paint").Count());
        // Five calls against a cap of 3 leave two refused. They are counted as refusals rather
        // than dropped silently.
        Assert.Equal(2, rig.Server.Stats.Refused);
    }
}
