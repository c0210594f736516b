/*
 * Starts the inventory from different stored records and checks what the player then has, where
 * the character stands and what may be saved. Record and Entry build the JSON text, Attach stores
 * it and starts the scene, and the store's Answers and KeepsAside settings decide how reading and
 * copying aside turn out. There are three outcomes: a fresh start for no record, a full restore
 * for a good one, and a fresh start with saving held back when the stored record cannot be used or
 * read. The setting HP tells a first start on the device from a later one, so tests that care
 * about saved health set it before Attach.
 */
using System.Numerics;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Tests.Support;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>The restore at the game scene's start: a new player's fresh start, a stored record taken whole, and records that cannot be.</summary>
public sealed class InventoryRestoreTests : IDisposable
{
    private readonly InventoryBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Thirst, hunger, sleep, X and Z are fixed here, so tests can expect 0.6, 0.5, 0.9, 2.5 and
    /// 1.5 without passing them. Two dollar signs let single braces stand for themselves in the
    /// JSON.
    /// </summary>
    private static string Record(string items, float positionY = 0.8f, float health = 0.4f, int level = 6, float experience = 30f, bool sleeping = false) =>
        $$"""{"level":{{level}},"experience":{{experience}},"thirst":0.6,"hungry":0.5,"health":{{health}},"sleep":0.9,"sleeping":{{(sleeping ? "true" : "false")}},"positionX":2.5,"positionY":{{positionY}},"positionZ":1.5,"db_items":[{{items}}]}""";

    private static string Entry(int slot, int id, int count, float wear = 0f) =>
        $$"""{"slot_id":{{slot}},"item_id":{{id}},"item_count":{{count}},"item_deterioration":{{wear}}}""";

    [Fact]
    public void A_new_player_starts_with_the_starter_item_level_1_full_values_and_on_the_raft()
    {
        _bed.Attach(stored: null);

        var inventory = _bed.Inventory;
        var item = Assert.Single(inventory.items);
        Assert.Equal((82, "Hook1", 0, 1, 100f), (item.ItemID, item.ItemName, item.ItemSlot, item.ItemCount, item.ItemDeterioration));
        Assert.Equal((1, 0f), (inventory.Level, inventory.Exp));
        Assert.Equal((1f, 1f, 1f, 1f), (_bed.Stats.sleepValue, _bed.Stats.thirstValue, _bed.Stats.hungryValue, _bed.Stats.healthValue));
        // The fresh start must fill the record as well as the item list, because saves are written
        // from the record.
        var entry = Assert.Single(inventory.data.db_items);
        Assert.Equal((0, 82, 1, 100f), (entry.slot_id, entry.item_id, entry.item_count, entry.item_deterioration));

        var at = _bed.Character.Transform.Position;
        var centre = Tidewrack.Game.Inventory.Inventory.DeckCentre;
        Assert.InRange(at.X - centre.X, -1.5f, 1.5f);
        Assert.InRange(at.Z - centre.Z, -1.5f, 1.5f);
        // On the new raft's deck (4 m by 2 m about its centre), not beside it.
        Assert.InRange(at.Z, 1.3f, 2.7f);
        Assert.True(inventory.IsRestored);

        // The first game on this device has happened: the next start here keeps the saved health.
        Assert.Equal(1, _bed.Runtime.Settings.GetInt("HP"));
    }

    [Fact]
    public void New_players_stand_at_different_points_of_the_deck()
    {
        // Vector3 compares by value, so the set counts distinct places.
        var points = new HashSet<Vector3>();
        for (var i = 0; i < 6; i++)
        {
            _bed.Act(() => _bed.Inventory.Respawn());
            _bed.Step(0.05);
            points.Add(_bed.Character.Transform.Position);
        }

        // Five of six is enough, so one chance repeat of a point does not fail the test.
        Assert.True(points.Count >= 5);
    }

    [Fact]
    public void A_stored_record_is_restored_whole_values_level_place_and_stacks()
    {
        // Without this the start would count as the first on the device and lift the health of 0.4
        // to 1.
        _bed.Runtime.Settings.SetInt("HP", 1);
        var hook = _bed.Record("Hook1").itemId;
        var logs = _bed.Record("Log").itemId;
        _bed.Attach(Record(Entry(0, hook, 1, 42.5f) + "," + Entry(7, logs, 12)));

        var inventory = _bed.Inventory;
        Assert.Equal((6, 30f), (inventory.Level, inventory.Exp));
        Assert.Equal("6 lvl", inventory.currentLevel!.Text);
        // 30 experience at level 6 fills 0.3 of the bar.
        Assert.Equal(0.3f, inventory.experienceLevel!.FillAmount, 5);
        Assert.Equal((0.9f, 0.6f, 0.5f, 0.4f), (_bed.Stats.sleepValue, _bed.Stats.thirstValue, _bed.Stats.hungryValue, _bed.Stats.healthValue));
        Assert.Equal(0.5f, _bed.Ui.hungryLevel!.FillAmount);
        Assert.Equal((42.5f, 0), (_bed.Stack("Hook1").ItemDeterioration, _bed.Stack("Hook1").ItemSlot));
        // The logs are the second entry, so their ItemDB is 1 although they lie in slot 7.
        Assert.Equal((12, 7, 1), (_bed.Stack("Log").ItemCount, _bed.Stack("Log").ItemSlot, _bed.Stack("Log").ItemDB));
        Assert.Same(_bed.Stack("Log").Object, _bed.Slots[7].Held!.Object);
        // The character is put 0.3 above the stored height: 0.8 becomes 1.1.
        Assert.Equal(new Vector3(2.5f, 1.1f, 1.5f), _bed.Character.Transform.Position);
        Assert.Empty(_bed.Store.KeptCopies);
    }

