/*
 * Runs a master and a guest in one simulated room and compares what each peer shows for the same
 * character or item box. Changes are made through Act or key taps on one peer, then the bed is
 * stepped so that state can travel before the other peer is read. Own finds a peer's own
 * character, CopyOf the copy of another peer's character, and HudOf the peer's HUD, through which
 * the inventory is reached. Tests that touch the inventory first wait for IsRestored, since the
 * starter item and values come with the restore. The last test skips the network and hands a box
 * its incoming state directly.
 */
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Player;
using Tidewrack.Game.Tests.Support;
using Tidewrack.Rooms.Protocol;
using static Tidewrack.Game.Tests.Player.CharacterBed;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>The inventory in a room: only the own character has it, worn clothes show on every peer, item boxes carry their item.</summary>
public sealed class InventoryNetworkTests : IDisposable
{
    private readonly RoomBed _bed = RoomBed.ForGame();

    public void Dispose() => _bed.Dispose();

    private static PlayerUI HudOf(BedPeer peer) => peer.Runtime.Objects.FindComponent<PlayerUI>()!;

    [Fact]
    public void Only_the_own_character_drives_the_hud_and_another_players_death_opens_no_panel_here()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        // StepUntil returns false if the condition is never met, so the assertion fails here
        // instead of later on a half-started HUD.
        Assert.True(_bed.StepUntil(() => HudOf(master).inventory!.IsRestored && HudOf(guest).inventory!.IsRestored));
        Assert.Same(Own(master).Object.Get<PlayerStats>(), HudOf(master).playerStats);
        Assert.Same(Own(guest).Object.Get<PlayerStats>(), HudOf(guest).playerStats);
        // The master's copy on the guest has its stats component switched off, so it cannot run
        // beside the guest's own and feed the guest's HUD.
        Assert.False(CopyOf(guest, master).Object.Get<PlayerStats>()!.Enabled);

        master.Act(() => Own(master).Health = 0f);
        _bed.Step(0.5);

