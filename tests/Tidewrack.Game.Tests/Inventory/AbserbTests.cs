/*
 * Plays pickups through in simulated rooms: the master makes a floating object, the bed is
 * stepped, and the inventories, feeds and network views of the peers are compared. A room test
 * first brings the master, and a guest where one is needed, through Ready, then works on a peer
 * inside Act and lets Step carry the calls between them. The asking player's pickup and the
 * master's answer are tested apart, partly by calling the remote methods directly with arguments
 * an ordinary pickup would not send. Loot rolls and resource packs need no second player and run
 * on an InventoryBed instead.
 */
using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Platform.Ads;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Sea;
using Tidewrack.Game.Tests.Support;
using Tidewrack.Rooms.Protocol;
using static Tidewrack.Game.Tests.Player.CharacterBed;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>
/// The pickup in a room: what floats into the player's volume is the player's once the master says so, one owner for
/// each object; barrel loot, single items with their lines and experience, item boxes with their wear, interaction
/// volumes, resource packs, and what the master refuses.
/// </summary>
public sealed class AbserbTests : IDisposable
{
    private readonly RoomBed _bed = RoomBed.ForGame();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Goes through the PlayerUI of the peer's own objects, so it yields the inventory of whoever
    /// plays on that peer. Loot wrongly taken by a copy of another player would therefore show up
    /// here, in the local player's counts.
    /// </summary>
    private static global::Tidewrack.Game.Inventory.Inventory InventoryOf(BedPeer peer) => peer.Runtime.Objects.FindComponent<PlayerUI>()!.inventory!;

    private static Abserb PickupOf(BedPeer peer) => Own(peer).Object.Get<Abserb>()!;

    /// <summary>The feed's lines, those shown and those still waiting, in order.</summary>
    private static List<string> Feed(BedPeer peer) =>
    [
        .. peer.Runtime.Objects.All.Select(o => o.Get<MessageBlock>()).OfType<MessageBlock>().Where(b => !b.IsDestroyed).Select(b => b.message),
        .. MessageFeedState.Of(peer.Runtime).message,
    ];

    /// <summary>
    /// Empty messages are dropped, so an exact comparison with this list sees just the lines that
    /// carry text.
    /// </summary>
    private static List<string> Lines(BedPeer peer) => [.. Feed(peer).Where(m => m.Length > 0)];

    /// <summary>
    /// Waits for the restored inventory, since counts read earlier could still change, then empties
    /// the waiting messages so that lines from the start of play do not mix with those a test
    /// expects. Returns the peer so that the call can wrap its creation.
    /// </summary>
    private BedPeer Ready(BedPeer peer)
    {
        Assert.True(_bed.StepUntil(() => InventoryOf(peer).IsRestored), "the inventory was not restored");
        peer.Act(() => MessageFeedState.Of(peer.Runtime).message.Clear());
        return peer;
    }

    /// <summary>The master makes a floating thing right in a player's pickup volume.</summary>
    private static NetworkIdentity Drifts(BedPeer master, string kind, BedPeer into) => Drifts(master, kind, Own(into).Transform.Position + new Vector3(0f, 0.9f, 0f));

    /// <summary>
    /// Instantiates through the master's session, which gives the object a view id. The returned
    /// identity is the master's instance; a guest's copy has to be looked up in the guest's session
    /// by that id, once a step has let it arrive.
    /// </summary>
    private static NetworkIdentity Drifts(BedPeer master, string kind, Vector3 at)
    {
        NetworkIdentity? made = null;
        master.Act(() => made = master.Session.Instantiate(DebrisRecord.TemplatePrefix + kind, at, Quaternion.Identity)!.Get<NetworkIdentity>());
        return made!;
    }

    private static string Holding(BedPeer peer, params string[] names) =>
        string.Join(", ", names.Select(n => $"{n} {InventoryOf(peer).GetItemCount(n)}"));