    [Fact]
    public void A_record_below_the_sea_puts_the_player_at_height_0_8_and_keeps_0_5()
    {
        _bed.Runtime.Settings.SetInt("HP", 1);
        _bed.Attach(Record("", positionY: -7f));

        // The height of -7 is replaced by 0.5 in the record, and the usual 0.3 on top gives 0.8.
        Assert.Equal(0.8f, _bed.Character.Transform.Position.Y, 5);
        Assert.Equal(0.5f, _bed.Inventory.data.positionY);
    }

    [Fact]
    public void The_first_start_on_a_device_gives_full_health_and_later_starts_keep_the_saved_health()
    {
        _bed.Attach(Record("", health: 0.25f));
        Assert.Equal(1f, _bed.Stats.healthValue);
        Assert.Equal(1, _bed.Runtime.Settings.GetInt("HP"));

        // A second bed with HP already set stands for a later start with the same record.
        using var later = new InventoryBed();
        later.Runtime.Settings.SetInt("HP", 1);
        later.Attach(Record("", health: 0.25f));
        Assert.Equal(0.25f, later.Stats.healthValue);
    }

    [Fact]
    public void A_player_who_was_asleep_falls_asleep_again_and_wakes_rested()
    {
        _bed.Runtime.Settings.SetInt("HP", 1);
        _bed.Attach(Record("", sleeping: true));
        Assert.True(_bed.Inventory.imSleep);
        Assert.True(_bed.Controller.InBed);

        // 20 − 10 × 0.9 = 11 s: steps of 1.1 s, one is enough from 0.9.
        _bed.Step(1.3);
        Assert.False(_bed.Inventory.imSleep);
        Assert.Equal(1f, _bed.Stats.sleepValue);
    }

    [Fact]
    public void Counts_are_clamped_entries_of_nothing_left_out_and_a_second_stack_of_one_item_joins_the_first()
    {
        _bed.Runtime.Settings.SetInt("HP", 1);
        var log = _bed.Record("Log").itemId;
        var rope = _bed.Record("Rope").itemId;
        var axe = _bed.Record("Axe1").itemId;
        // Traced by entry: 20000 logs are cut to 15000, -4 ropes are left out, and the axe with no
        // wear left is left out. The 3 further logs join the full first stack, which stays at
        // 15000. The last axe keeps slot 9 but is cut to a count of 1 and a wear of 100.
        _bed.Attach(Record(string.Join(",",
            Entry(5, log, 20000), Entry(6, rope, -4), Entry(7, axe, 1, 0f), Entry(8, log, 3), Entry(9, axe, 9, 150f))));

        var inventory = _bed.Inventory;
        Assert.Equal(["Log", "Axe1"], inventory.items.Select(i => i.ItemName));
        Assert.Equal(15000, _bed.Stack("Log").ItemCount);
        Assert.Equal((1, 100f, 9), (_bed.Stack("Axe1").ItemCount, _bed.Stack("Axe1").ItemDeterioration, _bed.Stack("Axe1").ItemSlot));
        Assert.Equal([(5, log, 15000), (9, axe, 1)], inventory.data.db_items.Select(e => (e.slot_id, e.item_id, e.item_count)));
        // Two of the five entries remain, and they are renumbered 0 and 1 so that ItemDB matches
        // the shortened list.
        Assert.Equal([0, 1], inventory.items.Select(i => i.ItemDB));
    }

    [Fact]
    public void A_stack_whose_slot_is_outside_the_panel_or_taken_goes_to_the_first_free_slot()
    {
        _bed.Runtime.Settings.SetInt("HP", 1);
        var log = _bed.Record("Log").itemId;
        var rope = _bed.Record("Rope").itemId;
        var potato = _bed.Record("Potato").itemId;
        _bed.Attach(Record(string.Join(",", Entry(0, log, 2), Entry(0, rope, 3), Entry(-1, potato, 4), Entry(1, _bed.Record("Scrap").itemId, 1))));

        // The scrap keeps its valid slot 1 although it comes last. The rope, whose slot 0 is
        // taken, and the potatoes, whose slot is -1, are therefore placed in 2 and 3 after the
        // valid slots have been claimed.
        Assert.Equal([0, 2, 3, 1], _bed.Inventory.items.Select(i => i.ItemSlot));
        Assert.Equal([0, 2, 3, 1], _bed.Inventory.data.db_items.Select(e => e.slot_id));
    }

