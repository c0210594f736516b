/*
 * Exercises how the master answers requests to place a block, and what becomes of blocks once they
 * stand, with the master and its guests as peers of one RoomBed. A test opens the master, acts
 * through a peer's Act, and steps the bed so that messages travel before it asserts. Outcomes are
 * read from the refusals a peer hears through BlockRefused, the record in the master's store, and
 * the blocks in a peer's scene. A null storedWorld gives the new world of two floors, at (0, 0, 2)
 * and (2, 0, 2), which is the 2 that the counts start from.
 */
using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Building;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Tests.Support;
using Tidewrack.Game.World;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.World;

/// <summary>What the master does with a placement request: the raft's rules, refusals the asker hears of, nothing recorded.</summary>
public sealed class PlacementRequestTests : IDisposable
{
    private readonly RoomBed _bed = RoomBed.ForGame();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The place (4, 0, 2) is free and is built on without a turn in other tests here, so in the
    /// last two rows the turn alone earns BadPlace: 45 degrees about Y, or 90 about X. The
    /// Foundation row shows that Taken goes by the place and not by the block's name, since what
    /// stands at (0, 0, 2) is a Floor.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, PlacementRefusal> Refused => new()
    {
        { "Floor", new Vector3(20, 0, 2), Vector3.Zero, PlacementRefusal.TooFar },
        { "Floor", new Vector3(2, 0, 2), Vector3.Zero, PlacementRefusal.Taken },
        { "Foundation", new Vector3(0, 0, 2), Vector3.Zero, PlacementRefusal.Taken },
        { "Floor", new Vector3(4, 0, 2), new Vector3(0, 45, 0), PlacementRefusal.BadPlace },
        { "Floor", new Vector3(4, 0, 2), new Vector3(90, 0, 0), PlacementRefusal.BadPlace },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_guests_request_the_raft_does_not_allow_is_refused_nothing_is_recorded_and_the_guest_hears_why(string name, Vector3 at, Vector3 turn, PlacementRefusal why)
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        var heard = new List<(string, PlacementRefusal)>();
        WorldOf(guest)!.BlockRefused += (n, r, _) => heard.Add((n, r));
        // Counted once the world is up, so that writes made while opening it are not held against
        // the request.
        var saves = master.Store.Writes.Count;

        guest.Act(() => WorldOf(guest)!.CallRpcInstantiate(name, at, turn));
        _bed.Step(0.3);

        // Compares the whole list, so a refusal heard twice fails as surely as one that never
        // came.
        Assert.Equal([(name, why)], heard);
        Assert.Equal(2, master.Store.Record(master.Uid)!.builds.Count);
        Assert.Equal(saves, master.Store.Writes.Count);
        // The temporary copy of a block that exists went with the refusal, on every peer.
        Assert.Equal(2, Blocks(guest, "Floor").Count + Blocks(guest, "Foundation").Count);
        Assert.Equal(2, Blocks(master, "Floor").Count + Blocks(master, "Foundation").Count);
    }

    [Theory]
    [InlineData("Raftmast", 4f)]
    [InlineData("../Shark", 4f)]
    [InlineData("", 4f)]
    [InlineData("Floor", float.NaN)]
    [InlineData("Floor", float.PositiveInfinity)]
    public void A_request_sent_around_the_game_for_no_block_or_no_place_is_refused_and_nothing_is_created(string name, float x)
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        // Calls the RPC on the identity itself instead of going through CallRpcInstantiate, so the
        // name and the coordinates reach the master without that method's handling on the guest's
        // side.
        guest.Act(() => WorldOf(guest)!.Identity!.Call(GameManager.InstantiateBlockClientCall, Rooms.Protocol.RpcTarget.Master, name, new Vector3(x, 0, 2), Vector3.Zero, 0));
        _bed.Step(0.3);

