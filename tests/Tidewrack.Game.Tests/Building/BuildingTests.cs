/*
 * Plays the building controller in a test room where a master and a guest each have their own
 * runtime. A test usually gets a peer through Ready, chooses a block or switches removing on,
 * calls Aim so that the ghost or target is found, and then clicks. Steps of the bed after a click
 * let the request reach the master and its answer come back; only then are blocks, items, stored
 * builds and feed lines compared. A master started with no stored world has a raft of two floors,
 * and the expected counts build on that.
 */
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Building;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Tests.Support;
using Tidewrack.Game.Text;
using Tidewrack.Game.World;
using Tidewrack.Rooms.Protocol;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.Building;

/// <summary>The building controller in a room: the ghost, placing at the cost of an item, rights, removal and its refund.</summary>
public sealed class BuildingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new object for each test, so no room, store or inventory is shared between
    /// tests.
    /// </summary>
    private readonly RoomBed _bed = RoomBed.ForGame();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The type is named with its namespace because plain Building means a namespace here. The "!"
    /// checks nothing: without a controller the caller fails on first use.
    /// </summary>
    private static Game.Building.Building BuilderOf(BedPeer peer) => peer.Runtime.Objects.FindComponent<Game.Building.Building>()!;

    private static global::Tidewrack.Game.Inventory.Inventory InventoryOf(BedPeer peer) => peer.Runtime.Objects.FindComponent<global::Tidewrack.Game.Inventory.Inventory>()!;

    /// <summary>A peer whose inventory is restored, holding the given items.</summary>
    private BedPeer Ready(BedPeer peer, params (string Name, int Count)[] items)
    {
        // Items are handed out only once the stored inventory is in, so a late restore cannot
        // upset the counts a test relies on. With no items given, this only waits.
        Assert.True(_bed.StepUntil(() => InventoryOf(peer).IsRestored), "the inventory did not restore");
        peer.Act(() =>
        {
            foreach (var (name, count) in items)
            {
                InventoryOf(peer).TakeItem(name, count);
            }
        });
        return peer;
    }

    /// <summary>Points the builder's eye (from above) at a place on the raft or the sea, and lets the ghost settle.</summary>
    private void Aim(BedPeer peer, Vector3 at, Vector3? from = null)
    {
        var builder = BuilderOf(peer);
        peer.Act(() =>
        {
            // The first call makes the eye and later calls move the same one; a camera of any
            // other name is replaced by it.
            var eye = builder.cam?.Object is { Name: "TestEye" } own ? own : peer.Runtime.CreateObject("TestEye");
            // Unless told otherwise, the eye is 5 above the point and 1.5 back along z, so it
            // looks down at a slant.
            eye.Transform.Position = at + (from ?? new Vector3(0f, 5f, -1.5f));
            eye.Transform.LookAt(at);
            builder.cam = eye.Transform;
        });
        // GhostIsBuildable and the ghost's place are worth reading only after this step, since
        // moving the eye alone updates neither.
        _bed.Step(0.15);
    }

    /// <summary>
    /// A feed line may be on screen in a live MessageBlock or held in MessageFeedState, so both are
    /// searched. Block texts come first, empty entries are left out, and a line present in both
    /// would be listed twice.
    /// </summary>
    private static List<string> FeedOf(BedPeer peer) =>
    [
        .. peer.Runtime.Objects.All.Select(o => o.Get<MessageBlock>()).OfType<MessageBlock>().Where(b => !b.IsDestroyed).Select(b => b.message),
        .. peer.Runtime.Statics.Get<MessageFeedState>().message.Where(m => m.Length > 0),
    ];

    private static string Text(BedPeer peer, string key)
    {
        // Localization is static, so the peer's runtime has to be entered for the text to come
        // from that peer's language.
        using (peer.Runtime.Enter())
        {
            return Localization.GetText(key);
        }
    }

    [Fact]
    public void Choosing_a_block_shows_its_ghost_to_everyone_on_the_grid_and_placing_it_spends_one_item()
    {
        var master = Ready(Master(_bed, storedWorld: null), ("Floor", 3));
        var guest = Guest(_bed, "Ola");
        var builder = BuilderOf(master);
        // The block is chosen through the inventory here, which also covers the way from a
        // selected item into build mode.
        master.Act(() => InventoryOf(master).Select(InventoryOf(master).items.Single(i => i.ItemName == "Floor")));
        Assert.True(builder.IsBuilding);
        Aim(master, new Vector3(4.3f, 0f, 2.6f));

        var ghost = builder.currentPreview!;
        Assert.Equal(PreviewTemplates.Prefix + "Floor", ghost.Object.Get<NetworkIdentity>()!.TemplateName);
        // The aim of (4.3, 2.6) snaps to the nearest even numbers in x and z, 4 and 2.
        Assert.Equal(new Vector3(4, 0, 2), ghost.LocalPosition);
        Assert.True(builder.GhostIsBuildable);
        Assert.Equal(PreviewMaterials.Green, ghost.Object.FindChild("Graphics")!.Get<MeshDrawer>()!.Material!.Name);
        // The guest learns of the ghost through the network, so this waits for the view instead of
        // expecting it at once.
        Assert.True(_bed.StepUntil(() => guest.Session.Views.Values.Any(v => v.TemplateName == PreviewTemplates.Prefix + "Floor")), "the guest does not see the ghost");

        master.Act(builder.BuildingClick);
        _bed.Step(0.3);

        Assert.Equal(2, InventoryOf(master).GetItemCount("Floor"));
        Assert.Contains(Blocks(master, "Floor"), b => b.Transform.LocalPosition == new Vector3(4, 0, 2));
        // The raft's two floors and the new one make 3 stored builds. Two items are left, so build
        // mode stays on.
        Assert.Equal(3, master.Store.Record(master.Uid)!.builds.Count);
        Assert.True(builder.IsBuilding);
    }

    [Fact]
    public void A_red_ghost_places_nothing_and_the_last_item_placed_ends_build_mode()
    {
        var master = Ready(Master(_bed, storedWorld: null), ("Floor", 1));
        var builder = BuilderOf(master);
        master.Act(() => builder.SelectBuild("Floor"));

        // On a floor already there: red.
        Aim(master, new Vector3(2f, 0.2f, 2f));
        Assert.False(builder.GhostIsBuildable);
        Assert.Equal(PreviewMaterials.Red, builder.currentPreview!.Object.FindChild("Graphics")!.Get<MeshDrawer>()!.Material!.Name);
        master.Act(builder.BuildingClick);
        _bed.Step(0.3);
        // A click on a red ghost must cost nothing: the single item and the two floors are as
        // before.
        Assert.Equal(1, InventoryOf(master).GetItemCount("Floor"));
        Assert.Equal(2, Blocks(master, "Floor").Count);

        Aim(master, new Vector3(4f, 0f, 2f));
        master.Act(builder.BuildingClick);
        _bed.Step(0.3);
        Assert.Equal(3, Blocks(master, "Floor").Count);
        Assert.Equal(0, InventoryOf(master).GetItemCount("Floor"));
        Assert.False(builder.IsBuilding);
        // Build mode is off already, but the ghost and its network view are looked for only after
        // a further step.
        _bed.Step(0.1);
        Assert.Null(builder.currentPreview);
        Assert.DoesNotContain(master.Session.Views.Values, v => v.TemplateName == PreviewTemplates.Prefix + "Floor");
    }

    [Fact]
    public void Placing_with_none_of_the_item_left_sends_nothing_and_ends_build_mode()
    {
        var master = Ready(Master(_bed, storedWorld: null));
        var builder = BuilderOf(master);
        master.Act(() => builder.SelectBuild("Floor"));
        Aim(master, new Vector3(4f, 0f, 2f));
        // The ghost is green although the inventory holds no floor: its colour tells about the
        // place, not the stock. The click is what finds the item missing.
        Assert.True(builder.GhostIsBuildable);

        master.Act(builder.BuildingClick);
        _bed.Step(0.3);

        Assert.False(builder.IsBuilding);
        Assert.Equal(2, Blocks(master, "Floor").Count);
    }

    /// <summary>
    /// Each row gives the block, the point aimed at, the turn and whether the ghost is green.
    /// Points are at height 0.2 on the deck and 0 on the water, and are snapped before they are
    /// judged. The unturned fence aimed at z = 2.9 stands on the edge at 3 and faces out; aimed at
    /// 1.1 it stands on the opposite edge at 1 and faces in, so it is red.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> Verdicts => new()
    {
        // A foundation only on open water.
        { "Foundation", new Vector3(-2f, 0f, 2f), 0f, true },
        { "Foundation", new Vector3(0f, 0.2f, 2f), 0f, false },
        // Open water too far from the raft: the master would not have it, so the ghost says so.
        { "Floor", new Vector3(6f, 0f, 2f), 0f, false },
        // A roof stands on the deck, never over the water.
        { "Roof", new Vector3(0.3f, 0.2f, 2.2f), 0f, true },
        { "Roof", new Vector3(-2f, 0f, 2f), 0f, false },
        // A hoist on exactly one deck.
        { "Hoist", new Vector3(2f, 0.2f, 2f), 0f, true },
        { "Hoist", new Vector3(-2f, 0f, 2f), 0f, false },
        // A fence on the raft's edge, facing out; between two floors it has floor on its far side.
        { "Fence", new Vector3(0f, 0.2f, 2.9f), 0f, true },
        { "Fence", new Vector3(0f, 0.2f, 1.1f), 0f, false },
        { "Fence", new Vector3(1f, 0.2f, 2f), 90f, false },
        // A wall on the deck's edge, not over open water.
        { "Wall", new Vector3(2f, 0.2f, 1.1f), 0f, true },
        { "Wall", new Vector3(6f, 0f, 5f), 0f, false },
        // Spikes over the water against the raft's edge, leaning away from it.
        { "Spikes", new Vector3(0f, 0f, 4f), 0f, true },
        { "Spikes", new Vector3(0f, 0f, 4f), 180f, false },
        { "Spikes", new Vector3(0f, 0f, 6f), 0f, false },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void Each_sorts_ghost_is_green_only_where_its_rule_holds(string block, Vector3 aim, float turn, bool green)
    {
        var master = Ready(Master(_bed, storedWorld: null));
        var builder = BuilderOf(master);
        master.Act(() =>
        {
            // The turn is reached by quarter turns and compared exactly, so a row may name only 0,
            // 90, 180 or 270; with another value this loop would not end.
            while (builder.currentRotation.Y != turn)
            {
                builder.RotateClick();
            }
            builder.SelectBuild(block);
        });
        Aim(master, aim);
        Assert.True(green == builder.GhostIsBuildable, $"{block} at {builder.currentPosition} turned {turn} is {(builder.GhostIsBuildable ? "green" : "red")}");
    }

    [Fact]
    public void A_ghost_is_red_where_the_master_would_refuse_the_block_even_when_its_sorts_rule_holds()
    {
        // The aim is the one at which unturned spikes are green in Verdicts; here a fence already
        // stands on that edge.
        var master = Ready(Master(_bed, Record("r", Entry("Floor", new Vector3(0, 0, 2)), Entry("Fence", new Vector3(0, 0, 3)))), ("Spikes", 1));
        var builder = BuilderOf(master);
        master.Act(() => builder.SelectBuild("Spikes"));
        Aim(master, new Vector3(0f, 0f, 4f));

        var preview = builder.currentPreview!.Object.Get<PreviewObject>()!;
        // The sort's rule is worked out again from what the preview touches. It holds, so the red
        // can come only from wouldBeRefused.
        Assert.True(PreviewObject.Verdict(ObjectSorts.defense, preview.col.Count, preview.childCollider!.col.Count, preview.checkLayer == GameLayers.Water));
        Assert.True(preview.wouldBeRefused);
        Assert.False(builder.GhostIsBuildable);

        // Once the fence is gone, the spikes may go there.
        var fence = Blocks(master, "Fence").Single();
        master.Act(() => WorldOf(master)!.CallRpcRemove(fence.Object.Name, fence.Transform.LocalPosition, fence.ViewId));
        // The eye is not aimed again, so the waiting ghost has to notice by itself that the fence
        // has gone.
        _bed.Step(0.3);
        Assert.True(builder.GhostIsBuildable);
    }

    [Fact]
    public void A_guest_without_the_right_to_build_is_told_so_and_nothing_is_asked_of_the_master()
    {
        var master = Master(_bed, storedWorld: null);
        // The guest holds two floors, so a lack of items cannot be what stops the click.
        var guest = Ready(Guest(_bed, "Ola", canBuild: false), ("Floor", 2));
        var builder = BuilderOf(guest);
        guest.Act(() => builder.SelectBuild("Floor"));
        Aim(guest, new Vector3(4f, 0f, 2f));

        guest.Act(builder.BuildingClick);
        _bed.Step(0.5);

        // Both sides are checked: the guest has paid nothing, and the master still has its two
        // floors.
        Assert.Equal(2, InventoryOf(guest).GetItemCount("Floor"));
        Assert.Equal(2, Blocks(master, "Floor").Count);
        Assert.Contains(Text(guest, "BUILDNORIGHT"), FeedOf(guest));
    }

    [Fact]
    public void Of_two_players_placing_on_one_spot_at_once_the_second_gets_the_item_back_and_hears_why()
    {
        var master = Ready(Master(_bed, storedWorld: null), ("Floor", 1));
        var guest = Ready(Guest(_bed, "Ola"), ("Floor", 1));
        foreach (var peer in new[] { master, guest })
        {
            peer.Act(() => BuilderOf(peer).SelectBuild("Floor"));
            Aim(peer, new Vector3(4f, 0f, 2f));
            // Both ghosts have to be green before anyone clicks, or the second player would be
            // stopped by their own ghost and not by the master.
            Assert.True(BuilderOf(peer).GhostIsBuildable);
        }

        // No step runs between the two clicks, so the guest clicks without having seen the
        // master's new floor.
        master.Act(BuilderOf(master).BuildingClick);
        guest.Act(BuilderOf(guest).BuildingClick);
        _bed.Step(0.5);

        Assert.Single(Blocks(master, "Floor"), b => b.Transform.LocalPosition == new Vector3(4, 0, 2));
        Assert.Equal(3, master.Store.Record(master.Uid)!.builds.Count);
        // Each began with one floor: the master's is spent, and the guest's is back after the
        // refusal.
        Assert.Equal((0, 1), (InventoryOf(master).GetItemCount("Floor"), InventoryOf(guest).GetItemCount("Floor")));
        Assert.Contains(Text(guest, "BUILDTAKEN"), FeedOf(guest));
        Assert.Contains(Text(guest, "Floor") + " +1", FeedOf(guest));
    }

    [Fact]
    public void Removing_gives_back_half_of_each_cost_with_five_feed_lines_and_the_block_vanishes_at_once()
    {
        var master = Ready(Master(_bed, Record("r", Entry("Floor", new Vector3(0, 0, 2)), Entry("Floor", new Vector3(2, 0, 2)), Entry("Chest", new Vector3(2, 0.2f, 2)))));
        var builder = BuilderOf(master);
        var chest = Blocks(master, "Chest").Single();
        var item = chest.Object.Get<CraftedItem>()!;
        // The costs are set by hand so that the refund does not hang on the catalogue. Half is
        // rounded down: 5 ropes give 2, 3 wood give 1, and the zeros stay 0.
        item.itemPreview = item.itemPreview! with { ropesCount = 5, woodCount = 3, logCount = 0, scrapCount = 0, leavesCount = 0 };
        master.Act(() => builder.IsRemoving = true);
        Aim(master, new Vector3(2f, 0.5f, 2f));

        master.Act(builder.RemoveClick);
        // Checked before any step: the click itself hides the chest, while the object is destroyed
        // only once the removal has gone through the room.
        Assert.False(chest.Object.Get<MeshDrawer>()!.Enabled);
        _bed.Step(0.3);

        Assert.True(chest.Object.IsDestroyed);
        Assert.Equal(["Floor", "Floor"], master.Store.Record(master.Uid)!.builds.Select(b => b.name));
        var inventory = InventoryOf(master);
        Assert.Equal((2, 1), (inventory.GetItemCount("Rope"), inventory.GetItemCount("Wood")));
        // The five lines are expected in this order, with zero refunds included. Other feed lines
        // are filtered out before the comparison.
        string[] lines = [.. new[] { ("Rope", 2), ("Wood", 1), ("Log", 0), ("Scrap", 0), ("Leaves", 0) }.Select(r => Text(master, r.Item1) + " +" + r.Item2)];
        Assert.Equal(lines, FeedOf(master).Where(l => lines.Contains(l)));
        // Log, Scrap and Leaves give the three lines with +0.
        Assert.Equal(3, FeedOf(master).Count(l => l.EndsWith(" +0", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_guest_without_the_right_to_remove_is_told_so_and_the_block_stays()
    {
        var master = Master(_bed, storedWorld: null);
        // Only the right to remove is withheld, and the aim is on a floor, so the refusal is not
        // for want of a target.
        var guest = Ready(Guest(_bed, "Ola", canDestroy: false));
        var builder = BuilderOf(guest);
        guest.Act(() => builder.IsRemoving = true);
        Aim(guest, new Vector3(2f, 0.2f, 2f));

        guest.Act(builder.RemoveClick);
        _bed.Step(0.3);

        Assert.Equal(2, Blocks(master, "Floor").Count);
        Assert.Contains(Text(guest, "REMOVENORIGHT"), FeedOf(guest));
    }

    [Fact]
    public void Leaving_saves_on_the_master_and_everyone_follows_the_master_out_to_the_lobby()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        // Counted beforehand because the world may have been written already; leaving must add
        // exactly one write.
        var saves = master.Store.Writes.Count(w => w.Path.EndsWith("/map", StringComparison.Ordinal));

        master.Act(BuilderOf(master).LeaveGame);
        _bed.Step(1.0);
        // A second after the click the master is still in the room with the save done, so saving
        // comes before the move to the lobby.
        Assert.True(master.Session.InRoom);
        Assert.Equal(saves + 1, master.Store.Writes.Count(w => w.Path.EndsWith("/map", StringComparison.Ordinal)));

        Assert.True(_bed.StepUntil(() => master.Runtime.Scenes.Current == GameManager.LobbyScene && guest.Runtime.Scenes.Current == GameManager.LobbyScene, 3));
    }

    /// <summary>
    /// The key is down for one step and up for the next, so the game sees a full press, and
    /// pressing the same key again counts as a new one.
    /// </summary>
    private static void Press(BedPeer peer, Key key, RoomBed bed)
    {
        peer.Runtime.Input.SetKey(key, true);
        bed.Step();
        peer.Runtime.Input.SetKey(key, false);
        bed.Step();
    }

    /// <summary>
    /// As with Press, one step down and one step up make a complete click.
    /// </summary>
    private static void Click(BedPeer peer, MouseButton button, RoomBed bed)
    {
        peer.Runtime.Input.SetMouseButton(button, true);
        bed.Step();
        peer.Runtime.Input.SetMouseButton(button, false);
        bed.Step();
    }

    [Fact]
    public void On_a_desktop_B_Q_E_R_and_the_mouse_build_and_the_right_button_or_Escape_stop_without_opening_the_menu()
    {
        var master = Ready(Master(_bed, storedWorld: null), ("Floor", 2), ("Wall", 1), ("Chair", 1));
        var builder = BuilderOf(master);
        var menu = master.Runtime.Objects.FindComponent<GameMenu>()!;
        master.Runtime.Input.CursorCaptured = true;

        Press(master, Key.B, _bed);
        Assert.True(builder.IsBuilding);
        Assert.Equal("Floor", builder.currentObject!.name);
        // The blocks carried come in the order Floor, Wall, Chair. E and a wheel step of -1 each
        // go one forward, and two presses of Q lead back to Floor.
        Press(master, Key.E, _bed);
        Assert.Equal("Wall", builder.currentObject!.name);
        master.Runtime.Input.ScrollWheel(-1f);
        _bed.Step();
        Assert.Equal("Chair", builder.currentObject!.name);
        Press(master, Key.Q, _bed);
        Press(master, Key.Q, _bed);
        Assert.Equal("Floor", builder.currentObject!.name);
        Press(master, Key.R, _bed);
        Assert.Equal(90f, builder.currentRotation.Y);

        Aim(master, new Vector3(4f, 0f, 2f));
        Click(master, MouseButton.Left, _bed);
        _bed.Step(0.3);
        // One of the two floors is used here, so build mode is still on and the right button has
        // something to end.
        Assert.Equal(3, Blocks(master, "Floor").Count);

        Click(master, MouseButton.Right, _bed);
        Assert.False(builder.IsBuilding);
        Press(master, Key.B, _bed);
        Assert.True(builder.IsBuilding);
        // The first Escape is used up by ending build mode and must leave the menu shut; the
        // second, with nothing being built, opens it.
        Press(master, Key.Escape, _bed);
        Assert.False(builder.IsBuilding);
        Assert.False(menu.IsOpen);
        Press(master, Key.Escape, _bed);
        Assert.True(menu.IsOpen);
    }

    [Fact]
    public void B_without_any_block_tells_the_player_to_craft_some()
    {
        // Nothing is handed out, so B finds no block to start with: build mode stays off and the
        // feed gives the reason.
        var master = Ready(Master(_bed, storedWorld: null));
        Press(master, Key.B, _bed);
        Assert.False(BuilderOf(master).IsBuilding);
        Assert.Contains(Text(master, BuildingKeys.NoBlocksKey), FeedOf(master));
    }
}
