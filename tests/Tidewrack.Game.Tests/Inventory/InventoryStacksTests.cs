/*
 * Exercises the calls that give, count, wear down, drop and eat items, starting from a new player
 * who holds the starter hook. The inventory keeps two lists, its stacks and the record's entries,
 * and finds a stack's entry by position through ItemDB. AssertParallel compares the two lists
 * after changes, since a removal that shifted one of them alone would make later stacks write into
 * a neighbour's entry. The bed has no spawner by default, so the drop test puts a RecordingSpawner
 * into abserb.
 */
using System.Numerics;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Tests.Support;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>Giving, counting and taking items: the stacks and their record entries stay parallel through all of it.</summary>
public sealed class InventoryStacksTests : IDisposable
{
    private readonly InventoryBed _bed = new();

    public InventoryStacksTests() => _bed.Attach(stored: null);

    public void Dispose() => _bed.Dispose();

    private global::Tidewrack.Game.Inventory.Inventory Inventory => _bed.Inventory;

    /// <summary>The stacks and the record's entries side by side, with each stack's place in the list.</summary>
    private void AssertParallel()
    {
        // Equal lengths are checked first, so a missing entry is reported as such and not as an
        // index error in the loop.
        Assert.Equal(Inventory.items.Count, Inventory.data.db_items.Count);
        for (var k = 0; k < Inventory.items.Count; k++)
        {
            var item = Inventory.items[k];
            var entry = Inventory.data.db_items[k];
            // Position k must equal the stack's ItemDB, and item, slot, count and wear must match
            // the entry at that position.
            Assert.Equal((k, item.ItemID, item.ItemSlot, item.ItemCount, item.ItemDeterioration), (item.ItemDB, entry.item_id, entry.slot_id, entry.item_count, entry.item_deterioration));
        }
    }

    [Fact]
    public void Taking_no_rope_changes_nothing_and_three_potatoes_make_one_stack_in_the_first_free_slot()
    {
        _bed.Act(() => Inventory.TakeItem("Rope", 0));
        // The one stack left is the starter hook, so a count of 0 has not made an empty stack.
        Assert.Single(Inventory.items);

        _bed.Act(() => Inventory.TakeItem("Potato", 3));
        Assert.Equal((3, 1), (_bed.Stack("Potato").ItemCount, _bed.Stack("Potato").ItemSlot));

        _bed.Act(() => Inventory.TakeItem("Potato", 2));
        // The second gift joins the first stack, 3 + 2 = 5, and no slot is used for it.
        Assert.Equal(5, Inventory.Potatos);
        Assert.Equal(2, Inventory.items.Count);
        AssertParallel();
    }

    [Fact]
    public void A_dropped_scrap_box_picked_up_gives_exactly_one_scrap_and_a_tool_box_its_wear()
    {
        _bed.Act(() =>
        {
            // Resources have no use for the wear of 73, which must not leak into the count.
            Inventory.TakeItem("Scrap", 1, 73f);
            Inventory.TakeItem("Axe2", 1, 37.5f);
            Inventory.TakeItem("Axe2", 1, 0f);
        });

        Assert.Equal(1, Inventory.Scraps);
        // Tools do not stack, so two axes make two items of count 1. A wear of 0 given with a tool
        // stands for a new one and becomes 100.
        Assert.Equal([37.5f, 100f], Inventory.items.Where(i => i.ItemName == "Axe2").Select(i => i.ItemDeterioration));
        Assert.All(Inventory.items.Where(i => i.ItemName == "Axe2"), i => Assert.Equal(1, i.ItemCount));
        AssertParallel();
    }

