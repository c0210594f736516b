/*
 * Checks sound choice by putting a HeardSounds log into a runtime, making something happen and
 * reading the names, volumes and pans that were asked for. Food, crafting and stations run in
 * prepared beds, while footsteps, sea and distance use a bare GameRuntime with only the objects
 * they need. Time is moved by explicit Step calls, so the lengths passed to them are part of what
 * is being tested.
 */
using System.Numerics;
using Tidewrack.Engine.Audio;
using Tidewrack.Engine.Core;
using Tidewrack.Game.Content.Sounds;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.Sea;
using Tidewrack.Game.Stations;
using Tidewrack.Game.Tests.Support;

namespace Tidewrack.Game.Tests.Sounds;

/// <summary>Which sound the game chooses for what happens, and how loud it is heard.</summary>
public sealed class SoundChoiceTests
{
    [Theory]
    [InlineData("BobNormal", SoundNames.Drink)]
    [InlineData("Fish", SoundNames.Eat)]
    [InlineData("PotatoCooked", SoundNames.Eat)]
    [InlineData("SharkCooked", SoundNames.Eat)]
    public void Food_is_heard_eaten_and_water_drunk(string item, string sound)
    {
        using var bed = new InventoryBed();
        bed.Attach(stored: null);
        var heard = HeardSounds.On(bed.Runtime);
        bed.Act(() =>
        {
            // Both needs stand at the same 0.3 for every item, so the sound can only follow from
            // the item eaten.
            bed.Stats.Thirst = 0.3f;
            bed.Stats.Hungry = 0.3f;
            bed.Inventory.TakeItem(item, 1);
            bed.Inventory.EatFood(bed.Stack(item));
        });

        // Other sounds, such as those of taking the item, are filtered out. What remains must be
        // exactly one entry, so hearing both eating and drinking fails as well.
        Assert.Equal([sound], heard.Names.Where(n => n is SoundNames.Eat or SoundNames.Drink));
    }

    [Fact]
    public void A_craft_chimes_when_the_item_arrives_and_a_refused_one_is_heard_refused()
    {
        using var bed = new InventoryBed();
        bed.Attach(stored: null);
        var heard = HeardSounds.On(bed.Runtime);
        var crafting = bed.Runtime.Objects.FindComponent<Crafting>()!;
        var axe = bed.Record("Axe1");

        bed.Act(() => crafting.CraftClicked(axe.itemId));
        // Nothing has been taken into the inventory yet, so this craft lacks its materials and
        // must be refused.
        bed.Act(() => crafting.Craft(false));
        Assert.Equal(1, heard.Count(SoundNames.Refuse));

        bed.Act(() =>
        {
            bed.Inventory.TakeItem("Leaves", 2);
            bed.Inventory.TakeItem("Rope", 2);
            bed.Inventory.TakeItem("Scrap", 1);
        });
        bed.Act(() => crafting.CraftClicked(axe.itemId));
        bed.Act(() => crafting.tooltip!.craftButton!.Click());
        // Half the crafting time passes in silence. The full time added next brings the total to
        // one and a half, well past the end, and the count of one also shows that the chime does
        // not repeat.
        bed.Step(axe.craftingTime / 2);
        Assert.Equal(0, heard.Count(SoundNames.CraftDone));
        bed.Step(axe.craftingTime);
        Assert.Equal(1, heard.Count(SoundNames.CraftDone));
    }

