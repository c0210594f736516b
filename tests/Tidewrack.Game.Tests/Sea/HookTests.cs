/*
 * Plays the fishing hook through a simulated room, from charging and throwing to landing, reeling
 * and coming back into the hand. The helpers imitate the player: one presses the button and lets
 * time pass, another lets go and clicks, and between them the tests read the hook, its floating
 * head and the inventory. The hook must first be selected and its head made, and a throw must have
 * landed before reeling can be measured. A hook is out while cantHook is true, and it counts as
 * landed once its head's float reports isHooked. Reeling speed and the automatic setting are
 * shared values of the peer's runtime, so they are set and read there.
 */
using System.Numerics;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.Sea;
using Tidewrack.Game.Tests.Support;
using static Tidewrack.Game.Tests.Player.CharacterBed;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.Sea;

/// <summary>The hook in a room: charging, the throw, landing, reeling by hand and by itself, the reset, the wear, and what the others see.</summary>
public sealed class HookTests : IDisposable
{
    private readonly RoomBed _bed = RoomBed.ForGame();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The class needs its full name because a bare Inventory would bind to the namespace
    /// Tidewrack.Game.Inventory, which is found first from inside this one.
    /// </summary>
    private static global::Tidewrack.Game.Inventory.Inventory InventoryOf(BedPeer peer) => peer.Runtime.Objects.FindComponent<PlayerUI>()!.inventory!;

    private static Hook HookOf(BedPeer peer) => Own(peer).Object.Get<Hook>()!;

    /// <summary>A player in the room with the starter hook in hand, its head made and resting in the hand.</summary>
    private (BedPeer Peer, Hook Hook, global::Tidewrack.Game.Inventory.Inventory Inventory) HookInHand(BedPeer peer)
    {
        var inventory = InventoryOf(peer);
        // Selecting has to wait for the restore, since the starter hook is looked up among the
        // items and Single throws when it is not there yet.
        Assert.True(_bed.StepUntil(() => inventory.IsRestored), "the inventory was not restored");
        peer.Act(() => inventory.Select(inventory.items.Single(i => i.ItemName == "Hook1")));
        var hook = HookOf(peer);
        Assert.True(_bed.StepUntil(() => hook.currentRigidbody is not null && hook.Current?.Transform.Parent == hook.Holder), "the hook's head did not come into the hand");

        // Reeled by hand unless a test says otherwise: with nothing stored the HUD starts with automatic reeling on.
        FloatShared.Of(peer.Runtime).autoHook = false;
        return (peer, hook, inventory);
    }

    /// <summary>
    /// Leaves the button down when it returns, so charging or reeling goes on with later steps
    /// until Release is called.
    /// </summary>
    private void Hold(BedPeer peer, global::Tidewrack.Game.Inventory.Inventory inventory, double seconds)
    {
        peer.Act(() => inventory.hookHandler!.Press());
        _bed.Step(seconds);
    }

    /// <summary>
    /// Letting go and the click happen in one action, with no time passing in between. The click
    /// also wears the hook, so each Release costs some of its condition.
    /// </summary>
    private static void Release(BedPeer peer, global::Tidewrack.Game.Inventory.Inventory inventory) => peer.Act(() =>
    {
        inventory.hookHandler!.Release();
        inventory.defaultBtn!.Click();
    });

    /// <summary>Throws with a charge of about 7 and waits until the head lies on the water.</summary>
    private void ThrowOntoTheWater(BedPeer peer, Hook hook, global::Tidewrack.Game.Inventory.Inventory inventory)
    {
        // One second at 7 a second gives the charge of 7. The wait afterwards ends with isHooked,
        // which is what reeling depends on.
        Hold(peer, inventory, 1.0);
        Release(peer, inventory);
        Assert.True(_bed.StepUntil(() => hook.Current!.Float!.isHooked, 5), $"the hook did not land: at {hook.Current!.Transform.Position}");
    }

