/*
 * Checks the replay a late joiner receives: the live objects and buffered calls of a room, in
 * order and without duplicates. Each test fills a room through its master, lets another peer join,
 * and steps the bed until the replay has arrived, because a large one takes more than the join
 * itself. The peer's log then shows the order and its object table the final state. Rate limits
 * are raised so that the filling isn't refused, while the limits under test stay in force.
 */
using System.Numerics;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Server;

namespace Tidewrack.Rooms.Tests.Server;

/// <summary>What a peer joining a room late is sent, however large the room has grown.</summary>
public sealed class ReplayTests
{
    /// <summary>Room to build a large room quickly; the caps on what a room holds and queues stay the shipped ones.</summary>
    private static RoomServerOptions Roomy(int replayQueue = 256) => new()
    {
        Objects = new RateLimit(100_000, 100_000),
        Calls = new RateLimit(100_000, 100_000),
        ReplayQueue = replayQueue,
    };

    [Fact]
    public void A_late_joiner_into_a_room_as_full_as_the_caps_allow_gets_every_object_and_buffered_call_in_order_and_stays()
    {
        using var bed = new RoomBed(TestManifest.Load(), Roomy());
        // Read from the server, so the test follows the caps if their defaults change.
        var caps = bed.Server.Options;
        var master = bed.Master("Mira", "raft");
        var objects = new List<NetworkObject>();
        for (var i = 0; i < caps.MaxObjectsPerRoom; i++)
        {
            objects.Add(master.Client.Create(i % 2 == 0 ? "Crate" : "Boat", new Vector3(i, 0, 0), Quaternion.Identity)!);
        }
        bed.Pump();
        for (var i = 0; i < caps.MaxBufferedCallsPerRoom; i++)
        {
            // Spreads the calls over the first hundred objects, so each holds only a hundredth of
            // them. Heaping them on one object could run into the cap per object before the room's
            // cap is reached.
            master.Client.Call(objects[i % 100].Id, "Paint", RpcTarget.AllBuffered, [NetValue.From(i)]);
        }
        bed.Pump();
        Assert.Equal(caps.MaxObjectsPerRoom, master.Client.Objects.Count);

        var late = bed.Joined("Olek", "raft");
        Assert.True(bed.StepUntil(() => late.Events.Matching("call Paint").Count() == caps.MaxBufferedCallsPerRoom), "the replay did not end");

        Assert.Equal(ClientState.InRoom, late.Client.State);
        Assert.Equal(0, bed.Server.Stats.OverloadDisconnects);
        Assert.Equal(caps.MaxObjectsPerRoom, late.Client.Objects.Count);
        // Takes the number between "call Paint(" and the first ")", so "call Paint(42) on 7 from
        // 1" gives 42.
        var painted = late.Events.Matching("call Paint").Select(l => int.Parse(l["call Paint(".Length..l.IndexOf(')', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture));
        // Equality with 0, 1, 2 and so on proves order, completeness and the absence of duplicates
        // at once.
        Assert.Equal(Enumerable.Range(0, caps.MaxBufferedCallsPerRoom), painted);
    }

    [Fact]
    public void What_happens_in_the_room_while_a_late_joiner_catches_up_reaches_it_once_and_after_what_it_replays()
    {
        // A replay queue of 2 against 2000 crates keeps the replay running after the join, which
        // is the window this test needs.
        using var bed = new RoomBed(TestManifest.Load(), Roomy(replayQueue: 2));
        var master = bed.Master("Mira", "raft");
        // ToList runs the creation once; a lazy sequence would create new crates each time it was
        // read.
        var crates = Enumerable.Range(0, 2000).Select(i => master.Client.Create("Crate", new Vector3(i, 0, 0), Quaternion.Identity)!).ToList();
        master.Client.Call(crates[0].Id, "Paint", RpcTarget.AllBuffered, [NetValue.From(1)]);
        bed.Pump();

        var late = bed.Joined("Olek", "raft");
        // Guards the premise: if everything had already arrived, the rest would pass without
        // testing any catching up.
        Assert.True(late.Client.Objects.Count < crates.Count, "the replay went out at once; nothing to catch up");
        // Meanwhile: an early object and a late one go, one changes hands, a new one comes, buffered and plain calls.
        master.Client.Destroy(crates[0].Id);
        master.Client.Destroy(crates[^1].Id);
        master.Client.TransferOwnership(crates[1].Id, late.Client.LocalActor);
        var boat = master.Client.Create("Boat", Vector3.One, Quaternion.Identity)!;
        master.Client.Call(boat.Id, "Paint", RpcTarget.AllBuffered, [NetValue.From(2)]);
        master.Client.Call(crates[2].Id, "Switch", RpcTarget.All, [NetValue.From(true), NetValue.From(0.5f)]);
        var own = late.Client.Create("Boat", Vector3.UnitY, Quaternion.Identity)!;
        late.Client.Call(own.Id, "Paint", RpcTarget.AllBuffered, [NetValue.From(3)]);
        Assert.True(bed.StepUntil(() => late.Client.Find(boat.Id) is not null && late.Events.Matching("call Paint(2)").Any()));
        // Gives a duplicate time to arrive before the single occurrences are counted.
        bed.Step(0.5);

        Assert.Equal(master.Client.Objects.Keys.Order(), late.Client.Objects.Keys.Order());
        Assert.NotNull(master.Client.Find(own.Id));
        Assert.Equal(late.Client.LocalActor, late.Client.Find(crates[1].Id)!.Owner);
        // The last crate went before its turn in the replay, so the joiner must not hear of its
        // destruction. The first may already have been created there, so its destroy line is
        // allowed, but its buffered Paint must not run.
        Assert.DoesNotContain(late.Events.Lines, l => l == $"destroy {crates[^1].Id}" || l.Contains($"on {crates[0].Id}", StringComparison.Ordinal));
        Assert.Single(late.Events.Matching("call Paint(2)"));
        // Its own call ran once, when it made it; the replay leaves out what it did itself.
        Assert.Single(late.Events.Matching("call Paint(3)"));
        Assert.Single(master.Events.Matching("call Paint(3)"));
        Assert.True(late.Events.Lines.IndexOf($"create {boat.Id} Boat owner 1") < late.Events.Lines.IndexOf($"call Paint(2) on {boat.Id} from 1"));
        Assert.Equal(0, bed.Server.Stats.OverloadDisconnects);
    }

    [Fact]
    public void A_newcomer_on_the_number_of_a_player_who_left_still_gets_the_buffered_calls_that_player_made()
    {
        // Both limits are raised because one connection joins and leaves MaxActor times in quick
        // succession.
        using var bed = new RoomBed(TestManifest.Load(), new RoomServerOptions { RoomAttempts = new RateLimit(100_000, 100_000), Control = new RateLimit(100_000, 100_000) });
        var master = bed.Master("Mira", "raft");
        var boat = master.Client.Create("Boat", default, Quaternion.Identity)!;
        var olek = bed.Joined("Olek", "raft");
        olek.Client.Call(boat.Id, "Paint", RpcTarget.AllBuffered, [NetValue.From(7)]);
        bed.Pump();
        var olekActor = olek.Client.LocalActor;
        olek.Client.LeaveRoom();
        // Players come and go until the room has handed out every number and takes newcomers on free ones again.
        var comer = bed.Connect("Ines");
        for (var visit = 0; visit < NetworkIds.MaxActor; visit++)
        {
            comer.Client.JoinRoom("raft");
            bed.Pump(2);
            comer.Client.LeaveRoom();
            bed.Pump(2);
        }

        var late = bed.Joined("Ana", "raft");
        // Ana now has the number stamped on Olek's call. A replay that leaves out a joiner's own
        // calls by number alone would wrongly take Paint(7) for hers.
        Assert.Equal(olekActor, late.Client.LocalActor);
        Assert.True(bed.StepUntil(() => late.Events.Matching("call Paint(7)").Any()), "the call Olek made was left out of the replay");
    }
}