    [Fact]
    public void A_barrel_that_stays_in_the_volume_is_taken_once_for_wood_one_scrap_two_logs_and_4_experience_with_its_lines_in_order()
    {
        var master = Ready(Master(_bed, storedWorld: null));
        var inventory = InventoryOf(master);
        var barrel = Drifts(master, "Barrel", master);
        // The step runs on well past the first contact, so a barrel taken twice would show as 2
        // scraps, 4 logs and 8 experience.
        _bed.Step(3);

        Assert.Null(master.Session.Find(barrel.ViewId));
        Assert.InRange(inventory.Woods, 1, 3);
        Assert.Equal((1, 2, 4f), (inventory.Scraps, inventory.Logs, inventory.Exp));
        Assert.False(inventory.Potatos > 0 && inventory.Seeds > 0);
        // The last line depends on the roll, so it is derived from what arrived. With 2 planks and
        // a seed the feed must read "Planks +2", "Scrap +1", "Log +2", "Seed +1"; with neither
        // extra it ends at the logs.
        var extra = inventory.Potatos > 0 ? ["Potato +1"] : inventory.Seeds > 0 ? new[] { "Seed +1" } : [];
        Assert.Equal([$"Planks +{inventory.Woods}", "Scrap +1", "Log +2", .. extra], Lines(master));
    }

    [Fact]
    public void A_barrel_never_gives_a_potato_and_a_seed_together_and_always_one_scrap_and_two_logs()
    {
        // A fixed seed makes the sixty rolls the same on each run, so the check below that all
        // three plank counts occurred cannot fail by chance.
        using var bed = new InventoryBed(seed: 11);
        bed.Attach(stored: null);
        var pickup = bed.Character.Get<Abserb>()!;
        var rolls = new HashSet<string>();
        for (var i = 0; i < 60; i++)
        {
            // The counts add up over the rolls, so each roll is judged by the difference from this
            // snapshot.
            var before = (bed.Inventory.Woods, bed.Inventory.Scraps, bed.Inventory.Logs, bed.Inventory.Potatos, bed.Inventory.Seeds);
            bed.Act(() => pickup.BarrelLoot(1));
            var wood = bed.Inventory.Woods - before.Woods;
            var (potato, seed) = (bed.Inventory.Potatos - before.Potatos, bed.Inventory.Seeds - before.Seeds);
            Assert.Equal((1, 2), (bed.Inventory.Scraps - before.Scraps, bed.Inventory.Logs - before.Logs));
            Assert.InRange(wood, 1, 3);
            // The plank count settles the extra: 3 planks bring a potato, 2 bring a seed and 1
            // brings neither. That is why a potato and a seed cannot come from the same barrel.
            Assert.Equal(wood == 3 ? (1, 0) : wood == 2 ? (0, 1) : (0, 0), (potato, seed));
            rolls.Add($"{wood}");
        }

        // Three distinct plank counts mean that each branch of the mapping above was really met.
        Assert.Equal(3, rolls.Count);
    }

    [Fact]
    public void A_single_item_gives_one_with_its_name_in_the_players_language_and_2_5_experience()
    {
        var master = Ready(Master(_bed, storedWorld: null));
        // The language has to be set before the rope is picked up, because the line is written at
        // that moment with the name looked up then.
        master.Act(() => Game.Text.LocalizationTable.Of(master.Runtime).Language = "DE");
        Drifts(master, "Rope", master);
        _bed.Step(3);

        Assert.Equal(1, InventoryOf(master).Ropes);
        Assert.Equal(2.5f, InventoryOf(master).Exp);
        Assert.Equal(["Seil +1"], Lines(master));
    }

    [Fact]
    public void A_felled_palms_resources_give_4_to_11_leaves_one_or_two_logs_and_experience()
    {
        var master = Ready(Master(_bed, storedWorld: null));
        var inventory = InventoryOf(master);
        Drifts(master, "Palm", master);
        _bed.Step(3);

        // The amounts are rolled, so only their ranges are fixed here. The expected lines are then
        // built from the amounts received: 7 leaves and 2 logs must read "Leaves +7" and "Log +2".
        Assert.InRange(inventory.Leaves, 4, 11);
        Assert.InRange(inventory.Logs, 1, 2);
        Assert.Contains(inventory.Exp, new[] { 5f, 10f });
        Assert.Equal([$"Leaves +{inventory.Leaves}", $"Log +{inventory.Logs}"], Lines(master));
    }