    private static float HandDistance(Hook hook) => Vector3.Distance(hook.Current!.Transform.Position, hook.Holder!.Position);

    [Fact]
    public void A_barrel_that_drifts_into_the_landed_hook_rides_in_on_it_in_place_and_is_taken_when_it_reaches_the_player()
    {
        var (master, hook, inventory) = HookInHand(Master(_bed, storedWorld: null));
        ThrowOntoTheWater(master, hook, inventory);
        var head = hook.Current!;
        Engine.Objects.SceneObject? barrel = null;
        var at = head.Transform.Position;
        // The barrel starts 1.2 further along plus x and plus z because debris drifts the opposite
        // way, which carries it straight into the head.
        master.Act(() => barrel = master.Session.Instantiate(DebrisRecord.TemplatePrefix + "Barrel", new Vector3(at.X + 1.2f, -0.3f, at.Z + 1.2f), Quaternion.Identity));
        Assert.True(_bed.StepUntil(() => barrel!.Transform.Parent == head.Transform, 10), "the barrel did not catch on the hook");

        Hold(master, inventory, 0.3);
        // Once caught, the barrel hangs at a fixed offset of 0.1 from the head. Reeling must move
        // both together, so the local position may not change while the button is held.
        Assert.True(Vector3.Distance(new Vector3(-0.1f, 0f, 0f), barrel!.Transform.LocalPosition) < 0.001f, $"slid to {barrel.Transform.LocalPosition}");
        Assert.True(_bed.StepUntil(() => barrel.IsDestroyed, 5), "the barrel was not taken");
        // The button is let go only after the barrel is gone, since the reel would stop short of
        // the player otherwise. One barrel yields one scrap and two logs.
        Release(master, inventory);
        _bed.Step(0.5);
        Assert.Equal((1, 2), (inventory.Scraps, inventory.Logs));
    }

    /// <summary>
    /// The last charge may overshoot 10 by one addition of 0.02 seconds, 7 * 0.02 = 0.14, hence the
    /// limit of 10.14. The bar shows the charge divided by 10 and is compared to one decimal, so
    /// the overshoot still reads as full.
    /// </summary>
    [Theory]
    [InlineData(1.0, 7f, 7f, 0.7f)]
    [InlineData(1.44, 10f, 10.14f, 1f)]
    [InlineData(3.0, 10f, 10.14f, 1f)]
    public void Holding_the_button_charges_at_7_a_second_up_to_10_and_the_bar_shows_it(double seconds, float least, float most, float fill)
    {
        var (master, hook, inventory) = HookInHand(Master(_bed, storedWorld: null));
        Assert.True(inventory.powerBar!.ActiveSelf);

        Hold(master, inventory, seconds);

        Assert.InRange(hook.hookPower, least - 0.01f, most);
        Assert.Equal(fill, inventory.powerImage!.FillAmount, 1);
        Assert.False(hook.cantHook);
    }

    [Fact]
    public void Letting_go_throws_along_the_cameras_forward_and_up_and_a_short_tap_still_throws_at_2()
    {
        var (master, hook, inventory) = HookInHand(Master(_bed, storedWorld: null));
        // A press of 0.05 seconds charges about 0.35, which the throw raises to its minimum of 2.
        Hold(master, inventory, 0.05);
        Release(master, inventory);
        _bed.Step(0.05);

        Assert.True(hook.cantHook);
        Assert.Equal(2f, hook.LastThrowPower);
        var velocity = hook.currentRigidbody!.LinearVelocity;
        var aim = Vector3.Normalize(hook.tCamera!.Forward + hook.tCamera.Up);
        // The speed is read 0.05 seconds into the flight, so the test asks only for roughly the
        // aimed direction, a cosine above 0.9.
        Assert.True(Vector3.Dot(Vector3.Normalize(velocity), aim) > 0.9f, $"flew along {velocity}");
        Assert.Null(hook.Current!.Transform.Parent);
        Assert.True(hook.linerenderer!.Enabled);
        Assert.Equal(0f, inventory.powerImage!.FillAmount);
    }