    [Fact]
    public void Unknown_names_negative_and_huge_counts_give_nothing_wrong()
    {
        _bed.Act(() =>
        {
            Inventory.TakeItem("Unobtainium", 5);
            Inventory.TakeItem("Log", -3);
            Inventory.TakeItem("Log", 4);
            // 4 + int.MaxValue would overflow to a negative number in plain int arithmetic. The
            // sum must end at the stack limit of 15000 instead.
            Inventory.TakeItem("Log", int.MaxValue);
            Inventory.TakeItem("Rope", int.MinValue);
        });

        Assert.Equal(15000, Inventory.Logs);
        Assert.Equal(0, Inventory.Ropes);
        Assert.Equal(["Hook1", "Log"], Inventory.items.Select(i => i.ItemName));
        AssertParallel();

        // A negative count takes items away. Taking far more than the stack holds removes it
        // together with its entry and does not wrap round.
        _bed.Act(() => Inventory.TakeItem("Log", int.MinValue));
        Assert.Equal(["Hook1"], Inventory.items.Select(i => i.ItemName));
        AssertParallel();
    }

    [Fact]
    public void A_crafted_item_adds_one_to_the_stack_or_makes_the_records_stack()
    {
        var rope = _bed.Record("Rope");
        _bed.Act(() =>
        {
            Inventory.AddItem(rope, 0f);
            Inventory.AddItem(rope, 0f);
        });

        // The first call makes a stack of the catalogue's itemCount, and the second adds 1 to it.
        Assert.Equal(rope.itemCount + 1, Inventory.Ropes);
        AssertParallel();
    }

    [Fact]
    public void Removing_the_first_of_three_stacks_keeps_the_others_entries_and_the_tool_third_wears_its_own()
    {
        _bed.Act(() =>
        {
            Inventory.TakeItem("Log", 4);
            Inventory.TakeItem("Spear1", 1, 60f);
        });
        Assert.Equal(["Hook1", "Log", "Spear1"], Inventory.items.Select(i => i.ItemName));

        _bed.Act(() => _bed.Stack("Hook1").ItemDeterioration = 0f);
        // The worn-out hook is gone after the step, and its slot 0 is free again.
        _bed.Step();
        Assert.Equal(["Log", "Spear1"], Inventory.items.Select(i => i.ItemName));
        Assert.True(_bed.Slots[0].IsEmpty);

        _bed.Act(() => _bed.Stack("Spear1").ItemDeterioration = 59.8f);
        // The spear moved from position 2 to 1 when the hook left. With an outdated ItemDB its
        // wear would miss its own entry.
        Assert.Equal(59.8f, Inventory.data.db_items[1].item_deterioration);
        Assert.Equal(4, Inventory.data.db_items[0].item_count);
        AssertParallel();
    }

    [Fact]
    public void A_full_inventory_loses_a_new_item_and_says_so()
    {
        _bed.Act(() =>
        {
            // Counting starts at 1 because the hook already holds a slot. Axes are used because
            // they do not stack, so each one takes a slot.
            for (var i = 1; i < InventoryPanel.SlotCount; i++)
            {
                Inventory.TakeItem("Axe1", 1, 50f);
            }
        });
        Assert.Equal(InventoryPanel.SlotCount, Inventory.items.Count);
        // Slots are searched in order: the last ones are the equipment slots.
        Assert.Equal(SlotType.Shoes, _bed.Slots[Inventory.items[^1].ItemSlot].type);

        // The log has no stack to join and no slot to go to, so it is lost, and the feed message
        // is what tells the player.
        _bed.Act(() => Inventory.TakeItem("Log", 1));
        _bed.Step(0.2);

        Assert.Equal(0, Inventory.Logs);
        Assert.Contains(_bed.Feed, m => m.Contains("full", StringComparison.Ordinal));
        AssertParallel();
    }

    [Fact]
    public void Revival_after_a_video_halves_stacks_to_the_even_and_keeps_tools()
    {
        _bed.Act(() =>
        {
            Inventory.TakeItem("Leaves", 1);
            Inventory.TakeItem("Rope", 3);
            Inventory.TakeItem("Log", 5);
            // Halves are rounded to the even number: 1 leaf gives 0.5 and so 0, 3 ropes give 1.5
            // and so 2, 5 logs give 2.5 and so 2. The leaves' stack, now at 0, is removed, while
            // the hook is a tool and is left alone.
            Inventory.ResurrectionItemsUpdate(0.5f);
        });

        Assert.Equal(["Hook1", "Rope", "Log"], Inventory.items.Select(i => i.ItemName));
        Assert.Equal((2, 2), (Inventory.Ropes, Inventory.Logs));
        AssertParallel();
    }