        Assert.Equal(2, master.Store.Record(master.Uid)!.builds.Count);
        // Sums over every name in the shipped catalogue, because a block created under some other
        // name would slip past a count of floors alone.
        Assert.Equal(2, BlockCatalogue.Shipped.Names.Sum(n => Blocks(master, n).Count));
    }

    [Fact]
    public void The_masters_own_refused_request_is_heard_at_once_and_another_players_refusal_is_not()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        var masterHeard = new List<PlacementRefusal>();
        var guestHeard = new List<PlacementRefusal>();
        WorldOf(master)!.BlockRefused += (_, r, _) => masterHeard.Add(r);
        WorldOf(guest)!.BlockRefused += (_, r, _) => guestHeard.Add(r);

        // The first starting floor already occupies this place, so the answer has to be Taken.
        master.Act(() => WorldOf(master)!.CallRpcInstantiate("Floor", new Vector3(0, 0, 2), Vector3.Zero));
        _bed.Step(0.3);

        Assert.Equal([PlacementRefusal.Taken], masterHeard);
        Assert.Empty(guestHeard);
    }

    [Fact]
    public void A_guest_without_the_right_to_build_is_refused_by_the_master()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola", canBuild: false);
        var heard = new List<PlacementRefusal>();
        WorldOf(guest)!.BlockRefused += (_, r, _) => heard.Add(r);

        // The same request from a guest who may build is accepted elsewhere in this class, which
        // leaves the missing right as the only ground for refusal.
        guest.Act(() => WorldOf(guest)!.CallRpcInstantiate("Floor", new Vector3(4, 0, 2), Vector3.Zero));
        _bed.Step(0.3);

        Assert.Equal([PlacementRefusal.NoRight], heard);
        Assert.Equal(2, master.Store.Record(master.Uid)!.builds.Count);
        Assert.Equal(2, Blocks(master, "Floor").Count);
    }

    [Fact]
    public void Blocks_that_only_touch_are_placed_side_by_side_and_recorded()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        var heard = new List<PlacementRefusal>();
        WorldOf(guest)!.BlockRefused += (_, r, _) => heard.Add(r);
        (string, Vector3, Vector3)[] placed =
        [
            ("Floor", new Vector3(4, 0, 2), Vector3.Zero),
            ("Wall", new Vector3(0, 0, 3), Vector3.Zero),
            ("Wall", new Vector3(1, 0, 2), new Vector3(0, 90, 0)),
            ("Column", new Vector3(1, 0, 3), Vector3.Zero),
            ("Fence", new Vector3(4, 0, 1), new Vector3(0, 180, 0)),
            ("Chair", new Vector3(2.3f, 0.2f, 1.6f), Vector3.Zero),
            ("Table", new Vector3(2.6f, 0.2f, 2.6f), Vector3.Zero),
            ("Roof", new Vector3(4, 0, 2), Vector3.Zero),
        ];
        // The order matters: the floor at x 4 has to be there before the fence on its edge and the
        // roof above it. Floors lie 2 apart, so an edge is 1 from a centre; the wall at (1, 0, 2)
        // therefore stands on the seam between the two starting floors. The step after each
        // request gives the master time to handle it before the next.
        foreach (var (name, at, turn) in placed)
        {
            guest.Act(() => WorldOf(guest)!.CallRpcInstantiate(name, at, turn));
            _bed.Step(0.1);
        }
        _bed.Step(0.3);

        // On failure the message shows the master's log lines about refusals, which tell more than
        // the count would.
        Assert.True(heard.Count == 0, string.Join("; ", master.Runtime.Log.History.Select(l => l.Text).Where(l => l.Contains("refused", StringComparison.Ordinal))));
        Assert.Equal(2 + placed.Length, master.Store.Record(master.Uid)!.builds.Count);
    }

    [Fact]
    public void A_static_floor_keeps_the_sharks_bites_across_a_save_and_breaks_when_they_pass_its_health()
    {
        var master = Master(_bed, Record("r", Entry("Floor", new Vector3(0, 0, 2)), Entry("Floor", new Vector3(2, 0, 2), someInt: 96)));
        // Selects the second floor, at x 2, which is the one stored with 96.
        var bitten = Blocks(master, "Floor").Single(f => f.Transform.Position.X > 1f).Object;
        var item = bitten.Get<CraftedItem>()!;
        Assert.True(bitten.IsStatic);
        Assert.Equal(96, item.SomeIntValue);

        // A bite on the merged raft finds the floor under the tooth.
        var combined = master.Runtime.Objects.FindWithTag("Raft")!.Transform.GetChild(1).GetChild(0).Object;
        // The point lies 0.6 and 0.7 from the centre of the floor at (2, 0, 2), within its half
        // width of 1, and just below the deck. The lookup must lead from the merged object back to
        // that one block.
        Assert.Same(item, WorldOf(master)!.FoundationAt(combined, new Vector3(2.6f, -0.1f, 1.3f)));
        master.Act(() => WorldOf(master)!.SaveData());
        Assert.Equal([0, 96], master.Store.Record(master.Uid)!.builds.Select(b => b.someInt));

        // Takes the damage from 96 to 104, which is more than the floor bears. The record below
        // then holds a single floor, without the test calling SaveData again.
        master.Act(() => item.SomeIntValue += 8);
        _bed.Step(0.2);
        Assert.True(bitten.IsDestroyed);
        Assert.Equal(["Floor"], master.Store.Record(master.Uid)!.builds.Select(b => b.name));
    }

    [Fact]
    public void A_wall_has_no_damage_to_keep()
    {
        // The stored 500 would be far past a floor's limit, yet the wall has to load with 0 and
        // with no link to the game manager.
        var master = Master(_bed, Record("r", Entry("Floor", new Vector3(0, 0, 2)), Entry("Wall", new Vector3(0, 0, 3), someInt: 500)));
        var wall = Blocks(master, "Wall").Single().Object.Get<CraftedItem>()!;
        Assert.Equal((0, null), (wall.SomeIntValue, wall.gameManager));
    }

    [Fact]
    public void The_masters_blocks_join_every_peers_merged_raft_and_a_late_joiner_gets_the_whole_raft_merged()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        master.Act(() => WorldOf(master)!.CallRpcInstantiate("Floor", new Vector3(4, 0, 2), Vector3.Zero));
        guest.Act(() => WorldOf(guest)!.CallRpcInstantiate("Chest", new Vector3(2, 0.2f, 2), Vector3.Zero));
        _bed.Step(0.3);
        // Joins after both blocks stand, so this peer gets them from the state of the room and not
        // from the placement messages.
        var late = Guest(_bed, "Ines");
        _bed.Step(0.2);

        foreach (var peer in new[] { guest, late })
        {
            var raft = peer.Runtime.Objects.FindWithTag("Raft")!.Transform;
            // Two starting floors and the master's new one make 3. They sit under the raft's first
            // child, which is inactive, while the chest hangs on the raft itself and is left out
            // of BlockCount.
            Assert.Equal(3, Blocks(peer, "Floor").Count(f => f.Transform.Parent == raft.GetChild(0)));
            Assert.Equal(raft, Blocks(peer, "Chest").Single().Transform.Parent);
            Assert.False(raft.GetChild(0).Object.ActiveSelf);
            Assert.Equal(3, raft.Object.Get<MeshCombine>()!.BlockCount);
            // With the separate floors inactive, the ray from y 2 down to y -1 can only pass if
            // the merged raft has a collider over the new floor too.
            Assert.True(peer.Runtime.Physics.RayCast(new Vector3(4, 2, 2), -Vector3.UnitY, 3f, LayerMask.Of(GameLayers.Default), out _), $"{peer.Runtime.Name} cannot stand on the new floor");
        }
    }
}
