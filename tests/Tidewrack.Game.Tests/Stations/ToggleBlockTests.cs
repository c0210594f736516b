/*
 * Places blocks on the master, joins guests before or after a change, and compares the copies of
 * the same block. A switch made on one peer needs a Step before it shows on the others, while a
 * late joiner must reach the current state from what it is sent on joining. StationBed.On finds a
 * guest's copy of the block that Place returned for the master.
 */
using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Sea;
using Tidewrack.Game.Stations;
using Tidewrack.Game.Tests.Support;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Tests.Stations;

/// <summary>Lights, the chest's lid, the catapult, the debris trap and random decorations, the same on every peer.</summary>
public sealed class ToggleBlockTests : IDisposable
{
    private readonly StationBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private BedPeer Master => _bed.Master;

    [Fact]
    public void A_torch_saved_alight_is_lit_after_loading_with_its_off_button_shown_on_every_peer()
    {
        // The torch is placed alight before the guest joins, so the guest's copy can only learn of
        // it on joining.
        var block = _bed.Place("Torch", new Vector3(0, 0, 2), someBool: true);
        var guest = _bed.Join("Ola");
        foreach (var torch in new[] { block.Get<Torch>()!, StationBed.On<Torch>(guest, block) })
        {
            Assert.True(torch.IsOn);
            Assert.True(torch.lightObject!.ActiveSelf);
            // The button shown is the one for the next action: a burning torch offers off, a dark
            // one offers on.
            Assert.True(torch.OffBtn!.ActiveSelf);
            Assert.False(torch.OnBtn!.ActiveSelf);
        }

        var theirs = StationBed.On<Torch>(guest, block);
        // The guest switches, but the checks below read the master's copy, so the change must have
        // crossed the room.
        guest.Act(() => theirs.LightSwitch(false));
        _bed.Bed.Step(0.3);
        Assert.False(block.Get<Torch>()!.lightObject!.ActiveSelf);
        Assert.True(block.Get<Torch>()!.OnBtn!.ActiveSelf);
        Assert.False(block.Get<Torch>()!.IsOn);
    }

    [Fact]
    public void The_torchs_buttons_are_the_second_child_of_its_volume_and_answer_to_their_keys()
    {
        var block = _bed.Place("Torch", new Vector3(0, 0, 2));
        _bed.Bed.Step(0.2);
        var volume = WorkStation.FindVolume(block)!.Object;
        Assert.Equal("Torch", volume.Tag);
        // The buttons are found by position, index 1 under the volume, so the order of the
        // volume's children matters. They start hidden.
        var buttons = volume.Transform.GetChild(1).Object;
        Assert.NotNull(buttons.Get<BlockButtons>());
        Assert.False(buttons.ActiveSelf);
    }

    [Fact]
    public void The_water_wheel_idles_until_its_first_switch_then_turns_slowly_while_its_lamp_is_lit()
    {
        var block = _bed.Place("WaterWheel", new Vector3(0, 0, 2));
        var wheel = block.Get<WaterWheel>()!;
        // A new wheel reports 0.1 until it has run for a moment, and only then drops to 0.
        Assert.Equal(0.1f, wheel.WheelSpeed);
        _bed.Bed.Step(0.2);
        Assert.Equal(0f, wheel.WheelSpeed);
        Master.Act(() => wheel.SwitchState(true));
        // No Step is needed here, as the master's own copy changes within the call.
        Assert.Equal(0.05f, wheel.WheelSpeed);
        Assert.True(wheel.lightObject!.ActiveSelf);
    }

    [Fact]
    public void Four_turns_bring_the_catapult_back_to_heading_zero_and_a_late_joiner_replays_them_to_the_same_heading()
    {
        var block = _bed.Place("Catapult", new Vector3(0, 0, 2));
        _bed.Bed.Step(0.2);
        var catapult = block.Get<Catapult>()!;
        var headings = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            Master.Act(catapult.Rotate);
            headings.Add(catapult.Heading);
        }

