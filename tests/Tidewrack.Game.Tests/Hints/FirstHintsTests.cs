/*
 * Plays the first hints through on a test bed with a running HUD, moving game time by hand with
 * Step. Each test attaches a player, does what should bring up or end a hint, steps past the delay
 * concerned and reads the hint shown. Progress lives in the settings under a key for the player,
 * which lets one test carry it into a second game and the others start midway. Waits are built
 * from the game's own constants plus a small margin, so retuning those does not break the tests.
 */
using Tidewrack.Engine.Input;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Hud.Hints;
using Tidewrack.Game.Tests.Support;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Tests.Hints;

/// <summary>The hints on a player's HUD: in the player's language, gone once the control is used, and not back in the next game.</summary>
public sealed class FirstHintsTests
{
    /// <summary>
    /// Looked up afresh on each call, so it works for whichever bed is passed in; the hints exist
    /// only once a player is attached.
    /// </summary>
    private static FirstHints Hints(InventoryBed bed) => bed.Runtime.Objects.FindComponent<FirstHints>()!;

    private static string Line(InventoryBed bed) => Hints(bed).text!.Text;

    [Fact]
    public void A_new_player_reads_the_walking_hint_in_their_language_it_follows_a_change_of_language_and_goes_once_they_walk()
    {
        // Declared outside the using block because the first bed is disposed before the second
        // game needs the value.
        string saved;
        using (var bed = new InventoryBed())
        {
            bed.Attach(stored: null);
            var texts = LocalizationTable.Of(bed.Runtime);
            bed.Act(() => texts.SetLanguage("DE", bed.Runtime.Log));
            // The extra 0.2 carries the clock clearly past the delay, so the result does not hang
            // on rounding or on one frame.
            bed.Step(HintGuide.FirstDelay + 0.2);
            Assert.Equal(FirstHint.Move, Hints(bed).Shown);
            Assert.True(Hints(bed).panel!.ActiveInHierarchy);
            Assert.Equal(texts.GetText("HINTMOVE"), Line(bed));
            // The comparison with the table would also pass if the language had not changed; the
            // German words prove that it did.
            Assert.StartsWith("W A S D oder die Pfeiltasten", Line(bed), StringComparison.Ordinal);

            // Changes the language while the hint is on screen, so its text has to be refreshed
            // without the hint being shown anew.
            bed.Act(() => texts.SetLanguage("FR", bed.Runtime.Log));
            bed.Step();
            Assert.StartsWith("W A S D ou les flèches", Line(bed), StringComparison.Ordinal);

            bed.Runtime.Input.SetKey(Key.W, true);
            // The key is held for the whole walking time needed, since a short tap is not meant to
            // finish the hint.
            bed.Step(HintGuide.WalkNeeded + 0.2);
            bed.Runtime.Input.SetKey(Key.W, false);
            bed.Step();
            Assert.Null(Hints(bed).Shown);
            Assert.False(Hints(bed).panel!.ActiveInHierarchy);

            // Hints are spaced by a pause, so the next one can be expected only after Gap has
            // passed.
            bed.Step(HintGuide.Gap + 0.2);
            Assert.Equal(FirstHint.Look, Hints(bed).Shown);
            saved = bed.Runtime.Settings.GetString(HintMemory.KeyOf(InventoryBed.Uid));
        }

        // The next game on this machine: the same player starts at the hint after the one done.
        using var next = new InventoryBed(settings: s => s.SetString(HintMemory.KeyOf(InventoryBed.Uid), saved));
        next.Attach(stored: null);
        next.Step(HintGuide.FirstDelay + 0.2);
        // Move was stored as done, so the new game goes straight to Look.
        Assert.Equal(FirstHint.Look, Hints(next).Shown);
        Assert.Equal(LocalizationTable.Of(next.Runtime).GetText("HINTLOOK"), Line(next));
    }

    [Fact]
    public void The_inventory_hint_comes_once_something_is_picked_up_and_opening_the_inventory_ends_it()
    {
        // Stores the earlier hints as done, by name and separated by commas, which leaves
        // Inventory as the next candidate.
        using var bed = new InventoryBed(settings: s => s.SetString(HintMemory.KeyOf(InventoryBed.Uid), "Move,Look,Hook"));
        bed.Attach(stored: null);
        // Waits well beyond the first delay to show that time alone does not bring this hint: the
        // player holds nothing yet.
        bed.Step(HintGuide.FirstDelay + 1);
        Assert.Null(Hints(bed).Shown);

        bed.Act(() => bed.Inventory.TakeItem("Leaves", 2));
        bed.Step(HintGuide.Gap + 0.2);
        Assert.Equal(FirstHint.Inventory, Hints(bed).Shown);

        bed.Act(bed.Ui.ShowInventory);
        bed.Step();
        Assert.Null(Hints(bed).Shown);
        // Being hidden is not enough; the hint must be remembered as done or it would return.
        Assert.Contains(FirstHint.Inventory, Hints(bed).Guide!.Memory.Done);
    }

    [Fact]
    public void The_crafting_hint_waits_until_a_whole_recipe_is_held_and_opening_crafting_ends_it()
    {
        using var bed = new InventoryBed(settings: s => s.SetString(HintMemory.KeyOf(InventoryBed.Uid), "Move,Look,Hook,Inventory"));
        bed.Attach(stored: null);

        // Half an axe's recipe (4 leaves, 4 ropes and 2 scrap, charged at half) is not enough for anything.
        bed.Act(() => bed.Inventory.TakeItem("Scrap", 1));
        bed.Step(HintGuide.FirstDelay + 1);
        Assert.Null(Hints(bed).Shown);

        // With the scrap from before the player now holds 2 leaves, 2 ropes and 1 scrap, exactly
        // half of 4, 4 and 2, which is what crafting charges.
        bed.Act(() =>
        {
            bed.Inventory.TakeItem("Leaves", 2);
            bed.Inventory.TakeItem("Rope", 2);
        });
        // Whether a recipe is affordable is checked only at intervals, so the wait covers one full
        // interval as well as the pause between hints.
        bed.Step(FirstHints.CraftCheckEvery + HintGuide.Gap + 0.2);
        Assert.Equal(FirstHint.Craft, Hints(bed).Shown);

        bed.Act(bed.Ui.ShowCrafting);
        bed.Step();
        Assert.Null(Hints(bed).Shown);
        Assert.Contains(FirstHint.Craft, Hints(bed).Guide!.Memory.Done);
    }
}
