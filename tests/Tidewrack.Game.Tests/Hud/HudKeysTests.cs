/*
 * Presses the HUD's desktop keys in a running game and checks the tool in hand, the open panels
 * and the menu. The constructor waits for the inventory and adds an axe and a spear next to the
 * starting hook, which fixes the quick slot order the tests rely on. Tap and the mouse calls
 * change the input and step the bed, because keys are handled only as frames run.
 */
using Tidewrack.Engine.Input;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.Tests.Support;
using static Tidewrack.Game.Tests.Player.CharacterBed;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.Hud;

/// <summary>The desktop keys of the HUD in the game scene: the quick slots, the wheel, the action keys, the panels and Escape.</summary>
public sealed class HudKeysTests : IDisposable
{
    private readonly RoomBed _bed = RoomBed.ForGame();
    private readonly BedPeer _master;
    private readonly PlayerUI _hud;

    public HudKeysTests()
    {
        _master = Master(_bed, storedWorld: null);
        _hud = _master.Runtime.Objects.FindComponent<PlayerUI>()!;
        Assert.True(_bed.StepUntil(() => _hud.inventory!.IsRestored));
        _master.Act(() =>
        {
            // Must follow the restore. The items land after Hook1 in this order, so Axe2 answers
            // to key 2 and Spear2 comes after it on the wheel; both start at a condition of 50.
            Inventory.TakeItem("Axe2", 1, 50f);
            Inventory.TakeItem("Spear2", 1, 50f);
        });
    }

    public void Dispose() => _bed.Dispose();

    private global::Tidewrack.Game.Inventory.Inventory Inventory => _hud.inventory!;

    private PlayerController Me => Own(_master);

    private GameMenu Menu => _master.Runtime.Objects.FindComponent<GameMenu>()!;

    private void Tap(Key key)
    {
        // The key stays down for one step so that a frame sees it, and the time after the release
        // lets the action finish before the caller checks.
        _master.Runtime.Input.SetKey(key, true);
        _bed.Step();
        _master.Runtime.Input.SetKey(key, false);
        _bed.Step(0.15);
    }

    private Item Stack(string name) => Inventory.items.Single(i => i.ItemName == name);

    [Fact]
    public void A_number_key_takes_up_the_tool_in_its_slot_and_E_or_the_captured_left_button_uses_it()
    {
        Tap(Key.Digit2);
        Assert.Equal("Axe2", Me.ToolInHand);
        Assert.True(Me.axe1_W is not null && Me.previewTool == Me.axe2_W);

        Tap(Key.E);
        // One use wears the axe by 0.1: 50 becomes 49.9 with E, then 49.8 with the mouse button
        // below.
        Assert.Equal(49.9f, Stack("Axe2").ItemDeterioration, 3);

        _master.Runtime.Input.CursorCaptured = true;
        _master.Runtime.Input.SetMouseButton(MouseButton.Left, true);
        _bed.Step();
        _master.Runtime.Input.SetMouseButton(MouseButton.Left, false);
        _bed.Step(0.15);
        Assert.Equal(49.8f, Stack("Axe2").ItemDeterioration, 3);
    }

    [Fact]
    public void The_wheel_goes_through_the_filled_quick_slots_and_rests_in_build_mode()
    {
        void Wheel(float turn)
        {
            _master.Runtime.Input.ScrollWheel(turn);
            _bed.Step(0.1);
        }

        // With no tool in hand, the first turn takes the first filled slot. Turning on passes from
        // Spear2 round to Hook1, skipping empty slots, and turning back from Hook1 wraps to
        // Spear2.
        Wheel(-1f);
        Assert.Equal("Hook1", Me.ToolInHand);
        Wheel(-1f);
        Assert.Equal("Axe2", Me.ToolInHand);
        Wheel(-1f);
        Assert.Equal("Spear2", Me.ToolInHand);
        Wheel(-1f);
        Assert.Equal("Hook1", Me.ToolInHand);
        Wheel(1f);
        Assert.Equal("Spear2", Me.ToolInHand);

        _master.Act(() => Me.characterProperties.isBuilding = true);
        Wheel(-1f);
        Assert.Equal("Spear2", Me.ToolInHand);
    }

    [Fact]
    public void C_and_I_open_one_panel_at_a_time_and_Escape_closes_the_tooltip_then_the_panel_then_opens_the_menu()
    {
        Tap(Key.C);
        Assert.True(_hud.IsCraftingOpen);
        Assert.True(_hud.craftingPanel!.ActiveSelf);
        Assert.False(_hud.usingPanel!.ActiveSelf);

        Tap(Key.I);
        Assert.False(_hud.IsCraftingOpen);
        Assert.False(_hud.craftingPanel.ActiveSelf);
        Assert.True(_hud.IsInventoryOpen);

        // With the inventory open and a tooltip over it, each Escape must undo just one layer: the
        // tooltip, then the panel, and only then does the menu open.
        _master.Act(() => Inventory.ShowTooltip(Stack("Axe2")));
        Tap(Key.Escape);
        Assert.False(_hud.tooltip!.IsShown);
        Assert.True(_hud.IsInventoryOpen);
        Assert.False(Menu.IsOpen);

        Tap(Key.Escape);
        Assert.False(_hud.IsInventoryOpen);
        Assert.False(Menu.IsOpen);

        Tap(Key.Escape);
        Assert.True(Menu.IsOpen);

        // The keys rest while the menu is open.
        Tap(Key.C);
        Assert.False(_hud.IsCraftingOpen);
    }

    [Fact]
    public void A_running_craft_keeps_its_panel_open_against_Escape_C_and_I_and_says_so()
    {
        _master.Act(() =>
        {
            // Supplies for the Spear1 that is crafted below; the craft could not start without
            // them.
            Inventory.TakeItem("Leaves", 2);
            Inventory.TakeItem("Rope", 2);
        });
        Tap(Key.C);
        var crafting = _hud.crafting!;
        _master.Act(() =>
        {
            crafting.CraftClicked(Inventory.catalogue.Find("Spear1")!.itemId);
            crafting.Craft(false);
        });

        // Escape, both panel keys and the close button are all tried while the craft runs, and
        // none may close the panel or open another. The tooltip that appears is the notice to the
        // player.
        Tap(Key.Escape);
        Tap(Key.C);
        Tap(Key.I);
        _master.Act(() => crafting.closeButton!.Click());
        Assert.True(_hud.IsCraftingOpen);
        Assert.False(_hud.IsInventoryOpen);
        Assert.False(Menu.IsOpen);
        Assert.True(_hud.tooltip!.IsShown);
        Assert.False(crafting.closeButton!.Interactable);

        // Outlasts the craft. The first Escape then removes the notice and the second closes the
        // panel.
        _bed.Step(5.5);
        Tap(Key.Escape);
        Tap(Key.Escape);
        // The panel object is switched off some time after the HUD counts it as closed, so
        // ActiveSelf is checked only after this wait.
        _bed.Step(0.6);
        Assert.False(_hud.IsCraftingOpen);
        Assert.False(_hud.craftingPanel!.ActiveSelf);
        Assert.True(_hud.usingPanel!.ActiveSelf);
        // One is the Spear2 from the constructor and the other the newly made Spear1, so trying to
        // close the panel neither cancelled nor repeated the craft.
        Assert.Equal(2, Inventory.items.Count(i => i.ItemName.StartsWith("Spear", StringComparison.Ordinal)));
    }
}
