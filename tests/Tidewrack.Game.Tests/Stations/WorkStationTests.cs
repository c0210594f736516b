/*
 * Drives the timed stations on a hand-stepped clock and checks them just before and just after
 * their progress is due to change. In the first class a test places a block on the master, steps
 * so that its first frame runs, switches it inside Master.Act and steps on to the moment it
 * measures. The nested log sits on a block and names the remote calls that arrive there. The
 * second class puts four peers in one room and compares when their copies of one grill become
 * ready and offer the take.
 */
using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Stations;
using Tidewrack.Game.Tests.Support;

namespace Tidewrack.Game.Tests.Stations;

/// <summary>The timed stations on the manual clock: their steps, their readiness, their off calls and what they show.</summary>
public sealed class WorkStationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so every run has
    /// its own room, clock and master.
    /// </summary>
    private readonly StationBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private BedPeer Master => _bed.Master;

    /// <summary>
    /// The grill adds a tenth at once and then one every 7 seconds, so the tenth addition falls
    /// after nine waits, at 9 x 7 = 63 seconds. The routine waits once more before it ends, which
    /// makes 70.
    /// </summary>
    [Fact]
    public void A_grill_started_with_meat_is_ready_at_63_seconds_offers_the_take_again_at_70_and_keeps_the_meat_until_the_take()
    {
        var block = _bed.Place("Grill", new Vector3(0, 0, 2));
        _bed.Bed.Step(0.2);
        var grill = block.Get<Cooking>()!;
        // The visitor never moves, so each entry after its first means that the volume itself was
        // offered anew.
        var visitor = StationBed.Visitor(block);
        _bed.Bed.Step(0.2);
        Assert.Single(visitor.Entries);

        Master.Act(() => grill.SwitchState(true, Cooking.Meat));
        _bed.Bed.Step(0.1);
        // The put itself offers the volume anew (no put button over a busy grill).
        Assert.Equal(2, visitor.Entries.Count);
        Assert.True(grill.meatObject!.ActiveSelf && grill.fireObject!.ActiveSelf);

        // With the 0.1 already stepped this reaches 62.95 seconds, one addition short; the next
        // 0.1 passes 63.
        _bed.Bed.Step(62.85);
        Assert.False(grill.IsReady);
        Assert.Equal(0.9f, grill.WorkProgress, 5);
        _bed.Bed.Step(0.1);
        Assert.True(grill.IsReady);
        // Ten float additions of 0.1 give 1.0000001 and not 1, so the exact comparison holds only
        // for a progress that was summed up.
        Assert.Equal(1.0000001f, grill.WorkProgress);
        Assert.Equal("MeatCooked", Cooking.Product(grill.CookType));
        Assert.Equal(2, visitor.Entries.Count);

        // At 70 seconds the fire goes out and a player who stood there all along is offered the take.
        _bed.Bed.Step(6.9);
        // At 69.95 seconds the grill is ready but its routine still runs, so the fire burns and no
        // new offer has come.
        Assert.Equal(2, visitor.Entries.Count);
        Assert.True(grill.fireObject.ActiveSelf);
        _bed.Bed.Step(0.1);
        Assert.Equal(3, visitor.Entries.Count);
        Assert.False(grill.fireObject.ActiveSelf);
        Assert.True(grill.meatObject.ActiveSelf);
        Assert.Equal(0, grill.Copies.Count);

        Master.Act(() => grill.SwitchState(false));
        _bed.Bed.Step(0.1);
        Assert.True(grill.IsIdle);
        Assert.Equal(Cooking.None, grill.CookType);
        Assert.False(grill.meatObject.ActiveSelf);
        Assert.Equal(4, visitor.Entries.Count);
    }

    [Theory]
    [InlineData(Cooking.Fish, "FishCooked")]
    [InlineData(Cooking.Meat, "MeatCooked")]
    [InlineData(Cooking.Potato, "PotatoCooked")]
    [InlineData(Cooking.SharkMeat, "SharkCooked")]
    [InlineData(Cooking.None, null)]
    [InlineData(7, null)]
    public void The_grill_gives_the_cooked_food_of_its_kind_and_nothing_for_another_kind(int kind, string? product) =>
        Assert.Equal(product, Cooking.Product(kind));

    /// <summary>
    /// The sawmill waits before it adds, the reverse of the grill, so the tenth addition comes at
    /// 10 x 2 = 20 seconds and no wait follows it: readiness, the end of the copy and the stopped
    /// blade show together.
    /// </summary>
    [Fact]
    public void The_sawmill_finishes_in_20_seconds_ten_waits_of_two_the_tenth_addition_ending_it_at_once()
    {
        var block = _bed.Place("Sawmill", new Vector3(0, 0, 2));
        _bed.Bed.Step(0.2);
        var saw = block.Get<Sawmill>()!;
        var visitor = StationBed.Visitor(block);
        _bed.Bed.Step(0.2);

        Master.Act(() => saw.SwitchState(true));
        Assert.Equal(0f, saw.WorkProgress);
        Assert.Equal(1f, saw.BladeSpeed);
        Assert.True(saw.logObject!.ActiveSelf && saw.woodObject!.ActiveSelf);
        _bed.Bed.Step(1.95);
        Assert.Equal(0f, saw.WorkProgress);
        _bed.Bed.Step(0.1);
        Assert.Equal(0.1f, saw.WorkProgress);

        // 1.95 + 0.1 + 17.9 makes 19.95 seconds, just before the tenth addition.
        _bed.Bed.Step(17.9);
        Assert.False(saw.IsReady);
        var entries = visitor.Entries.Count;
        _bed.Bed.Step(0.1);
        Assert.True(saw.IsReady);
        Assert.Equal(0, saw.Copies.Count);
        Assert.Equal(0f, saw.BladeSpeed);
        _bed.Bed.Step(0.05);
        Assert.Equal(entries + 1, visitor.Entries.Count);
    }

    [Theory]
    [InlineData("Grill", 7f)]
    [InlineData("Filter", 5f)]
    [InlineData("Stove", 15f)]
    [InlineData("Mill", 20f)]
    [InlineData("Sawmill", 2f)]
    public void A_station_saved_at_half_resumes_after_loading_and_needs_five_more_steps(string name, float step)
    {
        // The values are set before the block's first frame, so the station finds them when it
        // wakes. The grill also needs a kind of food to go on cooking.
        var block = _bed.Place(name, new Vector3(0, 0, 2), someBool: true, someFloat: 0.5f, someInt: name == "Grill" ? Cooking.Fish : 0);
        var station = block.Get<WorkStation>()!;
        var waitsFirst = name == "Sawmill";
        // The adding stations add at once on resuming; the sawmill waits a step first.
        var ready = (waitsFirst ? 5 : 4) * step;
        // The grill adds at 0, 7, 14, 21 and 28 seconds to get from 0.5 to 1, so it is ready after
        // 4 x 7 = 28; the sawmill adds at 2, 4, 6, 8 and 10, so after 5 x 2 = 10.
        _bed.Bed.Step(ready - 0.1);
        Assert.False(station.IsReady);
        Assert.Equal(waitsFirst ? 0.9f : 0.9000001f, station.WorkProgress, 5);
        _bed.Bed.Step(0.25);
        Assert.True(station.IsReady);
        Assert.Equal(1.0000001f, station.WorkProgress);
    }

    [Fact]
    public void The_stove_and_the_mill_are_emptied_by_OffMill_the_sawmill_by_OffSaw_the_others_by_Off()
    {
        var names = new Dictionary<string, string>
        {
            ["Stove"] = "OffMill",
            ["Mill"] = "OffMill",
            ["Sawmill"] = "OffSaw",
            ["Grill"] = "Off",
            ["Filter"] = "Off",
            ["FishTrap"] = "Off",
        };
        foreach (var (name, off) in names)
        {
            // Saved as working with its progress past 1, the block is ready from the beginning and
            // a take is accepted without waiting out a run.
            var block = _bed.Place(name, new Vector3(0, 0, 2), someBool: true, someFloat: 1.0000001f, someInt: name == "Grill" ? Cooking.Potato : 0);
            var calls = block.Add(new CallLog());
            _bed.Bed.Step(0.1);
            var station = block.Get<WorkStation>()!;
            Master.Act(() => station.SwitchState(false));
            Assert.Contains(off, calls.Methods);
            // The trap begins a new catch as soon as it is emptied, so it is exempt from being
            // idle here.
            Assert.True(station.IsIdle || name == "FishTrap", name);
            Assert.DoesNotContain(calls.Methods, m => m.StartsWith("Off", StringComparison.Ordinal) && m != off);
            // The blocks share one position, so each is removed before the next is placed.
            Master.Act(() => block.Destroy());
            _bed.Bed.Step(0.1);
        }
    }

    [Fact]
    public void A_put_into_a_busy_station_and_a_take_from_one_that_is_not_done_change_nothing()
    {
        var block = _bed.Place("Filter", new Vector3(0, 0, 2));
        _bed.Bed.Step(0.2);
        var filter = block.Get<Filtr>()!;
        var calls = block.Add(new CallLog());
        Master.Act(() => filter.SwitchState(true));
        // Additions at 0, 5 and 10 seconds make 0.3; the next is due at 15, so the short step
        // below cannot change the progress by itself.
        _bed.Bed.Step(12);
        var progress = filter.WorkProgress;
        Assert.Equal(0.3f, progress, 5);

        Master.Act(() =>
        {
            filter.SwitchState(true);
            filter.SwitchState(false);
        });
        _bed.Bed.Step(0.1);
        // The one Switch is the start above, which the log was in place to catch; a refused put or
        // take sends no call at all.
        Assert.Equal(["Switch"], calls.Methods);
        Assert.Equal(progress, filter.WorkProgress);
        Assert.True(filter.ImWorking);
        Assert.Equal(1, filter.Copies.Count);
    }

    [Fact]
    public void The_grill_refuses_a_food_it_does_not_know()
    {
        var block = _bed.Place("Grill", new Vector3(0, 0, 2));
        _bed.Bed.Step(0.2);
        var grill = block.Get<Cooking>()!;
        Master.Act(() => grill.SwitchState(true, 9));
        _bed.Bed.Step(0.1);
        Assert.True(grill.IsIdle);
    }

    [Fact]
    public void Starts_sent_from_outside_are_kept_within_bounds_and_a_flood_of_them_runs_no_more_than_the_cap()
    {
        var block = _bed.Place("Stove", new Vector3(0, 0, 2));
        _bed.Bed.Step(0.2);
        var stove = block.Get<Stove>()!;
        var id = block.Get<NetworkIdentity>()!;
        // Calling through the identity goes round SwitchState. Both bad values end as one Step:
        // they count as 0, and the stove makes its first addition at once. NaN needs its own case
        // because every ordered comparison with it is false, so a plain "less than 0" test would
        // let it through.
        Master.Act(() => id.Call("Switch", Rooms.Protocol.RpcTarget.All, true, float.NaN));
        Assert.Equal(Tidewrack.Game.Stations.WorkStation.Step, stove.WorkProgress);
        Master.Act(() => id.Call("Switch", Rooms.Protocol.RpcTarget.All, true, -1e30f));
        Assert.Equal(Tidewrack.Game.Stations.WorkStation.Step, stove.WorkProgress);

        // No time passes during the hundred calls, so no copy can finish its waits meanwhile and
        // the cap alone holds the count down.
        Master.Act(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                stove.RemoteCalls.TryInvoke("Switch", [Rooms.Protocol.NetValue.From(true), Rooms.Protocol.NetValue.From(0.5f)], new RemoteCallInfo(9, null, false, false), out _);
            }
        });
        Assert.Equal(WorkStation.MaxCopies, stove.Copies.Count);
    }

    [Fact]
    public void The_fish_trap_starts_on_every_peers_first_frame_shows_its_catch_at_the_end_and_starts_again_at_once_when_emptied()
    {
        var block = _bed.Place("FishTrap", new Vector3(0, 0, 2));
        _bed.Bed.Step(0.2);
        var trap = block.Get<FishTrap>()!;
        Assert.True(trap.ImWorking);
        Assert.Equal(0.1f, trap.WorkProgress, 5);
        // The trap adds every 25 seconds, the first time at its start, so it is ready at 9 x 25 =
        // 225 and its copy ends at 250. The steps stop at 224.9, 225.4 and 250.4; the fish shows
        // only at the last.
        _bed.Bed.Step(224.7, 0.25);
        Assert.False(trap.IsReady);
        _bed.Bed.Step(0.5, 0.25);
        Assert.True(trap.IsReady);
        Assert.False(trap.fishObject!.ActiveSelf);
        _bed.Bed.Step(25, 0.25);
        Assert.True(trap.fishObject.ActiveSelf);

        Master.Act(() => trap.SwitchState(false));
        // Emptying starts the next run within the same call, so these checks need no step.
        Assert.True(trap.ImWorking);
        Assert.Equal(0.1f, trap.WorkProgress, 5);
        Assert.False(trap.fishObject.ActiveSelf);
        Assert.Equal(1, trap.Copies.Count);
        Assert.Null(trap._collider);
    }

    /// <summary>Records the remote calls its object is sent, by method, in order.</summary>
    private sealed class CallLog : NetworkBehaviour
    {
        public List<string> Methods { get; } = [];

        protected override void RegisterRemoteCalls(RemoteCallTable calls)
        {
            // The last value may be left out and then counts as 0, so the log takes a Switch with
            // or without a kind of food.
            calls.AddWithOptionalLast<bool, float, int>("Switch", 0, (_, _, _, _) => Methods.Add("Switch"));
            foreach (var off in (string[])["Off", "OffMill", "OffSaw"])
            {
                // Each pass of the foreach has its own variable, so each handler records its own
                // name.
                calls.Add<bool>(off, (_, _) => Methods.Add(off));
            }
        }
    }
}