    [Fact]
    public void A_dropped_tool_lies_in_a_box_showing_it_and_comes_back_with_its_wear_and_no_line()
    {
        var master = Ready(Master(_bed, storedWorld: null));
        var guest = Ready(Guest(_bed, "Ola"));
        var inventory = InventoryOf(guest);
        // Five units between the two players keep the master's pickup volume away from the box the
        // guest is about to drop.
        Place(master, Own(master), OnDeck + new Vector3(-2.5f, 0f, 0f));
        Place(guest, Own(guest), OnDeck + new Vector3(2.5f, 0f, 0f));
        _bed.Step(1);
        guest.Act(() =>
        {
            // A wear of 42.5 is unlike that of a new tool, so an axe made afresh on the way back
            // would be noticed.
            inventory.TakeItem("Axe2", 1, 42.5f);
            inventory.DropItem(inventory.items.Single(i => i.ItemName == "Axe2"));
        });
        // The master makes the box on request, so the guest sees it only after the call and the
        // new view have travelled. The box carries the item's name as its tag.
        Assert.True(_bed.StepUntil(() => guest.Session.Views.Values.Any(v => v.TemplateName == ItemBoxTemplate.Name && v.Object.Tag == "Axe2")), "no box came");
        Assert.DoesNotContain(inventory.items, i => i.ItemName == "Axe2");
        var box = guest.Session.Views.Values.Single(v => v.TemplateName == ItemBoxTemplate.Name);
        // A box within the volume would be picked up again at once, and the drop would undo
        // itself.
        Assert.True(Vector3.Distance(box.Transform.Position, Own(guest).Transform.Position) > 1.4f, "the box lies inside the pickup volume");

        // Walked into, it is the guest's again as it was.
        master.Act(() => master.Session.Find(box.ViewId)!.Transform.Position = Own(guest).Transform.Position + new Vector3(0f, 0.9f, 0f));
        // The box was moved on the master's side, so its new place must reach the guest before the
        // guest's volume can touch it and ask for it; hence a wait with a limit.
        Assert.True(_bed.StepUntil(() => inventory.items.Any(i => i.ItemName == "Axe2"), 5), "the box was not taken back");
        Assert.Equal(42.5f, inventory.items.Single(i => i.ItemName == "Axe2").ItemDeterioration);
        Assert.Empty(Lines(guest));
        // The pickup's own count backs up the feed, which holds only blocks still alive and
        // messages still waiting.
        Assert.Equal(0, PickupOf(guest).LinesWritten);
    }

    [Fact]
    public void When_two_players_ask_for_one_object_at_once_the_first_gets_it_and_the_other_nothing_not_even_a_line()
    {
        var master = Ready(Master(_bed, storedWorld: null));
        var guest = Ready(Guest(_bed, "Ola"));
        Place(master, Own(master), OnDeck);
        Place(guest, Own(guest), OnDeck + new Vector3(1.5f, 0f, 0f));
        _bed.Step(1);
        // The barrel lies midway between the players in x, at 0.75 of 1.5, but three units off in
        // z, so neither volume takes it before both have asked.
        var barrel = Drifts(master, "Barrel", OnDeck + new Vector3(0.75f, 0.5f, -3f));
        // The guest needs its own copy of the barrel by now, or the lookup by view id below would
        // find nothing.
        _bed.Step(0.5);

        // Both ask in the same frame, neither volume touching it yet.
        guest.Act(() => PickupOf(guest).PickupItem(guest.Session.Find(barrel.ViewId)!.Object));
        master.Act(() => PickupOf(master).PickupItem(master.Session.Find(barrel.ViewId)!.Object));
        _bed.Step(3);

        // A barrel gives exactly one scrap, so a count of 1 marks the taker. Assert.Single then
        // fails both when nobody got the barrel and when both did. Which of the two wins is left
        // open.
        var takers = new[] { master, guest }.Where(p => InventoryOf(p).Scraps == 1).ToList();
        var taker = Assert.Single(takers);
        var other = taker == master ? guest : master;
        Assert.Equal((0, 0, 0f), (InventoryOf(other).Scraps, InventoryOf(other).Logs, InventoryOf(other).Exp));
        Assert.Empty(Lines(other));
        Assert.Null(guest.Session.Find(barrel.ViewId));
    }

