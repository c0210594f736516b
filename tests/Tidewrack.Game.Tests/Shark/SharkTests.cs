/*
 * Checks the shark's behaviour in rooms of one to three peers: roaming, dying and returning,
 * biting the raft, and charging at a target. The master's shark makes the decisions, and the
 * guests' copies follow it and answer its calls. Tests set state inside a peer's Act, partly on
 * the Shark and partly on the SharkStatics that belong to that peer's runtime, and then step the
 * bed so that calls reach the others. Long countdowns are driven by calling the shark's Step
 * directly, and bites either by touching the mouth by hand or by letting the shark swim into a
 * block.
 */
using System.Numerics;
using Tidewrack.Game.Content.Animation;
using Tidewrack.Game.Player;
using Tidewrack.Game.Sharks;
using Tidewrack.Game.World;
using static Tidewrack.Game.Tests.Player.CharacterBed;
using static Tidewrack.Game.Tests.Sharks.SharkBed;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.Sharks;

/// <summary>The shark's decisions on the master, its death and return, and what every peer does with its calls.</summary>
public sealed class SharkTests : IDisposable
{
    /// <summary>
    /// Each test case gets a fresh instance from xUnit and so a room of its own, which keeps
    /// health, timers and bitten blocks from leaking between cases.
    /// </summary>
    private readonly RoomBed _bed = RoomBed.ForGame();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_master_makes_one_shark_that_every_peer_mirrors_and_only_the_masters_target_zone_and_debug_keys_have_it()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        var shark = SharkOf(master);
        var copy = SharkOf(guest);

        Assert.True(shark.IsMine);
        // Equal view ids show that the two objects are one networked shark and not one made by
        // each peer.
        Assert.Equal(shark.Identity!.ViewId, copy.Identity!.ViewId);
        Assert.Same(shark, WorldOf(master)!.playerTarget!.shark);
        // A guest's zone holds no shark, so a player swimming into it there cannot choose a
        // target; that is left to the master.
        Assert.Null(WorldOf(guest)!.playerTarget!.shark);
        Assert.True(shark.componentDisable!.Enabled);
        Assert.False(copy.componentDisable!.Enabled);