/// <summary>
/// A copy of the routine on every peer, the last write winning, the owner's stream overwriting: with three peers and a
/// player who joins while the grill cooks, every peer offers the take at the moment the owner does.
/// </summary>
public sealed class StationPeersTests : IDisposable
{
    private readonly StationBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Three_peers_and_a_late_joiner_offer_the_take_at_the_owners_moment()
    {
        var block = _bed.Place("Grill", new Vector3(0, 0, 2));
        var ola = _bed.Join("Ola");
        var ines = _bed.Join("Ines");
        var visitors = new List<StationBed.VolumeVisitor>();
        foreach (var peer in _bed.Peers)
        {
            // Visit stamps entries with the bed's clock, since moments on different peers are
            // compared and a late joiner's runtime has run for less time.
            peer.Act(() => visitors.Add(_bed.Visit(StationBed.CopyOn(peer, block))));
        }

        var olas = StationBed.On<Cooking>(ola, block);
        ola.Act(() => olas.SwitchState(true, Cooking.Fish));
        // Read before any step, so the spans measured from here include the trip of Ola's start to
        // the owner.
        var start = _bed.Bed.Clock.Seconds;
        // Additions at 0, 7, 14, 21 and 28 seconds have brought the progress to about 0.5, so Lee
        // joins in mid-run.
        _bed.Bed.Step(30.3);
        var lee = _bed.Join("Lee");
        var lees = StationBed.On<Cooking>(lee, block);
        lee.Act(() => visitors.Add(_bed.Visit(StationBed.CopyOn(lee, block))));
        // The joiner took the room's history as history: it runs its own resume only, from the owner's progress.
        Assert.Equal(1, lees.Copies.Count);
        Assert.True(lees.fishObject!.ActiveSelf && lees.fireObject!.ActiveSelf);

        // Taken after Lee joined, so it holds all four peers. The master, who placed the block,
        // comes first, which makes index 0 the owner.
        var peers = _bed.Peers.ToList();
        var grills = peers.Select(p => StationBed.On<Cooking>(p, block)).ToList();
        var firstReady = new double?[peers.Count];
        var alwaysReady = true;
        for (var t = 0; t < 45 * 60; t++)
        {
            _bed.Bed.Step();
            for (var i = 0; i < peers.Count; i++)
            {
                if (grills[i].IsReady)
                {
                    firstReady[i] ??= _bed.Bed.Clock.Seconds;
                }
                else if (firstReady[i] is { } ready && _bed.Bed.Clock.Seconds - ready > 0.2)
                {
                    // The owner's stream may set back a peer that ran slightly ahead, so a drop
                    // within 0.2 seconds of its first readiness is forgiven.
                    alwaysReady = false;
                }
            }
        }

        var owner = firstReady[0]!.Value;
        // Nine waits of 7 make 63; the lower bound lies just under 56, one wait less.
        Assert.InRange(owner - start, 55, 63.2);
        Assert.All(firstReady, at => Assert.InRange(at!.Value, owner - 0.15, owner + 0.15));
        Assert.True(alwaysReady, "a peer's grill went back from ready");

        // A player standing at the grill is offered the take when the first copy ends, the same on every peer.
        var offered = visitors.Select(v => v.ReadyEntries.First()).ToList();
        Assert.All(offered, at => Assert.InRange(at, offered[0] - 0.15, offered[0] + 0.15));
        // Ten waits of 7 make 70, and 0.1 is left for the trip and the frames.
        Assert.True(offered[0] - start <= 70.1, $"the take was offered {offered[0] - start:0.00} s after the start");
        Assert.Equal(Cooking.Fish, lees.CookType);
    }
}