    [Fact]
    public void Another_players_copy_picks_nothing_up()
    {
        var master = Ready(Master(_bed, storedWorld: null));
        var guest = Ready(Guest(_bed, "Ola"));
        // This is the guest's character as it exists on the master's peer, with a pickup component
        // of its own that must stay idle there.
        var copy = CopyOf(master, guest).Object.Get<Abserb>()!;
        // The barrel is far from both players, so the only contact is the one reported by hand
        // through Entered.
        var barrel = Drifts(master, "Barrel", new Vector3(30f, 0f, 30f));
        _bed.Step(0.2);
        master.Act(() => copy.Entered(master.Session.Find(barrel.ViewId)!.Object.Get<Engine.Physics.ColliderShape>()!));
        _bed.Step(0.5);

        // The copy must not even remember the barrel as touched, since remembered objects are what
        // a pickup would go on to ask for.
        Assert.Empty(copy.collideGO);
        Assert.Equal(0, InventoryOf(master).Scraps);
    }

    [Fact]
    public void The_hook_is_never_taken_and_what_hangs_on_it_is()
    {
        var master = Ready(Master(_bed, storedWorld: null));
        var inventory = InventoryOf(master);
        master.Act(() => inventory.Select(inventory.items.Single(i => i.ItemName == "Hook1")));
        var hook = Own(master).Object.Get<Hook>()!;
        // The hook head is usable only once it hangs on its holder; taking Current earlier could
        // give null.
        Assert.True(_bed.StepUntil(() => hook.Current?.Transform.Parent == hook.Holder));
        var head = hook.Current!;
        // With the tag set by hand the head looks like an item named Hook, and its collider is
        // then handed straight to the pickup. The refusal is thus tested without relying on where
        // the head happens to hang.
        master.Act(() => head.Object.Tag = "Hook");

        var pickup = PickupOf(master);
        master.Act(() => pickup.Entered(head.Collider!));
        Assert.Empty(pickup.collideGO);

        // A plank hanging on the hook comes in with it.
        var plank = Drifts(master, "Wood", master);
        master.Act(() => plank.Object.Get<Float>()!.RpcParent(head.Identity!.ViewId));
        // The plank is now a child of the hook head. One plank in the inventory with the head
        // still alive shows that the pickup takes the hanging object and leaves its parent.
        _bed.Step(1);
        Assert.Equal(1, inventory.Woods);
        Assert.False(head.Object.IsDestroyed);
        Assert.DoesNotContain(inventory.items, i => i.ItemName == "Hook");
    }

    /// <summary>
    /// Each row breaks one condition and keeps the other: the unknown item is asked for right at
    /// the guest, while Scrap is a real item asked for 30 units away.
    /// </summary>
    [Theory]
    [InlineData("NoSuchItem", 0f, "an unknown item")]
    [InlineData("Scrap", 30f, "too far from the sender")]
    public void The_master_makes_no_box_of_an_unknown_item_or_far_from_the_one_who_asks(string name, float away, string why)
    {
        var master = Ready(Master(_bed, storedWorld: null));
        var guest = Ready(Guest(_bed, "Ola"));
        var at = Own(guest).Transform.Position + new Vector3(away, 1f, 0f);
        // The remote method is called directly, because dropping through the inventory would only
        // ever name an item held and a place nearby.
        guest.Act(() => Own(guest).Identity!.Call("RpcSpawnItem", RpcTarget.Master, name, at, 50f));
        _bed.Step(1);

        Assert.False(master.Session.Views.Values.Any(v => v.TemplateName == ItemBoxTemplate.Name), why);
        // Without this check the test would also pass if the call had never reached the master.
        Assert.True(master.Runtime.Log.Contains("refused"), why);
    }

