/*
 * Presses the desktop keys and mouse of a real game room and checks their effect on the hook and
 * on the wear of its item. The constructor brings every test to the same start: a master in a new
 * world, with Hook1 selected and the hook resting in its holder. Tests then set input through Hold
 * or directly and step the bed, since input takes effect only as frames run. Charging, throwing
 * and reeling are read from the Hook and from FloatShared.
 */
using System.Numerics;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Sea;
using Tidewrack.Game.Tests.Support;
using static Tidewrack.Game.Tests.Player.CharacterBed;
using static Tidewrack.Game.Tests.Support.WorldBed;

namespace Tidewrack.Game.Tests.Hud;

/// <summary>The action button on a desktop: E and the left mouse button hold it, and letting go presses it.</summary>
public sealed class ActionButtonKeysTests : IDisposable
{
    private readonly RoomBed _bed = RoomBed.ForGame();
    private readonly BedPeer _master;
    private readonly global::Tidewrack.Game.Inventory.Inventory _inventory;
    private readonly Hook _hook;

    public ActionButtonKeysTests()
    {
        _master = Master(_bed, storedWorld: null);
        _inventory = _master.Runtime.Objects.FindComponent<PlayerUI>()!.inventory!;
        // The items can be looked up only after the inventory is restored; before that, Single
        // could find no Hook1 and throw.
        Assert.True(_bed.StepUntil(() => _inventory.IsRestored));
        _master.Act(() => _inventory.Select(_inventory.items.Single(i => i.ItemName == "Hook1")));
        _hook = Own(_master).Object.Get<Hook>()!;
        // Selecting the item does not finish the setup. The hook must hang from its holder before
        // a test can charge it.
        Assert.True(_bed.StepUntil(() => _hook.Current?.Transform.Parent == _hook.Holder));
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// These strings are also the case labels in Hold. One that matches no label falls through to
    /// the captured cursor, so change both together.
    /// </summary>
    public static TheoryData<string> Ways => ["E", "mouse over the view", "mouse with the cursor captured"];

    private Vector2 Screen(Func<global::Tidewrack.Game.Inventory.Inventory, UiRect> element) => element(_inventory).ScreenRect.Centre;

    private void Hold(string way, bool down)
    {
        var input = _master.Runtime.Input;
        switch (way)
        {
            case "E":
                input.SetKey(Key.E, down);
                break;
            case "mouse over the view":
                input.MoveMouse(new Vector2(900f, 300f));
                input.SetMouseButton(MouseButton.Left, down);
                break;
            default:
                input.CursorCaptured = true;
                input.SetMouseButton(MouseButton.Left, down);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void Held_it_charges_the_hook_let_go_it_throws_and_held_again_it_reels_with_one_wear_a_press(string way)
    {
        var item = _inventory.items.Single(i => i.ItemName == "Hook1");
        Hold(way, true);
        _bed.Step(1.0);
        // One second of holding charges to about 7; the range leaves room for how the frames
        // divide that second.
        Assert.InRange(_hook.hookPower, 6.7f, 7.2f);

        Hold(way, false);
        _bed.Step(0.1);
        Assert.True(_hook.cantHook);
        // Wear is 0.2 for a whole press, not for each frame held: 100 becomes 99.8 after the throw
        // and 99.6 after the reeling press below.
        Assert.Equal(99.8f, item.ItemDeterioration, 3);

        // The second press reels only once the float is hooked, so the test waits for that instead
        // of for a fixed time.
        Assert.True(_bed.StepUntil(() => _hook.Current!.Float!.isHooked, 5));
        Hold(way, true);
        _bed.Step(0.2);
        Assert.Equal(Hook.HandReel, FloatShared.Of(_master.Runtime).hookSpeed);
        Hold(way, false);
        _bed.Step(0.05);
        Assert.Equal(0, FloatShared.Of(_master.Runtime).hookSpeed);
        Assert.Equal(99.6f, item.ItemDeterioration, 3);
    }

    [Fact]
    public void A_mouse_press_on_the_inventorys_quick_bar_is_not_the_action_button()
    {
        // The pointer rests on a quick slot while the button is held for a full second, the time
        // that charges the hook to about 7 in the test above, so a leaked press would show.
        _master.Runtime.Input.MoveMouse(Screen(i => i.slots[2].Object.Get<UiRect>()!));
        _master.Runtime.Input.SetMouseButton(MouseButton.Left, true);
        _bed.Step(1.0);
        _master.Runtime.Input.SetMouseButton(MouseButton.Left, false);
        _bed.Step(0.2);

        Assert.False(_hook.hooking);
        Assert.False(_hook.cantHook);
        Assert.Equal(100f, _inventory.items.Single(i => i.ItemName == "Hook1").ItemDeterioration);
    }

    [Fact]
    public void Without_a_tool_offered_the_keys_do_nothing()
    {
        // Withdraws the tool that the constructor's Select had offered, leaving the action button
        // with nothing to use.
        _master.Act(() => _inventory.ActivateButton("", null, false, null));
        Hold("E", true);
        _bed.Step(1.0);
        Hold("E", false);
        _bed.Step(0.2);

        Assert.False(_hook.cantHook);
        Assert.Equal(0f, _hook.hookPower);
    }
}