    /// <summary>
    /// Press and release follow each other with no step between, so the charge is still zero. The
    /// minimum of 2 applies only once some charge exists, so the head stays in the hand.
    /// </summary>
    [Fact]
    public void A_release_before_any_charge_throws_nothing()
    {
        var (master, hook, inventory) = HookInHand(Master(_bed, storedWorld: null));
        master.Act(() => inventory.hookHandler!.Press());
        Release(master, inventory);
        _bed.Step(0.2);

        Assert.False(hook.cantHook);
        Assert.Same(hook.Holder, hook.Current!.Transform.Parent);
    }

    [Fact]
    public void The_thrown_hook_lands_on_the_water_is_reeled_at_7_while_held_stops_when_let_go_and_is_reset_at_the_hand()
    {
        var (master, hook, inventory) = HookInHand(Master(_bed, storedWorld: null));
        ThrowOntoTheWater(master, hook, inventory);
        var head = hook.Current!;
        Assert.Equal("Hook", head.Object.Tag);
        Assert.InRange(head.Transform.Position.Y, -0.3f, 0.3f);
        var far = HandDistance(hook);
        // The distance has to exceed what half a second of reeling covers, 3.5 units, or the head
        // would reach the hand and reset before its speed could be measured.
        Assert.True(far > 4f, $"only {far} away");

        // Held: 7 units a second towards the hand.
        Hold(master, inventory, 0.5);
        Assert.Equal(7, FloatShared.Of(master.Runtime).hookSpeed);
        var nearer = HandDistance(hook);
        Assert.InRange(far - nearer, 3f, 3.7f);

        // Let go: it stays where it is.
        Release(master, inventory);
        Assert.Equal(0, FloatShared.Of(master.Runtime).hookSpeed);
        _bed.Step(0.5);
        Assert.InRange(HandDistance(hook), nearer - 0.3f, nearer + 0.3f);

        // Held again until it is back: in the hand, a kinematic trigger, no longer landed, ready to be thrown again.
        Hold(master, inventory, 0.02);
        Assert.True(_bed.StepUntil(() => !hook.cantHook, 5), "the hook never came back");
        Release(master, inventory);
        Assert.Same(hook.Holder, head.Transform.Parent);
        Assert.True(head.Body!.IsKinematic);
        Assert.True(head.Collider!.IsTrigger);
        Assert.False(head.Float!.isHooked);
        Assert.NotEqual("Hook", head.Object.Tag);
        Assert.False(hook.linerenderer!.Enabled);
        Assert.False(hook.hooking);
    }

    [Fact]
    public void With_automatic_reeling_a_landed_hook_comes_back_at_5_the_pose_starts_once_a_throw_and_letting_go_stops_it()
    {
        var (master, hook, inventory) = HookInHand(Master(_bed, storedWorld: null));
        // Set before the throw, because the reel must start by itself on landing. At 5 a second
        // the half second below brings the head about 2.5 units nearer.
        FloatShared.Of(master.Runtime).autoHook = true;
        ThrowOntoTheWater(master, hook, inventory);
        Assert.Equal(5, FloatShared.Of(master.Runtime).hookSpeed);
        var far = HandDistance(hook);
        _bed.Step(0.5);
        Assert.InRange(far - HandDistance(hook), 2f, 2.7f);
        Assert.Equal(1, hook.AutoAnimations);

        // A press and a release stop the automatic reel too; the hook stays.
        Hold(master, inventory, 0.1);
        Release(master, inventory);
        var stopped = HandDistance(hook);
        _bed.Step(0.5);
        Assert.InRange(HandDistance(hook), stopped - 0.3f, stopped + 0.3f);

        Hold(master, inventory, 0.02);
        Assert.True(_bed.StepUntil(() => !hook.cantHook, 5));
        Release(master, inventory);
        // Reeling the rest by hand must not start the pose again, so the count is still one for
        // this throw.
        Assert.Equal(1, hook.AutoAnimations);

        // The next throw lands anew and starts the pose once more.
        ThrowOntoTheWater(master, hook, inventory);
        _bed.Step(0.3);
        Assert.Equal(2, hook.AutoAnimations);
    }