    [Fact]
    public void A_player_cannot_drop_in_another_players_name_nor_more_boxes_than_the_limit_at_once()
    {
        var master = Ready(Master(_bed, storedWorld: null));
        var guest = Ready(Guest(_bed, "Ola"));
        Place(master, Own(master), OnDeck + new Vector3(-2.5f, 0f, 0f));
        Place(guest, Own(guest), OnDeck + new Vector3(2.5f, 0f, 0f));
        _bed.Step(1);
        // Both places are close to the character they are asked for, so distance cannot be the
        // reason for a refusal here.
        var masterAt = Own(master).Transform.Position + new Vector3(0f, 1f, 2.5f);
        var guestAt = Own(guest).Transform.Position + new Vector3(0f, 1f, 2.5f);
        guest.Act(() =>
        {
            // Here the guest calls through its copy of the master's character, so the sender is
            // not the owner. The request must yield no box.
            CopyOf(guest, master).Identity!.Call("RpcSpawnItem", RpcTarget.Master, "Scrap", masterAt, 0f);
            // The twenty requests have to outnumber DropBurst, otherwise the limit would not be
            // reached and the exact count below would fail.
            for (var i = 0; i < 20; i++)
            {
                Own(guest).Identity!.Call("RpcSpawnItem", RpcTarget.Master, "Scrap", guestAt, 0f);
            }
        });
        _bed.Step(1);

        // An exact count covers both rules: a box granted in the master's name would make it
        // DropBurst plus one.
        Assert.Equal((int)Abserb.DropBurst, master.Session.Views.Values.Count(v => v.TemplateName == ItemBoxTemplate.Name));
    }

    [Fact]
    public void A_peer_cannot_make_the_master_destroy_what_is_not_debris_or_an_item_box()
    {
        var master = Ready(Master(_bed, storedWorld: null));
        var guest = Ready(Guest(_bed, "Ola"));
        var floor = Blocks(master, "Floor")[0];
        var character = Own(master).Identity!;
        // The ids belong to objects that exist on the master, so looking them up succeeds and only
        // a check of the kind of object can stop the removal. The character is tried through both
        // remote methods.
        guest.Act(() =>
        {
            var own = Own(guest).Identity!;
            own.Call("RpcDestroyItem", RpcTarget.Master, floor.ViewId);
            own.Call("RpcDestroyItem", RpcTarget.Master, character.ViewId);
            own.Call("RpcDestroyObject", RpcTarget.Master, character.ViewId);
        });
        _bed.Step(1);

        Assert.NotNull(master.Session.Find(floor.ViewId));
        Assert.NotNull(master.Session.Find(character.ViewId));
    }

    [Fact]
    public void Only_the_masters_answer_books_a_pickup_and_only_once()
    {
        var master = Ready(Master(_bed, storedWorld: null));
        var guest = Ready(Guest(_bed, "Ola"));
        Place(guest, Own(guest), OnDeck);
        _bed.Step(1);
        var barrel = Drifts(master, "Barrel", OnDeck + new Vector3(0f, 0.5f, -3f));
        _bed.Step(0.2);
        var pickup = PickupOf(guest);
        var copy = guest.Session.Find(barrel.ViewId)!;
        // Call details made up by hand, alike to a real answer but for the sender, who is not the
        // master.
        var fromAnyone = new RemoteCallInfo(guest.Session.LocalActor, null, SentByMaster: false, IsLocal: true);
        guest.Act(() =>
        {
            // The request and the false answer share one Act, so the request is still open when
            // the answer comes. The sender alone is then the reason nothing is booked.
            pickup.PickupItem(copy.Object);
            pickup.RpcItemTaken(barrel.ViewId, "Barrel", false, 0f, fromAnyone);
        });
        Assert.Equal(0, InventoryOf(guest).Scraps);

        _bed.Step(1);
        Assert.Equal(1, InventoryOf(guest).Scraps);
        var fromMaster = new RemoteCallInfo(master.Session.LocalActor, null, SentByMaster: true, IsLocal: false);
        // This time the sender is right, but the request was already settled by the real answer,
        // so the scrap count must stay at 1 and not become 2.
        guest.Act(() => pickup.RpcItemTaken(barrel.ViewId, "Barrel", false, 0f, fromMaster));
        Assert.Equal(1, InventoryOf(guest).Scraps);
    }