    [Fact]
    public void A_station_rings_once_on_each_peer_when_its_work_is_done_and_one_restored_done_rings_nothing()
    {
        using var bed = new StationBed();
        var guest = bed.Join("Ada");
        var onMaster = HeardSounds.On(bed.Master.Runtime);
        var onGuest = HeardSounds.On(guest.Runtime);
        var grill = bed.Place("Grill", new Vector3(0, 0, 2)).Get<Cooking>()!;
        bed.Bed.Step(0.2);

        bed.Master.Act(() => grill.SwitchState(true, Cooking.Meat));
        bed.Bed.Step(0.1);
        // With the 0.1 before it this makes 62.95 seconds of cooking, still silent. The next 0.1
        // brings it to 63.05, so the bell must fall between those two moments on the master, and
        // the guest must have heard it by then.
        bed.Bed.Step(62.85);
        Assert.Equal(0, onMaster.Count(SoundNames.StationDone));
        bed.Bed.Step(0.1);
        Assert.True(grill.IsReady);
        Assert.Equal(1, onMaster.Count(SoundNames.StationDone));
        Assert.Equal(1, onGuest.Count(SoundNames.StationDone));

        // The filter is placed with its saved state already set, as if loaded from a raft. Thirty
        // seconds later both counts still stand at the grill's single ring.
        bed.Place("Filter", new Vector3(4, 0, 2), someBool: true, someFloat: 1.5f);
        bed.Bed.Step(30);
        Assert.Equal(1, onGuest.Count(SoundNames.StationDone));
        Assert.Equal(1, onMaster.Count(SoundNames.StationDone));
    }

    [Fact]
    public void Steps_come_every_stride_on_deck_a_splash_going_in_and_strokes_in_the_water_but_none_for_a_jump_or_a_move_at_once()
    {
        using var runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        var heard = HeardSounds.On(runtime);
        var walker = runtime.CreateObject("Walker");
        var feet = walker.Add(new Footsteps());
        walker.Transform.Position = new Vector3(0, 0.5f, 0);
        // One frame at the starting place lets Footsteps see where the walker stands before it
        // moves.
        runtime.Step(1.0 / 60.0);

        // 8.4 m at a walk: ten strides.
        Walk(runtime, walker, new Vector3(8.4f, 0, 0), frames: 252);
        // 8.4 m in ten steps makes a stride of 0.84 m.
        Assert.Equal(10, feet.Steps);

        // Put on the far side of the raft at once, then up a jump: no steps on the way.
        walker.Transform.Position += new Vector3(20, 0, 0);
        runtime.Step(1.0 / 60.0);
        // The arc covers 1.2 m across, more than one stride, but rises and falls 1.5 m in a third
        // of a second each way. Distance alone must therefore not be enough for a step.
        Walk(runtime, walker, new Vector3(0.6f, 1.5f, 0), frames: 20);
        Walk(runtime, walker, new Vector3(0.6f, -1.5f, 0), frames: 20);
        Assert.Equal(10, feet.Steps);

        // Into the sea: one splash, then a stroke every 1.7 m.
        Walk(runtime, walker, new Vector3(0, -2f, 0), frames: 60);
        // The walker sinks from 0.5 to -1.5 without moving sideways, so only the splash is due and
        // no stroke is counted yet.
        Assert.Equal(1, feet.Splashes);
        Walk(runtime, walker, new Vector3(0, 0, 3.5f), frames: 200);
        // 3.5 m holds two strokes of 1.7 m with 0.1 m left over. The counts from the log below
        // then confirm that each step, stroke and splash was also played.
        Assert.Equal(2, feet.Strokes);
        Assert.Equal(10, heard.Count(SoundNames.Footstep));
        Assert.Equal(2, heard.Count(SoundNames.Swim));
        Assert.Equal(1, heard.Count(SoundNames.BigSplash));
    }

    [Theory]
    [InlineData(-2f, 0f, 1f)]
    [InlineData(0.5f, 1f, 0f)]
    [InlineData(1.5f, 1f, 0f)]
    [InlineData(8.25f, 0.675f, 0f)]
    [InlineData(40f, SeaAmbience.Faintest, 0f)]
    public void The_sea_is_loudest_close_to_the_water_fainter_high_up_and_a_muffled_roar_under_it(float height, float surface, float under)
    {
        // The two volumes trade places at the water: -2 gives 0 and 1, 0.5 gives 1 and 0. Above it
        // the surface stays full at 1.5, is down to 0.675 at 8.25 and ends at the Faintest level
        // far up.
        var (s, u) = SeaAmbience.Targets(height);
        Assert.Equal(surface, s, 3);
        Assert.Equal(under, u, 3);
    }

