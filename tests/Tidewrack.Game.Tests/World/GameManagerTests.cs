/*
 * Runs the game scene for a master and its guests in a shared room bed and checks what happens to
 * the raft: how it is built from the stored record, saved back, damaged, removed and drawn, and
 * how players enter, leave and meet debris. A test normally makes the master first, as its stored
 * world becomes the room's raft, then adds guests. Calls on a peer's objects go through Act, and
 * the bed is stepped so that messages, destruction and merging can take effect. Results are read
 * from the peer's objects, the server's counters, or the master's store, which keeps both the
 * current text and the list of writes.
 */
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Building;
using Tidewrack.Game.Player;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Tests.Support;
using Tidewrack.Game.World;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.World;

public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// A new bed for each test, since the test framework creates the class anew each time. Rooms,
    /// peers and stored worlds are therefore not shared between tests.
    /// </summary>
    private readonly RoomBed _bed = RoomBed.ForGame();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_player_with_no_stored_world_gets_two_floor_blocks_and_the_record_holds_both_before_anything_is_placed()
    {
        var master = Master(_bed, storedWorld: null);

        var floors = Blocks(master, "Floor");
        // Sorted by X, so the test does not depend on the order in which the blocks were made.
        Assert.Equal([new Vector3(0, 0, 2), new Vector3(2, 0, 2)], floors.Select(f => f.Transform.LocalPosition).OrderBy(p => p.X));
        Assert.Equal(WorldRecordJson.Write(GameManager.NewWorld(RoomName)), master.Store.Stored[master.Uid]);
        // The exact list, in order: the whole map goes out first and its time after it, with
        // nothing else written for a new world.
        Assert.Equal([$"players/{master.Uid}/map", $"players/{master.Uid}/dataTime"], master.Store.Writes.Select(w => w.Path));
        Assert.Equal(2, CraftedCount(master));
    }

    [Fact]
    public void A_stored_world_of_another_room_name_carries_the_new_name_after_the_first_save()
    {
        var master = Master(_bed, Record("old raft", Entry("Floor", new Vector3(0, 0, 2)), Entry("Chest", new Vector3(0, 0, 4), someInt: 5, someStr: "logs")));
        // The load writes the new name alone, to map/name. The full save below must then carry
        // that name too, or it would put the old one back.
        Assert.Contains(($"players/{master.Uid}/map/name", RoomName), master.Store.Writes);

        master.Act(() => WorldOf(master)!.SaveData());
        var saved = master.Store.Record(master.Uid)!;
        Assert.Equal(RoomName, saved.name);
        Assert.Equal(["Floor", "Chest"], saved.builds.Select(b => b.name));
        var chest = Blocks(master, "Chest").Single().Object.Get<CraftedItem>()!;
        Assert.Equal((5, "logs"), (chest.SomeIntValue, chest.SomeStringValue));
        Assert.NotNull(chest.gameManager);
        // A static block has no live state, but a foundation keeps the damage the shark does to it.
        Assert.NotNull(Blocks(master, "Floor").Single().Object.Get<CraftedItem>()!.gameManager);
    }

    [Fact]
    public void A_block_with_health_100_stands_twelve_bites_of_8_and_breaks_at_the_thirteenth()
    {
        var master = Master(_bed, Record("r", Entry("Chest", new Vector3(0, 0, 2)), Entry("Floor", new Vector3(0, 0, 4))));
        var chest = Blocks(master, "Chest").Single();
        var item = chest.Object.Get<CraftedItem>()!;
        // Damage counts up from 0. Twelve bites make 96, which is within the health of 100; the
        // thirteenth makes 104 and breaks the block.
        for (var bite = 0; bite < 12; bite++)
        {
            master.Act(() => item.SomeIntValue += 8);
        }
        // Breaking is looked for only after some frames have run, so a block wrongly marked to
        // break would be gone by now.
        _bed.Step(0.2);
        Assert.False(chest.Object.IsDestroyed);
        Assert.Equal(96, item.SomeIntValue);

        master.Act(() => item.SomeIntValue += 8);
        _bed.Step(0.2);
        Assert.True(chest.Object.IsDestroyed);
        // No SaveData is called here: breaking the block takes its entry out of the stored record
        // by itself.
        Assert.Equal(["Floor"], master.Store.Record(master.Uid)!.builds.Select(b => b.name));
    }

    /// <summary>
    /// Sets the damage in one go to pin the limit: the block breaks when damage is greater than
    /// health, not when it is equal.
    /// </summary>
    [Theory]
    [InlineData(100, false)]
    [InlineData(101, true)]
    public void A_damage_value_equal_to_the_health_leaves_a_block_and_one_above_breaks_it(int damage, bool breaks)
    {
        var master = Master(_bed, Record("r", Entry("Chest", new Vector3(0, 0, 2)), Entry("Floor", new Vector3(0, 0, 4))));
        var chest = Blocks(master, "Chest").Single();
        master.Act(() => chest.Object.Get<CraftedItem>()!.SomeIntValue = damage);
        _bed.Step(0.2);
        Assert.Equal(breaks, chest.Object.IsDestroyed);
    }

    [Fact]
    public void A_damage_value_above_the_health_restored_from_the_record_does_not_break_the_block_during_the_load_but_the_next_increase_does()
    {
        // 120 is already over the health of 100, but a restored value is not treated as a new hit.
        // Only the later increase, to 128, is judged against the limit.
        var master = Master(_bed, Record("r", Entry("Chest", new Vector3(0, 0, 2), someInt: 120), Entry("Floor", new Vector3(0, 0, 4))));
        _bed.Step(0.5);
        var chest = Blocks(master, "Chest").Single();
        Assert.False(chest.Object.IsDestroyed);

        master.Act(() => chest.Object.Get<CraftedItem>()!.SomeIntValue += 8);
        _bed.Step(0.2);
        Assert.True(chest.Object.IsDestroyed);
    }

    [Theory]
    [InlineData("Chest(copy)", true)]
    [InlineData("Chest", true)]
    [InlineData("Wall(copy)", false)]
    public void A_removal_matches_record_entries_by_the_block_name_before_its_suffix(string objectName, bool entryDropped)
    {
        var master = Master(_bed, Record("r", Entry("Chest", new Vector3(0, 0, 2)), Entry("Floor", new Vector3(0, 0, 4))));
        var chest = Blocks(master, "Chest").Single();
        // The block itself is found by its view id, so it goes away whatever name is sent. The
        // record entry is matched by name, with the part from the bracket cut off: "Chest(copy)"
        // finds "Chest", while "Wall(copy)" finds nothing and the entry stays.
        master.Act(() => WorldOf(master)!.CallRpcRemove(objectName, chest.Transform.LocalPosition, chest.ViewId));
        _bed.Step(0.2);

        Assert.True(chest.Object.IsDestroyed);
        master.Act(() => WorldOf(master)!.SaveData());
        Assert.Equal(entryDropped ? ["Floor"] : ["Chest", "Floor"], master.Store.Record(master.Uid)!.builds.Select(b => b.name));
    }

    [Fact]
    public void Of_two_identical_blocks_recorded_at_one_place_the_removed_ones_entry_goes_and_no_entry_keeps_another_blocks_values()
    {
        // Both chests share name and position, so only their values, 11 and 22, tell the test
        // which block came from which entry.
        var place = new Vector3(0, 0, 2);
        var master = Master(_bed, Record("r", Entry("Chest", place, someInt: 11), Entry("Chest", place, someInt: 22), Entry("Floor", new Vector3(0, 0, 4))));
        var chests = Blocks(master, "Chest");
        var first = chests.Single(c => c.Object.Get<CraftedItem>()!.SomeIntValue == 11);
        var second = chests.Single(c => c.Object.Get<CraftedItem>()!.SomeIntValue == 22);
        // Changed before the removal, so that the save shows whether the remaining entry still
        // follows its own block: it must hold 33, not 11 or the old 22.
        master.Act(() => second.Object.Get<CraftedItem>()!.SomeIntValue = 33);

        master.Act(() => WorldOf(master)!.CallRpcRemove(first.Object.Name, place, first.ViewId));
        _bed.Step(0.2);
        master.Act(() => WorldOf(master)!.SaveData());

        var saved = master.Store.Record(master.Uid)!;
        Assert.Equal([("Chest", 33), ("Floor", 0)], saved.builds.Select(b => (b.name, b.someInt)));
        Assert.Equal(saved.builds.Count, CraftedCount(master));
    }

    [Fact]
    public void A_rebuild_that_meets_a_damaged_entry_or_an_unknown_block_keeps_them_and_never_replaces_the_stored_world()
    {
        // Four entries: a good one, one whose position cannot be read, one naming a block the game
        // does not have, and another good one behind them, which shows that the rebuild goes on
        // past the bad ones.
        var stored = Record("r",
            Entry("Floor", new Vector3(0, 0, 2)),
            """{"name":"Chest","position":"nowhere"}""",
            Entry("Catapult", new Vector3(0, 0, 6), someInt: 4),
            Entry("Chest", new Vector3(0, 0, 8), someInt: 7));
        var master = Master(_bed, stored);
        Assert.Single(Blocks(master, "Floor"));
        Assert.Single(Blocks(master, "Chest"));
        // The check is on the end of the path, so a write of the name alone, to /map/name, is
        // allowed here. What must not happen is a replacement of the whole map.
        Assert.DoesNotContain(master.Store.Writes, w => w.Path.EndsWith("/map", StringComparison.Ordinal));

        master.Act(() => WorldOf(master)!.SaveData());
        var saved = master.Store.Stored[master.Uid];
        // The damaged entry is compared as text, since it has to come back exactly as it was
        // stored.
        Assert.Contains("""{"name":"Chest","position":"nowhere"}""", saved, StringComparison.Ordinal);
        var builds = WorldRecordJson.Read(saved)!.builds;
        Assert.Equal([false, true, false, false], builds.Select(b => b.IsDamaged));
        Assert.Equal(("Catapult", 4), (builds[2].name, builds[2].someInt));
        Assert.Equal(("Chest", 7), (builds[3].name, builds[3].someInt));
        // The count takes in all four entries, including the two that have no block standing on
        // the raft.
        Assert.Equal(4, CraftedCount(master));
    }

    /// <summary>
    /// Two ways of being unreadable: an object whose builds is not a list, and valid JSON that is
    /// not an object at all.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"Raft","builds":"lost"}""")]
    [InlineData("[1,2,3]")]
    public void A_stored_record_that_cannot_be_read_is_copied_aside_before_the_new_world_is_saved_in_its_place(string unreadable)
    {
        var master = Master(_bed, unreadable);

        Assert.Equal(2, Blocks(master, "Floor").Count);
        var writes = master.Store.Writes.Select(w => w.Path).ToList();
        var copy = writes.IndexOf($"players/{master.Uid}/unreadableMaps");
        var save = writes.IndexOf($"players/{master.Uid}/map");
        // IndexOf gives -1 for a missing write, so the first half of the condition is needed:
        // without it, a save with no copy would pass as coming after it.
        Assert.True(copy >= 0 && save > copy, string.Join(", ", writes));
        Assert.Equal(unreadable, master.Store.Writes[copy].Value);
        Assert.Equal(WorldRecordJson.Write(GameManager.NewWorld(RoomName)), master.Store.Stored[master.Uid]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_the_copy_of_an_unreadable_record_is_on_its_way_or_was_refused_no_save_replaces_the_record(bool refused)
    {
        const string unreadable = """{"name":"Raft","builds":"lost"}""";
        // With null for keepsAside the copy stays pending until the test completes KeptAside
        // itself, which gives time to look at the store in between.
        var master = Master(_bed, unreadable, keepsAside: null);
        // A third floor gives the game something new to save. It stands on the raft at once, but
        // the stored text must not change while the copy is pending.
        master.Act(() => WorldOf(master)!.CallRpcInstantiate("Floor", new Vector3(4, 0, 2), Vector3.Zero));
        _bed.Step(0.5);
        Assert.Equal(3, Blocks(master, "Floor").Count);
        Assert.Equal(unreadable, master.Store.Stored[master.Uid]);

        if (refused)
        {
            master.Store.KeptAside.SetException(new IOException("refused"));
        }
        else
        {
            master.Store.KeptAside.SetResult();
        }
        _bed.Step(0.5);
        // Asks for a save outright after the copy has ended. If the copy was refused, even this
        // must not touch the record; if it succeeded, all three floors are written.
        master.Act(() => WorldOf(master)!.SaveData());

        if (refused)
        {
            Assert.Equal(unreadable, master.Store.Stored[master.Uid]);
            Assert.DoesNotContain(master.Store.Writes, w => w.Path == $"players/{master.Uid}/map");
        }
        else
        {
            Assert.Equal(3, master.Store.Record(master.Uid)!.builds.Count(b => b.name == "Floor"));
        }
    }

    [Fact]
    public void The_game_scene_waits_for_the_world_read_ahead_instead_of_storing_a_new_world_over_it()
    {
        var stored = Record("r", Entry("Chest", new Vector3(0, 0, 2), someInt: 9));
        // The store does not answer yet, and the helper neither reads the world ahead nor waits
        // for it. This leaves the scene running with the answer still unknown.
        var master = Master(_bed, stored, waitForWorld: false, readAhead: false);
        _bed.Step(3);
        Assert.False(WorldOf(master)!.WorldReady);
        // No answer is not the same as no world: floors here would mean that a new world had been
        // started over the stored chest.
        Assert.Empty(Blocks(master, "Floor"));
        Assert.DoesNotContain(master.Store.Writes, w => w.Path.EndsWith("/map", StringComparison.Ordinal));

        master.Store.Answers = true;
        Assert.True(_bed.StepUntil(() => WorldOf(master)!.WorldReady, 10));
        Assert.Equal(9, Blocks(master, "Chest").Single().Object.Get<CraftedItem>()!.SomeIntValue);
        // Loading alone leaves the stored text exactly as it was.
        Assert.Equal(stored, master.Store.Stored[master.Uid]);
    }

    [Fact]
    public void A_master_whose_world_cannot_be_read_leaves_the_room_and_leaves_the_stored_world_alone()
    {
        var master = Master(_bed, Record("r", Entry("Floor", new Vector3(0, 0, 2))), waitForWorld: false, readAhead: false);
        // The store never answers in this test. The master has up to 40 seconds to give up and
        // leave the room, and then one second to be back in the lobby.
        Assert.True(_bed.StepUntil(() => !master.Session.InRoom, 40));
        Assert.DoesNotContain(master.Store.Writes, w => w.Path.EndsWith("/map", StringComparison.Ordinal));
        Assert.True(_bed.StepUntil(() => master.Runtime.Scenes.Current == GameManager.LobbyScene, 1));
    }

    /// <summary>Vertices of the combined raft a peer draws now.</summary>
    private static int CombinedVertices(BedPeer peer)
    {
        var combined = peer.Runtime.Objects.FindWithTag("Raft")!.Transform.GetChild(1);
        // Destroyed drawers are left out because they can still be found among the children, and
        // counting them would hide that a block has gone.
        return combined.Object.GetAllInChildren<MeshDrawer>().Where(d => !d.Object.IsDestroyed).Sum(d => d.Mesh!.VertexCount);
    }

    /// <summary>Whether something solid of the raft stands at the place (a ray down onto it hits).</summary>
    private static bool SolidAt(BedPeer peer, Vector3 place) =>
        peer.Runtime.Physics.RayCast(place + new Vector3(0f, 2f, 0f), -Vector3.UnitY, 3f, LayerMask.Of(GameLayers.Default), out _);

    [Fact]
    public void A_static_block_a_guest_removes_leaves_the_masters_combined_raft_at_once_and_every_peers_view()
    {
        var master = Master(_bed, Record("r", Entry("Floor", new Vector3(0, 0, 2)), Entry("Floor", new Vector3(2, 0, 2)), Entry("Floor", new Vector3(4, 0, 2))));
        // This guest has the right to remove blocks. The second one only watches, so the removal
        // is also checked on a peer that had no part in it.
        var guest = Guest(_bed, "Ola", canDestroy: true);
        var watcher = Guest(_bed, "Ines");
        var before = CombinedVertices(master);
        // The ray starts 2 above the place and is 3 long, so it ends 1 below it. Checking first
        // that it hits shows that a later miss is due to the removal.
        Assert.True(SolidAt(master, new Vector3(4, 0, 2)) && SolidAt(watcher, new Vector3(4, 0, 2)));

        var removed = Blocks(guest, "Floor").Single(b => b.Transform.Position.X > 3f);
        guest.Act(() => WorldOf(guest)!.CallRpcRemove(removed.Object.Name, removed.Transform.LocalPosition, removed.ViewId));
        _bed.Step(0.2);

        Assert.Equal(2, Blocks(master, "Floor").Count);
        Assert.Equal(2, master.Runtime.Objects.FindWithTag("Raft")!.Get<MeshCombine>()!.BlockCount);
        Assert.True(CombinedVertices(master) < before);
        // The neighbour at x = 2 is checked as well: a raft that lost its whole solid shape would
        // otherwise pass for one that lost a single floor.
        foreach (var peer in new[] { master, guest, watcher })
        {
            Assert.False(SolidAt(peer, new Vector3(4, 0, 2)), $"{peer.Runtime.Name} still has the removed floor");
            Assert.True(SolidAt(peer, new Vector3(2, 0, 2)), $"{peer.Runtime.Name} lost a floor that stays");
        }
    }

    [Fact]
    public void A_guest_that_gave_itself_the_right_to_remove_in_the_lobby_cannot_remove_a_block_in_the_room()
    {
        var master = Master(_bed, Record("r", Entry("Floor", new Vector3(0, 0, 2)), Entry("Floor", new Vector3(2, 0, 2))));
        // The claim is made by the guest itself before it enters the room. It must not count
        // there, and the master, which decides on removals, logs its refusal.
        var guest = Guest(_bed, "Ola", claimsInLobby: true);

        var target = Blocks(guest, "Floor").First();
        guest.Act(() => WorldOf(guest)!.CallRpcRemove(target.Object.Name, target.Transform.LocalPosition, target.ViewId));
        _bed.Step(0.2);

        Assert.Equal(2, Blocks(master, "Floor").Count);
        Assert.True(master.Runtime.Log.Contains("may not remove blocks"));
    }

    [Fact]
    public void Another_players_remove_mode_shows_the_separate_blocks_on_the_master_until_it_ends()
    {
        var master = Master(_bed, Record("r", Entry("Floor", new Vector3(0, 0, 2)), Entry("Floor", new Vector3(2, 0, 2))));
        var guest = Guest(_bed, "Ola", canDestroy: true);
        var raft = master.Runtime.Objects.FindWithTag("Raft")!.Transform;
        // Child 0 of the raft holds the separate blocks and child 1 the combined mesh; normally
        // only the combined one is active.
        Assert.True(raft.GetChild(1).Object.ActiveSelf);

        guest.Runtime.Statics.Get<CharacterProperties>().isRemoving = true;
        Assert.True(_bed.StepUntil(() => raft.GetChild(0).Object.ActiveSelf, 1));
        // The master shows separate blocks because of the guest's mode, but its own flag stays
        // false, so it does not enter remove mode itself.
        Assert.False(master.Runtime.Statics.Get<CharacterProperties>().isRemoving);

        guest.Runtime.Statics.Get<CharacterProperties>().isRemoving = false;
        Assert.True(_bed.StepUntil(() => raft.GetChild(1).Object.ActiveSelf && !raft.GetChild(0).Object.ActiveSelf, 1));
    }

    /// <summary>
    /// Nothing stored and an unreadable record both end in a new world, here only after the scene
    /// has already been running for a while.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("[1,2,3]")]
    public void A_new_world_started_after_waiting_for_the_read_stands_drawn_and_solid(string? stored)
    {
        var master = Master(_bed, stored, waitForWorld: false, readAhead: false);
        _bed.Step(1);
        Assert.False(WorldOf(master)!.WorldReady);

        master.Store.Answers = true;
        Assert.True(_bed.StepUntil(() => WorldOf(master)!.WorldReady, 10));
        // Ready means the blocks exist. The short step after it lets them be merged, since the
        // checks below look at the combined mesh and its solid shape.
        _bed.Step(0.1);

        Assert.Equal(2, Blocks(master, "Floor").Count);
        Assert.True(CombinedVertices(master) > 0, "the new floors are not drawn");
        Assert.True(SolidAt(master, new Vector3(0, 0, 2)) && SolidAt(master, new Vector3(2, 0, 2)), "the new floors are not solid");
    }

    /// <summary>Clicks the named button with the mouse, inside the peer's frames as a player would.</summary>
    private void Click(BedPeer peer, string name)
    {
        // Several objects can share a name, and destroyed or hidden ones stay in the list, so only
        // one that is active on screen is taken.
        var button = peer.Runtime.Objects.All.First(o => o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy);
        var input = peer.Runtime.Input;
        input.MoveMouse(button.Get<Engine.UI.UiRect>()!.ScreenRect.Centre);
        input.SetMouseButton(Engine.Input.MouseButton.Left, true);
        // Press and release need a frame each; both within one frame could leave the button
        // without having seen the press.
        _bed.Step();
        input.SetMouseButton(Engine.Input.MouseButton.Left, false);
        _bed.Step();
    }

    [Fact]
    public void Leaving_with_the_back_button_sends_no_object_request_after_the_leave_was_asked()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        _bed.Step(1);
        // Compared with the count after both have left, so refusals from the setup do not matter.
        var refused = _bed.Server.Stats.Refused;
        // The guest goes first, while the master is still in the room, and then the master leaves
        // as the last one. Both cases must end without a late request.
        foreach (var peer in new[] { guest, master })
        {
            // Streams every frame, so one is due in the very frame the button asks to leave.
            peer.Session.SendRate = 60;
            Click(peer, "Leave");
            Assert.True(_bed.StepUntil(() => peer.Runtime.Scenes.Current == GameManager.LobbyScene, 2), $"{peer.Runtime.Name} did not leave");
        }

        Assert.Equal(refused, _bed.Server.Stats.Refused);
        Assert.DoesNotContain(_bed.ServerLog, l => l.Contains("outside a room", StringComparison.Ordinal));
    }

    /// <summary>The lines the peer's message feed showed so far.</summary>
    private static List<string> FeedLines(BedPeer peer) =>
        [.. peer.Runtime.Objects.All.Select(o => o.Get<Game.Hud.MessageBlock>()).Where(b => b is { message.Length: > 0 }).Select(b => b!.message)];

    [Fact]
    public void Everyone_in_the_room_gets_a_feed_line_when_a_player_joins_and_when_one_leaves()
    {
        var master = Master(_bed, storedWorld: null);
        var ola = Guest(_bed, "Ola");
        var ines = Guest(_bed, "Ines");
        _bed.Step(2);
        // The text is looked up inside the peer's runtime, as localization depends on the runtime
        // that is entered, and the name is put in the same way for each comparison.
        string Line(BedPeer peer, string key, string name)
        {
            using (peer.Runtime.Enter())
            {
                return string.Format(System.Globalization.CultureInfo.InvariantCulture, Game.Text.Localization.GetText(key), name);
            }
        }

        Assert.Contains(Line(master, GameManager.PlayerJoinedKey, "Ola"), FeedLines(master));
        Assert.Contains(Line(master, GameManager.PlayerJoinedKey, "Ines"), FeedLines(master));
        Assert.Contains(Line(ola, GameManager.PlayerJoinedKey, "Ines"), FeedLines(ola));

        // Only the players who stay are asked for the leaving line; Ines has left the room by
        // then.
        ines.Act(ines.Session.LeaveRoom);
        _bed.Step(2);
        Assert.Contains(Line(master, GameManager.PlayerLeftKey, "Ines"), FeedLines(master));
        Assert.Contains(Line(ola, GameManager.PlayerLeftKey, "Ines"), FeedLines(ola));
    }

    [Fact]
    public void Escape_opens_the_game_menu_whose_buttons_resume_or_leave_the_room()
    {
        var master = Master(_bed, storedWorld: null);
        var menu = master.Runtime.Objects.FindComponent<Game.Hud.GameMenu>()!;
        // The key is let go in a frame of its own, so that the next call counts as a new press and
        // not as a key still held.
        void Escape()
        {
            master.Runtime.Input.SetKey(Engine.Input.Key.Escape, true);
            _bed.Step();
            master.Runtime.Input.SetKey(Engine.Input.Key.Escape, false);
            _bed.Step();
        }

        // Captured beforehand, so that the check after opening shows that the menu set the cursor
        // free; its buttons need a mouse.
        master.Runtime.Input.CursorCaptured = true;
        Escape();
        Assert.True(menu.IsOpen);
        Assert.False(master.Runtime.Input.CursorCaptured);
        Click(master, "Resume");
        Assert.False(menu.IsOpen);
        Escape();
        Assert.True(menu.IsOpen);
        Escape();
        Assert.False(menu.IsOpen);

        Escape();
        Click(master, "LeaveRoom");
        Assert.True(_bed.StepUntil(() => master.Runtime.Scenes.Current == GameManager.LobbyScene, 2));
        Assert.Contains(master.Store.Writes, w => w.Path.EndsWith("/map", StringComparison.Ordinal));
    }

    [Fact]
    public void Entering_remove_mode_shows_the_separate_blocks_and_leaving_it_shows_the_combined_raft_without_merging_what_did_not_change()
    {
        var master = Master(_bed, Record("r", Entry("Floor", new Vector3(0, 0, 2)), Entry("Floor", new Vector3(2, 0, 2))));
        var raft = master.Runtime.Objects.FindWithTag("Raft")!.Transform;
        var properties = master.Runtime.Statics.Get<CharacterProperties>();
        _bed.Step(0.1);
        Assert.False(raft.GetChild(0).Object.ActiveSelf);
        Assert.True(raft.GetChild(1).Object.ActiveSelf);

        properties.isRemoving = true;
        _bed.Step(0.1);
        Assert.True(raft.GetChild(0).Object.ActiveSelf);
        Assert.False(raft.GetChild(1).Object.ActiveSelf);

        // The counter hands out one number per merged mesh. Drawing one before and one after
        // leaving remove mode gives a difference of 1 only if no mesh was merged in between; each
        // merge would add one more.
        var numbers = master.Runtime.Statics.Get<CombinedMeshNumbers>();
        var before = numbers.Next();
        properties.isRemoving = false;
        _bed.Step(0.5);
        var after = numbers.Next();
        Assert.False(raft.GetChild(0).Object.ActiveSelf);
        Assert.True(raft.GetChild(1).Object.ActiveSelf);
        Assert.Equal(1, after - before);
    }

    [Fact]
    public void Each_player_of_a_room_comes_in_beside_the_raft_at_a_place_of_their_own()
    {
        var peers = new[] { Master(_bed, storedWorld: null), Guest(_bed, "Ola"), Guest(_bed, "Ines") };
        var places = peers.Select(p => SpawnPoints.For(p.Session.CurrentRoom)).ToList();

        // Ranks follow the order of joining, counted from 0, and a peer finds its own place from
        // the room it is in.
        Assert.Equal([0, 1, 2], peers.Select(p => SpawnPoints.RankOf(p.Session.CurrentRoom)));
        // The middle of the new world's two floors: (0, 2) and (2, 2) seen from above give (1, 2).
        // Height is left out of this distance.
        var raft = new Vector2(1f, 2f);
        foreach (var (place, i) in places.Select((p, i) => (p, i)))
        {
            Assert.InRange(Vector2.Distance(new Vector2(place.X, place.Z), raft), 1.5f, 6f);
            // Skipping i + 1 places compares each pair once and never a place with itself.
            foreach (var other in places.Skip(i + 1))
            {
                Assert.True(Vector3.Distance(place, other) >= 1.5f, $"{place} and {other} are too close");
            }
        }
    }

    [Fact]
    public void Spawning_the_player_again_while_the_local_character_exists_does_nothing()
    {
        var master = Master(_bed, storedWorld: null);
        int Characters() => master.Session.Views.Values.Count(v => v.TemplateName == GameScene.PlayerTemplate && !v.Object.IsDestroyed);
        // A view may have no template name; comparing with true turns that null into false.
        int Debris() => master.Session.Views.Values.Count(v => v.TemplateName?.StartsWith(GameManager.DebrisTemplatePrefix, StringComparison.Ordinal) == true);
        Assert.Equal(1, Characters());
        var debris = Debris();

        master.Act(() => WorldOf(master)!.SpawnPlayer(GameScene.PlayerTemplate));
        _bed.Step(0.2);
        Assert.Equal(1, Characters());
        // The debris count matters too, because the first piece comes at once: a second run of the
        // spawning would show up here as one more.
        Assert.Equal(debris, Debris());
    }

    [Fact]
    public void Debris_comes_at_once_then_every_spawn_timer_seconds_within_eight_units_at_half_a_metre_down()
    {
        var master = Master(_bed, storedWorld: null, waitForWorld: false);

        // Debris floats off once made: where each piece was made is where it was first seen, a frame later at most.
        var made = new Dictionary<int, Vector3>();
        void Look()
        {
            foreach (var v in master.Session.Views.Values.Where(v => v.TemplateName?.StartsWith(GameManager.DebrisTemplatePrefix, StringComparison.Ordinal) == true))
            {
                made.TryAdd(v.ViewId, v.Transform.Position);
            }
        }

        void Run(double seconds)
        {
            // The small allowance keeps rounding in the summed frame times from adding a frame too
            // many.
            for (var t = 0.0; t < seconds - 1e-9; t += ManualClock.Frame)
            {
                _bed.Step();
                Look();
            }
        }

        Assert.True(_bed.StepUntil(() =>
        {
            Look();
            return made.Count > 0;
        }));
        Assert.Single(made);
        // The pieces are 25 seconds apart. At 24.8 there is still one, at 25.1 the second has
        // come, and at 50.1 the third.
        Run(24.8);
        Assert.Single(made);
        Run(0.3);
        Assert.Equal(2, made.Count);
        Run(25);
        Assert.Equal(3, made.Count);
        Assert.All(made.Values, p =>
        {
            // Pieces are made at height -0.5 and at whole numbers from -8 to 7 on X and Z. The
            // 0.02 on either side covers how far one can float in the frame before it is seen.
            Assert.InRange(p.Y, -0.52f, -0.48f);
            Assert.InRange(p.X, -8.02f, 7.02f);
            Assert.InRange(p.Z, -8.02f, 7.02f);
            Assert.InRange(p.X - Math.Round(p.X), -0.02, 0.02);
            Assert.InRange(p.Z - Math.Round(p.Z), -0.02, 0.02);
        });
    }
}
