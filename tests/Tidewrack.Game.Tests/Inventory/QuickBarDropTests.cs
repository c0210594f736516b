/*
 * Exercises the inventory's drag and drop calls, from the quick bar to the world and between two
 * slots, and checks both the slots and what was spawned. xUnit builds a new instance for each
 * test, so the constructor gives every test a freshly attached inventory with nothing stored. It
 * also puts a recording spawner in place of the real one, and _dropped then holds each spawn in
 * order. Changes to the inventory run inside _bed.Act, and _bed.Step lets frames pass where a
 * check needs them.
 */
using System.Numerics;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Tests.Support;

namespace Tidewrack.Game.Tests.Inventory;

/// <summary>Dragging out of the quick bar onto the world drops one of the stack; nothing is dropped that the player does not hold.</summary>
public sealed class QuickBarDropTests : IDisposable
{
    private readonly InventoryBed _bed = new();
    private readonly List<(string Name, float Wear)> _dropped = [];

    public QuickBarDropTests()
    {
        _bed.Attach(stored: null);
        _bed.Inventory.abserb = new Spawner(_dropped);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The type is written out in full because plain Inventory, inside this namespace, would name
    /// the namespace and not the class.
    /// </summary>
    private global::Tidewrack.Game.Inventory.Inventory Inventory => _bed.Inventory;

    /// <summary>
    /// The release point must lie clear of the slots. No Drop call names a slot between Drag and
    /// EndDrag, so EndDrag treats the item as let go over the world.
    /// </summary>
    private void DragOntoTheSea(Item item) => _bed.Act(() =>
    {
        Inventory.BeginDrag(item);
        Inventory.Drag(item, new Vector3(640f, 200f, 0f));
        Inventory.EndDrag(item);
    });

    [Fact]
    public void Three_logs_dragged_onto_the_sea_leave_two_in_the_slot_and_a_single_axe_leaves_the_inventory()
    {
        _bed.Act(() =>
        {
            Inventory.TakeItem("Log", 3);
            Inventory.TakeItem("Axe1", 1, 64f);
        });
        var logs = _bed.Stack("Log");
        var axe = _bed.Stack("Axe1");
        // Guards the setup: the drags below only stand for the quick bar if both stacks landed in
        // quick slots.
        Assert.True(logs.ItemSlot < Item.QuickSlots && axe.ItemSlot < Item.QuickSlots);
        var logSlot = logs.ItemSlot;

        DragOntoTheSea(logs);
        Assert.Equal(2, logs.ItemCount);
        Assert.Same(logs, _bed.Slots[logSlot].Held);

        // Selecting the axe first gives the later null check on selectedItem something to prove.
        _bed.Act(() => Inventory.Select(axe));
        DragOntoTheSea(axe);
        _bed.Step();

        // The wear of 64 given to TakeItem must reach the spawner unchanged, and three logs give
        // up only one.
        Assert.Equal([("Log", 0f), ("Axe1", 64f)], _dropped);
        Assert.DoesNotContain(Inventory.items, i => i.ItemName == "Axe1");
        Assert.Null(Inventory.selectedItem);
        Assert.Equal(Inventory.items.Count, Inventory.data.db_items.Count);
    }

    [Fact]
    public void A_stack_dragged_into_a_quick_slot_fills_that_slot_and_the_one_it_swapped_with_fills_the_other()
    {
        _bed.Act(() =>
        {
            Inventory.TakeItem("Log", 3);
            Inventory.TakeItem("Rope", 2);
            // Runs i from 0 to 3 and so takes Hook2 to Hook5, which with the logs and rope makes
            // six different items.
            for (var i = 0; i < 4; i++)
            {
                Inventory.TakeItem($"Hook{i + 2}", 1, 50f);
            }
        });
        var spear = _bed.Stack("Hook5");
        var into = _bed.Slots[1];
        var from = _bed.Slots[spear.ItemSlot];
        // Read before the drop, because Held names the spear afterwards.
        var swapped = into.Held!;
        _bed.Act(() =>
        {
            Inventory.BeginDrag(spear);
            Inventory.Drag(spear, new Vector3(into.Object.Get<Engine.UI.UiRect>()!.ScreenRect.Centre, 0f));
            // Drop must come before EndDrag: it names the target slot, so the release swaps the
            // stacks and spawns nothing.
            Inventory.Drop(into);
            Inventory.EndDrag(spear);
        });
        _bed.Step();

        static Engine.Geometry.RectF Rect(Engine.Objects.Component c) => c.Object.Get<Engine.UI.UiRect>()!.ScreenRect;
        Assert.Same(spear, into.Held);
        Assert.Same(swapped, from.Held);
        Assert.Equal(Rect(into), Rect(spear));
        Assert.Equal(Rect(from), Rect(swapped));
    }

    [Fact]
    public void A_stack_no_longer_held_is_not_dropped_again_and_counts_never_go_below_none()
    {
        _bed.Act(() => Inventory.TakeItem("Rope", 1));
        var rope = _bed.Stack("Rope");
        _bed.Act(() =>
        {
            Inventory.DropItem(rope);
            // Passes the same reference again after its only unit has gone, so a second entry in
            // _dropped would mean a duplicated item.
            Inventory.DropItem(rope);
            Inventory.SetItemCount("Rope", -5);
            Inventory.TakeItem("Scrap", 2);
            Inventory.SetItemCount("Scrap", -7);
        });

        Assert.Equal([("Rope", 0f)], _dropped);
        Assert.Equal(0, Inventory.Ropes);
        Assert.Equal(0, Inventory.Scraps);
        Assert.All(Inventory.items, i => Assert.True(i.ItemCount > 0));
    }

    private sealed class Spawner(List<(string Name, float Wear)> dropped) : IItemSpawner
    {
        public bool SpawnItem(string name, Vector3 position, float deterioration)
        {
            dropped.Add((name, deterioration));
            return true;
        }
    }
}