        // The copy follows the master's shark as it roams.
        _bed.Step(3);
        // The copy trails what it is sent, so it is held to within 1 of the master's shark and not
        // to the same point.
        Assert.True(Vector3.Distance(shark.Transform.Position, copy.Transform.Position) < 1f, $"{shark.Transform.Position} and {copy.Transform.Position}");
    }

    [Fact]
    public void Each_return_is_at_depth_2_within_minus_10_to_9_of_the_middle_with_full_health_and_nothing_in_mind()
    {
        var master = Master(_bed, storedWorld: null);
        var shark = SharkOf(master);
        var seen = new HashSet<(float, float)>();
        // The range -10 to 9 holds 20 whole numbers. If they are equally likely, 200 returns miss
        // a given end on X only about once in 28,000 runs, which is what lets the last two checks
        // ask for both ends.
        for (var i = 0; i < 200; i++)
        {
            master.Act(() =>
            {
                // Every value is spoiled before Reset, so the check below proves that Reset puts
                // it back and not that it was never changed.
                var values = Values(master);
                (values.health, values.dmgCount, values.canAttack, values.isBuildAttack, shark.isPlayerAttack) = (3f, 2, true, true, true);
                shark.Reset();
            });
            var at = shark.Transform.Position;
            Assert.Equal(-2f, at.Y);
            Assert.True(at.X == MathF.Round(at.X) && at.Z == MathF.Round(at.Z) && at.X is >= -10 and <= 9 && at.Z is >= -10 and <= 9, $"came back at {at}");
            Assert.Equal((150f, 0, false, false, false, false), (Values(master).health, Values(master).dmgCount, Values(master).canAttack, Values(master).isBuildAttack, Values(master).sharkDie, shark.isPlayerAttack));
            Assert.Equal(Shark.RoamHeight, shark.newWaypointlocation.Y);
            seen.Add((at.X, at.Z));
        }

        // Both ends of the range come up: 9 is in it, 10 is not.
        Assert.Contains(seen, p => p.Item1 == 9f);
        Assert.Contains(seen, p => p.Item1 == -10f);
    }

    [Fact]
    public void Health_of_exactly_0_keeps_the_shark_alive_and_below_it_every_peer_sees_it_die_sink_and_come_back_20_seconds_later()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        var shark = SharkOf(master);

        // Death needs health strictly below 0. This first half pins the boundary, and the -0.5
        // that follows crosses it.
        master.Act(() => shark.Health = 0f);
        _bed.Step(0.3);
        Assert.False(Values(master).sharkDie);
        Assert.False(Values(guest).sharkDie);

        master.Act(() => shark.Health = -0.5f);
        _bed.Step(0.3);
        foreach (var peer in new[] { master, guest })
        {
            Assert.True(Values(peer).sharkDie, peer.Runtime.Name);
            // Health reads 0 and not -0.5, so a dying shark shows no negative value on either
            // peer.
            Assert.Equal(0f, Values(peer).health);
            Assert.Equal(SharkAnimations.Dying, SharkOf(peer).SharkState);
        }

        // It sinks straight down and nothing else: a target chosen now starts no charge.
        var where = shark.Transform.Position;
        master.Act(() => shark.Target = Own(master).Transform.GetChild(0));
        // Six seconds is longer than the five a chosen target normally waits before a charge, so
        // the missing charge is due to the shark dying and not to too short a wait.
        _bed.Step(6);
        Assert.False(shark.isPlayerAttack);
        Assert.Equal(new Vector3(where.X, -2f, where.Z), shark.Transform.Position);
        Assert.Equal(1, Meat(master));

        // The clock stands 19.8 s after the death call here, so the shark must still be dead. The
        // next 0.6 s carries it to 20.4 s, past the return.
        _bed.Step(13.5);
        Assert.True(Values(master).sharkDie);
        _bed.Step(0.6);
        foreach (var peer in new[] { master, guest })
        {
            Assert.False(Values(peer).sharkDie, peer.Runtime.Name);
            Assert.Equal(150f, Values(peer).health);
            Assert.Equal(SharkAnimations.Swimming, SharkOf(peer).SharkState);
        }
    }

    [Fact]
    public void Every_die_call_a_peer_hears_starts_a_dying_routine_of_its_own_and_each_of_the_masters_drops_a_piece_of_meat()
    {
        var master = Master(_bed, storedWorld: null);
        var ola = Guest(_bed, "Ola");
        var jan = Guest(_bed, "Jan");
        var peers = new[] { master, ola, jan };

        // One blow seen by all three: each peer's own health crosses 0, so each says the shark died.
        foreach (var peer in peers)
        {
            // Health is set on each peer's own shark, so three peers each send a die call to all.
            // That makes three calls heard by three peers, or three routines apiece.
            peer.Act(() => SharkOf(peer).Health = -5f);
        }
        _bed.Step(0.5);

        foreach (var peer in peers)
        {
            Assert.Equal(3, SharkOf(peer).DyingRoutines);
        }
        // Only the master's routines drop meat, which gives three pieces and not nine. The guests
        // then see those same pieces arrive.
        Assert.Equal(3, Meat(master));
        Assert.True(_bed.StepUntil(() => Meat(ola) == 3 && Meat(jan) == 3, 1));

        // Each routine brings the shark back once, twenty seconds on.
        _bed.Step(20);
        foreach (var peer in peers)
        {
            Assert.Equal(0, SharkOf(peer).DyingRoutines);
            Assert.False(Values(peer).sharkDie);
        }
    }

    [Fact]
    public void A_peer_that_says_the_shark_died_again_and_again_gets_one_death_and_one_piece_of_meat_and_never_meat_of_its_own_asking()
    {
        var master = Master(_bed, storedWorld: null);
        var ola = Guest(_bed, "Ola");
        var copy = SharkOf(ola);

        ola.Act(() =>
        {
            // The die call is sent directly, without health crossing 0. Repeats from one peer
            // count once, unlike the test above, where three different peers each start a routine.
            for (var i = 0; i < 5; i++)
            {
                copy.Identity!.Call(Shark.DieCall, Tidewrack.Rooms.Protocol.RpcTarget.All);
            }
            // A guest asking the master for loot gets nothing: the one piece counted below comes
            // from the master's own dying routine, and a second would mean this call was obeyed.
            copy.Identity!.Call(Shark.LootCall, Tidewrack.Rooms.Protocol.RpcTarget.Master, new Vector3(0f, 0f, 3f));
        });
        _bed.Step(0.5);

        Assert.Equal(1, SharkOf(master).DyingRoutines);
        Assert.Equal(1, SharkOf(ola).DyingRoutines);
        Assert.Equal(1, Meat(master));
    }

    [Fact]
    public void The_fifth_hit_makes_every_peer_forget_the_charge_and_the_raft_and_the_250_second_countdown_starts_again()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        var shark = SharkOf(master);
        master.Act(() =>
        {
            // The charge, the raft attack and the wood chips are all switched on first, so that
            // there is something for the fifth hit to clear.
            var values = Values(master);
            values.canAttack = true;
            values.isBuildAttack = true;
            shark.isPlayerAttack = true;
            shark.woodParticle!.SetActive(true);
        });

        for (var hit = 1; hit <= 4; hit++)
        {
            master.Act(() => shark.DmgCount += 1);
        }
        _bed.Step(0.3);
        // Four hits change nothing but the count, which the guest has received as well.
        Assert.True(Values(master).isBuildAttack);
        Assert.Equal(4, Values(guest).dmgCount);

        master.Act(() => shark.DmgCount += 1);
        _bed.Step(0.3);
        foreach (var peer in new[] { master, guest })
        {
            var values = Values(peer);
            // The count returns to 0 on the fifth hit instead of showing 5, so the next five hits
            // start afresh.
            Assert.Equal((0, false, false, false), (values.dmgCount, values.canAttack, values.isBuildAttack, SharkOf(peer).isPlayerAttack));
            Assert.False(SharkOf(peer).WoodShown);
        }
        // The timer counts up, and about 0.3 s has passed since the fifth hit, so a small value
        // shows that it was restarted.
        Assert.True(shark.attackTimer < 1f);

        // The next raft attack is allowed 250 seconds on, not sooner.
        master.Act(() =>
        {
            // Step is called directly, so no bed time passes. From about 0.3 the timer reaches
            // 249.8, just short of 250, and the next half second takes it over. It then goes back
            // to 0 as the attack is allowed.
            shark.Step(249.5f);
            Assert.False(Values(master).canAttack);
            shark.Step(0.5f);
            Assert.True(Values(master).canAttack);
            Assert.Equal(0f, shark.attackTimer);
        });
    }

    /// <summary>
    /// A Defence turns the shark away unless it is already biting the raft. A Trap does so only
    /// while no raft attack is allowed, and a Foundation is likewise dived under when none is.
    /// </summary>
    [Theory]
    [InlineData("Defence", false, false, true)]
    [InlineData("Defence", true, false, true)]
    [InlineData("Defence", true, true, false)]
    [InlineData("Trap", false, false, true)]
    [InlineData("Trap", true, false, false)]
    [InlineData("Foundation", false, false, true)]
    public void What_the_mouth_swims_into_makes_the_shark_dive_under_it_or_not(string tag, bool canAttack, bool biting, bool dives)
    {
        var master = Master(_bed, storedWorld: null);
        var shark = SharkOf(master);
        var floor = FloorAt(master, new Vector3(2f, 0f, 2f));
        // A foundation has to be a real floor of the raft so that its bite count can be read,
        // while the other two need no more than a bare object with the tag.
        var touched = tag == "Foundation" ? floor.Object : Tagged(master, tag);
        master.Act(() =>
        {
            Values(master).canAttack = canAttack;
            Values(master).isBuildAttack = biting;
            // The flag is cleared first, so its value afterwards comes from this one touch.
            shark.isObstacle = false;
            MouthOf(shark).Touch(touched);
        });

        Assert.Equal(dives, shark.isObstacle);
        Assert.Equal(biting, Values(master).isBuildAttack);
        Assert.Equal(0, floor.SomeIntValue);
    }

    [Fact]
    public void Swimming_into_a_foundation_while_a_raft_attack_is_allowed_bites_it_with_chips_and_the_gnawing_and_12_bites_leave_it_13_break_it()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        var shark = SharkOf(master);
        var floor = FloorAt(master, new Vector3(2f, 0f, 2f));
        Hold(master, shark, new Vector3(3.4f, -0.2f, 2f));
        master.Act(() =>
        {
            Values(master).canAttack = true;
            MouthOf(shark).Touch(floor.Object);
        });

        Assert.True(Values(master).isBuildAttack);
        // One bite adds 8 to the block's count, and the totals further down follow from that.
        Assert.Equal(8, floor.SomeIntValue);
        Assert.True(shark.WoodShown && shark.BitingSound);
        Assert.Equal(SharkAnimations.Attacking, shark.SharkState);
        // The waypoint becomes the shark's own X and Z at height -0.05, so it stays at the block
        // while biting. Distance is used because the floats need not match exactly.
        Assert.True(Vector3.Distance(new Vector3(3.4f, -0.05f, 2f), shark.newWaypointlocation) < 1e-5f);
        _bed.Step(0.3);
        Assert.True(SharkOf(guest).WoodShown && SharkOf(guest).BitingSound && Values(guest).isBuildAttack);

        // Touching the mouth by hand skips the wait between lunges, so each call is a full bite.
        // Twelve make 96 and the block stands; the thirteenth would make 104 and breaks it.
        for (var bite = 2; bite <= 12; bite++)
        {
            master.Act(() => MouthOf(shark).Touch(floor.Object));
        }
        _bed.Step(0.3);
        Assert.Equal(96, floor.SomeIntValue);
        Assert.False(floor.Object.IsDestroyed);

        master.Act(() => MouthOf(shark).Touch(floor.Object));
        _bed.Step(0.3);
        Assert.True(floor.Object.IsDestroyed);
        Assert.Single(Blocks(master, "Floor"));
        Assert.True(_bed.StepUntil(() => Blocks(guest, "Floor").Count == 1, 1));
        // The loss also reaches the master's stored record, so the broken floor does not come back
        // with the saved world.
        Assert.Equal(["Floor"], master.Store.Record(master.Uid)!.builds.Select(b => b.name));

        // The broken block ends the raft attack; at its waypoint the shark roams again.
        Assert.False(Values(master).isBuildAttack);
        Assert.False(Values(master).canAttack);
        _bed.Step(0.5);
        Assert.False(shark.WoodShown);
        Assert.Equal(SharkAnimations.Swimming, shark.SharkState);
        Assert.True(Vector3.Distance(shark.newWaypointlocation, shark.Transform.Position) > 2f);
    }

    [Fact]
    public void A_shark_sent_at_the_raft_with_an_attack_allowed_swims_into_it_and_its_lunges_bite_the_block_until_it_breaks()
    {
        var master = Master(_bed, storedWorld: null);
        var shark = SharkOf(master);
        var floor = FloorAt(master, new Vector3(2f, 0f, 2f));
        var bites = new List<float>();
        // Provoke allows the attack and sends the shark at the raft; from here it swims and bites
        // by itself as the bed steps.
        master.Act(() => shark.Object.Get<SharkDebugKeys>()!.Provoke());
        var start = master.Runtime.Clock.Time;
        var last = 0;
        Assert.True(_bed.StepUntil(
            () =>
            {
                // A bite is noted when the count changes while the block still exists. The one
                // that breaks it ends the wait without being noted, hence 12 entries for 13 bites.
                if (!floor.Object.IsDestroyed && floor.SomeIntValue != last)
                {
                    last = floor.SomeIntValue;
                    bites.Add((float)(master.Runtime.Clock.Time - start));
                }
                return floor.Object.IsDestroyed;
            },
            40), $"bitten {bites.Count} times, the shark at {shark.Transform.Position}");

        // The first bite comes as it arrives; then about one per lunge.
        Assert.Equal(12, bites.Count);
        // Twelve bites have eleven gaps between them, so an average gap of 0.6 to 1.5 s allows 6.6
        // to 16.5 s in total.
        Assert.InRange(bites[^1] - bites[0], 11 * 0.6f, 11 * 1.5f);
    }

    [Fact]
    public void A_mouth_that_stays_in_the_block_bites_it_once_a_lunge_and_one_that_slips_out_and_back_at_once_bites_once()
    {
        var master = Master(_bed, storedWorld: null);
        var shark = SharkOf(master);
        var floor = FloorAt(master, new Vector3(2f, 0f, 2f));
        var mouth = MouthOf(shark);

        // Facing the block's outer edge (x 3) with the mouth 0.6 inside it, deeper than a lunge draws back.
        master.Act(() =>
        {
            Values(master).canAttack = true;
            // A turn of -90 degrees about Y faces the shark along -X, towards the raft from its
            // outer side.
            shark.Transform.SetPositionAndRotation(new Vector3(6f, -0.1f, 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f));
            // The whole shark is moved by what brings its mouth to x 2.4: a mouth found at x 5
            // would move it by 2.6. The waypoint is then set to the same place so that it does not
            // swim off.
            shark.Transform.Position -= new Vector3(mouth.Transform.Position.X - 2.4f, 0f, 0f);
            shark.newWaypointlocation = shark.Transform.Position;
        });
        Assert.True(_bed.StepUntil(() => floor.SomeIntValue > 0, 0.5), "the mouth never bit");
        var first = master.Runtime.Clock.Time;
        Assert.True(Values(master).isBuildAttack);
        _bed.Step(2.8 - (master.Runtime.Clock.Time - first));
        // The first bite and three more fit into 2.8 s, for a count of 32.
        Assert.Equal(4 * 8, floor.SomeIntValue);

        // Out of the block and back within half a lunge: the same bite, not a new one; the next comes a lunge on.
        _bed.Step(0.05);
        var at = shark.Transform.Position;
        // Moving out by 1.5 takes the mouth to about x 3.9, clear of the edge at x 3, so that
        // coming back is a new contact for the physics and would bite again if contact alone
        // counted.
        master.Act(() => shark.Transform.Position = at + new Vector3(1.5f, 0f, 0f));
        _bed.Step(0.1);
        master.Act(() => shark.Transform.Position = at);
        _bed.Step(0.1);
        Assert.Equal(4 * 8, floor.SomeIntValue);
        Assert.True(_bed.StepUntil(() => floor.SomeIntValue == 5 * 8, 1), $"{floor.SomeIntValue} after the slip");
    }

    [Fact]
    public void A_bite_costs_a_player_0_05_health_and_a_stored_bite_count_carries_on_where_it_was()
    {
        // A count of 96 stands for twelve bites, so a single further bite shows whether the stored
        // number was kept: it breaks this block, while a fresh one would only reach 8.
        var master = Master(_bed, Record("r", Entry("Floor", new Vector3(0, 0, 2), someInt: 96), Entry("Floor", new Vector3(2, 0, 2))));
        var shark = SharkOf(master);
        var me = Own(master);
        // Raft attacks have not been allowed yet at this point, and the player is hurt all the
        // same; that permission matters for blocks.
        master.Act(() => MouthOf(shark).Touch(me.Object));
        Assert.Equal(0.95f, me.Health, 4);

        var floor = FloorAt(master, new Vector3(0f, 0f, 2f));
        Assert.Equal(96, floor.SomeIntValue);
        master.Act(() =>
        {
            Values(master).canAttack = true;
            MouthOf(shark).Touch(floor.Object);
        });
        _bed.Step(0.3);
        Assert.True(floor.Object.IsDestroyed);
    }

    [Fact]
    public void A_target_is_the_first_player_to_swim_into_the_zone_and_any_player_leaving_it_clears_it()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        var shark = SharkOf(master);
        var mine = Own(master);
        var theirs = Own(guest);
        StandOnDeck(_bed, master, mine);
        StandOnDeck(_bed, guest, theirs);
        _bed.Step(0.5);
        // Both players are standing on the deck, and neither becomes a target until one is in the
        // water.
        Assert.Null(shark.Target);

        Place(master, mine, new Vector3(8f, 0.3f, 2f));
        Assert.True(_bed.StepUntil(() => shark.Target is not null, 3), "no target");
        // The target is the character's first child and not its root, so comparisons must use that
        // transform.
        Assert.Same(mine.Transform.GetChild(0), shark.Target);
        Assert.Equal(mine.Transform.GetChild(0).Position.X, shark.lastPlayerPosition.X, 1);

        Place(guest, theirs, new Vector3(-6f, 0.3f, 2f));
        _bed.Step(1);
        // A second swimmer does not take over while the first is still the target.
        Assert.Same(mine.Transform.GetChild(0), shark.Target);

        // The other player swims far off: out of the zone, and the target goes with them.
        Place(guest, theirs, new Vector3(-60f, 0.3f, 2f));
        // The one who leaves is not the target, yet the target is cleared and the charge countdown
        // goes back to 0.
        Assert.True(_bed.StepUntil(() => shark.Target is null, 3), "the target stayed");
        Assert.False(shark.isPlayerAttack);
        Assert.Equal(0f, shark.attackTimer2);
    }

    [Fact]
    public void Five_seconds_after_a_target_is_chosen_the_shark_charges_beside_it_at_twice_its_speed()
    {
        var master = Master(_bed, storedWorld: null);
        var shark = SharkOf(master);
        // A plain object is enough, because the target is only a transform. No player has to swim,
        // and its position stays exact for the checks.
        var point = Tagged(master, "Untagged").Transform;
        master.Act(() =>
        {
            point.Position = new Vector3(6f, -0.5f, 8f);
            shark.Target = point;
            // The two direct steps of 4.9 and 0.1 add up to five seconds, so the charge must begin
            // on the second and not before.
            shark.Step(4.9f);
        });
        Assert.False(shark.isPlayerAttack);

        master.Act(() => shark.Step(0.1f));
        Assert.True(shark.isPlayerAttack);
        Assert.Equal(2f * shark.defaultSpeed, shark.currentSpeed);
        // The shark aims beside the target, not at it: X stays 6, Z goes from 8 to 10, and the
        // height is 0.05 whatever the target's own depth of -0.5.
        Assert.Equal(new Vector3(6f, 0.05f, 10f), shark.newWaypointlocation);
        Assert.Equal(SharkAnimations.Attacking, shark.SharkState);
    }
}