    [Fact]
    public void A_setter_of_a_resource_writes_every_stack_of_it_and_none_when_there_is_none()
    {
        _bed.Act(() =>
        {
            // With no wood stack yet this has no effect and creates none.
            Inventory.Woods = 9;
            Inventory.TakeItem("Wood", 2);
            Inventory.Woods = 7;
            // SetItemCount adds to the count despite its name: 7 - 1 = 6.
            Inventory.SetItemCount("Wood", -1);
        });

        Assert.Equal(6, Inventory.Woods);
        Assert.Equal(6, Inventory.GetItemCount("Wood"));
        Assert.Equal(0, Inventory.GetItemCount("Fish"));
    }

    [Fact]
    public void Dropping_a_tool_puts_a_box_of_it_in_the_world_and_the_tool_leaves_the_inventory_and_the_hand()
    {
        var spawner = new RecordingSpawner();
        Inventory.abserb = spawner;
        _bed.Act(() =>
        {
            // The hook is taken in hand first, so that dropping it must also clear selectedItem.
            Inventory.Select(_bed.Stack("Hook1"));
            Inventory.TakeItem("Log", 3);
        });

        _bed.Act(() =>
        {
            Inventory.DropItem(_bed.Stack("Hook1"));
            Inventory.DropItem(_bed.Stack("Log"));
        });
        _bed.Step();

        // The tool takes its wear of 100 along into the world, while the log, being a resource, is
        // spawned with 0.
        Assert.Equal([("Hook1", 100f), ("Log", 0f)], spawner.Spawned.Select(s => (s.Name, s.Wear)));
        Assert.Equal(["Log"], Inventory.items.Select(i => i.ItemName));
        // One drop takes one piece of a stack: 3 - 1 = 2.
        Assert.Equal(2, Inventory.Logs);
        Assert.Null(Inventory.selectedItem);
        AssertParallel();
    }

    [Fact]
    public void Without_anything_to_drop_into_the_world_nothing_is_dropped_or_lost()
    {
        // No spawner is set here, so the drop must fail before the item is taken out.
        _bed.Act(() => Inventory.DropItem(_bed.Stack("Hook1")));
        Assert.Single(Inventory.items);
    }

    [Fact]
    public void Eating_takes_one_adds_what_it_restores_and_gives_the_bottle_back()
    {
        var water = _bed.Record("BobNormal");
        _bed.Act(() =>
        {
            _bed.Stats.Thirst = 0.3f;
            Inventory.TakeItem("BobNormal", 2);
            Inventory.EatFood(_bed.Stack("BobNormal"));
        });

        Assert.Equal(1, Inventory.GetItemCount("BobNormal"));
        // The starting inventory has no empty bottle, so this one comes from the drink.
        Assert.Equal(1, Inventory.Bob);
        // The bonus is read from the catalogue and the sum is held within 0 to 1, so the test
        // stands if the bonus is changed.
        Assert.Equal(Math.Clamp(0.3f + water.thirstBonus, 0f, 1f), _bed.Stats.thirstValue, 5);
    }

    /// <summary>
    /// Stands in for the world by noting what it is asked to spawn. Its answer of true reports the
    /// box as placed, on which the inventory lets go of the item.
    /// </summary>
    private sealed class RecordingSpawner : IItemSpawner
    {
        public List<(string Name, Vector3 Position, float Wear)> Spawned { get; } = [];

        public bool SpawnItem(string name, Vector3 position, float deterioration)
        {
            Spawned.Add((name, position, deterioration));
            return true;
        }
    }
}