    /// <summary>
    /// The first case has a good hook beside an unknown item: one entry that cannot be restored
    /// condemns the whole record, so nothing is lost silently. The others are a negative id, two
    /// values of the wrong type and a text that is not JSON.
    /// </summary>
    public static TheoryData<string> Unrestorable => new()
    {
        Record(Entry(0, 82, 1, 90f) + "," + Entry(3, 9999, 4)),
        Record(Entry(0, -1, 4)),
        """{"level":"six","db_items":[]}""",
        """{"level":3,"db_items":[{"slot_id":0,"item_id":"82"}]}""",
        "not a record",
    };

    [Theory]
    [MemberData(nameof(Unrestorable))]
    public void A_record_that_cannot_be_restored_is_copied_aside_before_a_fresh_start_replaces_it(string stored)
    {
        _bed.Runtime.Settings.SetInt("HP", 1);
        // With null the store leaves its answer open, so the copy stays under way until KeptAside
        // is completed below.
        _bed.Store.KeepsAside = null;
        _bed.Attach(stored);

        Assert.Equal([stored], _bed.Store.KeptCopies);
        var item = Assert.Single(_bed.Inventory.items);
        Assert.Equal((82, 1), (item.ItemID, _bed.Inventory.Level));
        // HP is set, so the full health comes from the fresh start and not from the rule for a
        // first start on the device.
        Assert.Equal(1f, _bed.Stats.healthValue);
        Assert.Contains(_bed.Feed, m => m.Contains("copy", StringComparison.Ordinal));

        // Nothing is saved over the stored record while its copy is on its way...
        _bed.Act(() => _bed.Inventory.SaveInventory());
        // A minute is longer than the 55 second auto-save, so both the direct call and the timer
        // are shown to be held back.
        _bed.Step(60);
        Assert.Empty(_bed.Store.Saves);
        Assert.Equal(stored, _bed.Store.Stored[InventoryBed.Uid]);

        // ...and once it has landed the fresh record is saved.
        _bed.Store.KeptAside.SetResult();
        _bed.Step(0.1);
        Assert.Equal(82, _bed.Store.Record(InventoryBed.Uid)!.db_items.Single().item_id);
    }

    [Fact]
    public void When_the_copy_of_an_unrestorable_record_is_refused_nothing_of_this_game_is_saved_over_it()
    {
        // With false the store refuses the copy, so the stored text is the last one there is and
        // must survive.
        _bed.Store.KeepsAside = false;
        _bed.Attach(Record(Entry(0, 9999, 1)));
        _bed.Step(0.5);
        Assert.Contains(_bed.Feed, m => m.Contains("not saved", StringComparison.Ordinal));

        _bed.Step(60);
        // Quitting normally saves at once, so it is tried in addition to the timer.
        _bed.Act(() => _bed.Runtime.Quit());
        Assert.Empty(_bed.Store.Saves);
    }

    [Fact]
    public void The_restore_waits_for_the_record_read_in_the_lobby_rather_than_take_a_late_read_for_a_new_player()
    {
        _bed.Runtime.Settings.SetInt("HP", 1);
        _bed.Store.Answers = false;
        // No read is made ahead and the store stays silent, so the inventory cannot yet tell a new
        // player from a late record. It must stay empty, without even the starter hook.
        _bed.Attach(Record(Entry(4, _bed.Record("Log").itemId, 5)), readAhead: false);
        _bed.Step(3);
        Assert.False(_bed.Inventory.IsRestored);
        Assert.Empty(_bed.Inventory.items);

        _bed.Store.Answers = true;
        _bed.Step(3);
        Assert.True(_bed.Inventory.IsRestored);
        Assert.Equal(5, _bed.Stack("Log").ItemCount);
    }

    [Fact]
    public void A_record_that_never_comes_leaves_a_fresh_game_that_is_not_saved()
    {
        _bed.Store.Answers = false;
        _bed.Attach(Record(Entry(4, _bed.Record("Log").itemId, 5)), readAhead: false);
        // One second past readPatience, the longest the restore waits, the game starts without the
        // record.
        _bed.Step(_bed.Inventory.readPatience + 1);

        Assert.True(_bed.Inventory.IsRestored);
        Assert.Equal(82, Assert.Single(_bed.Inventory.items).ItemID);
        _bed.Step(60);
        _bed.Act(() => _bed.Runtime.Quit());
        // The real record may still exist in the store, so neither the timer nor quitting may
        // write the fresh game over it.
        Assert.Empty(_bed.Store.Saves);
    }
}