    [Fact]
    public void Selecting_another_item_or_another_hook_while_the_hook_is_out_brings_it_back_into_the_hand_at_once()
    {
        var (master, hook, inventory) = HookInHand(Master(_bed, storedWorld: null));
        ThrowOntoTheWater(master, hook, inventory);
        var first = hook.Current!;

        // An empty name stands for having no tool in hand. The head must be back in its holder
        // within one short step, not reeled in over time.
        master.Act(() => inventory.ActivateButton("", null, false, null));
        _bed.Step(0.05);
        Assert.False(hook.cantHook);
        Assert.Same(hook.HolderOf(0), first.Transform.Parent);
        Assert.False(inventory.defaultBtn!.Object.ActiveSelf);

        // Thrown again, then a better hook taken in hand: the first one comes back.
        master.Act(() => inventory.Select(inventory.items.Single(i => i.ItemName == "Hook1")));
        _bed.Step(0.2);
        ThrowOntoTheWater(master, hook, inventory);
        master.Act(() =>
        {
            inventory.TakeItem("Hook3", 1);
            inventory.Select(inventory.items.Single(i => i.ItemName == "Hook3"));
        });
        Assert.True(_bed.StepUntil(() => hook.hookID == 2 && hook.Current is not null, 3));
        Assert.Same(hook.HolderOf(0), first.Transform.Parent);
        Assert.False(hook.cantHook);
    }

    /// <summary>
    /// The head can touch water and raft while it is carried, and neither contact may count as a
    /// landing. If it did, the head would take the Hook tag, leave the hand or start the line
    /// although nothing was thrown.
    /// </summary>
    [Fact]
    public void A_hook_in_the_hand_of_a_player_who_falls_into_the_sea_and_swims_at_the_raft_stays_in_the_hand()
    {
        var (master, hook, inventory) = HookInHand(Master(_bed, storedWorld: null));
        var me = Own(master);
        var head = hook.Current!;
        SwimOffTheRaft(_bed, master, me);

        // Swimming along the raft's edge, the hand and its hook dip into the water and brush the deck.
        Stick(master, 0.6f, 0.3f);
        _bed.Step(3.0);
        Stick(master, 0f, 0f);
        _bed.Step(0.5);

        Assert.Same(hook.Holder, head.Transform.Parent);
        Assert.True(HandDistance(hook) < 0.1f, $"{HandDistance(hook)} from the hand");
        Assert.False(hook.cantHook);
        Assert.False(head.Float!.isHooked);
        Assert.NotEqual("Hook", head.Object.Tag);
        Assert.False(hook.linerenderer!.Enabled);
        Assert.Equal(0, FloatShared.Of(master.Runtime).hookSpeed);
    }

    /// <summary>
    /// Clicks alone cause the wear, without a throw. Two clicks from 50 take Hook2 to 49.7, Hook4
    /// to 49.9 and Hook6 to 49.98.
    /// </summary>
    [Theory]
    [InlineData("Hook2", 0.15f)]
    [InlineData("Hook4", 0.05f)]
    [InlineData("Hook6", 0.01f)]
    public void Each_press_of_the_hooks_button_wears_the_hook_by_its_tier(string name, float perPress)
    {
        var master = Master(_bed, storedWorld: null);
        var inventory = InventoryOf(master);
        Assert.True(_bed.StepUntil(() => inventory.IsRestored));
        master.Act(() =>
        {
            inventory.TakeItem(name, 1, 50f);
            inventory.Select(inventory.items.Single(i => i.ItemName == name));
            inventory.defaultBtn!.Click();
            inventory.defaultBtn.Click();
        });

        Assert.Equal(50f - (2 * perPress), inventory.items.Single(i => i.ItemName == name).ItemDeterioration, 4);
    }