        // Each turn adds 90 degrees, and the fourth wraps to 0 instead of reading 360.
        Assert.Equal([90f, 180f, 270f, 0f], headings);
        Master.Act(catapult.Rotate);
        var late = _bed.Join("Ola");
        // Five turns were made before this guest joined. Replaying all of them gives 450, which is
        // 90 after the wrap; missing or doubling one would give another heading.
        Assert.Equal(90f, StationBed.On<Catapult>(late, block).Heading, 3);
    }

    [Fact]
    public void Firing_the_catapult_hides_its_button_for_0_8_seconds_on_every_peer_and_tags_its_arm_to_throw_meanwhile()
    {
        var block = _bed.Place("Catapult", new Vector3(0, 0, 2));
        var guest = _bed.Join("Ola");
        var both = new[] { block.Get<Catapult>()!, StationBed.On<Catapult>(guest, block) };
        // The guest fires, so the master's copy must follow from the message alone.
        guest.Act(both[1].BangCatapult);
        _bed.Bed.Step(0.1);
        Assert.All(both, c =>
        {
            Assert.False(c.onBtn!.ActiveSelf);
            Assert.Equal(Catapult.BangTag, c.banger!.Tag);
        });
        // Together with the 0.1 above this is 0.95 seconds since the shot, which leaves 0.15
        // beyond the 0.8 for the message to arrive.
        _bed.Bed.Step(0.85);
        Assert.All(both, c =>
        {
            Assert.True(c.onBtn!.ActiveSelf);
            Assert.Equal(Catapult.NoBangTag, c.banger!.Tag);
        });
    }

    [Fact]
    public void Debris_taken_by_one_trap_is_pulled_to_that_trap_and_not_retargeted_by_a_second_one()
    {
        var first = _bed.Place("Trap", new Vector3(0, 0, 0));
        var second = _bed.Place("Trap", new Vector3(1.5f, 0, 0));
        _bed.Bed.Step(0.2);
        // The log starts 1.3 from the first trap along X and 2.8 from the second, so the first one
        // takes it.
        var log = _bed.Spawn("Prefabs/Items/Log", new Vector3(-1.3f, -0.3f, 0));
        _bed.Bed.Step(0.2);
        var floating = log.Get<Float>()!;
        Assert.True(floating.InTrap);
        Assert.Equal(first.Transform.Position, floating.TrapPosition);

        // The second trap's volume reaches it as well, but it stays the first trap's.
        Master.Act(() => log.Transform.Position = new Vector3(0.6f, -0.3f, 0));
        _bed.Bed.Step(0.2);
        // The log is now 0.6 from the first trap and 0.9 from the second. Its target must still be
        // the first trap's position, as a caught piece keeps its trap.
        Assert.Equal(first.Transform.Position, floating.TrapPosition);
        Assert.Equal("Trap", second.Tag);
    }

    [Fact]
    public void The_chests_lid_opens_and_closes_for_everybody_and_a_late_joiner_finds_it_as_it_is()
    {
        var block = _bed.Place("Chest", new Vector3(0, 0, 2));
        var guest = _bed.Join("Ola");
        var mine = block.Get<Chest>()!;
        var theirs = StationBed.On<Chest>(guest, block);
        var opened = false;
        // ChestSwitch returns the state it switches to, at once on the calling peer: true for
        // opening here, false for the master's closing further down.
        guest.Act(() => opened = theirs.ChestSwitch());
        Assert.True(opened);
        _bed.Bed.Step(0.6);
        Assert.True(mine.chestState);
        Assert.True(theirs.chestState);
        var lid = block.Transform.Children.Select(c => c.Object).Single(o => o.Name == "Lid");
        // The same pose can be read as 290 or as -70 degrees, so either form is accepted.
        Assert.True(lid.Transform.LocalEulerAngles.X is > 250f or < -50f, $"the lid stands at {lid.Transform.LocalEulerAngles}");

        // This guest joins while the lid is open and has seen no switch, so it must be told the
        // state on joining. The closing that follows then has to reach both guests.
        var late = _bed.Join("Ines");
        Assert.True(StationBed.On<Chest>(late, block).chestState);
        Master.Act(() => opened = mine.ChestSwitch());
        Assert.False(opened);
        _bed.Bed.Step(0.3);
        Assert.False(theirs.chestState);
        Assert.False(StationBed.On<Chest>(late, block).chestState);
    }

    [Fact]
    public void Random_decorations_show_the_owners_choice_on_every_peer_and_none_to_show_streams_nothing()
    {
        // With no objects to choose from, the layout and the written values must both be empty,
        // since a reader goes by the layout and would expect exactly what it lists.
        var empty = new SyncedItemsEnable();
        Assert.Empty(empty.StateLayout);
        var writer = new StateWriter();
        empty.WriteState(writer);
        Assert.Empty(writer.Values);

        var block = _bed.Place("Crates", new Vector3(0, 0, 2));
        var guest = _bed.Join("Ola");
        _bed.Bed.Step(0.5);
        var mine = block.Get<SyncedItemsEnable>()!;
        var theirs = StationBed.On<SyncedItemsEnable>(guest, block);
        // Without this check two empty lists would compare as equal and the next line would prove
        // nothing.
        Assert.NotEmpty(mine.objects);
        // The flags are compared in order, so both copies must list their objects in the same
        // sequence.
        Assert.Equal(mine.objects.Select(o => o.ActiveSelf), theirs.objects.Select(o => o.ActiveSelf));
    }
}
