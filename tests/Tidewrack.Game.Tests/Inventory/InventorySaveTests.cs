/*
 * Checks which events write the inventory record to the store and that the text holds the state of
 * that moment. The constructor attaches a new player, so the restore is done and the auto-save
 * clock runs from there. The events are the 55 second timer, pausing, quitting and the end of the
 * scene, and none of them may save before the restore has run.
 */
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Tests.Support;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>When the record is saved and what it holds then.</summary>
public sealed class InventorySaveTests : IDisposable
{
    private readonly InventoryBed _bed = new();

    public InventorySaveTests() => _bed.Attach(stored: null);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_record_is_saved_every_55_seconds_with_the_values_level_place_and_stacks_of_the_moment()
    {
        _bed.Act(() =>
        {
            _bed.Inventory.TakeItem("Log", 3);
            _bed.Inventory.Exp = 40f;
            _bed.Stats.Hungry = 0.5f;
        });
        // The two steps end at 54.9 and 55.1 seconds, one on either side of the save.
        _bed.Step(54.9);
        Assert.Empty(_bed.Store.Saves);

        _bed.Step(0.2);
        var saved = Assert.Single(_bed.Store.Saves);
        var record = InventoryRecordJson.Read(saved)!;
        // Five periods of hunger since: 0.5 − 5 × 0.025.
        Assert.Equal((1, 40f), (record.level, record.experience));
        Assert.Equal(0.375f, record.hungry, 4);
        // The stored item_id is used as an index into the catalogue, so moving catalogue entries
        // would change what old records mean.
        Assert.Equal(["Hook1", "Log"], record.db_items.Select(e => _bed.Inventory.catalogue[e.item_id].itemName));
        Assert.Equal(_bed.Character.Transform.Position.X, record.positionX, 3);
        Assert.Contains(_bed.Runtime.Log.History, l => l.Text == "Auto-save!");

        _bed.Step(55);
        Assert.Equal(2, _bed.Store.Saves.Count);
    }

    [Fact]
    public void Pausing_saves_and_coming_back_does_not()
    {
        _bed.Runtime.SetPaused(true);
        _bed.Runtime.SetPaused(false);
        Assert.Single(_bed.Store.Saves);
    }

    [Fact]
    public void Quitting_saves()
    {
        _bed.Runtime.Quit();
        Assert.Single(_bed.Store.Saves);
    }

    [Fact]
    public void The_scene_ending_saves_and_reads_the_record_again_for_the_next_game_scene()
    {
        // Attaching has already read the record, so the count is noted here and the test looks for
        // one read more.
        var reads = _bed.Store.ReadAheads;
        _bed.Act(() => _bed.Inventory.Object.Destroy());
        _bed.Step();

        Assert.Single(_bed.Store.Saves);
        Assert.Equal(reads + 1, _bed.Store.ReadAheads);
        // The read must come after the save, otherwise the next scene would start from the older
        // record.
        Assert.Equal(_bed.Store.Saves[0], _bed.Store.Peek(InventoryBed.Uid)!.Json);
    }

    [Fact]
    public void Nothing_is_saved_before_the_restore_has_run()
    {
        // The shared bed has been restored in the constructor, so this case needs a bed whose
        // store does not answer.
        using var bed = new InventoryBed();
        bed.Store.Answers = false;
        bed.Attach(stored: "{}", readAhead: false);
        // Pause, quit and destruction all save after a restore. Here they would write an empty
        // inventory over the player's record.
        bed.Runtime.SetPaused(true);
        bed.Runtime.Quit();
        bed.Act(() => bed.Inventory.Object.Destroy());
        bed.Step();

        Assert.Empty(bed.Store.Saves);
        Assert.Equal("{}", bed.Store.Stored[InventoryBed.Uid]);
    }

    [Fact]
    public void A_refused_save_is_told_to_the_player_and_so_is_the_one_that_lands_after_it()
    {
        // The 1 and 4 second marks lie well before the first auto-save, so both messages follow
        // from the change in FailingSaves and not from the timer.
        _bed.Store.FailingSaves = 1;
        _bed.Step(1);
        Assert.Contains(_bed.Feed, m => m.Contains("could not be saved", StringComparison.Ordinal));

        _bed.Store.FailingSaves = 0;
        _bed.Step(3);
        Assert.Contains(_bed.Feed, m => m.Contains("is saved", StringComparison.Ordinal));
    }
}