    [Fact]
    public void The_press_that_uses_the_hook_up_puts_it_away_hides_the_button_and_the_hook_leaves_the_inventory()
    {
        var (master, hook, inventory) = HookInHand(Master(_bed, storedWorld: null));
        var item = inventory.items.Single(i => i.ItemName == "Hook1");
        // Hook1 loses 0.2 a press. From 0.35 the throw leaves 0.15, so the hook is still usable
        // when it lands, and the press that begins the reel uses it up while the head is still
        // out.
        master.Act(() => item.ItemDeterioration = 0.35f);
        ThrowOntoTheWater(master, hook, inventory);
        Assert.Equal(0.15f, item.ItemDeterioration, 4);

        Hold(master, inventory, 0.1);
        Release(master, inventory);
        _bed.Step(0.3);

        // Using the hook up ends the throw as well: the item goes, the button is hidden, cantHook
        // is cleared and the holder is switched off, so no head is left lying on the water.
        Assert.DoesNotContain(inventory.items, i => i.ItemName == "Hook1");
        Assert.False(inventory.defaultBtn!.Object.ActiveSelf);
        Assert.False(hook.cantHook);
        Assert.False(hook.HolderOf(0)!.Object.ActiveInHierarchy);
    }

    [Fact]
    public void Another_player_sees_the_hook_fly_out_with_its_line_and_come_back_into_the_hand()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        var (_, hook, inventory) = HookInHand(guest);
        // The guest throws and the master watches, so this is the master's own copy of the guest's
        // hook. Its head is made separately, which is why the test waits for it before the throw.
        var copy = CopyOf(master, guest).Object.Get<Hook>()!;
        Assert.True(_bed.StepUntil(() => copy.Current is not null && copy.hookID == 0));
        var head = copy.Current!;
        Assert.Same(copy.Holder, head.Transform.Parent);

        Hold(guest, inventory, 1.0);
        Release(guest, inventory);
        _bed.Step(0.5);
        Assert.Null(head.Transform.Parent);
        Assert.True(copy.linerenderer!.Enabled);
        // The copy's body is kinematic, so it follows the owner's reported position and does not
        // simulate a flight of its own.
        Assert.True(head.Body!.IsKinematic);
        // In flight the copy trails the owner, so up to 1.5 units of difference are allowed. Once
        // the hook has landed and half a second has passed, the two must agree within 0.2.
        Assert.True(Vector3.Distance(hook.Current!.Transform.Position, head.Transform.Position) < 1.5f, $"owner's at {hook.Current.Transform.Position}, copy at {head.Transform.Position}");
        Assert.True(_bed.StepUntil(() => hook.Current.Float!.isHooked, 5));
        _bed.Step(0.5);
        Assert.True(Vector3.Distance(hook.Current.Transform.Position, head.Transform.Position) < 0.2f, $"owner's at {hook.Current.Transform.Position}, copy at {head.Transform.Position}");
        // The first point of the line belongs to the head, so the drawn line has to end where the
        // copy's head is.
        Assert.True(copy.linerenderer.PointCount > 1 && Vector3.Distance(copy.linerenderer.Points[0], head.Transform.Position) < 0.01f);

        Hold(guest, inventory, 0.02);
        Assert.True(_bed.StepUntil(() => !hook.cantHook, 5));
        Release(guest, inventory);
        _bed.Step(0.3);
        Assert.Same(copy.Holder, head.Transform.Parent);
        Assert.False(copy.linerenderer.Enabled);
    }
}