        Assert.True(HudOf(master).deathPanel!.ActiveSelf);
        // The death does reach the guest as a health of 0 on the copy. The closed panel below is
        // therefore a choice by ownership, not a message still on its way.
        Assert.Equal(0f, CopyOf(guest, master).Health);
        Assert.False(HudOf(guest).deathPanel!.ActiveSelf);
        Assert.Equal(1f, HudOf(guest).healthLevel!.FillAmount);
    }

    [Fact]
    public void Worn_clothes_show_on_the_character_on_every_peer_and_on_one_who_joins_later()
    {
        var master = Master(_bed, storedWorld: null);
        var inventory = HudOf(master).inventory!;
        Assert.True(_bed.StepUntil(() => inventory.IsRestored));
        master.Act(() =>
        {
            inventory.TakeItem("Hat", 1, 90f);
            inventory.Equip(inventory.items.Single(i => i.ItemName == "Hat"));
        });
        // The guest joins after the hat was put on, so the clothes must come with the state given
        // to a newcomer, not with a change seen live.
        var guest = Guest(_bed, "Ola");
        _bed.Step(0.3);

        // The master plays the woman: the unisex hat is hers, and it covers her hair.
        var mine = Own(master).Object.Get<CharacterClothes>()!;
        var copy = CopyOf(guest, master).Object.Get<CharacterClothes>()!;
        Assert.True(mine.womanClothes.Single(p => p.Name == "Hat").ActiveSelf);
        Assert.True(copy.womanClothes.Single(p => p.Name == "Hat").ActiveSelf);
        Assert.False(copy.womanDefaultHair!.ActiveSelf);

        // Passing false takes the hat's effect off again. This time the guest is already present
        // and must follow the change, hat hidden and hair back.
        master.Act(() => inventory.SetStats(inventory.items.Single(i => i.ItemName == "Hat"), false));
        _bed.Step(0.3);
        Assert.False(copy.womanClothes.Single(p => p.Name == "Hat").ActiveSelf);
        Assert.True(copy.womanDefaultHair.ActiveSelf);
    }

    [Fact]
    public void I_opens_the_inventory_Escape_closes_it_before_the_menu_and_a_number_key_taps_its_quick_slot()
    {
        var master = Master(_bed, storedWorld: null);
        var hud = HudOf(master);
        Assert.True(_bed.StepUntil(() => hud.inventory!.IsRestored));
        var menu = master.Runtime.Objects.FindComponent<GameMenu>()!;

        master.Runtime.Input.TapKey(Key.I);
        _bed.Step(0.1);
        Assert.True(hud.IsInventoryOpen);
        Assert.True(hud.inventoryPanel!.ActiveSelf);
        Assert.True(hud.equipmentCamera!.Enabled);
        Assert.False(hud.controllerView!.ActiveSelf);

        // The first Escape is used up by the open inventory, which is why the menu must still be
        // closed afterwards. The next Escape finds no inventory open and reaches the menu.
        master.Runtime.Input.TapKey(Key.Escape);
        _bed.Step(0.7);
        Assert.False(hud.IsInventoryOpen);
        Assert.False(hud.inventoryPanel.ActiveSelf);
        Assert.True(hud.controllerView.ActiveSelf);
        Assert.False(menu.IsOpen);

        master.Runtime.Input.TapKey(Key.Escape);
        _bed.Step(0.1);
        Assert.True(menu.IsOpen);
        // The menu is closed again before the number keys are tried.
        master.Act(menu.Resume);

        // The starter hook sits in quick slot 1: its key puts it in the hand; a hat in slot 2 is put on by its key.
        var inventory = hud.inventory!;
        // The hook holds slot 0, so the hat lands in slot 1, which is the quick slot of key 2.
        master.Act(() => inventory.TakeItem("Hat", 1, 50f));
        // Both keys are tapped before the bed steps, so neither tap may swallow the other. A tool
        // is selected by its key, while a piece of clothing is put on.
        master.Runtime.Input.TapKey(Key.Digit1);
        master.Runtime.Input.TapKey(Key.Digit2);
        _bed.Step(0.2);
        Assert.Equal("Hook1", inventory.selectedItem?.ItemName);
        Assert.True(inventory.items.Single(i => i.ItemName == "Hat").IsEquiped);
    }

    [Fact]
    public void An_item_box_carries_its_item_and_wear_to_the_other_peers()
    {
        var master = Master(_bed, storedWorld: null);
        var guest = Guest(_bed, "Ola");
        NetworkIdentity? box = null;
        master.Act(() =>
        {
            box = master.Session.Instantiate(ItemBoxTemplate.Name, new Vector3(6f, 0.5f, 6f), Quaternion.Identity)?.Get<NetworkIdentity>();
            // Tag and wear are set in the same Act as the creation, so the guest has to receive
            // values that differ from the template's.
            box!.Object.Tag = "Axe2";
            box.Object.Get<Pickupble>()!.Deterioration = 42.5f;
        });
        // Find gives null until the guest has the box. The null-conditional chain makes that
        // compare as false, so the wait goes on.
        Assert.True(_bed.StepUntil(() => guest.Session.Find(box!.ViewId)?.Object.Tag == "Axe2"));

        var copy = guest.Session.Find(box!.ViewId)!.Object;
        // No further step is taken after the tag was seen, so the wear must have arrived together
        // with it.
        Assert.Equal(42.5f, copy.Get<Pickupble>()!.Deterioration);

        // Both show the axe itself, small enough to fit the box, not a crate.
        _bed.Step(0.1);
        foreach (var shown in (SceneObject[])[box.Object, copy])
        {
            var look = shown.GetInChildren<ItemBoxLook>()!;
            Assert.Equal("Axe2", look.Shown);
            // Assert.Same asks for the very mesh object of the item's model, so a look-alike or a
            // crate would fail.
            Assert.Same(Game.Content.Models.ItemModels.Find("Axe2")!.Mesh, look.Get<MeshDrawer>()!.Mesh);
            Assert.True(look.Transform.LocalScale.X <= 1f);
        }
    }

    /// <summary>
    /// The first row refuses the tag yet keeps the wear of 50, so the two values are judged
    /// separately. A wear of 1e9 is held at 100. NaN becomes 0, a case of its own because NaN
    /// compares false with both ends of a range.
    /// </summary>
    [Theory]
    [InlineData("Water", 50f, "Axe2", 50f)]
    [InlineData("Rope", 1e9f, "Rope", 100f)]
    [InlineData("Rope", float.NaN, "Rope", 0f)]
    public void A_box_copy_takes_only_an_item_name_as_its_tag_and_a_wear_within_0_to_100(string tag, float wear, string keptTag, float keptWear)
    {
        var master = Master(_bed, storedWorld: null);
        Pickupble? box = null;
        master.Act(() =>
        {
            box = master.Runtime.Spawn(ItemBoxTemplate.Name)!.Get<Pickupble>()!;
            // A valid tag is set beforehand so that a refused one has something to leave in place.
            box.Object.Tag = "Axe2";
        });
        var reader = new StateReader();
        // The values are given in the order in which ReadState takes them, tag first and wear
        // second.
        reader.Reset([NetValue.From(tag), NetValue.From(wear)]);

        box!.ReadState(reader);

        Assert.Equal((keptTag, keptWear), (box.Object.Tag, box.Deterioration));
    }
}