    [Theory]
    [InlineData(1, "Leaves", 15)]
    [InlineData(2, "Scrap", 10)]
    [InlineData(3, "Wood", 10)]
    [InlineData(4, "Log", 10)]
    [InlineData(5, "Rope", 5)]
    [InlineData(6, "Seed", 1)]
    public void A_resource_pack_after_a_video_gives_its_resource_without_a_line_or_experience(int id, string item, int count)
    {
        using var bed = new InventoryBed();
        bed.Attach(stored: null);
        // No step follows before the checks, so the bed's video has to pay out within this call. A
        // pack goes in without the line and the experience that the same goods bring when picked
        // up from the water.
        bed.Act(() => bed.Inventory.RewardResources(id));

        Assert.Equal(1, bed.Videos.Shows);
        Assert.Equal(count, bed.Inventory.GetItemCount(item));
        Assert.Equal(0f, bed.Inventory.Exp);
        Assert.Equal(0, bed.Character.Get<Abserb>()!.LinesWritten);
        Assert.DoesNotContain(bed.Feed, line => line.Length > 0);
    }

    [Fact]
    public void The_buttons_beside_the_backpack_ask_for_a_video_and_grant_their_pack()
    {
        using var bed = new InventoryBed();
        bed.Attach(stored: null);
        // The button is found by its object's name, and Single fails if it is missing or doubled.
        // Pack 3 is the one with 10 wood.
        var button = bed.Runtime.Objects.All.Single(o => o.Name == "Pack 3").Get<Engine.UI.UiButton>()!;
        bed.Act(button.Click);

        Assert.Equal(1, bed.Videos.Shows);
        Assert.Equal(10, bed.Inventory.Woods);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void A_resource_pack_outside_1_to_6_grants_nothing(int id)
    {
        using var bed = new InventoryBed();
        bed.Attach(stored: null);
        // Copied into a list now, because a lazy query would read the inventory again later and
        // compare it with itself.
        var before = bed.Inventory.items.Select(i => (i.ItemName, i.ItemCount)).ToList();
        bed.Act(() => bed.Inventory.RewardResources(id));
        // GrantPack is called without the video in front of it, so it has to check the range
        // itself; RewardResources above must refuse before any video is shown.
        bed.Act(() => bed.Character.Get<Abserb>()!.GrantPack(id));

        Assert.Equal(before, bed.Inventory.items.Select(i => (i.ItemName, i.ItemCount)).ToList());
        Assert.Equal(0, bed.Videos.Shows);
    }

    [Fact]
    public void Walking_into_a_blocks_interaction_volume_withdraws_the_hook_in_hand_and_walking_out_withdraws_again()
    {
        var master = Ready(Master(_bed, storedWorld: null));
        var inventory = InventoryOf(master);
        master.Act(() => inventory.Select(inventory.items.Single(i => i.ItemName == "Hook1")));
        _bed.Step(0.3);
        Assert.True(inventory.defaultBtn!.Object.ActiveSelf);

        SceneObject? volume = null;
        // The volume is built by hand on the spot where the player stands: the tag, the
        // interaction layer and the trigger box together make it count as a block's volume, and
        // the next step reports the contact.
        master.Act(() =>
        {
            volume = master.Runtime.CreateObject("Chest volume");
            volume.Tag = "Chest";
            volume.Layer = GameLayers.Interaction;
            volume.Transform.Position = Own(master).Transform.Position;
            volume.Add(new Engine.Physics.ColliderBox { Size = new Vector3(1f), IsTrigger = true });
        });
        _bed.Step(0.3);
        Assert.False(inventory.defaultBtn.Object.ActiveSelf);
        Assert.False(inventory.hookHandler!.Enabled);

        // Moving the volume 50 units up stands in for the player walking out of it.
        master.Act(() => volume!.Transform.Position += new Vector3(0f, 50f, 0f));
        _bed.Step(0.3);
        // Leaving does not bring the hook back by itself: its button stays hidden.
        Assert.False(inventory.defaultBtn.Object.ActiveSelf);
    }
}