    [Fact]
    public void Under_water_the_sea_becomes_the_deep_and_the_world_is_heard_muffled_until_the_head_comes_up()
    {
        using var runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        var heard = HeardSounds.On(runtime);
        var ears = runtime.CreateObject("Ears");
        ears.Add(new AudioListener());
        ears.Transform.Position = new Vector3(0, 1f, 0);
        var sea = runtime.CreateObject("Sea").Add(new SeaAmbience());
        var output = AudioOutput.Of(runtime);
        runtime.Step(0.5);
        Assert.Equal((1f, 0f), (sea.SurfaceVolume, sea.UnderVolume));
        Assert.Contains(SoundNames.Sea, heard.Names);

        ears.Transform.Position = new Vector3(0, -1f, 0);
        runtime.Step(3);
        // The sea's two volumes move over time, so after three seconds they are only held near
        // their ends. The world volume is compared exactly.
        Assert.True(sea.SurfaceVolume < 0.05f && sea.UnderVolume > 0.95f, $"{sea.SurfaceVolume} / {sea.UnderVolume}");
        Assert.Equal(SeaAmbience.MuffledWorld, output.WorldVolume);

        // A splash beside the ears is heard at the muffled level.
        GameSound.PlayAt(runtime, SoundNames.HookSplash, new Vector3(0.5f, -1f, 0));
        // The volume is copied now because the last entry of the log will be the second splash by
        // the time they are compared.
        var muffled = heard.Played[^1].Volume;
        ears.Transform.Position = new Vector3(0, 1f, 0);
        runtime.Step(1.0 / 60.0);
        Assert.Equal(1f, output.WorldVolume);
        runtime.Step(1.0 / 60.0);
        GameSound.PlayAt(runtime, SoundNames.HookSplash, new Vector3(0.5f, 1f, 0));
        // Both splashes lie 0.5 to the side of the ears and level with them, so distance weighs
        // the same on each and only the muffling is left as the ratio.
        Assert.Equal(heard.Played[^1].Volume * SeaAmbience.MuffledWorld, muffled, 3);
    }

    [Fact]
    public void A_placed_sound_fades_with_distance_to_silence_past_its_range_and_the_players_own_does_not()
    {
        using var runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        var heard = HeardSounds.On(runtime);
        runtime.CreateObject("Ears").Add(new AudioListener());
        var range = SoundLibrary.Record(SoundNames.SharkBite).Range;

        // Plays the bite at a distance and returns its volume, or 0 when no sound was started.
        // Comparing the counts matters: a bite dropped for being out of range would otherwise
        // return the volume of the one before it.
        float Heard(float metres)
        {
            runtime.Step(1.0 / 60.0);
            var before = heard.Played.Count;
            GameSound.PlayAt(runtime, SoundNames.SharkBite, new Vector3(0, 0, metres));
            return heard.Played.Count > before ? heard.Played[^1].Volume : 0f;
        }

        var near = Heard(1f);
        var mid = Heard(range.Far / 2f);
        var past = Heard(range.Far + 5f);
        Assert.Equal(1f, near, 3);
        // Halfway out the bite must be clearly fainter than full yet still audible; the exact
        // shape of the fade is left open.
        Assert.InRange(mid, 0.01f, 0.9f);
        Assert.Equal(0f, past, 3);

        GameSound.Play(runtime, SoundNames.Eat);
        // A sound played without a place has no distance or side, so it comes at full volume with
        // its pan in the middle.
        Assert.Equal((1f, 0f), (heard.Played[^1].Volume, heard.Played[^1].Pan));
    }

    /// <summary>
    /// Moves the walker in equal parts, one per frame of a sixtieth of a second, so the speed is
    /// the distance times 60 over the frames: 8.4 m in 252 frames is 2 m/s. Setting the position
    /// once instead would be a move at once, which makes no steps.
    /// </summary>
    private static void Walk(GameRuntime runtime, Engine.Objects.SceneObject walker, Vector3 by, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            walker.Transform.Position += by / frames;
            runtime.Step(1.0 / 60.0);
        }
    }
}
